using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PressPump;

/// <summary>The hydraulic press as the catalogue lists it.</summary>
public static class PressToy
{
    // two presses, the second after the first cycle is over
    private static readonly string Gesture = ToyDescriptor.Tap(1.0, 0.5f, 0.6f) + ToyDescriptor.Tap(3.0, 0.5f, 0.6f);

    public static readonly ToyDescriptor Mode =
        new("Hydraulic Press", PressScene.Build, PressScene.Preview, Ui.Peach, Gesture);
}
