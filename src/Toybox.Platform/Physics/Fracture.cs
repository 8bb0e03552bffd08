using System.Numerics;

namespace Toybox.Platform;

/// <summary>One convex piece of a broken mesh, centred on its own middle.</summary>
public sealed class FractureChunk(Mesh mesh, Vector3[] hull, Vector3 center, float volume)
{
    /// <summary>The piece's surface around its middle: the original's faces in the outer colour, the cut in the inner one.</summary>
    public Mesh Mesh { get; } = mesh;
    /// <summary>The points of its collision hull, around its middle (at most <see cref="Fracture.MaxHullPoints"/>).</summary>
    public Vector3[] Hull { get; } = hull;
    /// <summary>Where its middle lies in the unbroken mesh's frame.</summary>
    public Vector3 Center { get; } = center;
    public float Volume { get; } = volume;
}

/// <summary>A mesh cut into its chunks once; every break of it reuses them.</summary>
public sealed class FractureTemplate(string name, FractureChunk[] chunks, float volume)
{
    public string Name { get; } = name;
    public IReadOnlyList<FractureChunk> Chunks { get; } = chunks;
    /// <summary>The unbroken mesh's volume.</summary>
    public float Volume { get; } = volume;
}

/// <summary>
/// A thin shell turned on a lathe (a cup, a plate, a bowl): the outer profile from the middle of
/// the foot outwards and up to the rim, as (radius, height), and the wall's thickness, which is
/// laid inwards along the profile's normal.
/// </summary>
public sealed class LatheShell
{
    public LatheShell(IReadOnlyList<Vector2> profile, float thickness, int segments = 36)
    {
        if (profile.Count < 2) throw new ArgumentException("a profile needs two points at least", nameof(profile));
        Outer = profile.ToArray();
        Thickness = MathF.Max(1e-3f, thickness);
        Segments = Math.Max(6, segments);
        Inner = new Vector2[Outer.Length];
        Tangent = new Vector2[Outer.Length];
        for (int k = 0; k < Outer.Length; k++)
        {
            var a = Outer[Math.Max(0, k - 1)];
            var b = Outer[Math.Min(Outer.Length - 1, k + 1)];
            var d = Vector2.Normalize(b - a);
            Tangent[k] = d;
            var inward = new Vector2(-d.Y, d.X);
            var p = Outer[k] + inward * Thickness;
            if (Outer[k].X < 1e-5f) p.X = 0; // the middle of the foot stays on the axis
            Inner[k] = new Vector2(MathF.Max(0, p.X), p.Y);
        }
    }

    public Vector2[] Outer { get; }
    public Vector2[] Inner { get; }
    /// <summary>The profile's direction at each point, foot to rim.</summary>
    internal Vector2[] Tangent { get; }
    public float Thickness { get; }
    public int Segments { get; }

    /// <summary>The whole shell, outside and inside in one colour (vertex colours, so a white material shows them).</summary>
    public Mesh Build(string name, Color colour)
    {
        var b = new FaceBuilder();
        Fracture.ShellPiece(b, this, 0, Outer.Length - 1, 0, Segments, true, colour, colour);
        return b.ToMesh(name, Vector3.Zero);
    }
}

/// <summary>
/// Cuts meshes into convex chunks: a solid into the Voronoi cells of points scattered inside it,
/// a lathe shell into bands by sectors. Each chunk keeps the original's colour on its outer faces
/// and a lighter colour on the cut, carried as vertex colours.
/// </summary>
public static class Fracture
{
    public const int MinChunks = 8, MaxChunks = 24;
    public const int MaxHullPoints = 32;

