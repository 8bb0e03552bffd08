using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pottery;

/// <summary>The wheel: spins the wheel head and the clay, and holds the timed Continue gate of the mode.</summary>
public sealed class RotatePottey : GatedToy<RotatePottey>
{
    public const float DegreesPerSecond = 300f;

    /// <summary>What turns with the wheel (the wheel head, the clay).</summary>
    public List<Transform> spinning = new();


    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Update()
    {
        float step = DegreesPerSecond * Time.DeltaTime;
        foreach (var t in spinning) t.RotateLocal(Vector3.UnitY, step);
    }

    public void WaitContinueAds() => Gate.WaitContinueAds();
}

/// <summary>
/// One band of the clay, a collider over its slice of the pot. Dragging the finger toward the
/// band's centre pushes the band in, away lets it out, and the bands on either side follow part
/// of the way.
/// </summary>
public sealed class DragObject : Component, IPointerDownHandler, IPointerDragHandler
{
    /// <summary>
    /// Weight per world unit of finger travel toward the band's centre, per drag step. The clay here
    /// is about one unit across its radius, so the rate is set for that size: a finger held half a
    /// unit in pushes the band fully in within about a second.
    /// </summary>
    public const float WeightPerUnit = -4f;

    public MorphBlender? skinedRenderer;
    /// <summary>The band's own shape is index − 1; neighbours index − 4 .. − 2 below and index .. + 2 above.</summary>
    public int blendShapeIndex;
    public Vector3 touchPos;
    public float mZCoord;
    public float x1, x2;
    public AudioSource? sound;
    public AudioClip? squish;

    protected override UpdateKinds Wants => UpdateKinds.None;

    private Vector2 pointer;

    public Vector3 GetMouseAsWorldPoint()
    {
        var cam = Camera.Main;
        return cam == null ? Vector3.Zero : GrabDepth.PointerWorld(cam, pointer, mZCoord);
    }

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        if (e.FingerId != 0) return;
        if (RotatePottey.instance?.Gate.StopAtPress() == true) return;
        pointer = e.Position;
        var cam = Camera.Main;
        if (cam != null) mZCoord = GrabDepth.Measure(cam, Transform.Position);
        ToyFeedback.Tap();
        if (sound != null && squish != null) { sound.Pitch = Rng.Range(0.85f, 1.15f); sound.PlayOneShot(squish, 0.7f); }
        touchPos = GetMouseAsWorldPoint();
    }

    void IPointerDragHandler.OnPointerDrag(in PointerEventData e)
    {
        if (e.FingerId != 0) return;
        // a drag step only goes on inside an ad cooldown; outside one it shows Continue instead
        if (RotatePottey.instance?.Gate.StopAtPress(GateKind.CooldownOnly) == true) return;
        pointer = e.Position;
        DragStep();
    }

    /// <summary>One drag step with the pointer where it is now.</summary>
    public void DragStep()
    {
        if (skinedRenderer?.Morph == null) return;
        var w = GetMouseAsWorldPoint();
        var c = Transform.Position;
        float a = Vector3.Distance(w, c), d0 = Vector3.Distance(touchPos, c);
        int own = blendShapeIndex - 1;
        if (!Inside(own)) return;
        x1 = Math.Clamp(skinedRenderer.GetBlendShapeWeight(own) + (a - d0) * WeightPerUnit, 0, 100);
        if (a != d0) skinedRenderer.SetBlendShapeWeight(own, x1);
        setBlendShapeWeight();
    }

    /// <summary>The neighbours follow: two bands below and two above move toward this band's weight.</summary>
    public void setBlendShapeWeight()
    {
        // The end bands reach past the mesh's first or last shape. Shapes outside the mesh are not
        // written, and the far neighbour read for the smoothing is the nearest shape that exists.
        x2 = Weight(Nearest(blendShapeIndex - 4));
        if (x2 >= x1)
        {
            float s = (x2 - x1) * 0.15f;
            Set(blendShapeIndex - 2, x1 + s);
            Set(blendShapeIndex - 3, x2 - s);
        }
        else
        {
            float s = (x1 - x2) * 0.12f;
            Set(blendShapeIndex - 2, x1 - s);
            Set(blendShapeIndex - 3, x2 + s);
        }

        x2 = Weight(Nearest(blendShapeIndex + 2));
        if (x2 >= x1)
        {
            float s = (x2 - x1) * 0.12f;
            Set(blendShapeIndex, x1 + s);
            Set(blendShapeIndex + 1, x2 - s);
        }
        else
        {
            float s = (x1 - x2) * 0.12f;
            Set(blendShapeIndex, x1 - s);
            Set(blendShapeIndex + 1, x2 + s);
        }
    }

    private int Nearest(int shape) => Math.Clamp(shape, 0, Math.Max(0, (skinedRenderer?.BlendShapeCount ?? 1) - 1));

    private bool Inside(int shape) => skinedRenderer != null && shape >= 0 && shape < skinedRenderer.BlendShapeCount;
    private float Weight(int shape) => skinedRenderer!.GetBlendShapeWeight(shape);
    private void Set(int shape, float w)
    {
        if (Inside(shape)) skinedRenderer!.SetBlendShapeWeight(shape, Math.Clamp(w, 2, 97));
    }
}

/// <summary>
/// Raises and lowers the clay: a vertical drag on the working surface moves the clay up or down
/// by the height dragged since touch-down times the frame time, between −5 and −2.
/// </summary>
public sealed class MoveUpPottey : Component
{
    public const float Lowest = -5f, Highest = -2f;

    public Transform? clay;
    public Vector3 beganPos, movePos;
    private bool onSurface;
    private FingerRay ray = new(RayMasks.Surface);

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Update()
    {
        if (Engine.Input.TouchCount == 0 || clay == null) return;
        var t = Engine.Input.GetTouch(0);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                // only a drag that starts on the working surface moves the clay (not one on a band or a widget)
                ray.Point = beganPos;
                bool landed = ray.Cast(Engine, t.Position);
                onSurface = !t.OverWidget && landed;
                beganPos = ray.Point;
                break;
            case TouchPhase.Moved:
                if (!onSurface) break;
                movePos = rayCast(t.Position, movePos);
                var p = clay.LocalPosition;
                p.Y = Math.Clamp(p.Y + (movePos.Y - beganPos.Y) * Time.DeltaTime, Lowest, Highest);
                clay.LocalPosition = p;
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                onSurface = false;
                break;
        }
    }

    /// <summary>Where the pointer's ray meets the working surface; the fallback when it meets something else or nothing.</summary>
    public Vector3 rayCast(Vector2 screen, Vector3 fallback)
    {
        ray.Point = fallback;
        return ray.Follow(Engine, screen);
    }
}
