using Toybox.Shell;

namespace Toybox.Toys.StressCube;

/// <summary>The stress cube as the catalogue lists it.</summary>
public static class StressCubeToy
{
    // a drag beside the cube turns it, then the dial is spun
    public static readonly ToyDescriptor Mode = new("Stress Cube", StressCubeScene.Build, StressCubeScene.Preview, Ui.Lavender,
        ToyDescriptor.Slide(1.0, 0.12f, 0.75f, 0.3f, 0.72f, 0.5, 8) + ToyDescriptor.Slide(2.0, 0.55f, 0.45f, 0.62f, 0.52f, 0.5, 8));
}
