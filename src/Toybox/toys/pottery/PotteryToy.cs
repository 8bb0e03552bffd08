using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pottery;

/// <summary>The pottery-wheel mode as the catalogue lists it.</summary>
public static class PotteryToy
{
    // A drag into the clay from its right edge, then a drag up beside it.
    public static readonly ToyDescriptor Mode = new("Pottery Wheel", PotteryScene.Build, PotteryScene.Preview, Ui.Peach,
        ToyDescriptor.Slide(1.0, 0.68f, 0.5f, 0.58f, 0.5f, 0.6, 8) + ToyDescriptor.Slide(1.9, 0.9f, 0.6f, 0.9f, 0.35f, 0.6, 6));
}
