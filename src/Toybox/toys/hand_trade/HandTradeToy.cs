using Toybox.Shell;

namespace Toybox.Toys.HandTrade;

/// <summary>The hand trade game as the catalogue lists it.</summary>
public static class HandTradeToy
{
    public const string Name = "Hand Trade";

    // the first level offers a ball and a mug: the mug, then the ball, each carried onto the table
    private static readonly string Gesture =
        ToyDescriptor.TapButton(1.2, "Item 4") + ToyDescriptor.TapButton(2.8, "Item 1");

    public static readonly ToyDescriptor Mode = new(Name, HandTradeScene.Build, HandTradeScene.Preview, Ui.Lemon, Gesture);
}
