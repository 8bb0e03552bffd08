using Toybox.Shell;

namespace Toybox.Toys.Xylophone;

/// <summary>The xylophone as the catalogue lists it.</summary>
public static class XylophoneToy
{
    // a run up the scale over three bars
    public static readonly ToyDescriptor Mode = new("Xylophone", XylophoneScene.Build, XylophoneScene.Preview, Ui.Peach,
        ToyDescriptor.Tap(1.0, 0.5f, 0.7f) + ToyDescriptor.Tap(1.3, 0.5f, 0.6f) + ToyDescriptor.Tap(1.6, 0.5f, 0.5f));
}
