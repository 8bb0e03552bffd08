using System.Numerics;

namespace Toybox.Platform;


public static class PerforatedMeshes
{
    /// <summary>
    /// A slab in the XY plane from -depth/2 to depth/2 whose outline has rounded edges and which is
    /// pierced by round holes (a pop-it tray). Each hole gets an inner wall.
    /// </summary>
    public static Mesh Slab(IReadOnlyList<Vector2> outline, IReadOnlyList<(Vector2 center, float radius)> holes,
                            float depth, float bevel, int holeSegments = 24, string name = "Slab") =>
        Slab(outline, holes, depth, bevel, holeSegments, 4, name);

    /// <summary>
    /// The same cut for the pixels it covers: each hole round in as many pieces as a dome of its
    /// radius built with the same detail (<see cref="DomeShell(float, float, float, MeshDetail, bool)"/>),
    /// so the two meet, and the edges rounded in the steps their radius needs.
    /// </summary>
    public static Mesh Slab(IReadOnlyList<Vector2> outline, IReadOnlyList<(Vector2 center, float radius)> holes,
                            float depth, float bevel, MeshDetail detail, string name = "Slab")
    {
        float largest = 0;
        foreach (var (_, r) in holes) largest = MathF.Max(largest, r);
        return Slab(outline, holes, depth, bevel, detail.Circle(largest), detail.Arc(bevel, MathF.PI / 2), name);
    }

