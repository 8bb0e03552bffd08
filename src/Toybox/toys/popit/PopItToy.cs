using Toybox.Shell;

namespace Toybox.Toys.PopIt;

/// <summary>The three pop-it modes as the catalogue lists them.</summary>
public static class PopItToy
{
    // Taps across the middle of the board and one slide along a row of notes.
    private static readonly string Pops =
        ToyDescriptor.Tap(1.0, 0.35f, 0.33f) +
        ToyDescriptor.Slide(1.3, 0.2f, 0.42f, 0.8f, 0.42f) +
        ToyDescriptor.Tap(2.0, 0.5f, 0.5f);

    public static readonly ToyDescriptor Classic =
        new("Pop It Classic", PopItScenes.BuildClassic, PopItScenes.ClassicPreview, Ui.Pink, Pops);

    public static readonly ToyDescriptor Shapes =
        new("Pop It Shapes", PopItScenes.BuildShaped, PopItScenes.ShapedPreview, Ui.Lavender, Pops);

    public static readonly ToyDescriptor Rainbow =
        new("Pop It Rainbow", PopItScenes.BuildRainbow, PopItScenes.RainbowPreview, Ui.Lemon, Pops);
}
