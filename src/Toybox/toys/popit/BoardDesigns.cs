using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.PopIt;

/// <summary>How a note turns inside out when pressed.</summary>
public enum NoteFlip { Depth, DepthAndPosition, ScaleX, ScaleY }

/// <summary>One board model: its outline, its notes, its colour and its tag.</summary>
public sealed record BoardDesign(string Name, Func<List<Vector2>> Outline, Color Color, float NoteRadius = 0.19f,
                                 float Spacing = 0.5f, string Tag = SceneObject.Untagged, NoteFlip Flip = NoteFlip.Depth,
                                 Vector2 NoteOffset = default, BoardDecor? Decor = null)
{
    private static readonly Dictionary<string, (Mesh body, List<Vector2> notes, List<Vector2> outline)> cache = new();
    private static readonly Dictionary<(float, float), Mesh> domes = new();
    private static readonly object gate = new();

    public const float Depth = 0.14f;
    public const float Bevel = 0.05f;
    public const float DomeHeight = 0.17f;

    /// <summary>The board body with its holes and the note centres, built once per design.</summary>
    public (Mesh body, List<Vector2> notes, List<Vector2> outline) Geometry()
    {
        lock (gate)
        {
            if (cache.TryGetValue(Name, out var g)) return g;
            var outline = Outline();
            if (MeshBuilder.SignedArea(outline) < 0) outline.Reverse();
            var notes = LayoutNotes(outline, NoteRadius, Spacing, NoteOffset, Decor?.Keeps);
            var holes = notes.Select(n => (n, NoteRadius)).ToList();
            var body = PerforatedMeshes.Slab(outline, holes, Depth, Bevel, 24, Name + " body");
            g = (body, notes, outline);
            cache[Name] = g;
            return g;
        }
    }

    /// <summary>How far a dome rises from the front face when its base sits on that face.</summary>
    public const float FaceDomeHeight = 0.13f;

    /// <summary>
    /// Whether the notes sit on the board's front face: the dome rises from the face and a press
    /// mirrors it about the face, so the dimple meets the hole's edge with no ring of hole wall
    /// around it. Notes that also move through the board when pressed keep their base inside it.
    /// </summary>
    public bool NotesOnFace => Flip != NoteFlip.DepthAndPosition;

    public Mesh Dome()
    {
        float height = NotesOnFace ? FaceDomeHeight : DomeHeight;
        lock (gate)
        {
            if (!domes.TryGetValue((NoteRadius, height), out var m))
                domes[(NoteRadius, height)] = m = PerforatedMeshes.DomeShell(NoteRadius, height, 0.028f, 24, 7, inHole: true);
            return m;
        }
    }

    /// <summary>
    /// Rows of notes on a square grid, kept where a note and its rim fit inside the outline (and
    /// clear of any decoration). The grid is tried on and between the centre lines; the fuller
    /// layout wins.
    /// </summary>
    public static List<Vector2> LayoutNotes(List<Vector2> outline, float radius, float spacing, Vector2 offset, Func<Vector2, float, bool>? keep = null)
    {
        var min = outline[0]; var max = outline[0];
        foreach (var p in outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var best = new List<Vector2>();
        foreach (var shift in new[] { Vector2.Zero, new Vector2(0.5f, 0), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f) })
        {
            var center = (min + max) / 2 + offset + shift * spacing;
            float clearance = radius + 0.09f;
            var res = new List<Vector2>();
            int nx = (int)((max.X - min.X) / spacing) + 2, ny = (int)((max.Y - min.Y) / spacing) + 2;
            for (int j = ny; j >= -ny; j--)
                for (int i = -nx; i <= nx; i++)
                {
                    var p = center + new Vector2(i * spacing, j * spacing);
                    if (!MeshBuilder.Contains(outline, p)) continue;
                    if (MeshBuilder.DistanceToOutline(outline, p) < clearance) continue;
                    if (keep != null && !keep(p, radius)) continue;
                    res.Add(p);
                }
            if (res.Count > best.Count) best = res;
        }
        return best;
    }


    /// <summary>A flat silhouette of the board with its notes, for buttons and home cards.</summary>
    public Texture Silhouette(int size, Color? color = null, bool notes = true)
    {
        var (_, centres, outline) = Geometry();
        var tex = new Texture(size, size);
        var painter = new TexturePainter(tex);
        var pts = TexturePainter.Fit(outline, size, size * 0.08f, out float scale, out var c);
        var col = color ?? Color;
        var mid = new Vector2(size / 2f, size / 2f);
        Vector2 Map(Vector2 v) => new(mid.X + (v.X - c.X) * scale, mid.Y - (v.Y - c.Y) * scale);
        // a pale board (a snowman, a ghost) gets a soft darker rim so it reads on a white button
        float lightness = (col.R + col.G + col.B) / 3;
        if (lightness > 0.88f)
        {
            float rim = MathF.Max(1.5f, size * 0.025f);
            var outer = pts.Select(p => p + Vector2.Normalize(p - mid + new Vector2(1e-4f)) * rim).ToList();
            painter.Polygon(outer, col.Shade(-0.32f));
        }
        painter.Polygon(pts, col);
        if (notes)
            foreach (var n in centres)
                painter.Circle(Map(n), NoteRadius * scale * 0.92f, col, shaded: true);
        Decor?.Paint?.Invoke(painter, Map);
        return tex;
    }
}

