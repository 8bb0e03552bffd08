using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.GearMoney;

/// <summary>The money gun as the catalogue lists it.</summary>
public static class MoneyToy
{
    // a spray swept across the room, then the free kind's button
    private static readonly string Gesture =
        ToyDescriptor.Slide(1.0, 0.3f, 0.35f, 0.7f, 0.3f, seconds: 1.0, steps: 10) + ToyDescriptor.TapButton(2.4, "Money 0");

    public static readonly ToyDescriptor Mode =
        new("Money Gun", MoneyScene.Build, MoneyScene.Preview, Ui.Mint, Gesture);
}
