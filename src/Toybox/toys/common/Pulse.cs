using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>
/// Breathes an object's scale around the scale it woke with, to draw the eye (a pocket's ring, a
/// "turn over" arrow): <c>1 + Amount * sin(time * Rate)</c> along the axes <see cref="Axes"/> names.
/// </summary>
public sealed class Pulse : Component
{
    public float Amount = 0.08f;
    /// <summary>Radians a second.</summary>
    public float Rate = 3f;
    /// <summary>The axes that breathe (1) and those that keep the woken scale (0).</summary>
    public Vector3 Axes = Vector3.One;
    /// <summary>Whether it follows real time (it keeps breathing while an ad stops game time) rather than game time.</summary>
    public bool RealTime;
    private Vector3 baseScale;
    private float t;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake() => baseScale = Transform.LocalScale;

    protected override void Update()
    {
        float phase;
        if (RealTime) phase = (float)Time.RealTime * Rate;
        else { t += Time.DeltaTime; phase = t * Rate; }
        Transform.LocalScale = baseScale * (Vector3.One + Axes * (Amount * MathF.Sin(phase)));
    }
}
