using System.Numerics;

namespace Toybox.Platform;

/// <summary>Draws a mesh with one material per object. Material returns this renderer's own instance.</summary>
public sealed class MeshRenderer : Component
{
    private Material? shared;
    private bool ownsMaterial;

    public Mesh? Mesh { get; set; }
    public bool Visible { get; set; } = true;
    /// <summary>Draw order among transparent renderers; higher draws later.</summary>
    public int SortOrder { get; set; }

    protected override UpdateKinds Wants => UpdateKinds.None;

    public Material SharedMaterial
    {
        get => shared ??= new Material("Default", Color.White);
        set { shared = value; ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: copied from the shared one on first access.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial) { shared = SharedMaterial.Clone(); ownsMaterial = true; }
            return shared!;
        }
        set { shared = value; ownsMaterial = true; }
    }

    protected override void OnEnable() => Engine.Render.Renderers.Add(this);
    protected override void OnDisable() => Engine.Render.Renderers.Remove(this);
}

/// <summary>A soft dark disc on the ground under an object, which grounds it without real shadows.</summary>
public sealed class BlobShadow : Component
{
    public float Radius { get; set; } = 1f;
    public float Opacity { get; set; } = 0.25f;
    /// <summary>Offset from the object's position to the disc, in world units.</summary>
    public Vector3 Offset { get; set; } = new(0, -0.5f, 0);
    /// <summary>Direction the disc faces (its normal).</summary>
    public Vector3 Normal { get; set; } = Vector3.UnitY;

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

    /// <summary>Width and height in world units.</summary>
    public System.Numerics.Vector2 Size { get; set; } = System.Numerics.Vector2.One;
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
        if (cam != null) Transform.Rotation = cam.Transform.Rotation;
    }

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
