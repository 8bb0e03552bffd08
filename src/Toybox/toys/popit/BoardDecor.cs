using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.PopIt;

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
