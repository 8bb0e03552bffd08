using System.Numerics;
using Brell;
using Toybox.Platform;

namespace Toybox.Toys.Soap;

/// <summary>One soap cube: held still in the block until the knife touches it, then it drops away.</summary>
public sealed class Bead : Component
{
    /// <summary>Not cut yet.</summary>
    public bool touch = true;
    public RigidBody? body;
    public SoapCuttingController? controller;
    /// <summary>The look the cube was made in.</summary>
    public int look;
    public MeshRenderer? shape;

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>Stands the cube in its place in a new block, held still and not cut.</summary>
    public void Place(Vector3 local)
    {
        touch = true;
        SceneObject.Layer = PhysicsWorld.IgnorePointerLayer;
        if (body != null) { body.IsKinematic = true; body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        Transform.LocalPosition = local;
        Transform.LocalRotation = Quaternion.Identity;
        if (shape != null) shape.Enabled = true;
        body?.Teleport(Transform.Position, Transform.Rotation);
    }

    /// <summary>Puts the cube away under the table, held still and unseen, until a new block takes it.</summary>
    public void Park()
    {
        touch = false;
        SceneObject.Layer = PhysicsWorld.IgnorePointerLayer;
        if (body != null) { body.IsKinematic = true; body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        if (shape != null) shape.Enabled = false;
        Transform.Position = new Vector3(0, -40, 0);
        body?.Teleport(Transform.Position, Quaternion.Identity);
    }

    /// <summary>The knife reached the cube: it falls out of the block, tipping off its face.</summary>
    public void Cut()
    {
        if (!touch || body == null) return;
        touch = false;
        SceneObject.Layer = SoapScene.CutLayer;
        body.IsKinematic = false;
        body.Velocity = new Vector3(Rng.Range(0.9f, 1.6f), Rng.Range(-0.3f, 0.2f), Rng.Range(-0.4f, 0.4f));
        body.AngularVelocity = new Vector3(Rng.Range(-2f, 2f), Rng.Range(-1f, 1f), Rng.Range(-4f, -1.5f));
        controller?.OnBeadCut(this);
    }
}
