using System.Numerics;

namespace Toybox.Platform;

/// <summary>The vertex and index arrays of a mesh, as flags: which of them an edit changed.</summary>
[Flags]
public enum MeshStreams
{
    None = 0,
    Positions = 1,
    Normals = 2,
    Uvs = 4,
    Colors = 8,
    Indices = 16,
    All = Positions | Normals | Uvs | Colors | Indices,
}

/// <summary>
/// Triangle mesh data generated in code. Hosts upload it once and again when Version changes;
/// each stream keeps a version of its own, so a host sends only the arrays that changed.
/// </summary>
public sealed class Mesh
{
    private const int StreamKinds = 5;
    private readonly int[] streamVersions = new int[StreamKinds];

    private static int nextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
    {
        if (normals.Length != positions.Length) throw new ArgumentException("one normal per vertex");
        Name = name; Positions = positions; Normals = normals; Indices = indices; Uvs = uvs; Colors = colors;
        Id = Interlocked.Increment(ref nextId);
        RecalculateBounds();
    }

    public int Id { get; }
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[]? Uvs { get; }
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// For a shell standing on its local plane z = 0 with its rim there, set in a hole of something
    /// opaque (a dome in a board): the part of it that can show from each side of that plane. A host
    /// may draw just the side the eye is on, for an opaque material (<see cref="ShellSides.Facing"/>);
    /// the whole mesh stays what is picked, bounded, and drawn for a see-through one.
    /// </summary>
    public ShellSides? Sides { get; set; }

    /// <summary>
    /// A mesh of its own with the triangles of the given ranges (first triangle, count), in order,
    /// holding only the vertices they use.
    /// </summary>
    public Mesh Part(string name, params (int first, int count)[] ranges)
    {
        var map = new Dictionary<int, int>();
        var idx = new List<int>();
        foreach (var (first, count) in ranges)
        {
            if (first < 0 || count < 0 || first + count > TriangleCount) throw new ArgumentOutOfRangeException(nameof(ranges));
            for (int i = first * 3; i < (first + count) * 3; i++)
            {
                int v = Indices[i];
                if (!map.TryGetValue(v, out int at)) map[v] = at = map.Count;
                idx.Add(at);
            }
        }
        var pos = new Vector3[map.Count]; var nrm = new Vector3[map.Count];
        var uv = Uvs == null ? null : new Vector2[map.Count];
        var col = Colors == null ? null : new Color[map.Count];
        foreach (var (v, at) in map)
        {
            pos[at] = Positions[v]; nrm[at] = Normals[v];
            if (uv != null) uv[at] = Uvs![v];
            if (col != null) col[at] = Colors![v];
        }
        return new Mesh(name, pos, nrm, idx.ToArray(), uv, col);
    }

    /// <summary>Call after editing the arrays in place; name the arrays edited when not all were.</summary>
    public void MarkChanged(MeshStreams changed = MeshStreams.All) => MarkChanged(changed, 0, Positions.Length);

    /// <summary>
    /// Call after editing the vertex arrays in place only for the vertices from
    /// <paramref name="firstVertex"/> on (<paramref name="vertexCount"/> of them): a host then sends
    /// only that part of each array named. Index edits always count for the whole mesh.
    /// </summary>
    public void MarkChanged(MeshStreams changed, int firstVertex, int vertexCount)
    {
        if (changed == MeshStreams.None) return;
        boxCount = 0; // a change with no box: what it touched is not known
        Bump(changed, firstVertex, vertexCount);
    }

