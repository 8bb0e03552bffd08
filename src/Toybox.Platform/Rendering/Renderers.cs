using System.Numerics;

namespace Toybox.Platform;

/// <summary>Draws a mesh with one material per object. Material returns this renderer's own instance.</summary>
public sealed class MeshRenderer : Component, IDrawn
{
    private Material? shared;
    private bool ownsMaterial;
    private Mesh? mesh;
    private bool visible = true;
    private int sortOrder;
    private int version;

    /// <summary>Bumped when the mesh, visibility, sort order or material object changes (the material and mesh count their own edits).</summary>
    public int Version => version;

    public Mesh? Mesh { get => mesh; set => Change.Set(ref mesh, value, ref version); }
    public bool Visible { get => visible; set => Change.Set(ref visible, value, ref version); }
    /// <summary>Draw order among transparent renderers; higher draws later.</summary>
    public int SortOrder { get => sortOrder; set => Change.Set(ref sortOrder, value, ref version); }

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>Set by sprites: a flat textured quad the host may draw unlit, batched with its neighbours.</summary>
    internal bool FlatQuad { get; set; }

    public Material SharedMaterial
    {
        get => shared ??= new Material("Default", Color.White);
        set { Change.Set(ref shared, value, ref version); ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: copied from the shared one on first access.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial) { shared = SharedMaterial.Clone(); ownsMaterial = true; version++; }
            return shared!;
        }
        set { Change.Set(ref shared, value, ref version); ownsMaterial = true; }
    }

    protected override void OnEnable() => Engine.Render.Add(this, Engine.Render.Renderers);
    protected override void OnDisable() => Engine.Render.Remove(this, Engine.Render.Renderers);

    public bool IsDrawn => Visible && IsActiveAndEnabled && Mesh != null && SharedMaterial.Color.A > 0.002f;
    bool IDrawn.IsVolatile => false;
    bool IDrawn.InWorld => true;

    /// <summary>
    /// The fold of all it draws but its mesh's edits and its picture's pixels, which the damage
    /// follows apart (a mesh changed in part, paint on a picture damage only what they touched).
    /// </summary>
    internal ulong FoldSettings(ulong h)
    {
        h = ChangeFold.Add(h, version);
        h = ChangeFold.Add(h, Transform.Version);
        h = ChangeFold.Add(h, mesh!.Id);
        var m = SharedMaterial;
        h = ChangeFold.Add(h, m); h = ChangeFold.Add(h, m.Version);
        return ChangeFold.Add(h, (object?)m.Texture ?? this);
    }

    public ulong Fold(ulong h) => ChangeFold.Add(ChangeFold.Add(FoldSettings(h), mesh!.Version), SharedMaterial.Texture?.Version ?? 0);

    public void Measure(ScreenView view) => view.Add(view.MeshBounds(this));
}

/// <summary>A soft dark disc on the ground under an object, which grounds it without real shadows.</summary>
public sealed class BlobShadow : Component, IDrawn
{
    /// <summary>The soft disc's alpha at a distance from its centre (1 at the rim).</summary>
    public static float SoftAlpha(float r)
    {
        float k = Math.Clamp(1 - r, 0, 1);
        float a = k * k * (3 - 2 * k);
        return a * a;
    }

    /// <summary>
    /// How far out, as a share of its radius, a shadow of this opacity still changes a pixel: beyond
    /// it the soft disc adds less than half a step of 8-bit colour, so its quad stops there and
    /// neither fills nor widens the multisampled area for nothing.
    /// </summary>
    public static float Reach(float opacity)
    {
        float floor = 0.5f / 255f / Math.Max(opacity, 1e-3f);
        if (SoftAlpha(0) <= floor) return 0;
        float lo = 0, hi = 1; // SoftAlpha(lo) > floor >= SoftAlpha(hi)
        for (int i = 0; i < 12; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (SoftAlpha(mid) > floor) lo = mid; else hi = mid;
        }
        return hi;
    }

    /// <summary>
    /// The quad the shadow is drawn on: its centre a hair off its plane, and its two half-axes in
    /// that plane, as long as the disc still shows at its opacity.
    /// </summary>
    public (Vector3 Center, Vector3 U, Vector3 V) Quad()
    {
        var n = Normal.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(Normal);
        var t = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        t = Vector3.Normalize(t) * (Radius * Reach(Opacity));
        return (Transform.Position + Offset + n * 0.004f, t, Vector3.Cross(n, t));
    }

    private float radius = 1f, opacity = 0.25f;
    private Vector3 offset = new(0, -0.5f, 0), normal = Vector3.UnitY;
    private int version;

    /// <summary>Bumped by every setter that changes a value.</summary>
    public int Version => version;

    public float Radius { get => radius; set => Change.Set(ref radius, value, ref version); }
    public float Opacity { get => opacity; set => Change.Set(ref opacity, value, ref version); }
    /// <summary>Offset from the object's position to the disc, in world units.</summary>
    public Vector3 Offset { get => offset; set => Change.Set(ref offset, value, ref version); }
    /// <summary>Direction the disc faces (its normal).</summary>
    public Vector3 Normal { get => normal; set => Change.Set(ref normal, value, ref version); }

    protected override UpdateKinds Wants => UpdateKinds.None;
    protected override void OnEnable() => Engine.Render.Add(this, Engine.Render.Shadows);
    protected override void OnDisable() => Engine.Render.Remove(this, Engine.Render.Shadows);

    public bool IsDrawn => IsActiveAndEnabled && Opacity > 0 && Radius > 0;
    bool IDrawn.IsVolatile => false;
    bool IDrawn.InWorld => true;
    public ulong Fold(ulong h) => ChangeFold.Add(ChangeFold.Add(h, version), Transform.Version);

    /// <summary>The shadow's quad as it is drawn: a square of twice its radius flat on its plane.</summary>
    public void Measure(ScreenView view)
    {
        var (c, u, v) = Quad();
        view.Add(view.Quad(c - u + v, c - u - v, c + u - v, c + u + v));
    }
}
