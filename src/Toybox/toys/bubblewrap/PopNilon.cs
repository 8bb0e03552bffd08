using System.Collections;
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
    public MorphRenderer? skinnedMeshRenderer;
    public int blendShape;

    private Routine? running;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake() => skinnedMeshRenderer ??= SceneObject.GetComponentInParent<MorphRenderer>();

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
        running?.Stop();
        running = StartRoutine(ChangeValue(100));
        ToyFeedback.Tap();
    }

    /// <summary>The deflate: the shape follows sin(t + 0.5) times the value for one second of frames.</summary>
    public IEnumerator ChangeValue(float value)
    {
        float t = 0;
        do
        {
            yield return null;
            t += Time.DeltaTime;
            SetKeyValue(MathF.Sin(t + 0.5f) * value);
        } while (t < 1);
        running = null;
        PopNilonController.instance?.CheckPetal();
    }

    public void SetKeyValue(float value) => skinnedMeshRenderer?.SetBlendShapeWeight(blendShape, value);

    public float KeyValue => skinnedMeshRenderer?.GetBlendShapeWeight(blendShape) ?? 0;

    /// <summary>Whole again: the bubble puffs back up over a moment and can be burst.</summary>
    public void Refill(float seconds)
    {
        running?.Stop();
        canclick = true;
        running = seconds > 0 ? StartRoutine(Inflate(seconds)) : null;
        if (seconds <= 0) SetKeyValue(0);
    }

    private IEnumerator Inflate(float seconds)
    {
        float from = KeyValue, t = 0;
        while (t < seconds)
        {
            yield return null;
            t += Time.DeltaTime;
            float k = Math.Clamp(t / seconds, 0, 1);
            SetKeyValue(from * (1 - k) * (1 - k));
        }
        running = null;
    }
}
