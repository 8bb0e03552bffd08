using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Toybox.Platform;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>Axes a body may not move along or turn about.</summary>
[Flags]
public enum BodyLocks
{
    None = 0,
    PositionX = 1, PositionY = 2, PositionZ = 4,
    RotationX = 8, RotationY = 16, RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}

/// <summary>
/// A body the physics world moves: dynamic (gravity, forces, contacts) or kinematic (moved by code,
/// pushes dynamic bodies, is never pushed). The colliders on its object and its children are its
/// shapes. After each fixed step its pose is written to the object's transform; moving the
/// transform by code places the body there.
/// </summary>
public sealed class RigidBody : Component
{
    internal JBody? body;
    private readonly List<Collider> colliders = new();
    private readonly List<ConstantForce> constantForces = new();
    private bool kinematic, useGravity = true, ccd;
    private float mass = 1f, drag, angularDrag = 0.05f;
    private BodyLocks locks;
    private Vector3 lockedPosition;
    private Quaternion lockedRotation = Quaternion.Identity;
    private PhysicsMaterial? material;
    private int syncedVersion = -1;
    private Vector3? moveTarget;
    private Quaternion? turnTarget;
    private float lastDt = 0.02f;
    // the pose before the last step, so a frame that falls between steps draws the body between them
    private Vector3 stepFromPosition;
    private Quaternion stepFromRotation = Quaternion.Identity;
    private bool stepMoved;

    protected override UpdateKinds Wants => UpdateKinds.None;

    private PhysicsWorld World => Engine.Physics;

    protected override void OnEnable()
    {
        body = World.CreateBody(this);
        body.Position = Transform.Position;
        body.Orientation = Transform.Rotation;
        ApplyAll();
        syncedVersion = Transform.Version;
        World.Reattach(SceneObject);
    }

    protected override void OnDisable()
    {
        var b = body;
        if (b == null) return;
        body = null;
        World.RemoveBody(this, b);
        // Shapes go back to being static pieces where the body left them.
        var held = colliders.ToArray();
        colliders.Clear();
        foreach (var c in held) { World.RemoveCollider(c); if (c.IsActiveAndEnabled) World.AddCollider(c); }
    }

    internal void AttachShape(Collider c, RigidBodyShape shape)
    {
        colliders.Add(c);
        body!.AddShape(shape, MassInertiaUpdateMode.Update);
        body.SetMassInertia(mass);
        ApplyMaterial();
        if (c.Material != null && material == null) PhysicsWorld.ApplyMaterial(body, c.Material);
    }

    internal void DetachShape(Collider c)
    {
        colliders.Remove(c);
        if (body == null || c.shape == null) return;
        body.RemoveShape(c.shape, MassInertiaUpdateMode.Update);
        if (colliders.Count > 0) body.SetMassInertia(mass);
    }

    /// <summary>
    /// Fits the body's colliders to their transforms' scale when it changed since they were built
    /// (a piece shrinking away keeps touching the table with the size it shows): in place where the
    /// shape allows it, otherwise built anew at its place on the body.
    /// </summary>
    /// <summary>
    /// Whether the colliders resize with the transform's scale (a shrinking piece that must still
    /// collide at its drawn size); off where a scale is only drawn, such as a fading chunk's shrink,
    /// which would otherwise rebuild its hull every frame.
    /// </summary>
    public bool CollidersFollowScale { get; set; } = true;

