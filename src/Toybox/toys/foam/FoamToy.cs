using Toybox.Shell;

namespace Toybox.Toys.Foam;

/// <summary>The foam cutting mode as the catalogue lists it.</summary>
public static class FoamToy
{
    // one tap, and a second while the knife is still in the brick (it is ignored)
    private static readonly string Gesture = ToyDescriptor.Tap(1.0, 0.5f, 0.5f) + ToyDescriptor.Tap(1.6, 0.55f, 0.5f);

    public static readonly ToyDescriptor Mode =
        new("Foam Cutting", FoamScene.Build, FoamScene.Preview, Ui.Mint, Gesture);
}