    private static Mesh Slab(IReadOnlyList<Vector2> outline, IReadOnlyList<(Vector2 center, float radius)> holes,
                             float depth, float bevel, int holeSegments, int bevelSteps, string name)
    {
        var outer = outline.ToList();
        if (MeshBuilder.SignedArea(outer) < 0) outer.Reverse();
        var sides = MeshBuilder.Extrude(outer, depth, bevel, bevel > 0 ? bevelSteps : 0, name);

        var pos = new List<Vector3>(sides.Positions);
        var nrm = new List<Vector3>(sides.Normals);
        var uv = new List<Vector2>(sides.Uvs ?? new Vector2[sides.Positions.Length]);
        // Keep the side walls and bevels, drop the extrusion's own caps (they have no holes).
        var idx = new List<int>();
        for (int t = 0; t < sides.Indices.Length; t += 3)
        {
            var n = sides.Normals[sides.Indices[t]];
            bool cap = MathF.Abs(n.Z) > 0.999f && MathF.Abs(sides.Positions[sides.Indices[t]].Z) >= depth / 2 - 1e-5f
                       && MathF.Abs(sides.Normals[sides.Indices[t + 1]].Z) > 0.999f && MathF.Abs(sides.Normals[sides.Indices[t + 2]].Z) > 0.999f;
            if (cap && IsCapTriangle(sides, t, depth)) continue;
            idx.Add(sides.Indices[t]); idx.Add(sides.Indices[t + 1]); idx.Add(sides.Indices[t + 2]);
        }

        // Inner outline where the bevel meets the flat faces.
        var normals = MeshBuilder.OutlineNormals(outer);
        var inner = new List<Vector2>(outer.Count);
        for (int i = 0; i < outer.Count; i++) inner.Add(outer[i] - normals[i] * bevel);

        var holeLoops = new List<List<Vector2>>();
        foreach (var (c, r) in holes)
        {
            var loop = new List<Vector2>(holeSegments);
            for (int s = 0; s < holeSegments; s++)
            {
                float a = -(float)s / holeSegments * MathF.PI * 2; // clockwise
                loop.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
            holeLoops.Add(loop);
        }

        var merged = Triangulation.MergeHoles(inner, holeLoops);
        var tris = Triangulation.EarClip(merged);
        Triangulation.FlipToDelaunay(merged, tris);
        float half = depth / 2;
        var min = inner[0]; var max = inner[0];
        foreach (var p in inner) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Vector2 Uv(Vector2 p) => new((p.X - min.X) / MathF.Max(1e-6f, max.X - min.X), 1 - (p.Y - min.Y) / MathF.Max(1e-6f, max.Y - min.Y));

        int front = pos.Count;
        foreach (var p in merged) { pos.Add(new Vector3(p, half)); nrm.Add(Vector3.UnitZ); uv.Add(Uv(p)); }
        int back = pos.Count;
        foreach (var p in merged) { pos.Add(new Vector3(p, -half)); nrm.Add(-Vector3.UnitZ); uv.Add(Uv(p)); }
        for (int t = 0; t < tris.Count; t += 3)
        {
            idx.Add(front + tris[t]); idx.Add(front + tris[t + 1]); idx.Add(front + tris[t + 2]);
            idx.Add(back + tris[t]); idx.Add(back + tris[t + 2]); idx.Add(back + tris[t + 1]);
        }

        // Hole walls, facing into the hole.
        foreach (var (c, r) in holes)
        {
            int start = pos.Count;
            for (int s = 0; s <= holeSegments; s++)
            {
                float a = (float)s / holeSegments * MathF.PI * 2;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var n3 = new Vector3(-d, 0);
                pos.Add(new Vector3(c + d * r, half)); nrm.Add(n3); uv.Add(new Vector2((float)s / holeSegments, 0));
                pos.Add(new Vector3(c + d * r, -half)); nrm.Add(n3); uv.Add(new Vector2((float)s / holeSegments, 1));
            }
            for (int s = 0; s < holeSegments; s++)
            {
                int a0 = start + s * 2, b0 = a0 + 1, a1 = a0 + 2, b1 = a0 + 3;
                idx.Add(a0); idx.Add(a1); idx.Add(b1);
                idx.Add(a0); idx.Add(b1); idx.Add(b0);
            }
        }
        return new Mesh(name, pos.ToArray(), nrm.ToArray(), idx.ToArray(), uv.ToArray());
    }

    private static bool IsCapTriangle(Mesh m, int t, float depth)
    {
        float z0 = m.Positions[m.Indices[t]].Z, z1 = m.Positions[m.Indices[t + 1]].Z, z2 = m.Positions[m.Indices[t + 2]].Z;
        float h = depth / 2 - 1e-5f;
        return MathF.Abs(z0) >= h && MathF.Abs(z1) >= h && MathF.Abs(z2) >= h && MathF.Abs(z0 - z1) < 1e-6f && MathF.Abs(z1 - z2) < 1e-6f;
    }

    /// <summary>
    /// A thin dome shell over a circle of the given radius, rising to <paramref name="height"/> along +Z,
    /// with an outer and an inner surface. Scaled by -1 along Z it turns inside out. Made to sit in a
    /// hole of something opaque (<paramref name="inHole"/>), it comes with its <see cref="Mesh.Sides"/>:
    /// the outer surface in front, the inner one and the rim behind.
    /// </summary>
    /// <remarks>
    /// Cut for the pixels it covers: round its rim as its outline needs, and up from the rim in the
    /// steps its height needs, which is what the view across a board sees of its profile.
    /// </remarks>
    public static Mesh DomeShell(float radius, float height, float thickness, MeshDetail detail, bool inHole = false) =>
        DomeShell(radius, height, thickness, detail.Circle(radius), detail.Arc(height, MathF.PI / 2, min: 3), inHole);

    /// <inheritdoc cref="DomeShell(float, float, float, MeshDetail, bool)"/>
    public static Mesh DomeShell(float radius, float height, float thickness, int segments = 24, int rings = 8, bool inHole = false)
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        void Surface(float r, float h, bool outward)
        {
            int start = pos.Count;
            for (int k = 0; k <= rings; k++)
            {
                float v = (float)k / rings;             // 0 at the rim, 1 at the top
                float theta = v * MathF.PI / 2;
                float rr = r * MathF.Cos(theta);
                float z = h * MathF.Sin(theta);
                for (int s = 0; s <= segments; s++)
                {
                    float a = (float)s / segments * MathF.PI * 2;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // normal of an ellipsoid (r, r, h)
                    var n = Vector3.Normalize(new Vector3(d * MathF.Cos(theta) / r, MathF.Sin(theta) / h));
                    pos.Add(new Vector3(d * rr, z)); nrm.Add(outward ? n : -n); uv.Add(new Vector2((float)s / segments, v));
                }
            }
            int row = segments + 1;
            for (int k = 0; k < rings; k++)
                for (int s = 0; s < segments; s++)
                {
                    int a = start + k * row + s, b = a + row;
                    if (outward) { idx.Add(a); idx.Add(a + 1); idx.Add(b + 1); idx.Add(a); idx.Add(b + 1); idx.Add(b); }
                    else { idx.Add(a); idx.Add(b + 1); idx.Add(a + 1); idx.Add(a); idx.Add(b); idx.Add(b + 1); }
                }
        }
        Surface(radius, height, true);
        Surface(radius - thickness, MathF.Max(0.001f, height - thickness), false);
        // rim ring joining the two surfaces at z = 0
        int rimStart = pos.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = (float)s / segments * MathF.PI * 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pos.Add(new Vector3(d * radius, 0)); nrm.Add(-Vector3.UnitZ); uv.Add(new Vector2((float)s / segments, 0));
            pos.Add(new Vector3(d * (radius - thickness), 0)); nrm.Add(-Vector3.UnitZ); uv.Add(new Vector2((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int a0 = rimStart + s * 2, b0 = a0 + 1, a1 = a0 + 2, b1 = a0 + 3;
            idx.Add(a0); idx.Add(b1); idx.Add(a1);
            idx.Add(a0); idx.Add(b0); idx.Add(b1);
        }
        var mesh = new Mesh("DomeShell", pos.ToArray(), nrm.ToArray(), idx.ToArray(), uv.ToArray());
        if (!inHole) return mesh;
        // the outer surface's triangles come first, from its lowest band up; from behind, that band
        // shows through the slivers between a hole's polygon and the rim's
        int outer = rings * segments * 2;
        mesh.Sides = new ShellSides(mesh.Part("DomeShell front", (0, outer)),
                                    mesh.Part("DomeShell back", (0, segments * 2), (outer, mesh.TriangleCount - outer)));
        return mesh;
    }

}

/// <summary>Polygon triangulation with holes: holes are bridged into the outline, then ear-clipped.</summary>
public static class Triangulation
{
    /// <summary>Joins clockwise holes into a counter-clockwise outline with zero-width bridges.</summary>
    public static List<Vector2> MergeHoles(List<Vector2> outer, List<List<Vector2>> holes)
    {
        var poly = new List<Vector2>(outer);
        var pending = holes.Where(h => h.Count >= 3).OrderByDescending(h => h.Max(p => p.X)).ToList();
        for (int hi = 0; hi < pending.Count; hi++)
        {
            var hole = pending[hi];
            int mi = 0;
            for (int i = 1; i < hole.Count; i++) if (hole[i].X > hole[mi].X) mi = i;
            var m = hole[mi];
            var order = Enumerable.Range(0, poly.Count).OrderBy(i => Vector2.DistanceSquared(poly[i], m)).ToList();
            int bridge = -1;
            foreach (int pi in order)
            {
                if (Visible(poly, pending, hi, m, pi)) { bridge = pi; break; }
            }
            if (bridge < 0) bridge = order[0];
            var merged = new List<Vector2>(poly.Count + hole.Count + 2);
            for (int i = 0; i <= bridge; i++) merged.Add(poly[i]);
            for (int k = 0; k <= hole.Count; k++) merged.Add(hole[(mi + k) % hole.Count]);
            merged.Add(poly[bridge]);
            for (int i = bridge + 1; i < poly.Count; i++) merged.Add(poly[i]);
            poly = merged;
        }
        return poly;
    }

    private static bool Visible(List<Vector2> poly, List<List<Vector2>> holes, int fromHole, Vector2 m, int pi)
    {
        var p = poly[pi];
        for (int i = 0; i < poly.Count; i++)
        {
            int j = (i + 1) % poly.Count;
            if (i == pi || j == pi) continue;
            if (SegmentsCross(m, p, poly[i], poly[j])) return false;
        }
        for (int h = fromHole; h < holes.Count; h++)
        {
            var hole = holes[h];
            for (int i = 0; i < hole.Count; i++)
            {
                var a = hole[i]; var b = hole[(i + 1) % hole.Count];
                if (a == m || b == m) continue;
                if (SegmentsCross(m, p, a, b)) return false;
            }
        }
        return true;
    }

    private static bool SegmentsCross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Cross(q1, q2, p1), d2 = Cross(q1, q2, p2), d3 = Cross(p1, p2, q1), d4 = Cross(p1, p2, q2);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Turns the diagonals of a triangulation (index triples into <paramref name="points"/>, counter-clockwise)
    /// until no triangle's circumcircle holds the far corner of its neighbour: the same area in
    /// triangles as even as its boundary allows. Ear clipping leaves long slivers across a face with many
    /// holes; a rasteriser pays for every block a triangle touches, so a sliver costs far more than
    /// its area. The polygon's own edges (those of one triangle only) stay.
    /// </summary>
    public static void FlipToDelaunay(List<Vector2> points, List<int> tris)
    {
        int count = tris.Count / 3;
        // each edge, by its two ends (lower index first), to the triangles on it
        var edges = new Dictionary<(int, int), (int a, int b)>(count * 2);
        for (int t = 0; t < count; t++) AddTriangle(t);
        var queue = new Queue<(int, int)>(edges.Keys);
        int budget = count * 64;
        while (queue.Count > 0 && budget-- > 0)
        {
            var key = queue.Dequeue();
            if (!edges.TryGetValue(key, out var on) || on.b < 0) continue;
            var (i, j) = key;
            int c = Opposite(on.a, i, j), d = Opposite(on.b, i, j);
            var pi = points[i]; var pj = points[j]; var pc = points[c]; var pd = points[d];
            if (!InCircle(on.a, pd) && !InCircle(on.b, pc)) continue;
            // the new diagonal c-d must leave two proper triangles
            if (Cross(pc, pd, pi) == 0 || Cross(pc, pd, pj) == 0 || MathF.Sign(Cross(pc, pd, pi)) == MathF.Sign(Cross(pc, pd, pj))) continue;
            if (Cross(pi, pj, pc) == 0 || Cross(pi, pj, pd) == 0) continue;
            RemoveTriangle(on.a); RemoveTriangle(on.b);
            // i, j and c, d as two counter-clockwise triangles round the new diagonal
            SetTriangle(on.a, c, d, i);
            SetTriangle(on.b, d, c, j);
            AddTriangle(on.a); AddTriangle(on.b);
            queue.Enqueue(Key(c, i)); queue.Enqueue(Key(i, d)); queue.Enqueue(Key(d, j)); queue.Enqueue(Key(j, c));
        }

        static (int, int) Key(int x, int y) => x < y ? (x, y) : (y, x);

        int Opposite(int t, int x, int y)
        {
            for (int k = 0; k < 3; k++) { int v = tris[t * 3 + k]; if (v != x && v != y) return v; }
            return tris[t * 3];
        }

        bool InCircle(int t, Vector2 p)
        {
            var a = points[tris[t * 3]] - p; var b = points[tris[t * 3 + 1]] - p; var cc = points[tris[t * 3 + 2]] - p;
            if (Cross(points[tris[t * 3]], points[tris[t * 3 + 1]], points[tris[t * 3 + 2]]) <= 0) return false;
            double det = (a.X * (double)a.X + a.Y * (double)a.Y) * (b.X * (double)cc.Y - cc.X * (double)b.Y)
                       - (b.X * (double)b.X + b.Y * (double)b.Y) * (a.X * (double)cc.Y - cc.X * (double)a.Y)
                       + (cc.X * (double)cc.X + cc.Y * (double)cc.Y) * (a.X * (double)b.Y - b.X * (double)a.Y);
            return det > 1e-12;
        }

        void SetTriangle(int t, int x, int y, int z)
        {
            if (Cross(points[x], points[y], points[z]) < 0) (y, z) = (z, y);
            tris[t * 3] = x; tris[t * 3 + 1] = y; tris[t * 3 + 2] = z;
        }

        void AddTriangle(int t)
        {
            for (int k = 0; k < 3; k++)
            {
                var key = Key(tris[t * 3 + k], tris[t * 3 + (k + 1) % 3]);
                edges[key] = edges.TryGetValue(key, out var on) ? (on.a, t) : (t, -1);
            }
        }

        void RemoveTriangle(int t)
        {
            for (int k = 0; k < 3; k++)
            {
                var key = Key(tris[t * 3 + k], tris[t * 3 + (k + 1) % 3]);
                if (!edges.TryGetValue(key, out var on)) continue;
                if (on.a == t) on = (on.b, -1); else if (on.b == t) on = (on.a, -1);
                if (on.a < 0) edges.Remove(key); else edges[key] = on;
            }
        }
    }

    /// <summary>Ear clipping of a counter-clockwise polygon (bridged holes allowed); index triples into it.</summary>
    public static List<int> EarClip(List<Vector2> poly)
    {
        int n = poly.Count;
        var tris = new List<int>((n - 2) * 3);
        if (n < 3) return tris;
        var prev = new int[n]; var next = new int[n];
        for (int i = 0; i < n; i++) { prev[i] = (i - 1 + n) % n; next[i] = (i + 1) % n; }
        var reflex = new bool[n];
        for (int i = 0; i < n; i++) reflex[i] = Cross(poly[prev[i]], poly[i], poly[next[i]]) <= 0;

        int remaining = n, cur = 0, sinceClip = 0;
        while (remaining > 3)
        {
            if (sinceClip > remaining)
            {
                // nothing clippable (degenerate input): clip the current vertex anyway
                Clip(cur);
                continue;
            }
            if (!reflex[cur] && IsEar(cur)) { Clip(cur); sinceClip = 0; continue; }
            cur = next[cur];
            sinceClip++;
        }
        tris.Add(prev[cur]); tris.Add(cur); tris.Add(next[cur]);
        return tris;

        bool IsEar(int i)
        {
            var a = poly[prev[i]]; var b = poly[i]; var c = poly[next[i]];
            for (int k = next[next[i]]; k != prev[i]; k = next[k])
            {
                if (!reflex[k]) continue;
                var p = poly[k];
                if (p == a || p == b || p == c) continue;
                if (Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0) return false;
            }
            return true;
        }

        void Clip(int i)
        {
            int a = prev[i], c = next[i];
            tris.Add(a); tris.Add(i); tris.Add(c);
            next[a] = c; prev[c] = a;
            remaining--;
            reflex[a] = Cross(poly[prev[a]], poly[a], poly[c]) <= 0;
            reflex[c] = Cross(poly[a], poly[c], poly[next[c]]) <= 0;
            cur = a;
        }
    }
}