    /// <summary>
    /// Cuts a solid (closed, convex or nearly: a rock, a box, a bottle treated as its hull) into
    /// <paramref name="chunks"/> Voronoi cells (8 to 24) of points scattered inside it.
    /// </summary>
    public static FractureTemplate Solid(string name, Mesh mesh, int chunks, int seed, Color outer, Color inner)
    {
        int n = Math.Clamp(chunks, MinChunks, MaxChunks);
        var tris = new List<Poly>(mesh.TriangleCount);
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var p = new Poly(false);
            for (int k = 0; k < 3; k++) p.Points.Add(new Vert(mesh.Positions[idx[t + k]], mesh.Normals[idx[t + k]]));
            tris.Add(p);
        }
        var seeds = ScatterInside(tris, mesh.BoundsMin, mesh.BoundsMax, n, seed);
        var result = new List<FractureChunk>(n);
        for (int i = 0; i < seeds.Count; i++)
        {
            var piece = new List<Poly>(tris);
            for (int j = 0; j < seeds.Count && piece.Count > 0; j++)
            {
                if (j == i) continue;
                var normal = Vector3.Normalize(seeds[j] - seeds[i]);
                float d = Vector3.Dot(normal, (seeds[i] + seeds[j]) * 0.5f);
                piece = Clip(piece, normal, d);
            }
            if (piece.Count < 4) continue;
            var b = new FaceBuilder();
            var middle = Average(piece);
            foreach (var poly in piece)
            {
                var col = poly.Cut ? inner : outer;
                for (int k = 1; k + 1 < poly.Points.Count; k++)
                {
                    var (a, c, e) = (poly.Points[0], poly.Points[k], poly.Points[k + 1]);
                    var face = Vector3.Cross(c.P - a.P, e.P - a.P);
                    if (face.LengthSquared() < 1e-14f) continue;
                    bool flip = Vector3.Dot(face, a.P - middle) < 0; // convex: every face looks away from the middle
                    if (poly.Cut) { var nn = Vector3.Normalize(flip ? -face : face); b.Triangle(a.P, flip ? e.P : c.P, flip ? c.P : e.P, nn, nn, nn, col); }
                    else b.Triangle(a.P, flip ? e.P : c.P, flip ? c.P : e.P, a.N, flip ? e.N : c.N, flip ? c.N : e.N, col);
                }
            }
            result.Add(b.ToChunk($"{name} chunk {result.Count}"));
        }
        return new FractureTemplate(name, result.ToArray(), Volume(mesh));
    }

    /// <summary>
    /// Cuts a lathe shell into <paramref name="bands"/> up its profile by <paramref name="sectors"/>
    /// round it (8 to 24 pieces in all: the counts are brought into that range).
    /// </summary>
    public static FractureTemplate Shell(string name, LatheShell shell, int bands, int sectors, Color outer, Color inner)
    {
        int last = shell.Outer.Length - 1;
        bands = Math.Clamp(bands, 1, last);
        sectors = Math.Clamp(sectors, 2, shell.Segments);
        while (bands * sectors > MaxChunks && sectors > 2) sectors--;
        while (bands * sectors > MaxChunks && bands > 1) bands--;
        while (bands * sectors < MinChunks && sectors < shell.Segments) sectors++;
        // band edges by length along the profile
        var along = new float[last + 1];
        for (int k = 1; k <= last; k++) along[k] = along[k - 1] + Vector2.Distance(shell.Outer[k], shell.Outer[k - 1]);
        var edges = new int[bands + 1];
        edges[bands] = last;
        for (int bnd = 1; bnd < bands; bnd++)
        {
            float want = along[last] * bnd / bands;
            int k = 1;
            while (k < last && along[k] < want) k++;
            edges[bnd] = Math.Clamp(k, edges[bnd - 1] + 1, last - (bands - bnd));
        }
        var chunks = new List<FractureChunk>(bands * sectors);
        for (int bnd = 0; bnd < bands; bnd++)
            for (int s = 0; s < sectors; s++)
            {
                int from = s * shell.Segments / sectors, to = (s + 1) * shell.Segments / sectors;
                var b = new FaceBuilder();
                ShellPiece(b, shell, edges[bnd], edges[bnd + 1], from, to, false, outer, inner);
                if (b.Count == 0) continue;
                chunks.Add(b.ToChunk($"{name} chunk {chunks.Count}"));
            }
        var whole = new FaceBuilder();
        ShellPiece(whole, shell, 0, last, 0, shell.Segments, true, outer, outer);
        return new FractureTemplate(name, chunks.ToArray(), whole.SignedVolume());
    }

    /// <summary>The volume a closed, outward-wound mesh holds.</summary>
    public static float Volume(Mesh mesh)
    {
        double v = 0;
        var p = mesh.Positions; var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
            v += Vector3.Dot(p[idx[t]], Vector3.Cross(p[idx[t + 1]], p[idx[t + 2]]));
        return (float)Math.Abs(v / 6);
    }

    /// <summary>
    /// The part of the shell between profile points <paramref name="k0"/> and <paramref name="k1"/>
    /// and segments <paramref name="s0"/> to <paramref name="s1"/>: outside, inside, and the four
    /// edges, cut ones in the inner colour (a whole shell has only the rim).
    /// </summary>
    internal static void ShellPiece(FaceBuilder b, LatheShell sh, int k0, int k1, int s0, int s1, bool whole, Color outer, Color inner)
    {
        float step = 2 * MathF.PI / sh.Segments;
        for (int s = s0; s < s1; s++)
        {
            float a0 = s * step, a1 = (s + 1) * step;
            for (int k = k0; k < k1; k++)
            {
                // outside looks away from the wall, inside towards the axis side of it
                Quad(b, sh.Outer[k], sh.Outer[k + 1], a0, a1, Normal2(sh, k, -1), Normal2(sh, k + 1, -1), outer);
                Quad(b, sh.Inner[k], sh.Inner[k + 1], a0, a1, Normal2(sh, k, 1), Normal2(sh, k + 1, 1), outer);
            }
            // across the wall at the foot end (a cut unless it is the axis) and at the rim end
            var tf = new Vector3(-sh.Tangent[k0].X, -sh.Tangent[k0].Y, 0);
            Quad(b, sh.Outer[k0], sh.Inner[k0], a0, a1, tf, tf, inner);
            var tr = new Vector3(sh.Tangent[k1].X, sh.Tangent[k1].Y, 0);
            Quad(b, sh.Outer[k1], sh.Inner[k1], a0, a1, tr, tr, k1 == sh.Outer.Length - 1 ? outer : inner);
        }
        if (whole && s0 == 0 && s1 == sh.Segments) return;
        // the two radial cuts: the wall's cross-section at each end of the sector
        for (int end = 0; end < 2; end++)
        {
            float a = (end == 0 ? s0 : s1) * step;
            var side = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)) * (end == 0 ? -1 : 1);
            for (int k = k0; k < k1; k++)
            {
                var p0 = Turn(sh.Outer[k], a); var p1 = Turn(sh.Outer[k + 1], a);
                var q0 = Turn(sh.Inner[k], a); var q1 = Turn(sh.Inner[k + 1], a);
                b.Oriented(p0, p1, q1, side, side, side, inner);
                b.Oriented(p0, q1, q0, side, side, side, inner);
            }
        }
    }

    private static Vector3 Normal2(LatheShell sh, int k, float sign)
    {
        var d = sh.Tangent[k];
        return new Vector3(-d.Y, d.X, 0) * sign; // in the profile's plane: x is the radius
    }

    private static Vector3 Turn(Vector2 rp, float angle) => new(rp.X * MathF.Cos(angle), rp.Y, rp.X * MathF.Sin(angle));

    private static Vector3 TurnNormal(Vector3 n, float angle) => new(n.X * MathF.Cos(angle), n.Y, n.X * MathF.Sin(angle));

    /// <summary>The surface swept by a profile segment between two angles, wound to face the given profile normals.</summary>
    private static void Quad(FaceBuilder b, Vector2 u, Vector2 v, float a0, float a1, Vector3 nu, Vector3 nv, Color col)
    {
        var p00 = Turn(u, a0); var p01 = Turn(u, a1); var p10 = Turn(v, a0); var p11 = Turn(v, a1);
        var n00 = TurnNormal(nu, a0); var n01 = TurnNormal(nu, a1); var n10 = TurnNormal(nv, a0); var n11 = TurnNormal(nv, a1);
        b.Oriented(p00, p10, p11, n00, n10, n11, col);
        b.Oriented(p00, p11, p01, n00, n11, n01, col);
    }

    // ---- solids: clipping convex pieces by planes ----

    internal readonly record struct Vert(Vector3 P, Vector3 N);

    internal sealed class Poly(bool cut)
    {
        public readonly bool Cut = cut;
        public readonly List<Vert> Points = new(4);
    }

    /// <summary>Keeps what lies on the side dot(n, p) ≤ d, and closes the cut with a face of its own.</summary>
    private static List<Poly> Clip(List<Poly> piece, Vector3 n, float d)
    {
        const float eps = 1e-6f;
        bool any = false;
        foreach (var poly in piece)
        {
            foreach (var v in poly.Points) if (Vector3.Dot(n, v.P) > d + eps) { any = true; break; }
            if (any) break;
        }
        if (!any) return piece;
        var kept = new List<Poly>(piece.Count);
        var cutPoints = new List<Vector3>();
        foreach (var poly in piece)
        {
            var o = new Poly(poly.Cut);
            var pts = poly.Points;
            for (int i = 0; i < pts.Count; i++)
            {
                var a = pts[i]; var c = pts[(i + 1) % pts.Count];
                float da = Vector3.Dot(n, a.P) - d, dc = Vector3.Dot(n, c.P) - d;
                if (da <= eps) o.Points.Add(a);
                if (MathF.Abs(da) <= eps) cutPoints.Add(a.P);
                if ((da < -eps && dc > eps) || (da > eps && dc < -eps))
                {
                    float t = da / (da - dc);
                    var m = new Vert(Vector3.Lerp(a.P, c.P, t), Vector3.Normalize(Vector3.Lerp(a.N, c.N, t)));
                    o.Points.Add(m);
                    cutPoints.Add(m.P);
                }
            }
            if (o.Points.Count >= 3) kept.Add(o);
        }
        var cap = Cap(cutPoints, n);
        if (cap != null) kept.Add(cap);
        return kept;
    }

    /// <summary>The convex polygon round the points of a cut, in the plane of normal n.</summary>
    private static Poly? Cap(List<Vector3> points, Vector3 n)
    {
        if (points.Count < 3) return null;
        var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var w = Vector3.Cross(n, u);
        var flat = new List<(Vector2 q, Vector3 p)>(points.Count);
        foreach (var p in points) flat.Add((new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, w)), p));
        flat.Sort((a, b) => a.q.X != b.q.X ? a.q.X.CompareTo(b.q.X) : a.q.Y.CompareTo(b.q.Y));
        // monotone chain
        var hull = new List<(Vector2 q, Vector3 p)>(flat.Count + 1);
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int i = 0; i < flat.Count; i++)
            {
                var f = pass == 0 ? flat[i] : flat[flat.Count - 1 - i];
                while (hull.Count >= start + 2 && CrossZ(hull[^2].q, hull[^1].q, f.q) <= 1e-9f) hull.RemoveAt(hull.Count - 1);
                hull.Add(f);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        if (hull.Count < 3) return null;
        var poly = new Poly(true);
        foreach (var h in hull) poly.Points.Add(new Vert(h.p, n));
        return poly;
    }

    private static float CrossZ(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static Vector3 Average(List<Poly> piece)
    {
        Vector3 sum = Vector3.Zero; int count = 0;
        foreach (var p in piece) foreach (var v in p.Points) { sum += v.P; count++; }
        return count == 0 ? Vector3.Zero : sum / count;
    }

    /// <summary>Points inside every face plane of the mesh (inside a convex one), scattered from the seed.</summary>
    private static List<Vector3> ScatterInside(List<Poly> tris, Vector3 min, Vector3 max, int count, int seed)
    {
        var planes = new List<(Vector3 n, float d)>(tris.Count);
        var middle = (min + max) * 0.5f;
        foreach (var t in tris)
        {
            var face = Vector3.Cross(t.Points[1].P - t.Points[0].P, t.Points[2].P - t.Points[0].P);
            if (face.LengthSquared() < 1e-14f) continue;
            var n = Vector3.Normalize(face);
            if (Vector3.Dot(n, t.Points[0].P - middle) < 0) n = -n;
            planes.Add((n, Vector3.Dot(n, t.Points[0].P)));
        }
        var rng = new Random(seed);
        var seeds = new List<Vector3>(count);
        for (int tries = 0; seeds.Count < count && tries < count * 200; tries++)
        {
            var p = new Vector3(Lerp(min.X, max.X, rng), Lerp(min.Y, max.Y, rng), Lerp(min.Z, max.Z, rng));
            bool inside = true;
            foreach (var (n, d) in planes) if (Vector3.Dot(n, p) > d - 1e-4f) { inside = false; break; }
            if (!inside) continue;
            bool near = false; // keep seeds apart so no cell is a sliver
            float gap = Vector3.Distance(min, max) * 0.12f;
            foreach (var s in seeds) if (Vector3.DistanceSquared(s, p) < gap * gap) { near = true; break; }
            if (near && tries < count * 100) continue;
            seeds.Add(p);
        }
        for (int i = seeds.Count; i < count; i++) // a mesh too thin to scatter in: a line of seeds through its middle
            seeds.Add(Vector3.Lerp(min, max, (i + 0.5f) / count));
        return seeds;
    }

    private static float Lerp(float a, float b, Random r) => a + (b - a) * (float)r.NextDouble();

    /// <summary>Picks at most <see cref="MaxHullPoints"/> of the points: the farthest along directions spread round the sphere.</summary>
    public static Vector3[] HullPointsOf(IReadOnlyList<Vector3> points) => HullPoints(new List<Vector3>(points));

    internal static Vector3[] HullPoints(List<Vector3> points)
    {
        var unique = new List<Vector3>(points.Count);
        foreach (var p in points)
        {
            bool seen = false;
            foreach (var q in unique) if (Vector3.DistanceSquared(p, q) < 1e-10f) { seen = true; break; }
            if (!seen) unique.Add(p);
        }
        if (unique.Count <= MaxHullPoints) return unique.ToArray();
        var picked = new List<Vector3>(MaxHullPoints);
        const int directions = 64;
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int i = 0; i < directions && picked.Count < MaxHullPoints; i++)
        {
            float y = 1 - 2 * (i + 0.5f) / directions, r = MathF.Sqrt(1 - y * y), a = golden * i;
            var dir = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            int best = 0; float far = float.MinValue;
            for (int k = 0; k < unique.Count; k++) { float f = Vector3.Dot(unique[k], dir); if (f > far) { far = f; best = k; } }
            if (!picked.Contains(unique[best])) picked.Add(unique[best]);
        }
        return picked.ToArray();
    }
}

