using Toybox.Shell;

namespace Toybox.Toys.Drawing;

/// <summary>The drawing board as the catalogue lists it.</summary>
public static class DrawingToy
{
    // A zig-zag stroke across the page, then a second colour and a short line.
    private static readonly string Strokes =
        ToyDescriptor.Slide(1.0, 0.25f, 0.3f, 0.75f, 0.45f, 0.6, 8) +
        ToyDescriptor.TapButton(1.9, "Color 6") +
        ToyDescriptor.Slide(2.2, 0.3f, 0.6f, 0.7f, 0.55f, 0.4, 5);

    public static readonly ToyDescriptor Mode =
        new("Drawing Board", DrawingScene.Build, DrawingScene.Preview, Ui.Peach, Strokes);
}
