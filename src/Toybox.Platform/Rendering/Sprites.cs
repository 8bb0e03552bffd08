using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// A flat picture in the world: a textured quad facing +Z (or the camera), drawn unlit and
/// transparent. The picture's size, pivot, flips and sheet rectangle live in the sprite's own
/// quad, so the object's scale stays free for tweens (a squash, a pop) and a flip is never undone
/// by resizing.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private MeshRenderer? renderer;
    private Mesh? quad;
    private Texture? texture;
    private Color color = Color.White;
    private Vector2 size = Vector2.One;
    private Vector2 pivot = new(0.5f, 0.5f);
    private float pixelsPerUnit;
    private PixelRect? sourceRect;
    private bool flipX, flipY, visible = true;
    private int sortOrder;

    /// <summary>Width and height in world units (ignored while <see cref="PixelsPerUnit"/> sizes the picture).</summary>
    public Vector2 Size { get => PixelsPerUnit > 0 && texture != null ? PictureSize / PixelsPerUnit : size; set { if (size == value) return; size = value; Rebuild(); } }

    /// <summary>When above 0, the sprite is as large as its picture: picture pixels divided by this, in world units.</summary>
    public float PixelsPerUnit { get => pixelsPerUnit; set { if (pixelsPerUnit == value) return; pixelsPerUnit = value; Rebuild(); } }

    /// <summary>The point of the picture at the object's position: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; Rebuild(); } }

    /// <summary>A part of the texture (a sheet's cell) in pixels from its top-left; null for the whole texture.</summary>
    public PixelRect? SourceRect { get => sourceRect; set { if (sourceRect == value) return; sourceRect = value; Rebuild(); } }

    public bool FlipX { get => flipX; set { if (flipX == value) return; flipX = value; Rebuild(); } }
    public bool FlipY { get => flipY; set { if (flipY == value) return; flipY = value; Rebuild(); } }

    /// <summary>Draw order among sprites and other transparent renderers; higher draws on top.</summary>
    public int SortOrder { get => sortOrder; set { sortOrder = value; if (renderer != null) renderer.SortOrder = value; } }

    public bool Visible { get => visible; set { visible = value; if (renderer != null) renderer.Visible = value; } }

    public bool FaceCamera { get; set; }

    /// <summary>
    /// When true the drawn quad is cut to the picture's visible pixels (with a pixel to spare for the
    /// filtering), so a picture with wide clear margins costs only the pixels it shows. Size, pivot,
    /// picking and pixel lookups keep the whole picture's frame. For pictures that stay as they are
    /// once set; a canvas painted while the toy runs leaves it off.
    /// </summary>
    public bool TrimToContent { get => trim; set { if (trim == value) return; trim = value; Rebuild(); } }
    private bool trim;

    /// <summary>For pictures with no transparent pixels (backgrounds): drawn without blending, in the opaque pass.</summary>
    public bool Opaque
    {
        get => opaque;
        set { opaque = value; if (renderer != null) renderer.SharedMaterial.Transparent = !value; }
    }
    private bool opaque;

    /// <summary>Glow: the picture adds its light to what lies behind it, in the glow pass after the scene.</summary>
    public bool Additive
    {
        get => additive;
        set { additive = value; if (renderer != null) renderer.SharedMaterial.Additive = value; }
    }
    private bool additive;

    /// <summary>The picture; swapping it keeps size, flips and order (and resizes when sized in pixels).</summary>
    public Texture? Texture
    {
        get => texture;
        set
        {
            if (ReferenceEquals(texture, value)) return;
            texture = value;
            if (renderer != null) renderer.SharedMaterial.Texture = value;
            if (pixelsPerUnit > 0 || trim) Rebuild();
        }
    }

    /// <summary>Tint multiplied with the picture; its alpha fades the sprite.</summary>
    public Color Color { get => color; set { color = value; if (renderer != null) renderer.SharedMaterial.Color = value; } }

    /// <summary>The picture's pixel size: the sheet rectangle's, else the texture's.</summary>
    public Vector2 PictureSize => sourceRect is { } r ? new Vector2(r.Width, r.Height)
        : texture != null ? new Vector2(texture.Width, texture.Height) : Vector2.One;

    protected override UpdateKinds Wants => FaceCamera ? UpdateKinds.Late : UpdateKinds.None;

    protected override void Awake()
    {
        quad = new Mesh("Sprite", new Vector3[4], new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
                        new[] { 0, 1, 2, 0, 2, 3 }, new Vector2[4]);
        renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = quad;
        renderer.FlatQuad = true;
        renderer.Material = new Material("Sprite", color) { Unlit = true, Transparent = !opaque, Texture = texture, Additive = additive };
        renderer.SortOrder = sortOrder;
        renderer.Visible = visible;
        Rebuild();
    }

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam != null && Transform.Rotation != cam.Transform.Rotation) Transform.Rotation = cam.Transform.Rotation;
    }

    // the quad belongs to this sprite: a disabled sprite is not drawn
    protected override void OnEnable() { if (renderer != null) renderer.Visible = visible; }
    protected override void OnDisable() { if (renderer != null) renderer.Visible = false; }

    private void Rebuild()
    {
        if (quad == null) return;
        var s = Size;
        // the picture's part in the texture, and the drawn part of it as fractions of its frame from the top-left
        var frame = sourceRect ?? (texture != null ? texture.Bounds : new PixelRect(0, 0, 1, 1));
        float a0 = 0, a1 = 1, b0 = 0, b1 = 1;
        if (trim && texture != null && frame.Width > 0 && frame.Height > 0)
        {
            var seen = texture.VisibleBounds(frame);
            if (!seen.IsEmpty)
            {
                seen = seen.Grow(1).Intersect(frame);
                a0 = (seen.X - frame.X) / (float)frame.Width; a1 = (seen.Right - frame.X) / (float)frame.Width;
                b0 = (seen.Y - frame.Y) / (float)frame.Height; b1 = (seen.Bottom - frame.Y) / (float)frame.Height;
            }
        }
        // on screen, from the left and from the bottom; a flip mirrors the picture inside its frame
        float left = flipX ? 1 - a1 : a0, right = flipX ? 1 - a0 : a1;
        float bottom = flipY ? b0 : 1 - b1, top = flipY ? b1 : 1 - b0;
        var p = quad.Positions;
        var uv = quad.Uvs!;
        Corner(0, left, bottom); Corner(1, right, bottom); Corner(2, right, top); Corner(3, left, top);
        quad.MarkChanged();

        void Corner(int k, float fx, float fy)
        {
            p[k] = new Vector3((fx - pivot.X) * s.X, (fy - pivot.Y) * s.Y, 0);
            // texture v runs down from the top row
            float px = flipX ? 1 - fx : fx, py = flipY ? fy : 1 - fy;
            uv[k] = texture == null
                ? new Vector2(px, py)
                : new Vector2((frame.X + px * frame.Width) / texture.Width, (frame.Y + py * frame.Height) / texture.Height);
        }
    }

    /// <summary>
    /// The texture pixel under a world point (x right, y down from the top-left of the picture),
    /// through the object's transform, pivot, size, flips and sheet rectangle. It may lie outside.
    /// </summary>
    public Vector2 WorldToPixel(Vector3 world)
    {
        Matrix4x4.Invert(Transform.WorldMatrix, out var inv);
        var local = Vector3.Transform(world, inv);
        var s = Size;
        float fx = s.X == 0 ? 0 : local.X / s.X + pivot.X;       // 0..1 left to right
        float fy = s.Y == 0 ? 0 : 1 - (local.Y / s.Y + pivot.Y); // 0..1 top to bottom
        if (flipX) fx = 1 - fx;
        if (flipY) fy = 1 - fy;
        var pic = PictureSize;
        var origin = sourceRect is { } r ? new Vector2(r.X, r.Y) : Vector2.Zero;
        return origin + new Vector2(fx * pic.X, fy * pic.Y);
    }

    /// <summary>The world point of a texture pixel position (the inverse of <see cref="WorldToPixel"/>).</summary>
    public Vector3 PixelToWorld(Vector2 pixel)
    {
        var pic = PictureSize;
        var origin = sourceRect is { } r ? new Vector2(r.X, r.Y) : Vector2.Zero;
        float fx = (pixel.X - origin.X) / pic.X, fy = (pixel.Y - origin.Y) / pic.Y;
        if (flipX) fx = 1 - fx;
        if (flipY) fy = 1 - fy;
        var s = Size;
        var local = new Vector3((fx - pivot.X) * s.X, (1 - fy - pivot.Y) * s.Y, 0);
        return Transform.TransformPoint(local);
    }
}

