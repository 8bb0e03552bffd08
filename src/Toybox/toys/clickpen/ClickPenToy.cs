using Toybox.Shell;

namespace Toybox.Toys.ClickPen;

/// <summary>The click pen as the catalogue lists it.</summary>
public static class ClickPenToy
{
    // clicks the pen out, in, and out again
    public static readonly ToyDescriptor Mode = new("Click Pen", ClickPenScene.Build, ClickPenScene.Preview, Ui.Sky,
        ToyDescriptor.Tap(1.0, 0.5f, 0.5f) + ToyDescriptor.Tap(1.5, 0.5f, 0.5f) + ToyDescriptor.Tap(2.0, 0.5f, 0.5f));
}
