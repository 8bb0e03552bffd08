using Toybox.Shell;

namespace Toybox.Toys.Spinner;

/// <summary>The fidget spinner as the catalogue lists it.</summary>
public static class SpinnerToy
{
    // A release first (outside the ad cooldown it brings up Continue), Continue, then two clockwise flicks over the top.
    private static readonly string Flicks =
        ToyDescriptor.Slide(1.0, 0.3f, 0.35f, 0.7f, 0.3f, 0.15, 3) +
        ToyDescriptor.TapButton(1.4, "ContinueButton") +
        ToyDescriptor.TapButton(1.6, "OkButton") + // closes the ad's popup while no ad network is up
        ToyDescriptor.Slide(1.8, 0.3f, 0.27f, 0.7f, 0.25f, 0.15, 3) +
        ToyDescriptor.Slide(2.2, 0.3f, 0.27f, 0.7f, 0.25f, 0.15, 3);

    public static readonly ToyDescriptor Mode =
        new("Fidget Spinner", SpinnerScene.Build, SpinnerScene.Preview, Ui.Pink, Flicks);
}
