using Toybox.Shell;

namespace Toybox.Toys.TwistyCube;

/// <summary>The twisty cube's mode.</summary>
public static class TwistyCubeToy
{
    // after the scramble: a drag across the front, an orbit drag beside the cube, then Scramble again
    private static readonly string Gesture =
        ToyDescriptor.Slide(4.6, 0.42f, 0.5f, 0.62f, 0.5f, 0.5, 8)
        + ToyDescriptor.Slide(5.6, 0.08f, 0.7f, 0.3f, 0.72f, 0.5, 8)
        + ToyDescriptor.TapButton(6.6, "Scramble");

    public static readonly ToyDescriptor Mode =
        new("Twisty Cube", TwistyCubeScene.Build, TwistyCubeScene.Preview, Ui.Sky, Gesture);
}
