using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>What every note does: take a press (down on it, or slid onto while held), lock out for a moment.</summary>
public abstract class PopNoteBase : Component, IPointerDownHandler, IPointerEnterHandler
{
    private const float DefaultLockOut = 0.6f;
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

    /// <summary>The board controller of this note's scene.</summary>
    protected abstract IPopBoard? Controller { get; }

    /// <summary>Counts the press on the board once the lock-out is over.</summary>
    protected virtual void Counted(IPopBoard c) => c.Check();

    private IPopBoard? lockOutBoard;

    /// <summary>Starts the lock-out of a press: twice the turn-over's length, then <see cref="CheckRotate"/>.</summary>
    protected void LockOut()
    {
        lockOutBoard = Controller;
        Engine.Delays.After(this, lockOutBoard?.LockOutSeconds ?? DefaultLockOut, static note => note.CheckRotate());
    }

    /// <summary>The end of the lock-out: the press counts on the board it was made on and the note is ready again.</summary>
    public void CheckRotate()
    {
        var c = lockOutBoard;
        lockOutBoard = null;
        if (c != null && !c.IsDestroyed) Counted(c);
        canTouch = true;
    }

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
        LockOut();
    }

    protected override IPopBoard? Controller => PopToyController.instance;
}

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
        LockOut();
    }

    protected override IPopBoard? Controller => PopIt2Controller.instance;

    protected override void Counted(IPopBoard c) => ((PopIt2Controller)c).Check(this);

    public MeshRenderer? Renderer => RendererOf(this);
}