/// <summary>How a background picture meets a window of another shape.</summary>
public enum FitMode
{
    /// <summary>Fills the view and keeps the picture's shape, cutting off what overhangs.</summary>
    Cover,
    /// <summary>Stretches the picture to the view's width and height.</summary>
    Stretch,
}

/// <summary>
/// Keeps a sprite filling the main orthographic camera's view, in any window shape, and follows
/// the camera. Put it on a background sprite; it refits when the window is resized.
/// </summary>
public sealed class BackgroundFit : Component
{
    private SpriteRenderer? sprite;
    private int fittedWidth, fittedHeight;
    private float fittedSize;

    public FitMode Mode { get; set; } = FitMode.Cover;
    /// <summary>Distance behind the camera's focus plane, so the background stays behind the toy.</summary>
    public float Depth { get; set; } = 20f;

    protected override UpdateKinds Wants => UpdateKinds.Late;

    protected override void Awake() => sprite = SceneObject.GetComponent<SpriteRenderer>();

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        if (Engine.Screen.Width != fittedWidth || Engine.Screen.Height != fittedHeight || cam.OrthographicSize != fittedSize) Fit();
    }

    /// <summary>Sizes and places the sprite for the current window and camera.</summary>
    public void Fit()
    {
        var cam = Camera.Main;
        sprite ??= SceneObject.GetComponent<SpriteRenderer>();
        if (cam == null || sprite == null) return;
        // the picture covers the view: no gradient under it, and it is drawn opaque, without blending
        cam.DrawGradient = false;
        sprite.Opaque = true;
        fittedWidth = Engine.Screen.Width; fittedHeight = Engine.Screen.Height; fittedSize = cam.OrthographicSize;
        float viewH = 2 * cam.OrthographicSize, viewW = viewH * Engine.Screen.Aspect;
        var pic = sprite.PictureSize;
        Vector2 size;
        if (Mode == FitMode.Stretch) size = new Vector2(viewW, viewH);
        else
        {
            float k = MathF.Max(viewW / pic.X, viewH / pic.Y);
            size = pic * k;
        }
        sprite.PixelsPerUnit = 0;
        sprite.Pivot = new Vector2(0.5f, 0.5f);
        sprite.Size = size;
        var c = cam.Transform.Position;
        Transform.Position = new Vector3(c.X, c.Y, c.Z - Depth);
    }
}

