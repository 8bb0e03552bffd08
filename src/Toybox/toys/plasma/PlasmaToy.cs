using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Plasma;

/// <summary>The plasma ball as the catalogue lists it.</summary>
public static class PlasmaToy
{
    // a finger laid on the glass and drawn across it
    private static readonly string Gesture = ToyDescriptor.Slide(1.0, 0.42f, 0.45f, 0.6f, 0.38f, seconds: 1.0, steps: 10);

    public static readonly ToyDescriptor Mode =
        new("Plasma Ball", PlasmaScene.Build, PlasmaScene.Preview, Ui.Lavender, Gesture);
}
