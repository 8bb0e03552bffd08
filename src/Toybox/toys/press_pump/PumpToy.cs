using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PressPump;

/// <summary>The balloon pump as the catalogue lists it.</summary>
public static class PumpToy
{
    // two pumps on the barrel
    private static readonly string Gesture = ToyDescriptor.Tap(1.0, 0.2f, 0.55f) + ToyDescriptor.Tap(2.3, 0.2f, 0.55f);

    public static readonly ToyDescriptor Mode =
        new("Balloon Pump", PumpScene.Build, PumpPictures.Preview, Ui.Sky, Gesture);
}
