using Toybox.Shell;

namespace Toybox.Toys.TapTargets;

/// <summary>The tap-target modes as the catalogue lists them.</summary>
public static class TapTargetsToy
{
    // Petals around the flower's middle, tapped one after another.
    private static readonly string Petals =
        ToyDescriptor.Tap(1.0, 0.5f, 0.22f) + ToyDescriptor.Tap(1.3, 0.72f, 0.34f) + ToyDescriptor.Tap(1.6, 0.3f, 0.40f);

    // A slide across the middle row of balloons, then a tap on the top one.
    private static readonly string Pops =
        ToyDescriptor.Slide(1.0, 0.1f, 0.4f, 0.9f, 0.4f, 0.5, 10) + ToyDescriptor.Tap(1.8, 0.5f, 0.22f);

    // A slide through the middle of the sea, where the fish swim.
    private static readonly string Scare =
        ToyDescriptor.Slide(2.6, 0.05f, 0.5f, 0.95f, 0.6f, 0.6, 12) + ToyDescriptor.Slide(3.3, 0.95f, 0.7f, 0.05f, 0.45f, 0.6, 12);

    // Continue (bulbs fly only inside the ad cooldown; the gate stops them at the first throw), the
    // ad's popup closed if no ad was ready, then slides through the flight paths.
    private static readonly string Switches =
        ToyDescriptor.TapButton(2.2, "ContinueButton") + ToyDescriptor.TapButton(2.7, "OkButton") +
        ToyDescriptor.Slide(3.2, 0.1f, 0.45f, 0.9f, 0.35f, 0.5, 12);

    public static readonly ToyDescriptor Flower = new("Flower", TapTargetScenes.BuildFlower, TapTargetScenes.FlowerPreview, Ui.Pink, Petals);
    public static readonly ToyDescriptor Balloons = new("Balloons", TapTargetScenes.BuildBalloons, TapTargetScenes.BalloonsPreview, Ui.Sky, Pops);
    public static readonly ToyDescriptor Fish = new("Fish", TapTargetScenes.BuildFish, TapTargetScenes.FishPreview, Ui.Mint, Scare);
    public static readonly ToyDescriptor Bulbs = new("Light Bulbs", TapTargetScenes.BuildBulbs, TapTargetScenes.BulbsPreview, Ui.Lemon, Switches);
}
