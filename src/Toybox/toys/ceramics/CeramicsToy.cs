using Toybox.Shell;

namespace Toybox.Toys.Ceramics;

/// <summary>The ceramics mode as the catalogue lists it.</summary>
public static class CeramicsToy
{
    // three throws at the board, left, middle and right
    private static readonly string Throws =
        ToyDescriptor.Tap(1.0, 0.5f, 0.45f) + ToyDescriptor.Tap(1.5, 0.32f, 0.55f) + ToyDescriptor.Tap(2.0, 0.68f, 0.4f);

    public static readonly ToyDescriptor Mode =
        new("Ceramics", CeramicsScene.Build, CeramicsScene.Preview, Ui.Peach, Throws);
}