    private void FollowScale()
    {
        if (body == null || !CollidersFollowScale) return;
        bool refit = false;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (!c.ScaleChanged()) continue;
            if (c.ResizeInPlace()) { refit = true; continue; }
            World.RemoveCollider(c); // the collider goes to the end of the list, past i
            World.AddCollider(c);
        }
        if (refit) body.SetMassInertia(mass);
    }

    internal Collider? FirstCollider => colliders.Count > 0 ? colliders[0] : null;
    internal void AddConstantForce(ConstantForce f) => constantForces.Add(f);
    internal void RemoveConstantForce(ConstantForce f) => constantForces.Remove(f);

    // ---- properties ----

    /// <summary>Moved by code only: gravity, forces and contacts do not push it.</summary>
    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value) body.SetMassInertia(mass);
            body.SetActivationState(true);
        }
    }

    public float Mass
    {
        get => mass;
        set { mass = MathF.Max(1e-4f, value); if (body != null && !kinematic) body.SetMassInertia(mass); }
    }

    /// <summary>Linear drag per second: the body loses drag × dt of its velocity each step.</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0, value); ApplyDamping(); } }
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0, value); ApplyDamping(); } }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) { body.AffectedByGravity = value; body.SetActivationState(true); } }
    }

    /// <summary>Sweeps fast bodies so they cannot pass through thin walls. Contacts it catches do not bounce: leave it off for balls that must.</summary>
    public bool ContinuousCollision { get => ccd; set { ccd = value; if (body != null) body.EnableCcd = value; } }

    public PhysicsMaterial? Material { get => material; set { material = value; ApplyMaterial(); } }

    /// <summary>Axes held fixed; positions and turns are held where the body is when they are set.</summary>
    public BodyLocks Locks
    {
        get => locks;
        set
        {
            locks = value;
            lockedPosition = Transform.Position;
            lockedRotation = Transform.Rotation;
            ApplyLocks();
        }
    }

    public Vector3 Velocity
    {
        get => body == null ? Vector3.Zero : (Vector3)body.Velocity;
        set { if (body == null) return; body.Velocity = value; body.SetActivationState(true); }
    }

    /// <summary>Spin in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body == null ? Vector3.Zero : (Vector3)body.AngularVelocity;
        set { if (body == null) return; body.AngularVelocity = value; body.SetActivationState(true); }
    }

    public Vector3 Position => body == null ? Transform.Position : (Vector3)body.Position;
    public Quaternion Rotation => body == null ? Transform.Rotation : (Quaternion)body.Orientation;
    public float Speed => Velocity.Length();
    public bool IsSleeping => body != null && !body.IsActive;

    public void WakeUp() => body?.SetActivationState(true);

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: { JVector f = force; body.AddForce(f, true); break; }
            case ForceMode.Acceleration: { JVector f = force * mass; body.AddForce(f, true); break; }
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: body.Torque += (JVector)torque; body.SetActivationState(true); break;
            case ForceMode.Acceleration: body.Torque += (JVector)(torque * mass); body.SetActivationState(true); break;
            case ForceMode.Impulse:
                AngularVelocity += Vector3.Transform(torque, ToMatrix(body.InverseInertia)); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>A force (or impulse) at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematic) return;
        JVector f = force, p = point;
        if (mode == ForceMode.Impulse) body.ApplyImpulse(f, p, true);
        else if (mode == ForceMode.Force) body.AddForce(f, p, true);
        else
        {
            AddForce(force, mode);
            AddTorque(Vector3.Cross(point - Position, force), mode);
        }
    }

    /// <summary>Kinematic: moves to the point over the next step, pushing what is in the way. Dynamic: places it there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (body == null) { Transform.Position = position; return; }
        if (kinematic) { moveTarget = position; body.SetActivationState(true); return; }
        Teleport(position, Rotation);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (body == null) { Transform.Rotation = rotation; return; }
        if (kinematic) { turnTarget = Quaternion.Normalize(rotation); body.SetActivationState(true); return; }
        Teleport(Position, rotation);
    }

    /// <summary>Places the body at once, keeping its velocity.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (locks != BodyLocks.None) { lockedPosition = HoldPosition(position); }
        PushTransform();
    }

    // ---- the world's step ----

    internal void PreStep(float dt)
    {
        if (body == null) return;
        lastDt = dt;
        if (Transform.Version != syncedVersion) { PushTransform(); FollowScale(); }
        stepFromPosition = body.Position;
        stepFromRotation = body.Orientation;
        if (kinematic)
        {
            if (moveTarget is { } target) body.Velocity = (target - (Vector3)body.Position) / dt;
            else if (turnTarget == null) { }
            if (turnTarget is { } q)
            {
                var cur = (Quaternion)body.Orientation;
                var delta = Quaternion.Normalize(q * Quaternion.Inverse(cur));
                if (delta.W < 0) delta = -delta;
                float angle = 2 * MathF.Acos(Math.Clamp(delta.W, -1, 1));
                float s = MathF.Sqrt(MathF.Max(0, 1 - delta.W * delta.W));
                var axis = s < 1e-6f ? Vector3.UnitY : new Vector3(delta.X, delta.Y, delta.Z) / s;
                body.AngularVelocity = axis * (angle / dt);
            }
        }
        else
        {
            for (int i = 0; i < constantForces.Count; i++)
            {
                var cf = constantForces[i];
                if (!cf.IsActiveAndEnabled) continue;
                var f = cf.Force + Vector3.Transform(cf.RelativeForce, Rotation);
                if (f != Vector3.Zero) { JVector jf = f; body.AddForce(jf, true); }
                if (cf.Torque != Vector3.Zero) { body.Torque += (JVector)cf.Torque; body.SetActivationState(true); }
            }
        }
    }

    internal void PostStep()
    {
        if (body == null) return;
        if (kinematic)
        {
            if (moveTarget != null) { body.Position = moveTarget.Value; body.Velocity = JVector.Zero; moveTarget = null; }
            if (turnTarget != null) { body.Orientation = turnTarget.Value; body.AngularVelocity = JVector.Zero; turnTarget = null; }
        }
        if (locks != BodyLocks.None) HoldLocks();
        var q = (Quaternion)body.Orientation;
        Transform.Position = body.Position;
        // a body at rest renormalises its orientation each step, which flickers in the last bits:
        // the transform keeps its rotation then, so a still ball is not drawn again
        if (!Same(q, Transform.Rotation)) Transform.Rotation = q;
        syncedVersion = Transform.Version;
        stepMoved = stepFromPosition != (Vector3)body.Position || !Same(stepFromRotation, q);
    }

    /// <summary>Whether two orientations differ by less than anything drawn could show (a few millionths of a radian).</summary>
    internal static bool Same(Quaternion a, Quaternion b) =>
        MathF.Abs(a.X - b.X) < 1e-6f && MathF.Abs(a.Y - b.Y) < 1e-6f && MathF.Abs(a.Z - b.Z) < 1e-6f && MathF.Abs(a.W - b.W) < 1e-6f;

    /// <summary>
    /// After the frame's steps: the transform takes the pose <paramref name="fraction"/> of the way
    /// from before the last step to after it, and keeps it through the frame's updates and drawing,
    /// so motion stepped at the physics rate is drawn smoothly at any frame rate (one step behind).
    /// The body keeps the stepped pose (<see cref="Position"/>, <see cref="Rotation"/>); a transform
    /// written by code since is left as written and reaches the body at the next step.
    /// </summary>
    internal void PoseBetweenSteps(float fraction)
    {
        if (body == null || !stepMoved || Transform.Version != syncedVersion) return;
        Transform.Position = Vector3.Lerp(stepFromPosition, (Vector3)body.Position, fraction);
        Transform.Rotation = Quaternion.Slerp(stepFromRotation, (Quaternion)body.Orientation, fraction);
        syncedVersion = Transform.Version;
    }

    private void PushTransform()
    {
        if (body == null) return;
        body.Position = Transform.Position;
        body.Orientation = Transform.Rotation;
        body.SetActivationState(true);
        syncedVersion = Transform.Version;
        // placed, not moved: nothing to draw between until the next step
        stepFromPosition = Transform.Position;
        stepFromRotation = Transform.Rotation;
        stepMoved = false;
    }

    private Vector3 HoldPosition(Vector3 p) => new(
        (locks & BodyLocks.PositionX) != 0 ? lockedPosition.X : p.X,
        (locks & BodyLocks.PositionY) != 0 ? lockedPosition.Y : p.Y,
        (locks & BodyLocks.PositionZ) != 0 ? lockedPosition.Z : p.Z);

    private void HoldLocks()
    {
        var p = (Vector3)body!.Position;
        var held = HoldPosition(p);
        if (held != p)
        {
            body.Position = held;
            var v = (Vector3)body.Velocity;
            body.Velocity = new Vector3(
                (locks & BodyLocks.PositionX) != 0 ? 0 : v.X,
                (locks & BodyLocks.PositionY) != 0 ? 0 : v.Y,
                (locks & BodyLocks.PositionZ) != 0 ? 0 : v.Z);
        }
        if ((locks & BodyLocks.Rotation) == BodyLocks.Rotation)
        {
            body.Orientation = lockedRotation;
            body.AngularVelocity = JVector.Zero;
        }
    }

    private void ApplyAll()
    {
        if (body == null) return;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        body.EnableCcd = ccd;
        ApplyDamping();
        ApplyMaterial();
        ApplyLocks();
    }

    private void ApplyDamping()
    {
        if (body == null) return;
        float l = 1 - 1 / (1 + drag * lastDt), a = 1 - 1 / (1 + angularDrag * lastDt);
        body.Damping = (Math.Clamp(l, 0, 1), Math.Clamp(a, 0, 1));
    }

    private void ApplyMaterial()
    {
        if (body == null) return;
        PhysicsWorld.ApplyMaterial(body, material ?? FirstCollider?.Material);
    }

    private void ApplyLocks()
    {
        if (body == null) return;
        var m = MotionAxes.None;
        if ((locks & BodyLocks.PositionX) == 0) m |= MotionAxes.LinearX;
        if ((locks & BodyLocks.PositionY) == 0) m |= MotionAxes.LinearY;
        if ((locks & BodyLocks.PositionZ) == 0) m |= MotionAxes.LinearZ;
        if ((locks & BodyLocks.RotationX) == 0) m |= MotionAxes.AngularX;
        if ((locks & BodyLocks.RotationY) == 0) m |= MotionAxes.AngularY;
        if ((locks & BodyLocks.RotationZ) == 0) m |= MotionAxes.AngularZ;
        body.AllowedMotion = m;
    }

    private static Matrix4x4 ToMatrix(in JSymmetricMatrix m)
    {
        JMatrix full = JMatrix.Identity;
        full = (JMatrix)m;
        return new Matrix4x4(full.M11, full.M21, full.M31, 0, full.M12, full.M22, full.M32, 0, full.M13, full.M23, full.M33, 0, 0, 0, 0, 1);
    }
}

/// <summary>A force (and torque) pushed on its object's rigid body at every fixed step.</summary>
public sealed class ConstantForce : Component
{
    private RigidBody? body;
    /// <summary>In world axes.</summary>
    public Vector3 Force { get; set; }
    /// <summary>In the body's own axes.</summary>
    public Vector3 RelativeForce { get; set; }
    public Vector3 Torque { get; set; }

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void OnEnable()
    {
        body = SceneObject.GetComponent<RigidBody>();
        body?.AddConstantForce(this);
    }

    protected override void OnDisable() { body?.RemoveConstantForce(this); body = null; }
}
