using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.BubbleWrap;

/// <summary>
/// One bubble of the sheet. It bursts when the finger goes down on it or slides onto it, and
/// flattens over a second through its blend shape of the sheet's mesh (0 whole, about 100 flat).
/// </summary>
public sealed class PopNilon : Component, IPointerDownHandler, IPointerEnterHandler
{
    public bool canclick = true;
    /// <summary>The sheet's mesh; this bubble's shape is its blend shape <see cref="blendShape"/>.</summary>
    public MorphBlender? skinnedMeshRenderer;
    public int blendShape;

    // the deflate and the refill run from Update, so a burst allocates nothing
    private enum Motion { None, Deflate, Inflate }
    private Motion motion;
    private float t, from, length, value;
    private bool waitFrame;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake() => skinnedMeshRenderer ??= SceneObject.GetComponentInParent<MorphBlender>();

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => Click();

    void IPointerEnterHandler.OnPointerEnter(in PointerEventData e)
    {
        if (e.Held) Click();
    }

    public void Click()
    {
        if (!canclick) return;
        canclick = false;
        var c = PopNilonController.instance;
        c?.PlayAudio();
        c?.Puff(Transform.Position);
        ChangeValue(100);
        ToyFeedback.Tap();
    }

    /// <summary>The deflate: each frame for one second the shape follows sin(t + 0.5) times the value; then the sheet counts it.</summary>
    public void ChangeValue(float value)
    {
        this.value = value;
        t = 0;
        waitFrame = true; // the first step comes a frame after the burst
        motion = Motion.Deflate;
    }

    protected override void Update()
    {
        switch (motion)
        {
            case Motion.Deflate:
                if (waitFrame) { waitFrame = false; return; }
                t += Time.DeltaTime;
                SetKeyValue(MathF.Sin(t + 0.5f) * value);
                if (t < 1) return;
                motion = Motion.None;
                PopNilonController.instance?.CheckPetal();
                break;
            case Motion.Inflate:
                t += Time.DeltaTime;
                float k = Math.Clamp(t / length, 0, 1);
                SetKeyValue(from * (1 - k) * (1 - k));
                if (k >= 1) motion = Motion.None;
                break;
        }
    }

    public void SetKeyValue(float value) => skinnedMeshRenderer?.SetBlendShapeWeight(blendShape, value);

    public float KeyValue => skinnedMeshRenderer?.GetBlendShapeWeight(blendShape) ?? 0;

    /// <summary>Whole again: the bubble puffs back up over a moment and can be burst.</summary>
    public void Refill(float seconds)
    {
        canclick = true;
        if (seconds <= 0) { motion = Motion.None; SetKeyValue(0); return; }
        from = KeyValue;
        length = seconds;
        t = 0;
        motion = Motion.Inflate;
    }
}
