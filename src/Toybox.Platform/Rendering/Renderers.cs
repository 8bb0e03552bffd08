using System.Numerics;

namespace Toybox.Platform;

/// <summary>Draws a mesh with one material per object. Material returns this renderer's own instance.</summary>
public sealed class MeshRenderer : Component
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

    protected override void OnEnable() => Engine.Render.Renderers.Add(this);
    protected override void OnDisable() => Engine.Render.Renderers.Remove(this);
}

/// <summary>A soft dark disc on the ground under an object, which grounds it without real shadows.</summary>
public sealed class BlobShadow : Component
{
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
    protected override void OnEnable() => Engine.Render.Shadows.Add(this);
    protected override void OnDisable() => Engine.Render.Shadows.Remove(this);
}

/// <summary>A flat picture in the world: a textured quad facing +Z (or the camera), drawn unlit.</summary>
public sealed class SpriteRenderer : Component
{
    private static Mesh? quad;
    private MeshRenderer? renderer;
    private Texture? texture;
    private Color color = Color.White;
    private System.Numerics.Vector2 size = System.Numerics.Vector2.One;

    /// <summary>Width and height in world units (the object's scale follows).</summary>
    public System.Numerics.Vector2 Size { get => size; set { size = value; Apply(); } }
    public bool FaceCamera { get; set; }

    public Texture? Texture { get => texture; set { texture = value; Apply(); } }
    public Color Color { get => color; set { color = value; Apply(); } }

    protected override UpdateKinds Wants => FaceCamera ? UpdateKinds.Late : UpdateKinds.None;

    protected override void Awake()
    {
        quad ??= MeshBuilder.Quad(1, 1);
        renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = quad;
        renderer.Material = new Material("Sprite", color) { Unlit = true, Transparent = true, Texture = texture };
        Apply();
    }

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam != null && Transform.Rotation != cam.Transform.Rotation) Transform.Rotation = cam.Transform.Rotation;
    }

    // the quad belongs to this sprite: a disabled sprite is not drawn
    protected override void OnEnable() { if (renderer != null) renderer.Visible = true; }
    protected override void OnDisable() { if (renderer != null) renderer.Visible = false; }

    private void Apply()
    {
        if (renderer == null) return;
        var m = renderer.Material;
        m.Color = color;
        m.Texture = texture;
        var s = Transform.LocalScale;
        if (s.X != Size.X || s.Y != Size.Y) Transform.LocalScale = new System.Numerics.Vector3(Size.X, Size.Y, s.Z);
    }
}
