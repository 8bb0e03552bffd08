using Toybox.Shell;

namespace Toybox.Toys.NumberCubes;

/// <summary>The number cubes mode.</summary>
public static class NumberCubesToy
{
    // a flick of a cube towards the gap and one across the tray
    private static readonly string Gesture =
        ToyDescriptor.Slide(1.6, 0.62f, 0.62f, 0.8f, 0.64f, 0.3, 6)
        + ToyDescriptor.Slide(2.4, 0.3f, 0.4f, 0.32f, 0.6f, 0.3, 6);

    public static readonly ToyDescriptor Mode =
        new("Number Cubes", NumberCubesScene.Build, NumberCubesScene.Preview, Ui.Mint, Gesture);
}
