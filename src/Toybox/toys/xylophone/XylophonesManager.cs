using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Xylophone;

/// <summary>
/// The xylophone: free play for the mode's first 30 seconds, then a tap outside the ad cooldown
/// shows Continue instead of ringing. The one Continue button is bound here, once, whatever the
/// number of bars.
/// </summary>
public sealed class XylophonesManager : GatedToy<XylophonesManager>
{
    public readonly List<XylophonesNote> notes = new();
    /// <summary>The tune strip: the last notes played as dots in their bars' colours, newest on the right.</summary>
    public readonly List<Panel> playedDots = new();

    /// <summary>Adds a note to the tune strip.</summary>
    public void Played(Color colour)
    {
        for (int i = 0; i + 1 < playedDots.Count; i++) playedDots[i].Fill = playedDots[i + 1].Fill;
        if (playedDots.Count > 0) playedDots[^1].Fill = colour;
    }

    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.None;
}
