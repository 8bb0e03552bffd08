using System.Numerics;

namespace Toybox.Platform;

/// <summary>Generators for the meshes the toys are made of. Every mesh faces +Z toward the default camera.</summary>
public static class MeshBuilder
{
    private sealed class Buf
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> I = new();
        public int V(Vector3 p, Vector3 n, Vector2 uv = default) { P.Add(p); N.Add(n); U.Add(uv); return P.Count - 1; }
        public void Tri(int a, int b, int c) { I.Add(a); I.Add(b); I.Add(c); }
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }
        public Mesh Build(string name) => new(name, P.ToArray(), N.ToArray(), I.ToArray(), U.ToArray());
    }

    /// <summary>A UV sphere cut for the pixels it covers: as many pieces round it as its outline needs, half as many rings.</summary>
    /// <remarks>At most <paramref name="maxSegments"/> round it: a toy's own ceiling where more would not show (a ball mostly hidden).</remarks>
    public static Mesh Sphere(float radius, MeshDetail detail, bool hemisphere = false, int maxSegments = 96)
    {
        var (segments, rings) = SphereCuts(radius, detail, maxSegments);
        return Sphere(radius, segments, rings, hemisphere);
    }

    /// <summary>Pieces round a sphere and rings from pole to pole (an even number, about half as many) for a detail.</summary>
    public static (int segments, int rings) SphereCuts(float radius, MeshDetail detail, int maxSegments = 96)
    {
        int segments = detail.Circle(radius, max: maxSegments);
        return (segments, Math.Max(4, (segments + 3) / 4 * 2));
    }

    /// <summary>A UV sphere; with <paramref name="hemisphere"/> only the +Z half (a dome on the XY plane).</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, bool hemisphere = false)
    {
        var b = new Buf();
        int ringCount = hemisphere ? rings / 2 : rings;
        SphereRings(b, radius, segments, ringCount, MathF.PI * ringCount / rings);
        int row = segments + 1;
        // fans at the poles: a row of quads there would be half slivers of no area
        for (int r = 0; r < ringCount; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                if (r == 0) b.Tri(a, c, c + 1);
                else if (r == rings - 1) b.Tri(a, c + 1, a + 1);
                else b.Quad(a, c, c + 1, a + 1);
            }
        if (hemisphere)
        {
            // flat base closing the dome
            int center = b.V(Vector3.Zero, -Vector3.UnitZ);
            int baseStart = b.P.Count;
            for (int s = 0; s <= segments; s++)
            {
                float phi = (float)s / segments * MathF.PI * 2;
                b.V(new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0) * radius, -Vector3.UnitZ);
            }
            for (int s = 0; s < segments; s++) b.Tri(center, baseStart + s + 1, baseStart + s);
        }
        return b.Build(hemisphere ? "Dome" : "Sphere");
    }

    /// <summary>
    /// The part of a UV sphere within <paramref name="angle"/> radians of its +Z pole, left open at
    /// its rim: a ball sunk into something, whose hidden underside need not be drawn. Its rings keep
    /// the spacing <paramref name="rings"/> would have over the whole sphere.
    /// </summary>
    public static Mesh SphereCap(float radius, MeshDetail detail, float angle, int maxSegments = 96)
    {
        var (segments, rings) = SphereCuts(radius, detail, maxSegments);
        return SphereCap(radius, segments, rings, angle);
    }

    /// <inheritdoc cref="SphereCap(float, MeshDetail, float, int)"/>
    public static Mesh SphereCap(float radius, int segments, int rings, float angle)
    {
        var b = new Buf();
        int ringCount = Math.Max(1, (int)MathF.Ceiling(rings * angle / MathF.PI));
        SphereRings(b, radius, segments, ringCount, angle);
        int row = segments + 1;
        for (int s = 0; s < segments; s++) b.Tri(s, row + s, row + s + 1); // the pole's fan, without the ring of slivers a quad row leaves there
        for (int r = 1; r < ringCount; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                b.Quad(a, c, c + 1, a + 1);
            }
        return b.Build("Sphere Cap");
    }

    /// <summary>Rings of a UV sphere from its +Z pole down to <paramref name="angle"/>, evenly apart; v runs 0..1 pole to pole.</summary>
    private static void SphereRings(Buf b, float radius, int segments, int ringCount, float angle)
    {
        for (int r = 0; r <= ringCount; r++)
        {
            float theta = angle * r / ringCount;
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                float phi = u * MathF.PI * 2;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta));
                b.V(n * radius, n, new Vector2(u, theta / MathF.PI));
            }
        }
    }

    /// <summary>A cylinder along Z from -h/2 to h/2, with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 32, float bevel = 0f)
    {
        var outline = Circle(radius, segments);
        return Extrude(outline, height, bevel, bevelSteps: bevel > 0 ? 4 : 0, name: "Cylinder");
    }

    /// <summary>A cylinder cut for the pixels it covers.</summary>
    public static Mesh Cylinder(float radius, float height, MeshDetail detail, float bevel = 0f)
    {
        var outline = Circle(radius, detail.Circle(radius));
        return Extrude(outline, height, bevel, bevelSteps: bevel > 0 ? detail.Arc(bevel, MathF.PI / 2) : 0, name: "Cylinder");
    }

    /// <summary>A box with rounded edges, centred on the origin.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int cornerSegments = 6) => RoundedBox(size, radius, cornerSegments, 4);

    /// <summary>A box with rounded edges cut for the pixels it covers: its corners and its front and back edges get the steps their radius needs on screen.</summary>
    /// <remarks>
    /// Without its <paramref name="back"/> the box is open behind: its sides run straight to the back
    /// plane and stop, for a piece that is only ever seen from in front (a zipper's tooth on its tape).
    /// </remarks>
    public static Mesh RoundedBox(Vector3 size, float radius, MeshDetail detail, bool back = true)
    {
        float corner = MathF.Min(radius, MathF.Min(size.X, size.Y) / 2 - 1e-4f);
        float bevel = MathF.Min(corner, size.Z / 2 - 1e-4f);
        return RoundedBox(size, radius, detail.Arc(corner, MathF.PI / 2), detail.Arc(bevel, MathF.PI / 2), back);
    }

    private static Mesh RoundedBox(Vector3 size, float radius, int cornerSegments, int bevelSteps, bool back = true)
    {
        radius = MathF.Min(radius, MathF.Min(size.X, size.Y) / 2 - 1e-4f);
        var outline = RoundedRect(size.X, size.Y, MathF.Max(radius, 1e-3f), cornerSegments);
        float bevel = MathF.Min(radius, size.Z / 2 - 1e-4f);
        return Extrude(outline, size.Z, MathF.Max(0, bevel), bevelSteps: bevel > 0 ? bevelSteps : 0, name: "RoundedBox", back: back);
    }

    /// <summary>A torus cut for the pixels it covers: round its ring by its outer radius, round its tube by the tube's.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, MeshDetail detail) =>
        Torus(majorRadius, minorRadius, detail.Circle(majorRadius + minorRadius), detail.Circle(minorRadius, min: 6));

    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int majorSegments = 32, int minorSegments = 16)
    {
        var b = new Buf();
        for (int i = 0; i <= majorSegments; i++)
        {
            float u = (float)i / majorSegments * MathF.PI * 2;
            var center = new Vector3(MathF.Cos(u), MathF.Sin(u), 0) * majorRadius;
            for (int j = 0; j <= minorSegments; j++)
            {
                float v = (float)j / minorSegments * MathF.PI * 2;
                var n = new Vector3(MathF.Cos(u) * MathF.Cos(v), MathF.Sin(u) * MathF.Cos(v), MathF.Sin(v));
                b.V(center + n * minorRadius, n, new Vector2((float)i / majorSegments, (float)j / minorSegments));
            }
        }
        int row = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
            for (int j = 0; j < minorSegments; j++)
            {
                int a = i * row + j, c = a + row;
                b.Quad(a, c, c + 1, a + 1);
            }
        return b.Build("Torus");
    }

    /// <summary>A flat rectangle on the XY plane facing +Z, for backgrounds, sprites and shadows.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Buf();
        int a = b.V(new(-width / 2, -height / 2, 0), Vector3.UnitZ, new(0, 1));
        int c = b.V(new(width / 2, -height / 2, 0), Vector3.UnitZ, new(1, 1));
        int d = b.V(new(width / 2, height / 2, 0), Vector3.UnitZ, new(1, 0));
        int e = b.V(new(-width / 2, height / 2, 0), Vector3.UnitZ, new(0, 0));
        b.Quad(a, c, d, e);
        return b.Build("Quad");
    }

    /// <summary>A flat disc on the XY plane facing +Z.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32)
    {
        var b = new Buf();
        int center = b.V(Vector3.Zero, Vector3.UnitZ, new(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float phi = (float)s / segments * MathF.PI * 2;
            b.V(new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0) * radius, Vector3.UnitZ, new(0.5f + MathF.Cos(phi) / 2, 0.5f - MathF.Sin(phi) / 2));
        }
        for (int s = 0; s < segments; s++) b.Tri(center, center + s + 1, center + s + 2);
        return b.Build("Disc");
    }

    /// <summary>
    /// Extrudes a closed outline (counter-clockwise, XY plane) along Z from -depth/2 to depth/2.
    /// A bevel rounds the front and back edges with quarter circles of the given radius. Without its
    /// <paramref name="back"/> the sides run straight down to the back plane and the back is left open.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, float bevel = 0f, int bevelSteps = 4, string name = "Extrusion", bool back = true)
    {
        var poly = outline.ToList();
        if (SignedArea(poly) < 0) poly.Reverse();
        int n = poly.Count;
        var normals2 = OutlineNormals(poly);
        var b = new Buf();
        float half = depth / 2;
        bevel = MathF.Max(0, MathF.Min(bevel, half));
        if (bevel <= 0) bevelSteps = 0;

        // Rings from the front cap edge, round the front bevel, down the side, round the back bevel.
        var rings = new List<(float inset, float z, float nz, float nxy)>();
        for (int k = 0; k <= bevelSteps; k++)
        {
            float a = bevelSteps == 0 ? MathF.PI / 2 : (float)k / bevelSteps * MathF.PI / 2; // 0 = facing +Z
            rings.Add((bevel * (1 - MathF.Sin(a)), half - bevel + bevel * MathF.Cos(a), MathF.Cos(a), MathF.Sin(a)));
        }
        if (!back) rings.Add((0, -half, 0, 1));
        else
            for (int k = bevelSteps; k >= 0; k--)
            {
                float a = bevelSteps == 0 ? MathF.PI / 2 : (float)k / bevelSteps * MathF.PI / 2;
                rings.Add((bevel * (1 - MathF.Sin(a)), -(half - bevel + bevel * MathF.Cos(a)), -MathF.Cos(a), MathF.Sin(a)));
            }
        int ringStart = b.P.Count;
        foreach (var (inset, z, nz, nxy) in rings)
        {
            for (int i = 0; i <= n; i++)
            {
                int j = i % n;
                var p = poly[j] - normals2[j] * inset;
                var nrm = Vector3.Normalize(new Vector3(normals2[j] * nxy, nz));
                b.V(new Vector3(p, z), nrm, new Vector2((float)i / n, z / depth + 0.5f));
            }
        }
        int row = n + 1;
        for (int r = 0; r < rings.Count - 1; r++)
            for (int i = 0; i < n; i++)
            {
                int a = ringStart + r * row + i, c = a + row;
                b.Quad(a, c, c + 1, a + 1);
            }

        // Caps from the innermost outline.
        var inner = new List<Vector2>(n);
        for (int i = 0; i < n; i++) inner.Add(poly[i] - normals2[i] * bevel);
        var tris = Triangulate(inner);
        var (min, max) = Bounds(inner);
        int front = b.P.Count;
        foreach (var p in inner) b.V(new Vector3(p, half), Vector3.UnitZ, Uv(p, min, max));
        int rear = b.P.Count;
        if (back) foreach (var p in inner) b.V(new Vector3(p, -half), -Vector3.UnitZ, Uv(p, min, max));
        for (int t = 0; t < tris.Count; t += 3)
        {
            b.Tri(front + tris[t], front + tris[t + 1], front + tris[t + 2]);
            if (back) b.Tri(rear + tris[t], rear + tris[t + 2], rear + tris[t + 1]);
        }
        return b.Build(name);
    }

    private static Vector2 Uv(Vector2 p, Vector2 min, Vector2 max) =>
        new((p.X - min.X) / MathF.Max(1e-6f, max.X - min.X), 1 - (p.Y - min.Y) / MathF.Max(1e-6f, max.Y - min.Y));

    private static (Vector2, Vector2) Bounds(List<Vector2> pts)
    {
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return (min, max);
    }

    // ---- outlines -------------------------------------------------------------------------

    public static List<Vector2> Circle(float radius, int segments = 48)
    {
        var pts = new List<Vector2>(segments);
        for (int i = 0; i < segments; i++)
        {
            float a = (float)i / segments * MathF.PI * 2;
            pts.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return pts;
    }

    public static List<Vector2> RoundedRect(float width, float height, float radius, int cornerSegments = 6)
    {
        radius = MathF.Min(radius, MathF.Min(width, height) / 2);
        var pts = new List<Vector2>();
        var corners = new[] { new Vector2(width / 2 - radius, height / 2 - radius), new Vector2(-width / 2 + radius, height / 2 - radius),
                              new Vector2(-width / 2 + radius, -height / 2 + radius), new Vector2(width / 2 - radius, -height / 2 + radius) };
        for (int c = 0; c < 4; c++)
            for (int s = 0; s <= cornerSegments; s++)
            {
                float a = (c + (float)s / cornerSegments) * MathF.PI / 2;
                pts.Add(corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        return pts;
    }

    /// <summary>A regular polygon with rounded corners (hexagon, octagon...).</summary>
    public static List<Vector2> RoundedPolygon(int sides, float radius, float cornerRadius, int cornerSegments = 5, float rotationDeg = 90)
    {
        var pts = new List<Vector2>();
        float inset = cornerRadius / MathF.Cos(MathF.PI / sides);
        for (int i = 0; i < sides; i++)
        {
            float a = rotationDeg * MathUtil.Deg2Rad + i * MathF.PI * 2 / sides;
            var corner = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius - inset);
            float start = a - MathF.PI / sides, end = a + MathF.PI / sides;
            for (int s = 0; s <= cornerSegments; s++)
            {
                float t = start + (end - start) * s / cornerSegments;
                pts.Add(corner + new Vector2(MathF.Cos(t), MathF.Sin(t)) * cornerRadius);
            }
        }
        return pts;
    }

    /// <summary>A star with softened tips, sampled as a smooth closed curve.</summary>
    public static List<Vector2> Star(int points, float outer, float inner, int samples = 160)
    {
        var pts = new List<Vector2>(samples);
        for (int i = 0; i < samples; i++)
        {
            float a = (float)i / samples * MathF.PI * 2;
            // a cosine blend between the radii gives round tips and round valleys
            float k = 0.5f + 0.5f * MathF.Cos(a * points);
            k = MathF.Pow(k, 1.6f);
            float r = inner + (outer - inner) * k;
            float ang = a + MathF.PI / 2;
            pts.Add(new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r);
        }
        return pts;
    }

    /// <summary>A heart, point down, roughly size wide.</summary>
    public static List<Vector2> Heart(float size, int samples = 120)
    {
        var pts = new List<Vector2>(samples);
        for (int i = 0; i < samples; i++)
        {
            float t = (float)i / samples * MathF.PI * 2;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts.Add(new Vector2(x, y + 2f) * (size / 34f));
        }
        pts.Reverse(); // counter-clockwise
        // Even spacing first, so corner cutting rounds the tip and the dip by a visible radius.
        return Smooth(Resample(pts, 26), 5);
    }

    /// <summary>Points evenly spaced by arc length along a closed outline.</summary>
    public static List<Vector2> Resample(List<Vector2> pts, int count)
    {
        float total = 0;
        for (int i = 0; i < pts.Count; i++) total += Vector2.Distance(pts[i], pts[(i + 1) % pts.Count]);
        var res = new List<Vector2>(count);
        float step = total / count, along = 0;
        int seg = 0; float segStart = 0;
        for (int k = 0; k < count; k++)
        {
            float target = k * step;
            while (true)
            {
                var a = pts[seg % pts.Count]; var b = pts[(seg + 1) % pts.Count];
                float len = Vector2.Distance(a, b);
                if (segStart + len >= target || seg >= pts.Count * 2) { res.Add(Vector2.Lerp(a, b, len <= 0 ? 0 : (target - segStart) / len)); break; }
                segStart += len; seg++;
            }
        }
        _ = along;
        return res;
    }

    /// <summary>Chaikin corner cutting: rounds sharp tips so bevels and offsets stay clean.</summary>
    public static List<Vector2> Smooth(List<Vector2> pts, int iterations)
    {
        for (int it = 0; it < iterations; it++)
        {
            var res = new List<Vector2>(pts.Count * 2);
            for (int i = 0; i < pts.Count; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % pts.Count];
                res.Add(Vector2.Lerp(a, b, 0.25f));
                res.Add(Vector2.Lerp(a, b, 0.75f));
            }
            pts = res;
        }
        return Decimate(pts, 200);
    }

    /// <summary>Keeps at most about maxPoints points, evenly spaced along the outline.</summary>
    private static List<Vector2> Decimate(List<Vector2> pts, int maxPoints)
    {
        if (pts.Count <= maxPoints) return pts;
        int step = (int)MathF.Ceiling(pts.Count / (float)maxPoints);
        var res = new List<Vector2>(pts.Count / step + 1);
        for (int i = 0; i < pts.Count; i += step) res.Add(pts[i]);
        return res;
    }

    /// <summary>Union-like outline of circles (animal heads: a face with ears), traced by ray marching from the centre.</summary>
    public static List<Vector2> Blob(IReadOnlyList<(Vector2 center, float radius)> circles, int samples = 160)
    {
        var pts = new List<Vector2>(samples);
        for (int i = 0; i < samples; i++)
        {
            float a = (float)i / samples * MathF.PI * 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float best = 0;
            foreach (var (c, r) in circles)
            {
                // farthest intersection of the ray from the origin with this circle
                float bb = Vector2.Dot(d, c);
                float cc = c.LengthSquared() - r * r;
                float disc = bb * bb - cc;
                if (disc < 0) continue;
                float t = bb + MathF.Sqrt(disc);
                if (t > best) best = t;
            }
            pts.Add(d * best);
        }
        return pts;
    }

    // ---- polygon helpers ------------------------------------------------------------------

    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var u = p[i]; var v = p[(i + 1) % p.Count];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a / 2;
    }

    /// <summary>Per-vertex inward offsets of a counter-clockwise outline, miter-lengthened so offsets stay parallel.</summary>
    internal static Vector2[] OutlineNormals(List<Vector2> poly)
    {
        int n = poly.Count;
        var res = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = poly[(i - 1 + n) % n]; var cur = poly[i]; var next = poly[(i + 1) % n];
            var e1 = Vector2.Normalize(cur - prev); var e2 = Vector2.Normalize(next - cur);
            var n1 = new Vector2(e1.Y, -e1.X); var n2 = new Vector2(e2.Y, -e2.X);
            var m = n1 + n2;
            if (m.LengthSquared() < 1e-8f) m = n1;
            m = Vector2.Normalize(m);
            float cos = MathF.Max(0.35f, Vector2.Dot(m, n1));
            res[i] = m / cos; // miter length so the offset stays parallel
        }
        return res;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon; returns index triples.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var idx = Enumerable.Range(0, poly.Count).ToList();
        var tris = new List<int>((poly.Count - 2) * 3);
        int guard = 0;
        while (idx.Count > 3 && guard++ < poly.Count * poly.Count)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int a = idx[(i - 1 + idx.Count) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                if (Cross(poly[a], poly[b], poly[c]) <= 1e-9f) continue;
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == a || k == b || k == c) continue;
                    if (PointInTri(poly[k], poly[a], poly[b], poly[c])) { inside = true; break; }
                }
                if (inside) continue;
                tris.Add(a); tris.Add(b); tris.Add(c);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // degenerate remainder: fan it
                for (int i = 1; i < idx.Count - 1; i++) { tris.Add(idx[0]); tris.Add(idx[i]); tris.Add(idx[i + 1]); }
                return tris;
            }
        }
        if (idx.Count == 3) { tris.Add(idx[0]); tris.Add(idx[1]); tris.Add(idx[2]); }
        return tris;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool PointInTri(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;

    /// <summary>Distance from a point to the nearest edge of a closed outline.</summary>
    public static float DistanceToOutline(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Count];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-9f, ab.LengthSquared()), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>True when the point lies inside the closed outline.</summary>
    public static bool Contains(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
