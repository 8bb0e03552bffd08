using System.Collections;
using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>What every note does: take a press (down on it, or slid onto while held), lock out for a moment.</summary>
public abstract class PopNoteBase : Component, IPointerDownHandler, IPointerEnterHandler
{
    public bool canTouch = true;
    protected Vector2 touchScreen;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) { touchScreen = e.Position; OnTouch(); }

    void IPointerEnterHandler.OnPointerEnter(in PointerEventData e)
    {
        if (!e.Held) return;
        touchScreen = e.Position;
        OnTouch();
    }

    public abstract void OnTouch();

    /// <summary>Turns the note inside out along its depth axis.</summary>
    protected void FlipDepth(float duration)
    {
        var s = Transform.LocalScale;
        Engine.Tweens.Scale(Transform, new Vector3(s.X, s.Y, -s.Z), duration).SetEase(Ease.OutBack);
    }

    protected static MeshRenderer? RendererOf(Component note) => note.SceneObject.GetComponentInChildren<MeshRenderer>(true);
}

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
        StartRoutine(CheckRotate());
    }

    public IEnumerator CheckRotate()
    {
        var c = PopToyController.instance;
        yield return new WaitSeconds(2 * (c?.durationRotate ?? 0.3f));
        c?.Check();
        canTouch = true;
    }
}

/// <summary>A note of the shaped boards; it turns inside out along x, y or depth, as its flags say.</summary>
public sealed class PopItNote : PopNoteBase
{
    public float waitTime = 0.3f;
    public bool scaleX;
    public bool scaleY;
    public bool oppositeZPos;

    public override void OnTouch()
    {
        Log.Info("OnTouch " + Name);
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
        StartRoutine(CheckRotate());
    }

    public IEnumerator CheckRotate()
    {
        var c = PopItController.instance;
        yield return new WaitSeconds(2 * (c?.durationRotate ?? 0.3f));
        c?.Check();
        canTouch = true;
    }
}

/// <summary>A note of the rainbow board; the last one pressed takes the next colour picked.</summary>
public sealed class PopIt2Note : PopNoteBase
{
    public override void OnTouch()
    {
        var c = PopIt2Controller.instance;
        if (!canTouch || c == null) return;
        canTouch = false;
        FlipDepth(0.3f);
        ToyFeedback.Tap();
        c.PlayAudio();
        StartRoutine(CheckRotate());
    }

    public IEnumerator CheckRotate()
    {
        var c = PopIt2Controller.instance;
        yield return new WaitSeconds(2 * (c?.durationRotate ?? 0.3f));
        c?.Check(this);
        canTouch = true;
    }

    public MeshRenderer? Renderer => RendererOf(this);
}
