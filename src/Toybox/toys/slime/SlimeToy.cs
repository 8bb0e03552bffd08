using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Slime;

/// <summary>The slime mode as the catalogue lists it.</summary>
public static class SlimeToy
{
    // A slow drag through the slime, then a press that is still held when the run ends.
    public static readonly ToyDescriptor Mode = new("Slime", SlimeScene.Build, SlimeScene.Preview, Ui.Mint,
        ToyDescriptor.Slide(1.0, 0.4f, 0.45f, 0.6f, 0.5f, 0.8, 10) + "2.1 0 down 0.45 0.38\n2.3 0 move 0.47 0.4\n");
}
