using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pen;

/// <summary>
/// A part with two poses that each press flips: to the far pose with a low click, back with a high
/// one, easing over half a second. The part eases itself in Update, so a press allocates nothing.
/// </summary>
public abstract class PenToggle : Component, IPointerDownHandler
{
    public const float Seconds = 0.5f;
    public AudioSource? adisrc;
    /// <summary>True while the part is in its start pose.</summary>
    public bool onStart = true;
    private float t = -1;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    /// <summary>Notes the pose to ease from (the part's pose now) and the one to ease to (far or back at the start).</summary>
    protected abstract void Begin(bool far);

    /// <summary>Places the part at an eased fraction of the way.</summary>
    protected abstract void Step(float k);

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        Begin(onStart);
        t = 0;
        if (adisrc != null) adisrc.Pitch = onStart ? 0.8f : 1.2f;
        onStart = !onStart;
        adisrc?.Play();
        ToyFeedback.Tap();
    }

    protected override void Update()
    {
        if (t < 0) return;
        t = MathF.Min(Seconds, t + Time.DeltaTime);
        float k = t / Seconds;
        Step(1 - (1 - k) * (1 - k));
        if (t >= Seconds) t = -1;
    }
}
