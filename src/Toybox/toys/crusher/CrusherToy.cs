using Toybox.Shell;

namespace Toybox.Toys.Crusher;

/// <summary>The crusher mode as the catalogue lists it.</summary>
public static class CrusherToy
{
    // the object carried from its stand over the hopper and let go
    private static readonly string Carry = ToyDescriptor.Slide(1.2, 0.3f, 0.5f, 0.62f, 0.47f, 0.8, 8);

    public static readonly ToyDescriptor Mode =
        new("Crusher", CrusherScene.Build, CrusherScene.Preview, Ui.Coral, Carry);
}
