using Toybox.Shell;

namespace Toybox.Toys.Golf;

public static class MiniGolfToy
{
    // The course opens with its Continue button up: press it, close the ad notice, then press by the
    // ball on the tee, pull back towards the bottom of the screen and let go.
    public static readonly ToyDescriptor Mode = new("Mini Golf", GolfScene.Build, GolfScene.Preview, Ui.Mint,
        ToyDescriptor.TapButton(1.0, "ContinueButton") + ToyDescriptor.Tap(1.4, 0.5f, 0.591f) +
        ToyDescriptor.Slide(1.8, 0.5f, 0.70f, 0.46f, 0.95f, 0.5));
}
