using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Squishy;

/// <summary>The squishy-ball mode as the catalogue lists it.</summary>
public static class SquishyToy
{
    // A press on the ball that slides across it, then the spin button.
    public static readonly ToyDescriptor Mode = new("Squishy Ball", SquishyScene.Build, SquishyScene.Preview, Ui.Pink,
        ToyDescriptor.Slide(1.0, 0.4f, 0.4f, 0.6f, 0.45f, 0.7, 8) + ToyDescriptor.TapButton(2.0, "Spin"));
}
