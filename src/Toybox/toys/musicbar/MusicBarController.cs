using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.MusicBar;

/// <summary>
/// The music bar: bars that play a bar of music and bounce with a glow, cubes that play a beat and
/// slide their way. The taps are never gated; the Continue button shows by itself within half a
/// second whenever no ad cooldown runs, and pressing it asks for the interstitial.
/// </summary>
public sealed class MusicBarController : GatedToy<MusicBarController>
{
    public const long TapVibrationMs = 30;

    protected override GateKind GateKind => GateKind.CooldownOnly;
    protected override bool PolledGate => true;
    protected override bool ContinueClickSound => false;
    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>The Continue button's press (the base binds it once).</summary>
    public void Continue() => OnClick_ContinueBtn();
}
