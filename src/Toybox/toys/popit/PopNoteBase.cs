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