/// <summary>Raised shapes on a board's face (a visor, eyes, a star) and the notes they keep clear of.</summary>
public sealed class BoardDecor
{
    /// <summary>Whether a note of the given radius at a point stays clear of the decoration.</summary>
    public required Func<Vector2, float, bool> Keeps { get; init; }
    /// <summary>Adds the decoration's objects under the board's body.</summary>
    public required Action<Transform, float> Build { get; init; }
    /// <summary>Paints the decoration into a flat picture, through a map from board to picture points.</summary>
    public Action<TexturePainter, Func<Vector2, Vector2>>? Paint { get; init; }

    /// <summary>A raised rounded plate on the front face; notes keep a margin from it.</summary>
    public static BoardDecor Plate(List<Vector2> outline, Vector2 at, Color colour, float shine = 0.7f, float margin = 0.08f)
    {
        var shifted = outline.Select(p => p + at).ToList();
        return new BoardDecor
        {
            Keeps = (p, r) => !MeshBuilder.Contains(shifted, p) && MeshBuilder.DistanceToOutline(shifted, p) > r + margin,
            Build = (body, depth) => Add(body, outline, at, colour, shine, depth),
            Paint = (painter, map) => painter.Polygon(shifted.Select(map).ToList(), colour),
        };
    }

    public static BoardDecor Both(BoardDecor a, BoardDecor b) => new()
    {
        Keeps = (p, r) => a.Keeps(p, r) && b.Keeps(p, r),
        Build = (t, d) => { a.Build(t, d); b.Build(t, d); },
        Paint = (p, m) => { a.Paint?.Invoke(p, m); b.Paint?.Invoke(p, m); },
    };

    private static readonly Dictionary<(int, Vector2), Mesh> meshes = new();

    private static void Add(Transform body, List<Vector2> outline, Vector2 at, Color colour, float shine, float depth)
    {
        Mesh mesh;
        lock (meshes)
        {
            var key = (outline.GetHashCode(), at);
            if (!meshes.TryGetValue(key, out mesh!)) meshes[key] = mesh = MeshBuilder.Extrude(outline, depth + 0.1f, 0.045f, 4, "Decor");
        }
        var o = new SceneObject("Decor", body);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material("Decor", colour) { Shininess = shine, Rim = 0.35f };
    }

}

/// <summary>The outlines the boards are cut from (world units, y up).</summary>
public static class Outlines
{
    public static List<Vector2> Round() => MeshBuilder.Circle(1.72f, 96);
    public static List<Vector2> Square() => MeshBuilder.RoundedRect(3.3f, 3.3f, 0.45f, 8);
    public static List<Vector2> Heart() => MeshBuilder.Heart(3.7f);
    public static List<Vector2> Star() => MeshBuilder.Star(5, 1.95f, 1.2f);
    public static List<Vector2> Hexagon() => MeshBuilder.RoundedPolygon(6, 1.85f, 0.3f, 6, 90);
    public static List<Vector2> Octagon() => MeshBuilder.RoundedPolygon(8, 1.8f, 0.25f, 5, 22.5f);

    public static List<Vector2> Bear() => MeshBuilder.Blob(new[]
    {
        (new Vector2(0, -0.15f), 1.45f), (new Vector2(-1.1f, 1.05f), 0.55f), (new Vector2(1.1f, 1.05f), 0.55f),
    });

    public static List<Vector2> Bunny() => MeshBuilder.Blob(new[]
    {
        (new Vector2(0, -0.55f), 1.2f), (new Vector2(-0.5f, 0.85f), 0.42f), (new Vector2(-0.55f, 1.45f), 0.38f),
        (new Vector2(0.5f, 0.85f), 0.42f), (new Vector2(0.55f, 1.45f), 0.38f),
    });

