using Toybox.Shell;

namespace Toybox.Toys.ToyTemplate;

/// <summary>
/// The toy template's mode as the catalogue would list it. Copy this folder to start a toy; the
/// rules are in README.md beside this file.
/// </summary>
public static class SquishToy
{
    // three taps on the ball, then one on a colour
    private static readonly string Taps =
        ToyDescriptor.Tap(1.0, 0.5f, 0.4f) + ToyDescriptor.Tap(1.4, 0.52f, 0.42f) + ToyDescriptor.Tap(1.8, 0.48f, 0.38f)
        + ToyDescriptor.TapButton(2.2, "Color 2");

    public static readonly ToyDescriptor Mode =
        new("Squish Ball", SquishScene.Build, SquishScene.Preview, Ui.Mint, Taps);
}
