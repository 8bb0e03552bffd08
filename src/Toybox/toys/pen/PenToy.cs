using Toybox.Shell;

namespace Toybox.Toys.Pen;

/// <summary>The fidget-pen mode as the catalogue lists it.</summary>
public static class PenToy
{
    // Clicks the top button, then drags across the joystick ball.
    public static readonly ToyDescriptor Mode = new("Fidget Pen", PenScene.Build, PenScene.Preview, Ui.Lavender,
        ToyDescriptor.Tap(1.0, 0.506f, 0.245f) + ToyDescriptor.Slide(1.4, 0.485f, 0.466f, 0.6f, 0.49f, 0.5, 6));
}
