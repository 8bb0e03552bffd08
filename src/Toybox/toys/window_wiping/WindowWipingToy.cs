using Toybox.Shell;

namespace Toybox.Toys.WindowWiping;

/// <summary>Window wiping as the catalogue lists it.</summary>
public static class WindowWipingToy
{
    // Rubbing back and forth across the glass, top to bottom.
    private static readonly string Wipes =
        ToyDescriptor.Slide(1.0, 0.15f, 0.25f, 0.85f, 0.3f, 0.4, 10) +
        ToyDescriptor.Slide(1.5, 0.85f, 0.4f, 0.15f, 0.45f, 0.4, 10) +
        ToyDescriptor.Slide(2.0, 0.15f, 0.55f, 0.85f, 0.6f, 0.4, 10);

    public static readonly ToyDescriptor Mode =
        new("Window Wiping", WindowScene.Build, WindowScene.Preview, Ui.Sky, Wipes);
}
