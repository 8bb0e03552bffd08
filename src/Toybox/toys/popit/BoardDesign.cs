using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.PopIt;

/// <summary>One board model: its outline, its notes, its colour and its tag.</summary>
public sealed record BoardDesign(string Name, Func<List<Vector2>> Outline, Color Color, float NoteRadius = 0.19f,
                                 float Spacing = 0.5f, string Tag = SceneObject.Untagged, NoteFlip Flip = NoteFlip.Depth,
                                 Vector2 NoteOffset = default, BoardDecor? Decor = null)
{
    private static readonly Dictionary<string, (List<Vector2> notes, List<Vector2> outline)> layouts = new();
    private static readonly Dictionary<(string, MeshDetail), Mesh> bodies = new();
    private static readonly Dictionary<(float, float, MeshDetail), Mesh> domes = new();
    private static readonly object gate = new();

    public const float Depth = 0.14f;
    public const float Bevel = 0.05f;
    public const float DomeHeight = 0.17f;

    /// <summary>The note centres and the outline, laid out once per design.</summary>
    public (List<Vector2> notes, List<Vector2> outline) Layout()
    {
        lock (gate)
        {
            if (layouts.TryGetValue(Name, out var g)) return g;
            var outline = Outline();
            if (MeshBuilder.SignedArea(outline) < 0) outline.Reverse();
            var notes = LayoutNotes(outline, NoteRadius, Spacing, NoteOffset, Decor?.Keeps);
            g = (notes, outline);
            layouts[Name] = g;
            return g;
        }
    }

    /// <summary>The board body with its holes, built once per design and detail; its holes meet the domes of the same detail.</summary>
    public Mesh Body(MeshDetail detail)
    {
        var (notes, outline) = Layout();
        lock (gate)
        {
            if (bodies.TryGetValue((Name, detail), out var body)) return body;
            var holes = notes.Select(n => (n, NoteRadius)).ToList();
            bodies[(Name, detail)] = body = PerforatedMeshes.Slab(outline, holes, Depth, Bevel, detail, Name + " body");
            return body;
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

    /// <summary>A note's dome, cut for a detail (at most as finely as a board has always had it: 24 round, 7 up).</summary>
    public Mesh Dome(MeshDetail detail)
    {
        float height = NotesOnFace ? FaceDomeHeight : DomeHeight;
        lock (gate)
        {
            if (!domes.TryGetValue((NoteRadius, height, detail), out var m))
                domes[(NoteRadius, height, detail)] = m = PerforatedMeshes.DomeShell(NoteRadius, height, 0.028f, detail, inHole: true);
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
        var (centres, outline) = Layout();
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
