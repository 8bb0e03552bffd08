using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Toybox.Platform;

/// <summary>
/// A shape in the physics world that rays, the pointer, bodies and triggers meet. Its object's layer
/// decides which masks see it. A collider on an object with a <see cref="RigidBody"/> (or under one)
/// moves with that body; any other collider is static and follows its transform. A trigger collider
/// takes part in no contact: it reports the bodies that overlap it.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 builtScale = new(float.NaN);
    internal RigidBodyShape? shape;
    internal Jitter2.Dynamics.RigidBody? ownBody; // the static follower body, when no rigid body carries the shape
    internal RigidBody? attachedBody;
    internal int syncedVersion = -1;
    internal readonly HashSet<Collider> touching = new(16); // trigger: colliders overlapping it now

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>Reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Rebuild(); }
    }

    /// <summary>Friction and bounciness for a collider without a rigid body (a table, a wall).</summary>
    public PhysicsMaterial? Material { get; set; }

    /// <summary>The rigid body that carries this collider, or null for a static one.</summary>
    public RigidBody? AttachedRigidBody => attachedBody;

    internal PhysicsWorld World => Engine.Physics;

    protected override void OnEnable() => World.AddCollider(this);
    protected override void OnDisable() => World.RemoveCollider(this);
    protected override void OnDestroy() => World.ReleaseSpares(this);

    // Kept while the collider is switched off, so switching it on again makes nothing new: the
    // shape last built (with its scale), the wrapper that placed it on a body, the follower body.
    private RigidBodyShape? spareShape;
    private Vector3 spareScale;
    private TransformedShape? spareOnBody;
    internal Jitter2.Dynamics.RigidBody? spareBody;

    /// <summary>Keeps the shape being taken out of the world for the collider's return.</summary>
    internal void KeepSpare()
    {
        if (shape == null) return;
        spareOnBody = onBodyOffset ? shape as TransformedShape : null;
        spareShape = spareOnBody != null ? spareOnBody.OriginalShape : shape;
        spareScale = builtScale;
    }

    internal void DropSpare() { spareShape = null; spareOnBody = null; }

    /// <summary>The kept shape, refitted to the scale the collider has now where it must be, else a new one.</summary>
    internal RigidBodyShape ShapeToAdd()
    {
        var spare = spareShape;
        spareShape = null;
        if (spare == null || spare.RigidBody != null) return BuildShape();
        onBodyOffset = false;
        shape = spare;
        if (Transform.LossyScale == spareScale) { builtScale = spareScale; return spare; }
        // switched on at another scale (a brick popping in from small): refit the kept shape where it allows
        return ResizeInPlace() ? spare : BuildShape();
    }

    /// <summary>The shape placed on its body at an offset and turn, in the kept wrapper where it still holds this shape.</summary>
    internal RigidBodyShape PlaceOnBody(RigidBodyShape inner, Vector3 offset, Quaternion turn)
    {
        var wrapper = spareOnBody;
        spareOnBody = null;
        if (offset.LengthSquared() < 1e-12f && turn == Quaternion.Identity) return inner;
        if (wrapper == null || !ReferenceEquals(wrapper.OriginalShape, inner) || wrapper.RigidBody != null) return Offset(inner, offset, turn);
        wrapper.Translation = offset;
        wrapper.Transformation = JMatrix.CreateFromQuaternion(turn);
        return wrapper;
    }

    /// <summary>Builds the shape in the body's local frame for the given world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Call after changing the collider's size or centre.</summary>
    protected void Rebuild()
    {
        builtScale = new Vector3(float.NaN);
        if (!IsActiveAndEnabled) { DropSpare(); return; }
        World.RemoveCollider(this);
        DropSpare(); // its size or centre changed: build the shape anew
        World.AddCollider(this);
    }

    internal bool ScaleChanged() => Transform.LossyScale != builtScale;

    /// <summary>
    /// Fits the built shape to the transform's new scale in place, when the shape allows it: a note
    /// that squashes as it pops would otherwise build a new shape every frame of its animation. A
    /// collider off its centre keeps its offset wrapper and only moves it; the wrapper that places
    /// the collider on its body stays as it is.
    /// </summary>
    internal bool ResizeInPlace()
    {
        if (shape == null) return false;
        var s = shape;
        TransformedShape? onBody = null;
        if (onBodyOffset)
        {
            onBody = s as TransformedShape;
            if (onBody == null || attachedBody == null) return false;
            s = onBody.OriginalShape;
        }
        var scale = Abs(Transform.LossyScale);
        var centre = Centre * scale;
        TransformedShape? offCentre = s as TransformedShape;
        if (offCentre != null) s = offCentre.OriginalShape;
        // a wrapper is made only for a centre away from the origin: a centre that came or went needs a new shape
        if ((offCentre != null) != (centre.LengthSquared() >= 1e-12f) || !FitShape(s, scale)) return false;
        if (offCentre != null) offCentre.Translation = centre;
        // a scale above the collider also moves it on its body
        if (onBody != null) onBody.Translation = OffsetOnBody(attachedBody!.Transform);
        if (!ReferenceEquals(s, shape)) shape.UpdateWorldBoundingBox();
        builtScale = Transform.LossyScale;
        return true;
    }

    /// <summary>Whether <see cref="shape"/> is wrapped in an offset that places the collider on its body.</summary>
    internal bool onBodyOffset;

    /// <summary>The collider's centre in its own space, unscaled.</summary>
    private protected virtual Vector3 Centre => Vector3.Zero;

    /// <summary>Sets the size of the plain shape this collider built (inside any offset); false when it must be built anew instead.</summary>
    private protected virtual bool FitShape(RigidBodyShape built, Vector3 scale) => false;

    internal RigidBodyShape BuildShape()
    {
        builtScale = Transform.LossyScale;
        onBodyOffset = false;
        var s = CreateShape(Abs(builtScale));
        shape = s;
        return s;
    }

    /// <summary>Puts a shape off the body's origin with a local offset and turn.</summary>
    internal static RigidBodyShape Offset(RigidBodyShape inner, Vector3 offset, Quaternion turn)
    {
        if (offset.LengthSquared() < 1e-12f && turn == Quaternion.Identity) return inner;
        var m = JMatrix.CreateFromQuaternion(turn);
        JVector o = offset;
        return new TransformedShape(inner, o, m);
    }

    /// <summary>Where the collider sits in its body's frame.</summary>
    internal Vector3 OffsetOnBody(Transform body) =>
        Vector3.Transform(Transform.Position - body.Position, Quaternion.Inverse(body.Rotation));

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
    internal static float MaxAxis(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>A ray against this collider alone.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (shape == null) return false;
        World.SyncStatics();
        JVector o = ray.Origin, d = Vector3.Normalize(ray.Direction);
        if (!shape.RayCast(o, d, out var n, out float lambda) || lambda > maxDistance) return false;
        hit = new RaycastHit(this, ray.Origin + Vector3.Normalize(ray.Direction) * lambda, lambda, Vector3.Normalize((Vector3)n));
        return true;
    }
}

