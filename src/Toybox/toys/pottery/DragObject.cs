using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pottery;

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
