using Toybox.Shell;

namespace Toybox.Toys.PencilSort;

/// <summary>The pencil sort mode.</summary>
public static class PencilSortToy
{
    // two slides of pencils along the row
    private static readonly string Gesture =
        ToyDescriptor.Slide(1.6, 0.3f, 0.5f, 0.62f, 0.5f, 0.6, 8)
        + ToyDescriptor.Slide(2.6, 0.7f, 0.52f, 0.4f, 0.52f, 0.6, 8);

    public static readonly ToyDescriptor Mode =
        new("Pencil Sort", PencilScene.Build, PencilScene.Preview, Ui.Lemon, Gesture);
}
