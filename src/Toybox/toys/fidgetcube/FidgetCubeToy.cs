using Toybox.Shell;

namespace Toybox.Toys.FidgetCube;

/// <summary>The fidget cube as the catalogue lists it.</summary>
public static class FidgetCubeToy
{
    // a drag across the cube spins it, then one round the wheel
    public static readonly ToyDescriptor Mode = new("Fidget Cube", FidgetCubeScene.Build, FidgetCubeScene.Preview, Ui.Mint,
        ToyDescriptor.Slide(1.0, 0.62f, 0.62f, 0.85f, 0.62f, 0.3, 8) + ToyDescriptor.Slide(1.8, 0.4f, 0.45f, 0.4f, 0.6f, 0.4, 8));
}
