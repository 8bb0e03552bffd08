using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.ColorWheel;

/// <summary>The seven-colour wheel as the catalogue lists it.</summary>
public static class ColorWheelToy
{
    // two pushes, the second once the first has sprung back
    private static readonly string Gesture = ToyDescriptor.Tap(1.0, 0.5f, 0.5f) + ToyDescriptor.Tap(2.5, 0.5f, 0.5f);

    public static readonly ToyDescriptor Mode =
        new("Seven Color Wheel", ColorWheelScene.Build, ColorWheelScene.Preview, Ui.Lemon, Gesture);
}
