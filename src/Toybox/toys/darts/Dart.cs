using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Darts;

/// <summary>One dart: waiting at the throwing place, flying nose first, stuck in the board, or put away.</summary>
public sealed class Dart : Component, ITriggerEnterHandler, ICollisionEnterHandler
{
    public const float Lifetime = 3f;
    /// <summary>How deep the tip sinks into the board.</summary>
    public const float Embed = 0.18f;
    /// <summary>From the dart's middle to its tip, along its nose.</summary>
    public const float TipReach = 0.85f;

    public RigidBody? Body;
    public DartController? Owner;
    public readonly List<MeshRenderer> Renderers = new();
    public DartState State { get; private set; }
    public float Age { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start() { if (State == DartState.Away) PutAway(); }

    /// <summary>Waiting at the throwing place, nose towards the board.</summary>
    public void Ready(Vector3 at)
    {
        if (Body == null) return;
        SceneObject.Layer = DartController.RestingLayer;
        BodyParking.Release(Body, at, Nose(new Vector3(0, 0.45f, -1)), kinematic: true);
        SetVisible(true);
        Transform.LocalScale = new Vector3(0.01f);
        Engine.Tweens.Scale(Transform, Vector3.One, 0.25f).SetEase(Ease.OutBack);
        State = DartState.Waiting;
        Age = 0;
    }

    public void Throw(Vector3 velocity)
    {
        if (Body == null) return;
        Engine.Tweens.KillFor(Transform);
        Transform.LocalScale = Vector3.One;
        SceneObject.Layer = DartController.FlyingLayer;
        Body.Teleport(Body.Position, Nose(velocity));
        Body.IsKinematic = false;
        Body.Velocity = velocity;
        Body.AngularVelocity = Vector3.Zero;
        State = DartState.Flying;
        Age = 0;
    }

    /// <summary>Stops with its tip sunk into the board where it touched.</summary>
    public void Stick(Vector3 point)
    {
        if (Body == null) return;
        var forward = Vector3.Transform(-Vector3.UnitZ, Body.Rotation);
        // the contact is found a little way in: sink the tip a set depth below the face it crossed
        var back = new Ray(Body.Position - forward * 2, forward);
        if (Engine.Physics.Raycast(back, out var face, 2 + 2 * TipReach, 1, hitTriggers: false) && face.SceneObject.Tag == DartsScene.BoardTag)
            point = face.Point;
        Body.IsKinematic = true;
        Body.Velocity = Vector3.Zero;
        SceneObject.Layer = DartController.RestingLayer;
        Body.Teleport(point - forward * (TipReach - Embed), Body.Rotation);
        State = DartState.Stuck;
        Age = 0;
    }

    void ICollisionEnterHandler.OnCollisionEnter(in Collision c)
    {
        if (c.Tag == DartsScene.BoardTag) Owner?.OnHit(this, c.Point);
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name == DartsScene.BullName) Owner?.OnBull(this);
    }

    protected override void Update()
    {
        if (State is DartState.Away or DartState.Waiting) return;
        Age += Engine.Time.DeltaTime;
        if (Age >= Lifetime) PutAway();
    }

    public void PutAway()
    {
        State = DartState.Away;
        SetVisible(false);
        SceneObject.Layer = DartController.RestingLayer;
        if (Body != null) BodyParking.Park(Body);
    }

    private void SetVisible(bool on)
    {
        for (int i = 0; i < Renderers.Count; i++) Renderers[i].Visible = on;
    }

    /// <summary>The turn that points the dart's nose (its local -z) along a direction.</summary>
    public static Quaternion Nose(Vector3 dir)
    {
        var to = Vector3.Normalize(dir);
        var from = -Vector3.UnitZ;
        float dot = Vector3.Dot(from, to);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
