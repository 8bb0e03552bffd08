using Toybox.Shell;

namespace Toybox.Toys.Pen;

/// <summary>The fidget-pen mode as the catalogue lists it.</summary>
public static class PenToy
{
    // Clicks the top button, then drags across the joystick ball.
    public static readonly ToyDescriptor Mode = new("Fidget Pen", PenScene.Build, PenScene.Preview, Ui.Lavender,
        ToyDescriptor.Tap(1.0, 0.5f, 0.2f) + ToyDescriptor.Slide(1.4, 0.47f, 0.5f, 0.6f, 0.52f, 0.5, 6));
}