/// <summary>
/// Sets an orthographic camera's size so that a box of content (in world units, centred on the
/// camera's resting point) is always fully in view: the full height in a tall window, the full width
/// in a wide one. Keeping clear of the bottom strip (a banner's room), the box fits in the window
/// above it and the camera moves down so the box sits in the middle of that part.
/// </summary>
public sealed class OrthographicFit : Component
{
    private int fittedWidth, fittedHeight;
    private float fittedReserve = -1;
    private Vector3? rest;

    /// <summary>Width and height of the world area that must stay visible.</summary>
    public Vector2 Content { get; set; } = new(5.6f, 10f);

    /// <summary>Fit the content above the screen's reserved bottom strip.</summary>
    public bool KeepClearOfBottomStrip { get; set; } = true;

    /// <summary>
    /// The part of the screen (fractions, y down) the box is fitted in, when a stage gives one (the
    /// band its chrome leaves free); otherwise the part above the bottom strip.
    /// </summary>
    public Rect? Part
    {
        get => part;
        set { if (part == value) return; part = value; if (rest != null) Fit(); }
    }
    private Rect? part;

    /// <summary>
    /// A rectangle of the world (x, y its lower-left corner, y up) fitted in the part in place of the
    /// box when set: a toy's play area laid out for a wide window, as large as the part allows.
    /// </summary>
    public Rect? Play
    {
        get => play;
        set { if (play == value) return; play = value; if (rest != null) Fit(); }
    }
    private Rect? play;