/// <summary>Gathers triangles with vertex normals and colours into a mesh.</summary>
internal sealed class FaceBuilder
{
    private readonly List<Vector3> positions = new(), normals = new();
    private readonly List<Color> colours = new();

    public int Count => positions.Count / 3;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color col)
    {
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(na); normals.Add(nb); normals.Add(nc);
        colours.Add(col); colours.Add(col); colours.Add(col);
    }

    /// <summary>A triangle wound so its face looks the way the normals do; one with no area is left out.</summary>
    public void Oriented(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color col)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, na + nb + nc) < 0) Triangle(a, c, b, na, nc, nb, col);
        else Triangle(a, b, c, na, nb, nc, col);
    }

    public float SignedVolume()
    {
        double v = 0;
        for (int i = 0; i + 2 < positions.Count; i += 3)
            v += Vector3.Dot(positions[i], Vector3.Cross(positions[i + 1], positions[i + 2]));
        return (float)(v / 6);
    }

    /// <summary>The volume's middle (the centroid of the solid the triangles close).</summary>
    private Vector3 Centroid()
    {
        double v = 0; Vector3 sum = Vector3.Zero;
        for (int i = 0; i + 2 < positions.Count; i += 3)
        {
            var (a, b, c) = (positions[i], positions[i + 1], positions[i + 2]);
            float t = Vector3.Dot(a, Vector3.Cross(b, c));
            v += t; sum += (a + b + c) * t;
        }
        if (Math.Abs(v) < 1e-12)
        {
            Vector3 mean = Vector3.Zero;
            foreach (var p in positions) mean += p;
            return positions.Count == 0 ? mean : mean / positions.Count;
        }
        return sum / (float)(4 * v);
    }

    public Mesh ToMesh(string name, Vector3 origin)
    {
        var pos = new Vector3[positions.Count];
        var idx = new int[positions.Count];
        for (int i = 0; i < pos.Length; i++) { pos[i] = positions[i] - origin; idx[i] = i; }
        return new Mesh(name, pos, normals.ToArray(), idx, null, colours.ToArray());
    }

    public FractureChunk ToChunk(string name)
    {
        var centre = Centroid();
        var mesh = ToMesh(name, centre);
        var hull = Fracture.HullPoints(new List<Vector3>(mesh.Positions));
        return new FractureChunk(mesh, hull, centre, MathF.Abs(SignedVolume()));
    }
}
