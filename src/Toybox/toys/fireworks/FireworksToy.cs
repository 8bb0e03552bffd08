using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Fireworks;

/// <summary>The fireworks mode as the catalogue lists it.</summary>
public static class FireworksToy
{
    // one rocket held and dragged up, then lifted; then a quick tap high in the sky
    private static readonly string Gesture =
        ToyDescriptor.Slide(1.0, 0.5f, 0.7f, 0.35f, 0.3f, seconds: 0.8, steps: 8)
        + ToyDescriptor.Tap(2.2, 0.65f, 0.25f);

    public static readonly ToyDescriptor Mode =
        new("Fireworks", FireworksScene.Build, FireworksScene.Preview, Ui.Pink, Gesture);
}
