using Toybox.Desktop;
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>
/// Keeps the base banner's strip free from a mode's first frame to its last: every mode shows the
/// banner, and its ad arrives a second or two after the mode opens, so the stage is laid out for
/// the strip at once and nothing re-frames when the ad comes (or if it never does).
/// </summary>
public sealed class BannerRoom : Component
{
    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>Keeps the room now, before the stage's first layout.</summary>
    public static void Keep() => Engine.Current.Screen.KeptBottom = HouseAdView.StripHeight;

    protected override void OnEnable() => Keep();

    protected override void OnDisable() => Engine.Screen.KeptBottom = 0;
}
