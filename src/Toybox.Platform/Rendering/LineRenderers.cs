using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// A line through points in the world, drawn as a flat ribbon facing the camera, its width and
/// colour blended from start to end, with round end caps when asked. Every change bumps
/// <see cref="Version"/>, so the host redraws the next frame.
/// </summary>
public sealed class LineRenderer : Component, IDrawn
{
    private Vector3[] points = new Vector3[2];
    private int count = 2;
    private float startWidth = 0.1f, endWidth = 0.1f;
    private Color startColor = Color.White, endColor = Color.White;
    private bool roundCaps, worldSpace = true, visible = true, additive;

    public int Version { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.None;
    protected override void OnEnable() { Engine.Render.Add(this, Engine.Render.Lines); Version++; }
    protected override void OnDisable() => Engine.Render.Remove(this, Engine.Render.Lines);

    public bool IsDrawn => IsActiveAndEnabled && Visible;
    bool IDrawn.IsVolatile => false;
    bool IDrawn.InWorld => true;
    public ulong Fold(ulong h) => ChangeFold.Add(ChangeFold.Add(h, Version), UseWorldSpace ? 1 : Transform.Version);
    /// <summary>
    /// The ribbon faces the camera however it turns, so it lies within the world box of its points
    /// grown by its half width (and round caps of that radius) every way.
    /// </summary>
    public void Measure(ScreenView view)
    {
        var pts = Positions;
        if (pts.Length < 2) { view.Add(default); return; }
        var world = Transform.WorldMatrix;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < pts.Length; i++)
        {
            var p = worldSpace ? pts[i] : Vector3.Transform(pts[i], world);
            lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p);
        }
        var half = new Vector3(MathF.Max(startWidth, endWidth) * 0.5f);
        view.Add(view.Box(lo - half, hi + half, Matrix4x4.Identity));
    }

    public int PositionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value == count) return;
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            count = value; Version++;
        }
    }

    public Vector3 GetPosition(int i) => points[i];
    public void SetPosition(int i, Vector3 p)
    {
        if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
        if (points[i] == p) return;
        points[i] = p; Version++;
    }

    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, count);

    public bool Visible { get => visible; set { if (visible != value) { visible = value; Version++; } } }
    public float StartWidth { get => startWidth; set { if (startWidth != value) { startWidth = value; Version++; } } }
    public float EndWidth { get => endWidth; set { if (endWidth != value) { endWidth = value; Version++; } } }
    /// <summary>One width from start to end (reads the start width).</summary>
    public float Width { get => startWidth; set { StartWidth = value; EndWidth = value; } }
    public Color StartColor { get => startColor; set { if (startColor != value) { startColor = value; Version++; } } }
    public Color EndColor { get => endColor; set { if (endColor != value) { endColor = value; Version++; } } }
    /// <summary>One colour from start to end (reads the start colour).</summary>
    public Color Color { get => startColor; set { StartColor = value; EndColor = value; } }
    public bool RoundCaps { get => roundCaps; set { if (roundCaps != value) { roundCaps = value; Version++; } } }
    /// <summary>Points are world points (default), or local to the object.</summary>
    public bool UseWorldSpace { get => worldSpace; set { if (worldSpace != value) { worldSpace = value; Version++; } } }
    /// <summary>Glow: the ribbon adds its light to what lies behind it, in the glow pass after the scene.</summary>
    public bool Additive { get => additive; set { if (additive != value) { additive = value; Version++; } } }
}

/// <summary>
/// A fading ribbon behind a moving object: it drops a point whenever the object has moved far
/// enough, each point lives <see cref="Time"/> seconds, and width and colour run from the head
/// (start) to the tail (end). Points live in a fixed ring, so emitting allocates nothing.
/// </summary>
public sealed class TrailRenderer : Component, IDrawn
{
    public struct Point { public Vector3 Position; public float Age; }

    private Point[] ring = new Point[64];
    private int head, count;

    private float time = 0.5f, startWidth = 0.2f, endWidth, minVertexDistance = 0.1f;
    private Color startColor = Color.White, endColor = new(1, 1, 1, 0);
    private bool emitting = true, additive;

    /// <summary>Bumped by every change of a setting; a trail with points redraws every frame anyway.</summary>
    public int Version { get; private set; }

