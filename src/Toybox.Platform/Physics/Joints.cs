using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Toybox.Platform;

/// <summary>
/// Ties its object's rigid body to another body (or to the world when <see cref="ConnectedBody"/>
/// is null) at an anchor. The joint is made when the component starts, from where the bodies are then.
/// </summary>
public abstract class Joint : Component
{
    public RigidBody? ConnectedBody { get; set; }
    /// <summary>The anchor in the object's local space.</summary>
    public Vector3 Anchor { get; set; }

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected Jitter2.World World => Engine.Physics.Jitter;
    protected Jitter2.Dynamics.RigidBody? Body1 => SceneObject.GetComponent<RigidBody>()?.body;
    protected Jitter2.Dynamics.RigidBody Body2 => ConnectedBody?.body ?? World.NullBody;
    protected Vector3 WorldAnchor => Transform.TransformPoint(Anchor);

    protected override void Start() => Build();
    protected override void OnEnable() { if (started) Build(); }
    protected override void OnDisable() => Remove();

    protected abstract void Build();
    protected abstract void Remove();
}

/// <summary>Lets the body turn about one axis through the anchor only (a door, a pendulum).</summary>
public sealed class HingeJoint : Joint
{
    private Jitter2.Dynamics.Constraints.HingeJoint? joint;
    /// <summary>The hinge axis in the object's local space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;
    /// <summary>How far it may turn either way from where it was made, in degrees; null for no limit.</summary>
    public (float Min, float Max)? LimitDegrees { get; set; }

    protected override void Build()
    {
        Remove();
        var b1 = Body1;
        if (b1 == null) { Log.Warning($"Hinge on '{Name}' has no rigid body"); return; }
        JVector center = WorldAnchor, axis = Vector3.Normalize(Transform.TransformDirection(Axis));
        var limit = LimitDegrees is { } l ? AngularLimit.FromDegree(l.Min, l.Max) : AngularLimit.Full;
        joint = new Jitter2.Dynamics.Constraints.HingeJoint(World, b1, Body2, center, axis, limit, JointDrive.None);
    }

    protected override void Remove()
    {
        if (joint == null) return;
        if (!World.IsDisposed) joint.Remove();
        joint = null;
    }
}

/// <summary>Holds the anchor of the body at a point of the other body; the body swings freely about it.</summary>
public sealed class BallSocketJoint : Joint
{
    private BallSocket? socket;

    protected override void Build()
    {
        Remove();
        var b1 = Body1;
        if (b1 == null) { Log.Warning($"Ball socket on '{Name}' has no rigid body"); return; }
        socket = World.CreateConstraint<BallSocket>(b1, Body2);
        socket.Initialize(WorldAnchor);
    }

    protected override void Remove()
    {
        if (socket == null) return;
        // the world drops a body's constraints with the body, so one may be gone already
        if (!World.IsDisposed && socket.IsValid) World.Remove(socket);
        socket = null;
    }
}
