using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>
/// Brings a piece back when it has left its toy anyway (thrown through a gap, pushed past a wall):
/// outside the box it is put back at its home, at rest. Checked every fixed step.
/// </summary>
public sealed class KeepInside : Component
{
    public RigidBody? rb;
    public Vector3 Min { get; set; } = new(-10);
    public Vector3 Max { get; set; } = new(10);
    public Vector3 Home { get; set; }
    public int Returns { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.Fixed;

    protected override void Awake()
    {
        rb ??= SceneObject.GetComponent<RigidBody>();
        Home = Transform.Position;
    }

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        if (p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z) return;
        Returns++;
        if (rb == null) { Transform.Position = Home; return; }
        rb.Teleport(Home, Quaternion.Identity);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }
}
