/*
 * Plays one press on a classic note: it closes canTouch, flips the note, tilts the board, gives
 * tap, sound and sparkle, and LockOut later counts the press and reopens canTouch.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>A note of the classic board.</summary>
public sealed class PopToyNote : PopNoteBase
{
    public override void OnTouch()
    {
        var c = PopToyController.instance;
        if (!canTouch || c == null) return;
        canTouch = false;
        FlipDepth(0.3f);
        var p = c.WorldPointAt(touchScreen);
        c.Board?.RotateTouchNote(p);
        ToyFeedback.Tap();
        c.PlayAudio();
        c.EfffectTouch(p);
        LockOut();
    }

    protected override IPopBoard? Controller => PopToyController.instance;
}
