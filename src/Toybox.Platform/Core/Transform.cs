/*
 * Keeps a pose local to the parent and derives the world pose from it through the parent chain.
 * The local setters store a changed value and call MarkDirty, which flags this transform and its
 * descendants; WorldMatrix then rebuilds its cached matrix when next read. The world setters
 * convert into the parent's space and end in the local setters, so they follow the same path.
 * SetParent relinks both sides and then tells the scene object, which updates its scene and active
 * state.
 */
using System.Numerics;

namespace Toybox.Platform;

/// <summary>Position, rotation and scale of a scene object, local to its parent.</summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    /// <summary>
    /// Kept in the order attached. SceneObject.Destroy removes entries from it directly.
    /// </summary>
    internal readonly List<Transform> children = new();
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool dirty = true;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Bumped on every change of this transform or an ancestor; lets renderers cache.</summary>
    public int Version { get; private set; }

    // setting the value it already has is no change: a still object keeps its version
    public Vector3 LocalPosition { get => localPosition; set { if (localPosition == value) return; localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalized before the comparison, so the stored rotation has unit length and like is
        // compared with like.
        set { var q = Quaternion.Normalize(value); if (localRotation == q) return; localRotation = q; MarkDirty(); }
    }
    public Vector3 LocalScale { get => localScale; set { if (localScale == value) return; localScale = value; MarkDirty(); } }

    /// <summary>
    /// Angles are recovered from the quaternion, so they may read back differently: a Y of -90
    /// returns as about 270.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// With row vectors the leftmost matrix applies first: scale, then rotation, then translation.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (dirty)
            {
                // Reading the parent's WorldMatrix rebuilds any stale ancestors first, up to the
                // root.
                world = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                dirty = false;
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            // Takes the world point into the parent's space: under an unturned, unscaled parent at
            // (10,0,0), a position of (12,0,0) is stored as (2,0,0).
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first, so the local turn comes before the
        // parent's. Working from quaternions keeps scale out of the result.
        get => parent == null ? localRotation : Quaternion.Normalize(Quaternion.Concatenate(localRotation, parent.Rotation));
        // Appends the inverse of the parent's rotation, which the getter's multiplication by the
        // parent then cancels.
        set => LocalRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// Multiplies scales component by component and ignores rotation: 2 under a parent of 3 gives
    /// 6. Below a turned, unevenly scaled parent this can differ from the scaling in WorldMatrix.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>
    /// Forward is negative Z, the same convention CreateWorld uses in LookAt.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    /// <summary>
    /// Applies rotation alone, so unlike TransformPoint it keeps the vector's length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns about this transform's own axis, adding to its rotation.</summary>
    public void RotateLocal(Vector3 axis, float degrees) =>
        LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad), localRotation);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var fwd = target - Position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation
        // stays as it is.
        if (fwd.LengthSquared() < 1e-12f) return;
        var m = Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(fwd), up);
        Rotation = Quaternion.CreateFromRotationMatrix(m);
    }

    /// <summary>Re-parents; with keepWorld the world pose stays where it was.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        // Walking up from the new parent refuses this transform itself and its descendants before
        // any link has changed.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own ancestor");
        // Read before relinking, because all three depend on the old parent.
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        SceneObject.OnParentChanged();
        if (keepWorld)
        {
            Position = pos; Rotation = rot;
            // Divides out the new parent's scale: a world scale of 6 under a parent of 3 becomes a
            // local 2.
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Needed even if no local value changed, as with keepWorld false, because the cached
        // matrices still reflect the old parent.
        MarkDirty();
    }

    public int SiblingIndex => parent == null ? -1 : parent.children.IndexOf(this);

    /// <summary>
    /// Looks at direct children, active or not, and returns the first with that name.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>
    /// A divisor close to zero cannot be divided out, so the value passes through unchanged.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Recurses even into transforms that are already dirty, so Version moves on every change.
    /// Flagging the whole branch is what lets WorldMatrix trust a clean flag without checking the
    /// ancestors.
    /// </summary>
    private void MarkDirty()
    {
        dirty = true;
        Version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }
}
