using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>Slows a rolling ball to a stop the way felt or grass does, so a shot comes to rest.</summary>
public sealed class RollingResistance : Component
{
    public RigidBody? rb;
    public float StopBelow = 0.35f;
    public float Factor = 0.93f;
    /// <summary>
    /// A steady loss of ground speed, units per second each second, as grass takes it: a roll then goes
    /// as far as its speed squared, so a soft putt stays short and a hard one carries far.
    /// </summary>
    public float Deceleration;

    protected override UpdateKinds Wants => UpdateKinds.Fixed;
    protected override void Awake() => rb ??= SceneObject.GetComponent<RigidBody>();

    protected override void FixedUpdate()
    {
        if (rb == null || rb.IsKinematic || rb.IsSleeping) return;
        var v = rb.Velocity;
        if (MathF.Abs(v.Y) > 0.3f) return; // in the air or falling into a pocket
        if (Deceleration > 0)
        {
            var flat = new Vector3(v.X, 0, v.Z);
            float s = flat.Length();
            if (s > 0)
            {
                float slower = MathF.Max(0, s - Deceleration * Time.FixedDeltaTime);
                v = new Vector3(v.X * slower / s, v.Y, v.Z * slower / s);
                rb.Velocity = v;
            }
        }
        if (v.Length() < StopBelow)
        {
            rb.Velocity = v * Factor;
            rb.AngularVelocity *= Factor;
            if (v.Length() < 0.02f) { rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero; }
        }
    }
}