    public float Time { get => time; set => Set(ref time, value); }
    public float StartWidth { get => startWidth; set => Set(ref startWidth, value); }
    public float EndWidth { get => endWidth; set => Set(ref endWidth, value); }
    public Color StartColor { get => startColor; set { if (startColor != value) { startColor = value; Version++; } } }
    public Color EndColor { get => endColor; set { if (endColor != value) { endColor = value; Version++; } } }
    public float MinVertexDistance { get => minVertexDistance; set => Set(ref minVertexDistance, value); }
    public bool Emitting { get => emitting; set { if (emitting != value) { emitting = value; Version++; } } }
    /// <summary>Glow: the ribbon adds its light to what lies behind it, in the glow pass after the scene.</summary>
    public bool Additive { get => additive; set { if (additive != value) { additive = value; Version++; } } }
    public int PointCount => count;

    private void Set(ref float field, float value) { if (field != value) { field = value; Version++; } }

    protected override UpdateKinds Wants => UpdateKinds.Late;
    protected override void OnEnable() { Engine.Render.Add(this, Engine.Render.Trails); Version++; }
    protected override void OnDisable() => Engine.Render.Remove(this, Engine.Render.Trails);

    /// <summary>Whether it has a ribbon to draw; it fades with time, so it is redrawn every frame then.</summary>
    public bool IsDrawn => IsActiveAndEnabled && PointCount > 1;
    bool IDrawn.IsVolatile => IsDrawn;
    bool IDrawn.InWorld => true;
    public ulong Fold(ulong h) => ChangeFold.Add(h, Version);
    /// <summary>The host lays the ribbon out facing the camera: its extent is not known here.</summary>
    public void Measure(ScreenView view) => view.Unbounded();

    /// <summary>The i-th point from the newest (0) to the oldest.</summary>
    public Point GetPoint(int i) => ring[(head - 1 - i + ring.Length * 2) % ring.Length];

    public void Clear() { if (count > 0) Version++; count = 0; head = 0; }

    protected override void LateUpdate()
    {
        float dt = Platform.Time.DeltaTime;
        for (int i = 0; i < count; i++) ring[(head - 1 - i + ring.Length * 2) % ring.Length].Age += dt;
        while (count > 0 && GetPoint(count - 1).Age >= Time) count--;
        if (!Emitting) return;
        var p = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(GetPoint(0).Position, p) < MinVertexDistance * MinVertexDistance)
        {
            // keep the head on the object so the ribbon does not lag behind it
            // (a trail at rest keeps a single point, draws nothing and lets the frame be still)
            if (count > 1) ring[(head - 1 + ring.Length) % ring.Length].Position = p;
            return;
        }
        Push(p);
    }

    private void Push(Vector3 p)
    {
        ring[head] = new Point { Position = p, Age = 0 };
        head = (head + 1) % ring.Length;
        if (count < ring.Length) count++;
    }
}

public enum TextAnchor3D { Center, Left, Right }

/// <summary>
/// Text standing in the world (a counter on a table, a number on a cube), in the bundled font,
/// facing the camera. <see cref="Size"/> is the height of a line in world units.
/// </summary>
public sealed class TextMesh : Component, IDrawn
{
    private string text = "";
    private float size = 1f;
    private Color color = Color.White;
    private TextAnchor3D anchor;
    private bool visible = true, bold = true;

    public int Version { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.None;
    protected override void OnEnable() { Engine.Render.Add(this, Engine.Render.Texts); Version++; }
    protected override void OnDisable() => Engine.Render.Remove(this, Engine.Render.Texts);

    public bool IsDrawn => IsActiveAndEnabled && Visible && Text.Length > 0;
    bool IDrawn.IsVolatile => false;
    bool IDrawn.InWorld => true;
    public ulong Fold(ulong h) => ChangeFold.Add(ChangeFold.Add(h, Version), Transform.Version);
    /// <summary>The host sets the text in its font, facing the camera: its extent is not known here.</summary>
    public void Measure(ScreenView view) => view.Unbounded();

    public string Text { get => text; set { value ??= ""; if (text != value) { text = value; Version++; } } }
    public float Size { get => size; set { if (size != value) { size = value; Version++; } } }
    public Color Color { get => color; set { if (color != value) { color = value; Version++; } } }
    public TextAnchor3D Anchor { get => anchor; set { if (anchor != value) { anchor = value; Version++; } } }
    public bool Visible { get => visible; set { if (visible != value) { visible = value; Version++; } } }
    public bool Bold { get => bold; set { if (bold != value) { bold = value; Version++; } } }
}
