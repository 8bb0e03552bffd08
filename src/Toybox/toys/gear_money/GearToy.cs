using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.GearMoney;

/// <summary>The gear board as the catalogue lists it.</summary>
public static class GearToy
{
    // the middle gear grabbed by its edge and dragged half round
    private static readonly string Gesture =
        ToyDescriptor.Slide(1.0, 0.57f, 0.51f, 0.44f, 0.47f, seconds: 0.8, steps: 8);

    public static readonly ToyDescriptor Mode =
        new("Gear Board", GearScene.Build, GearScene.Preview, Ui.Lavender, Gesture);
}
