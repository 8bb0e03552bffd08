using Toybox.Shell;

namespace Toybox.Toys.Crusher;

/// <summary>The crusher mode as the catalogue lists it.</summary>
public static class CrusherToy
{
    // the object carried from its stand over the hopper and let go over its far half: carried high,
    // it lands nearer the viewer than it is drawn, and a drop over the near half meets the front wall
    private static readonly string Carry = ToyDescriptor.Slide(1.2, 0.25f, 0.46f, 0.71f, 0.37f, 1.2, 12);

    public static readonly ToyDescriptor Mode =
        new("Crusher", CrusherScene.Build, CrusherScene.Preview, Ui.Coral, Carry);
}
