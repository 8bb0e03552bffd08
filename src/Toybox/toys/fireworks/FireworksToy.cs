using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Fireworks;

/// <summary>The fireworks mode as the catalogue lists it.</summary>
public static class FireworksToy
{
    // one rocket held and dragged up, then lifted to burst; then a second one sent up and held
    private static readonly string Gesture =
        ToyDescriptor.Slide(1.0, 0.5f, 0.7f, 0.35f, 0.3f, seconds: 0.8, steps: 8)
        + "2.2 0 down 0.65 0.45\n2.4 0 move 0.66 0.35\n2.6 0 move 0.67 0.28\n";

    public static readonly ToyDescriptor Mode =
        new("Fireworks", FireworksScene.Build, FireworksScene.Preview, Ui.Pink, Gesture);
}