    public static List<Vector2> Flower()
    {
        var petals = new List<(Vector2, float)> { (Vector2.Zero, 0.9f) };
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3 + MathF.PI / 2;
            petals.Add((new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.05f, 0.72f));
        }
        return MeshBuilder.Blob(petals);
    }

    public static List<Vector2> Cloud() => MeshBuilder.Blob(new[]
    {
        (new Vector2(-1.05f, -0.3f), 0.75f), (new Vector2(1.05f, -0.3f), 0.75f), (new Vector2(-0.35f, 0.35f), 0.95f),
        (new Vector2(0.55f, 0.3f), 0.85f), (new Vector2(0, -0.45f), 0.8f),
    });

    public static List<Vector2> Butterfly() => MeshBuilder.Blob(new[]
    {
        (new Vector2(-0.85f, 0.55f), 0.85f), (new Vector2(0.85f, 0.55f), 0.85f), (new Vector2(-0.7f, -0.8f), 0.62f),
        (new Vector2(0.7f, -0.8f), 0.62f), (new Vector2(0, 0), 0.45f),
    });

    /// <summary>A little bean-shaped space buddy: round body, a backpack bump and two short legs.</summary>
    public static List<Vector2> Bean() => MeshBuilder.Blob(new[]
    {
        (new Vector2(0, 0.35f), 1.2f), (new Vector2(0, -0.35f), 1.15f), (new Vector2(-0.55f, -1.05f), 0.55f),
        (new Vector2(0.55f, -1.05f), 0.55f), (new Vector2(-1.15f, 0.05f), 0.6f),
    });

    public static List<Vector2> Tree()
    {
        // a three-tier fir with a trunk, rounded afterwards
        var raw = new List<Vector2>
        {
            new(0, 2.0f), new(-0.8f, 1.05f), new(-0.45f, 1.05f), new(-1.25f, 0.0f), new(-0.7f, 0.0f), new(-1.7f, -1.2f),
            new(-0.35f, -1.2f), new(-0.35f, -1.75f), new(0.35f, -1.75f), new(0.35f, -1.2f), new(1.7f, -1.2f), new(0.7f, 0.0f),
            new(1.25f, 0.0f), new(0.45f, 1.05f), new(0.8f, 1.05f),
        };
        return MeshBuilder.Smooth(MeshBuilder.Resample(raw, 60), 3);
    }

    public static List<Vector2> Snowman() => MeshBuilder.Blob(new[]
    {
        (new Vector2(0, -0.75f), 1.2f), (new Vector2(0, 0.95f), 0.85f),
    });

    public static List<Vector2> Pumpkin() => MeshBuilder.Blob(new[]
    {
        (new Vector2(-0.75f, -0.1f), 1.0f), (new Vector2(0.75f, -0.1f), 1.0f), (new Vector2(0, -0.05f), 1.2f),
        (new Vector2(0, 1.25f), 0.32f),
    });

    public static List<Vector2> Ghost()
    {
        var pts = new List<Vector2>();
        // round head, straight sides, a wavy hem
        for (int i = 0; i <= 24; i++)
        {
            float a = MathF.PI * i / 24;
            pts.Add(new Vector2(MathF.Cos(a) * 1.4f, 0.35f + MathF.Sin(a) * 1.4f));
        }
        // the hem starts where its wave is at the left side, so the corner has no spike
        for (int i = 0; i <= 48; i++)
        {
            float x = -1.4f + 2.8f * i / 48;
            pts.Add(new Vector2(x, -1.5f + 0.22f * MathF.Cos(x * MathF.PI * 1.45f)));
        }
        return MeshBuilder.Smooth(MeshBuilder.Resample(ReverseIfClockwise(pts), 90), 2);
    }

    public static List<Vector2> Rainbow()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 40; i++) { float a = MathF.PI * i / 40; pts.Add(new Vector2(MathF.Cos(a) * 1.9f, -0.6f + MathF.Sin(a) * 1.9f)); }
        for (int i = 40; i >= 0; i--) { float a = MathF.PI * i / 40; pts.Add(new Vector2(MathF.Cos(a) * 0.75f, -0.6f + MathF.Sin(a) * 0.75f)); }
        return MeshBuilder.Smooth(ReverseIfClockwise(pts), 2);
    }

    private static List<Vector2> ReverseIfClockwise(List<Vector2> pts)
    {
        if (MeshBuilder.SignedArea(pts) < 0) pts.Reverse();
        return pts;
    }
}
