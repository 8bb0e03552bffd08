using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>
/// Breathes an object's scale around the scale it woke with, to draw the eye (a pocket's ring, a
/// "turn over" arrow): <c>1 + Amount * sin(time * Rate)</c> along the axes <see cref="Axes"/> names.
/// It slows to a stop when nobody has touched the screen for a few seconds (<see cref="Stillness"/>),
/// so a screen left alone rests, and breathes again at the next touch.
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
    private Stillness stillness;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake() => baseScale = Transform.LocalScale;

    protected override void Update()
    {
        stillness.Advance(Engine.Input.TouchCount > 0, Time.UnscaledDeltaTime);
        if (stillness.Resting) return;
        // its own clock, which slows with the stillness: the breath stops where it is, without a jump
        t += (RealTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * stillness.Liveliness;
        Transform.LocalScale = baseScale * (Vector3.One + Axes * (Amount * MathF.Sin(t * Rate)));
    }
}
