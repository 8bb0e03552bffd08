using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.PencilSort;

/// <summary>
/// One pencil: dragged sideways along the row, it sends each neighbour it passes over hopping
/// into its own old slot (the two swap slots), and dropped it settles into the slot it holds.
/// </summary>
public sealed class Pencil : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    public const float Lift = 0.28f, HopTime = 0.2f, SnapTime = 0.16f;

    public SpawnPencil? spawnPencil;
    /// <summary>The shade index, 0 to 6: its place in the solved order.</summary>
    public int Number;
    /// <summary>The slot it holds now, -3 to 3.</summary>
    public int PosNumber;
    public float Distance = 0.62f;
    public bool isTouch;
    public Vector3 currentPoint;
    /// <summary>The drawn pencil, which hops and lifts inside the slot-keeping root.</summary>
    public Transform? body;
    public MeshRenderer? paint;

    private FingerRay ray = new(RayMasks.AllToy);
    private float grabOffset;

    protected override UpdateKinds Wants => UpdateKinds.None;

    public void Paint(Material m) { if (paint != null) paint.SharedMaterial = m; }

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        var s = spawnPencil;
        if (s == null || s.win || s.Gate.IsShown || e.FingerId != 0) return;
        isTouch = true;
        ray.Point = Transform.Position;
        var p = ray.Follow(Engine, e.Position);
        grabOffset = Transform.LocalPosition.X - ToLocal(p).X;
        Engine.Tweens.KillFor(Transform);
        if (body != null) { Engine.Tweens.KillFor(body); Engine.Tweens.MoveLocal(body, new Vector3(0, Lift, 0), 0.12f).SetEase(Ease.OutCubic); }
        s.PlaySwap(1.25f);
        ToyFeedback.Tap();
    }

    void IPointerDragHandler.OnPointerDrag(in PointerEventData e)
    {
        if (!isTouch || spawnPencil == null || e.FingerId != 0) return;
        currentPoint = ray.Follow(Engine, e.Position);
        float limit = 3.4f * Distance;
        float x = Math.Clamp(ToLocal(currentPoint).X + grabOffset, -limit, limit);
        Transform.LocalPosition = new Vector3(x, 0, 0);
        // each neighbour passed over hops into the slot this pencil leaves
        while (MathF.Abs(x - PosNumber * Distance) > 0.55f * Distance)
        {
            int next = PosNumber + (x > PosNumber * Distance ? 1 : -1);
            if (next < -3 || next > 3) break;
            var other = spawnPencil.InSlot(next);
            int from = PosNumber;
            PosNumber = next;
            if (other != null) { other.PosNumber = from; other.HopTo(from); }
            spawnPencil.PlaySwap(0.9f + 0.04f * (next + 3));
            ToyFeedback.Tap();
        }
    }

    void IPointerUpHandler.OnPointerUp(in PointerEventData e)
    {
        if (!isTouch || e.FingerId != 0) return;
        isTouch = false;
        var s = spawnPencil;
        Engine.Tweens.MoveLocal(Transform, new Vector3(Distance * PosNumber, 0, 0), SnapTime).SetEase(Ease.OutCubic);
        if (body != null) Engine.Tweens.MoveLocal(body, Vector3.Zero, SnapTime).SetEase(Ease.OutBounce);
        if (s == null) return;
        s.PlaySwap(0.8f);
        ToyFeedback.Tap();
        s.CheckWin();
    }

    /// <summary>Hops into a slot with a little arc.</summary>
    public void HopTo(int slot)
    {
        Engine.Tweens.KillFor(Transform);
        Engine.Tweens.MoveLocal(Transform, new Vector3(Distance * slot, 0, 0), HopTime).SetEase(Ease.OutCubic);
        if (body != null)
        {
            Engine.Tweens.KillFor(body);
            body.LocalPosition = Vector3.Zero;
            Engine.Tweens.PunchPosition(body, new Vector3(0, 0.32f, 0), HopTime + 0.08f, vibrato: 1, elasticity: 0);
        }
    }

    /// <summary>Falls into place when dealt.</summary>
    public void DropIn(float delay)
    {
        if (body == null) return;
        body.LocalPosition = new Vector3(0, 1.6f, 0);
        Engine.Tweens.MoveLocal(body, Vector3.Zero, 0.45f).SetDelay(delay).SetEase(Ease.OutBounce);
    }

    /// <summary>The solved set's little jump.</summary>
    public void Cheer()
    {
        if (body == null) return;
        Engine.Tweens.KillFor(body);
        body.LocalPosition = Vector3.Zero;
        Engine.Tweens.PunchPosition(body, new Vector3(0, 0.45f, 0), 0.5f, vibrato: 2, elasticity: 0.5f).SetDelay(0.04f * Number);
    }

    private Vector3 ToLocal(Vector3 world) => Transform.Parent?.InverseTransformPoint(world) ?? world;
}