    protected override UpdateKinds Wants => UpdateKinds.Late;

    protected override void Awake() => Fit();

    protected override void LateUpdate()
    {
        var sc = Engine.Screen;
        if (sc.Width != fittedWidth || sc.Height != fittedHeight || Reserve != fittedReserve) Fit();
    }

    private float Reserve => KeepClearOfBottomStrip ? Engine.Screen.BottomStrip : 0;

    public void Fit()
    {
        var cam = SceneObject.GetComponent<Camera>();
        if (cam == null) return;
        var sc = Engine.Screen;
        fittedWidth = sc.Width; fittedHeight = sc.Height; fittedReserve = Reserve;
        rest ??= Transform.Position;
        // the part of the window left above the strip, never less than half of it
        // the strip is in the canvases' reference units: in pixels it is that times their scale
        float strip = fittedReserve * Canvas.ScaleFor(sc.Width, sc.Height);
        float free = Math.Clamp(1 - strip / MathF.Max(1, sc.Height), 0.5f, 1);
        var p = part ?? new Rect(0, 0, 1, free);
        float pw = MathF.Max(0.05f, p.Width), ph = MathF.Max(0.05f, p.Height);
        var r = rest.Value;
        var box = play?.Size ?? Content;
        var middle = play?.Center ?? new Vector2(r.X, r.Y);
        cam.Orthographic = true;
        cam.OrthographicSize = MathF.Max(box.Y / 2 / ph, box.X / 2 / MathF.Max(1e-4f, sc.Aspect * pw));
        // the box's middle sits in the middle of the part
        float viewH = 2 * cam.OrthographicSize, viewW = viewH * sc.Aspect;
        Transform.Position = new Vector3(middle.X - (p.Center.X - 0.5f) * viewW, middle.Y + (p.Center.Y - 0.5f) * viewH, r.Z);
    }
}

/// <summary>
/// Several pictures packed side by side into one texture, each with its cell. Sprites that show
/// cells of one sheet draw in one batch, with no texture switch between them.
/// </summary>
public sealed class SpriteSheet
{
    private SpriteSheet(Texture texture, PixelRect[] cells) { Texture = texture; Cells = cells; }

    public Texture Texture { get; }
    public IReadOnlyList<PixelRect> Cells { get; }

    /// <summary>Packs the pictures in a row, with a clear gap between cells so filtering never bleeds.</summary>
    public static SpriteSheet Pack(IReadOnlyList<Texture> pictures, int gap = 2)
    {
        int w = gap, h = 0;
        foreach (var p in pictures) { w += p.Width + gap; h = Math.Max(h, p.Height); }
        var sheet = new Texture(w, h + 2 * gap);
        var cells = new PixelRect[pictures.Count];
        int x = gap;
        for (int i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            cells[i] = new PixelRect(x, gap, p.Width, p.Height);
            sheet.WriteRect(cells[i], p.Pixels);
            x += p.Width + gap;
        }
        sheet.MarkChanged();
        return new SpriteSheet(sheet, cells);
    }

    /// <summary>Shows cell i of this sheet on a sprite.</summary>
    public void Show(SpriteRenderer sprite, int i)
    {
        sprite.Texture = Texture;
        sprite.SourceRect = Cells[i];
    }
}
