using Toybox.Shell;

namespace Toybox.Toys.Golf;

public static class MiniGolfToy
{
    // The course's Continue button comes up once the first ad load has been answered (a second
    // after the start with the smoke run's ad settings): press it, close the ad notice, then press
    // by the ball on the tee, pull back towards the bottom of the screen and let go.
    public static readonly ToyDescriptor Mode = new("Mini Golf", GolfScene.Build, GolfScene.Preview, Ui.Mint,
        ToyDescriptor.TapButton(2.0, "ContinueButton") + ToyDescriptor.Tap(2.4, 0.5f, 0.591f) +
        ToyDescriptor.Slide(2.8, 0.5f, 0.70f, 0.46f, 0.95f, 0.5));
}