    /// <summary>
    /// As <see cref="MarkChanged(MeshStreams, int, int)"/>, for an edit whose every changed triangle
    /// lies, before and after it, inside the box <paramref name="changedMin"/>..<paramref name="changedMax"/>
    /// (the mesh's own space): a host that redraws only what changed then redraws only that box.
    /// </summary>
    public void MarkChanged(MeshStreams changed, int firstVertex, int vertexCount, Vector3 changedMin, Vector3 changedMax)
    {
        if (changed == MeshStreams.None) return;
        Bump(changed, firstVertex, vertexCount);
        int slot = (boxStart + boxCount) % ChangeBoxes;
        if (boxCount == ChangeBoxes) boxStart = (boxStart + 1) % ChangeBoxes; else boxCount++;
        boxes[slot] = (Version, changedMin, changedMax);
    }

    /// <summary>
    /// Whether every change after <paramref name="sinceVersion"/> came with a box, and the box
    /// holding them all; false when one did not or they are too many to remember.
    /// </summary>
    public bool TryGetChangedBox(int sinceVersion, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        int changes = Version - sinceVersion;
        // boxes hold the latest changes, one version each, all after the last change without one
        if (changes <= 0 || changes > boxCount) return false;
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        for (int k = 0; k < changes; k++)
        {
            var (_, a, b) = boxes[(boxStart + boxCount - 1 - k) % ChangeBoxes];
            min = Vector3.Min(min, a); max = Vector3.Max(max, b);
        }
        return true;
    }

    private const int ChangeBoxes = 8;
    private readonly (int version, Vector3 min, Vector3 max)[] boxes = new (int, Vector3, Vector3)[ChangeBoxes];
    private int boxStart, boxCount;

    private void Bump(MeshStreams changed, int firstVertex, int vertexCount)
    {
        Version++;
        for (int k = 0; k < StreamKinds; k++)
            if (((int)changed & (1 << k)) != 0) streamVersions[k]++;
        if ((changed & MeshStreams.Indices) != 0) { firstVertex = 0; vertexCount = Positions.Length; }
        int first = Math.Clamp(firstVertex, 0, Positions.Length), end = Math.Clamp(firstVertex + Math.Max(0, vertexCount), first, Positions.Length);
        if (end > first)
        {
            changedFirst = Math.Min(changedFirst, first);
            changedEnd = Math.Max(changedEnd, end);
        }
        if ((changed & MeshStreams.Positions) != 0) RecalculateBounds();
    }

    private int changedFirst = int.MaxValue, changedEnd;

    /// <summary>For hosts: the vertices changed since the host last took them (first, count; count 0 when none), cleared for the next changes.</summary>
    public (int first, int count) TakeChangedVertices()
    {
        var r = changedEnd > changedFirst ? (changedFirst, changedEnd - changedFirst) : (0, 0);
        changedFirst = int.MaxValue; changedEnd = 0;
        return r;
    }

    /// <summary>How many times one stream (a single flag) has been marked changed.</summary>
    public int StreamVersion(MeshStreams stream) => streamVersions[Math.Min(System.Numerics.BitOperations.Log2((uint)stream), StreamKinds - 1)];

    private void RecalculateBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = Positions[0]; var max = Positions[0];
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min; BoundsMax = max;
    }
}

/// <summary>
/// The two sides of a shell mesh (see <see cref="Mesh.Sides"/>). Seen from in front of its plane
/// (+z), the back surface lies behind the front one everywhere. Seen from behind, the front surface
/// lies behind the back one, the rim joining them, and whatever holds the shell round its rim; where
/// the hole's outline and the shell's do not quite meet, the front surface's lowest band shows, so the
/// back side keeps that band too. Either way the side away from the eye would only be rasterised for
/// the depth test to hide every pixel of it.
/// </summary>
public sealed record ShellSides(Mesh Front, Mesh Back)
{
    /// <summary>
    /// The mesh to draw for a renderer of <paramref name="whole"/> placed by <paramref name="world"/>
    /// (mirrored or not), seen from <paramref name="eye"/>, or along <paramref name="viewForward"/>
    /// under an orthographic camera: the side the eye is on, or the whole mesh with the eye in the
    /// shell's plane or no way to tell.
    /// </summary>
    public static Mesh Facing(Mesh whole, in Matrix4x4 world, Vector3 eye, Vector3 viewForward, bool orthographic)
    {
        if (whole.Sides is not { } sides || !Matrix4x4.Invert(world, out var inverse)) return whole;
        // how far in front of the plane the eye is, in the shell's own units
        float z = orthographic ? -Vector3.TransformNormal(viewForward, inverse).Z : Vector3.Transform(eye, inverse).Z;
        return z > 1e-4f ? sides.Front : z < -1e-4f ? sides.Back : whole;
    }
}

