using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>A note of the shaped boards; it turns inside out along x, y or depth, as its flags say.</summary>
public sealed class PopItNote : PopNoteBase
{
    public float waitTime = 0.3f;
    public bool scaleX;
    public bool scaleY;
    public bool oppositeZPos;

    private string? touchLine, touchLineName;

    public override void OnTouch()
    {
        // the line is made once per note name, not at every press
        if (!ReferenceEquals(touchLineName, Name)) { touchLineName = Name; touchLine = "OnTouch " + Name; }
        Log.Info(touchLine!);
        var c = PopItController.instance;
        if (!canTouch || c == null || c.rotating) return;
        canTouch = false;
        var s = Transform.LocalScale;
        if (scaleX) Engine.Tweens.Scale(Transform, new Vector3(-s.X, s.Y, s.Z), waitTime).SetEase(Ease.OutBack);
        else if (scaleY) Engine.Tweens.Scale(Transform, new Vector3(s.X, -s.Y, s.Z), waitTime).SetEase(Ease.OutBack);
        else
        {
            FlipDepth(waitTime);
            if (oppositeZPos)
            {
                var lp = Transform.LocalPosition;
                Engine.Tweens.MoveLocal(Transform, new Vector3(lp.X, lp.Y, -lp.Z), waitTime * 0.5f);
            }
        }
        var p = c.WorldPointAt(touchScreen);
        c.Board?.RotateTouchNote(p);
        ToyFeedback.Tap();
        c.PlayAudio();
        c.PlayParticle(p);
        LockOut();
    }

    protected override IPopBoard? Controller => PopItController.instance;
}