public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    public Vector3 Center { get => center; set { center = value; Rebuild(); } }
    public float Radius { get => radius; set { radius = value; Rebuild(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        Offset(new SphereShape(MathF.Max(1e-4f, radius * MaxAxis(scale))), center * scale, Quaternion.Identity);

    private protected override Vector3 Centre => center;

    private protected override bool FitShape(RigidBodyShape built, Vector3 scale)
    {
        if (built is not SphereShape sphere) return false;
        sphere.Radius = MathF.Max(1e-4f, radius * MaxAxis(scale));
        return true;
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;
    public Vector3 Center { get => center; set { center = value; Rebuild(); } }
    public Vector3 Size { get => size; set { size = value; Rebuild(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Max(size * scale, new Vector3(1e-4f));
        return Offset(new BoxShape(s.X, s.Y, s.Z), center * scale, Quaternion.Identity);
    }

    private protected override Vector3 Centre => center;

    private protected override bool FitShape(RigidBodyShape built, Vector3 scale)
    {
        if (built is not BoxShape box) return false;
        box.Size = Vector3.Max(size * scale, new Vector3(1e-4f));
        return true;
    }
}

/// <summary>A capsule along the local y axis; <see cref="Height"/> is end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f, height = 2f;
    public Vector3 Center { get => center; set { center = value; Rebuild(); } }
    public float Radius { get => radius; set { radius = value; Rebuild(); } }
    public float Height { get => height; set { height = value; Rebuild(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = MathF.Max(1e-4f, radius * MathF.Max(scale.X, scale.Z));
        float len = MathF.Max(0, height * scale.Y - 2 * r);
        return Offset(new CapsuleShape(r, len), center * scale, Quaternion.Identity);
    }

    private protected override Vector3 Centre => center;

    private protected override bool FitShape(RigidBodyShape built, Vector3 scale)
    {
        float r = MathF.Max(1e-4f, radius * MathF.Max(scale.X, scale.Z));
        float len = MathF.Max(0, height * scale.Y - 2 * r);
        if (built is not CapsuleShape capsule) return false;
        capsule.Radius = r;
        capsule.Length = len;
        return true;
    }
}

/// <summary>A cylinder along the local y axis.</summary>
public sealed class CylinderCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f, height = 1f;
    public Vector3 Center { get => center; set { center = value; Rebuild(); } }
    public float Radius { get => radius; set { radius = value; Rebuild(); } }
    public float Height { get => height; set { height = value; Rebuild(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        Offset(new CylinderShape(MathF.Max(1e-4f, height * scale.Y), MathF.Max(1e-4f, radius * MathF.Max(scale.X, scale.Z))), center * scale, Quaternion.Identity);

    private protected override Vector3 Centre => center;

    private protected override bool FitShape(RigidBodyShape built, Vector3 scale)
    {
        if (built is not CylinderShape cylinder) return false;
        cylinder.Height = MathF.Max(1e-4f, height * scale.Y);
        cylinder.Radius = MathF.Max(1e-4f, radius * MathF.Max(scale.X, scale.Z));
        return true;
    }
}

/// <summary>The convex hull of a mesh's vertices (or of given points).</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] points = Array.Empty<Vector3>();
    public Vector3[] Points { get => points; set { points = value ?? Array.Empty<Vector3>(); Rebuild(); } }

    public void SetMesh(Mesh mesh) => Points = (Vector3[])mesh.Positions.Clone();

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        if (points.Length < 4) return new SphereShape(0.01f);
        var scaled = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) scaled[i] = points[i] * scale;
        return new PointCloudShape(scaled) { Shift = JVector.Zero };
    }
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance, Vector3 Normal)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}

/// <summary>How a surface rubs and bounces. Where two meet, the rubbing is averaged and the bigger bounce wins.</summary>
public sealed class PhysicsMaterial(float friction = 0.6f, float bounciness = 0f)
{
    public float Friction { get; set; } = friction;
    public float Bounciness { get; set; } = bounciness;
}