/// <summary>A texture whose pixels live on the CPU; hosts upload it when Version changes.</summary>
public sealed partial class Texture
{
    public Texture(int width, int height)
    {
        Width = width; Height = height;
        Pixels = new uint[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA8 pixels, row 0 at the top; byte order r, g, b, a from the low byte.</summary>
    public uint[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Call after changing pixels anywhere: the whole texture is uploaded again.</summary>
    public void MarkChanged() { Version++; dirty = Bounds; }

    public static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | (g << 8) | (b << 16) | (a << 24));
    }

    public static Color Unpack(uint p) =>
        new((p & 0xff) / 255f, ((p >> 8) & 0xff) / 255f, ((p >> 16) & 0xff) / 255f, (p >> 24) / 255f);

    public void SetPixel(int x, int y, Color c) { if ((uint)x < Width && (uint)y < Height) Pixels[y * Width + x] = Pack(c); }
    public Color GetPixel(int x, int y) => Unpack(Pixels[y * Width + x]);
    public void Fill(Color c) { Array.Fill(Pixels, Pack(c)); MarkChanged(); }
}

/// <summary>How a surface looks under the one lit shader. <see cref="Version"/> counts its changes.</summary>
public sealed class Material : IFadeable
{
    private string name;
    private Color color;
    private float shininess = 0.25f, rim = 0.15f, emission;
    private bool transparent, unlit, additive;
    private Texture? texture;
    private int version;

    public Material(string name, Color color) { this.name = name; this.color = color; }

    /// <summary>Bumped by every setter that changes a value; hosts redraw when it moves.</summary>
    public int Version => version;

    [NotDrawn] public string Name { get => name; set => name = value; }
    public Color Color { get => color; set => Change.Set(ref color, value, ref version); }
    /// <summary>0 matte silicone .. 1 polished; sets the specular highlight.</summary>
    public float Shininess { get => shininess; set => Change.Set(ref shininess, value, ref version); }
    /// <summary>Rim light strength, for glass and soft edges.</summary>
    public float Rim { get => rim; set => Change.Set(ref rim, value, ref version); }
    /// <summary>Light the surface gives off by itself (0..1).</summary>
    public float Emission { get => emission; set => Change.Set(ref emission, value, ref version); }
    public bool Transparent { get => transparent; set => Change.Set(ref transparent, value, ref version); }
    /// <summary>Drawn blended, after what is opaque: marked transparent, or a colour not wholly opaque.</summary>
    public bool Blended => transparent || color.A < 0.999f;
    /// <summary>The texture's own version counts edits of its pixels.</summary>
    public Texture? Texture { get => texture; set => Change.Set(ref texture, value, ref version); }
    /// <summary>When true the host skips lighting (sprites, particles, shadows).</summary>
    public bool Unlit { get => unlit; set => Change.Set(ref unlit, value, ref version); }
    /// <summary>
    /// Glow: the surface adds its colour (times its alpha) to what lies behind it instead of covering
    /// it, drawn in a pass of its own after the opaque and transparent scene. It never writes depth.
    /// </summary>
    public bool Additive { get => additive; set => Change.Set(ref additive, value, ref version); }

    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }

    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        Shininess = Shininess, Rim = Rim, Emission = Emission, Transparent = Transparent, Texture = Texture, Unlit = Unlit, Additive = Additive,
    };
}
