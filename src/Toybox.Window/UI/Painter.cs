using System.Numerics;
using Toybox.Platform;
using PColor = Toybox.Platform.Color;

namespace Toybox.Window.UI;

/// <summary>
/// Anti-aliased 2D shapes in screen pixels, written into <see cref="Target"/> as triangles: every
/// filled edge gets a one pixel fringe that fades to transparent, so rounded corners, discs and
/// strokes stay smooth without multisampling. Fills, outlines and shadows share the points of
/// neighbouring pieces; strokes and discs are quads of their own (a triangle repeats its last
/// corner). Works in reusable buffers; nothing allocates once they have grown.
/// </summary>
internal sealed class Painter
{
    private const float Aa = 1f;
    private Vector2[] path = new Vector2[256];
    private Vector2[] normals = new Vector2[256];
    private Vector2[] ring = new Vector2[256];
    // indices of shared points along the path, one array per outline
    private int[] inner = new int[256], outer = new int[256], level2 = new int[256], level3 = new int[256];
    private int count;

    /// <summary>Where the shapes are written.</summary>
    public UiMesh Target { get; set; } = new();

    private uint texture;
    private Rect uvRect;
    private bool textured;

    public ReadOnlySpan<Vector2> Path => path.AsSpan(0, count);
    public int PathCount => count;

    // ---- paths ----------------------------------------------------------------------------

    public void Clear() => count = 0;

    public void Add(Vector2 p)
    {
        if (count == path.Length) Grow();
        path[count++] = p;
    }

    private void Grow()
    {
        Array.Resize(ref path, path.Length * 2);
        Array.Resize(ref normals, path.Length);
        Array.Resize(ref ring, path.Length);
        Array.Resize(ref inner, path.Length);
        Array.Resize(ref outer, path.Length);
        Array.Resize(ref level2, path.Length);
        Array.Resize(ref level3, path.Length);
    }

    public static int CornerSegments(float radiusPx) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(radiusPx, 0)) * 1.25f), 1, 14);

    /// <summary>Replaces the path with a rounded rectangle, clockwise from the top-right corner.</summary>
    public void RoundRect(Rect r, float radius, int segments = -1) => RoundRect(r, radius, segments, merge: true);

    /// <summary>
    /// The rounded rectangle; with <paramref name="merge"/> points that coincide where corners meet
    /// are kept once (a shadow's rings keep them all, so that they pair point for point).
    /// </summary>
    private void RoundRect(Rect r, float radius, int segments, bool merge)
    {
        count = 0;
        this.merge = merge;
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        if (radius < 0.5f)
        {
            // square corners: one point each (repeated points would give the fringe no direction)
            Add(new Vector2(r.Right, r.Y)); Add(new Vector2(r.Right, r.Bottom));
            Add(new Vector2(r.X, r.Bottom)); Add(new Vector2(r.X, r.Y));
            return;
        }
        if (segments < 0) segments = CornerSegments(radius);
        Corner(new Vector2(r.Right - radius, r.Y + radius), radius, -MathF.PI / 2, segments);
        Corner(new Vector2(r.Right - radius, r.Bottom - radius), radius, 0, segments);
        Corner(new Vector2(r.X + radius, r.Bottom - radius), radius, MathF.PI / 2, segments);
        Corner(new Vector2(r.X + radius, r.Y + radius), radius, MathF.PI, segments);
        if (merge && count > 3 && Vector2.DistanceSquared(path[count - 1], path[0]) < MinGap * MinGap) count--;
    }

    /// <summary>
    /// Points nearer than this (in pixels) are one point: where the corners of a pill or a ring meet
    /// with no straight edge between them, a sliver of an edge would turn its fringe any way
    /// (a notch in an outline).
    /// </summary>
    private const float MinGap = 0.05f;
    private bool merge = true;

    private void Corner(Vector2 c, float r, float start, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = start + MathF.PI / 2 * i / segments;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            if (merge && count > 0 && Vector2.DistanceSquared(path[count - 1], p) < MinGap * MinGap) continue;
            Add(p);
        }
    }

    public static int CircleSegments(float r) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(r, 0)) * 3.2f), 8, 96);

    public void Circle(Vector2 c, float r)
    {
        count = 0;
        int n = CircleSegments(r);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * 2 * i / n - MathF.PI / 2;
            Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    /// <summary>Keeps the part of the (convex) path on the side of the line where dot(p, n) &lt;= d.</summary>
    public void ClipHalfPlane(Vector2 n, float d)
    {
        if (count == 0) return;
        int outCount = 0;
        for (int i = 0; i < count; i++)
        {
            var a = path[i]; var b = path[(i + 1) % count];
            float da = Vector2.Dot(a, n) - d, db = Vector2.Dot(b, n) - d;
            if (da <= 0) Put(ref outCount, a);
            if ((da <= 0) != (db <= 0))
            {
                float t = da / (da - db);
                Put(ref outCount, a + (b - a) * t);
            }
        }
        Array.Copy(ring, path, outCount);
        count = outCount;
    }

    private void Put(ref int n, Vector2 p)
    {
        if (n == ring.Length) { Grow(); }
        ring[n++] = p;
    }

    /// <summary>
    /// Keeps the pie slice of the path seen from its centre between 12 o'clock and the given
    /// fraction of a clockwise turn. The path must be star-shaped from the centre.
    /// </summary>
    public Vector2 ClipRadial(Vector2 center, float amount)
    {
        if (count == 0 || amount >= 1) return center;
        float limit = Math.Clamp(amount, 0, 1) * MathF.PI * 2;
        int n = 0;
        Put(ref n, center);
        // start on 12 o'clock: walk the path from the point where the angle is smallest
        int start = 0; float best = float.MaxValue;
        for (int i = 0; i < count; i++) { float a = Angle(center, path[i]); if (a < best) { best = a; start = i; } }
        Put(ref n, RayHit(center, 0, (start - 1 + count) % count));
        float prevA = 0;
        int prevIndex = (start - 1 + count) % count;
        bool closedOff = false;
        for (int k = 0; k < count; k++)
        {
            int idx = (start + k) % count;
            float a = Angle(center, path[idx]);
            if ((k > 0 && a < prevA) || a > limit)
            {
                Put(ref n, RayHit(center, limit, prevIndex));
                closedOff = true;
                break;
            }
            Put(ref n, path[idx]);
            prevA = a;
            prevIndex = idx;
        }
        if (!closedOff) Put(ref n, RayHit(center, limit, prevIndex));
        Array.Copy(ring, path, n);
        count = n;
        return center;
    }

    /// <summary>Clockwise angle from 12 o'clock, 0..2π.</summary>
    private static float Angle(Vector2 c, Vector2 p)
    {
        var d = p - c;
        float a = MathF.Atan2(d.X, -d.Y);
        return a < 0 ? a + MathF.PI * 2 : a;
    }

    private Vector2 RayHit(Vector2 c, float angle, int fromIndex)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        // search the edges near fromIndex for the crossing of the ray
        for (int k = 0; k < count; k++)
        {
            var a = path[(fromIndex + k) % count]; var b = path[(fromIndex + k + 1) % count];
            var e = b - a;
            float den = dir.X * e.Y - dir.Y * e.X;
            if (MathF.Abs(den) < 1e-9f) continue;
            var ac = a - c;
            float t = (ac.X * e.Y - ac.Y * e.X) / den;
            float u = (ac.X * dir.Y - ac.Y * dir.X) / den;
            if (t >= 0 && u >= -1e-4f && u <= 1 + 1e-4f) return c + dir * t;
        }
        return path[fromIndex];
    }

    public void Translate(Vector2 by)
    {
        for (int i = 0; i < count; i++) path[i] += by;
    }

    // ---- drawing --------------------------------------------------------------------------

    public void UseTexture(uint id, Rect mapTo)
    {
        texture = id; uvRect = mapTo; textured = true;
    }

    public void NoTexture() { textured = false; texture = 0; }

    /// <summary>Fills the path as a fan from a centre it is star-shaped about, with a vertical gradient.</summary>
    public void Fill(Vector2 center, PColor top, PColor bottom, float y0, float y1)
    {
        if (count < 3) return;
        ComputeNormals(closed: true);
        Target.Texture(textured ? texture : 0);
        float half = Aa * 0.5f;
        // a fan from the centre to the path pulled in by half a pixel, and a fringe out to half a
        // pixel beyond it that fades to transparent; neighbouring pieces share their corners
        int c = V(center, top, bottom, y0, y1, 1);
        for (int i = 0; i < count; i++)
        {
            inner[i] = V(path[i] - normals[i] * half, top, bottom, y0, y1, 1);
            outer[i] = V(path[i] + normals[i] * half, top, bottom, y0, y1, 0);
        }
        for (int i = 0; i < count; i++)
        {
            int j = i + 1 == count ? 0 : i + 1;
            Target.Triangle(c, inner[i], inner[j]);
            Target.Quad(inner[i], outer[i], outer[j], inner[j]);
        }
    }

    public void Fill(Vector2 center, PColor color) => Fill(center, color, color, 0, 1);

    /// <summary>Centre of the path's points, a fan centre for convex paths.</summary>
    public Vector2 Centroid()
    {
        var c = Vector2.Zero;
        for (int i = 0; i < count; i++) c += path[i];
        return count == 0 ? c : c / count;
    }

    /// <summary>A band along the inside of the closed path (outlines).</summary>
    public void StrokeInside(float width, PColor color)
    {
        if (count < 3 || width <= 0) return;
        ComputeNormals(closed: true);
        Target.Texture(0);
        float half = Aa * 0.5f;
        // four outlines of shared points: outer fringe, body, inner fringe between them
        for (int i = 0; i < count; i++)
        {
            C(color, 0); outer[i] = Pt(path[i] + normals[i] * half);
            C(color, 1); inner[i] = Pt(path[i] + normals[i] * -half);
            level2[i] = Pt(path[i] + normals[i] * (-width + half));
            C(color, 0); level3[i] = Pt(path[i] + normals[i] * (-width - half));
        }
        for (int i = 0; i < count; i++)
        {
            int j = i + 1 == count ? 0 : i + 1;
            Target.Quad(outer[i], inner[i], inner[j], outer[j]);
            Target.Quad(inner[i], level2[i], level2[j], inner[j]);
            Target.Quad(level2[i], level3[i], level3[j], level2[j]);
        }
    }

    /// <summary>
    /// A soft shadow of a rounded rectangle: the shape grown by the blur, fading out in a few rings
    /// with a smooth falloff. With <paramref name="coveredBy"/> (an opaque shape drawn straight
    /// after it, as a panel over its own shadow) the middle that shape hides is left out, so
    /// those pixels are not filled twice.
    /// </summary>
    public void SoftRoundRect(Rect r, float radius, float blur, PColor color, Rect? coveredBy = null)
    {
        if (color.A <= 0) return;
        blur = MathF.Max(blur, 1);
        const int rings = 3;
        int segs = CornerSegments(radius + blur);
        // innermost solid part
        float inset = blur * 0.5f;
        var inner = new Rect(r.X + inset, r.Y + inset, MathF.Max(0, r.Width - 2 * inset), MathF.Max(0, r.Height - 2 * inset));
        RoundRect(inner, MathF.Max(0, radius - inset), segs, merge: false);
        int n = count;
        Target.Texture(0);
        var center = inner.Center;
        float a0 = Falloff(0);
        Array.Copy(path, ring, n);
        C(color, a0);
        for (int i = 0; i < n; i++) this.inner[i] = Pt(ring[i]);
        if (coveredBy is { } cover && Hole(inner, radius - inset, cover, r, segs, n))
        {
            // the solid part as a band around the hidden middle (now in the path), same colour
            for (int i = 0; i < n; i++) outer[i] = Pt(path[i]);
            for (int i = 0; i < n; i++)
            {
                int j = i + 1 == n ? 0 : i + 1;
                Target.Quad(this.inner[i], outer[i], outer[j], this.inner[j]);
            }
        }
        else
        {
            int c = Pt(center);
            for (int i = 0; i < n; i++) Target.Triangle(c, this.inner[i], this.inner[i + 1 == n ? 0 : i + 1]);
        }
        for (int k = 1; k <= rings; k++)
        {
            float t = (float)k / rings;
            float grow = -inset + blur * t;
            var rr = new Rect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
            RoundRect(rr, MathF.Max(0, radius + grow), segs, merge: false);
            // each ring starts on the points the one inside it ended on
            C(color, Falloff(t));
            for (int i = 0; i < n; i++) outer[i] = Pt(path[i]);
            for (int i = 0; i < n; i++)
            {
                int j = i + 1 == n ? 0 : i + 1;
                Target.Quad(this.inner[i], outer[i], outer[j], this.inner[j]);
            }
            (this.inner, outer) = (outer, this.inner);
        }
        count = 0;
    }

    /// <summary>
    /// Puts into the path the part of the shadow's solid middle that the covering shape hides:
    /// the middle shrunk by the shadow's offset from the cover and a margin for the cover's
    /// fringe and the polygons' chords. False when there is none, or its outline would not pair
    /// point for point with the middle's.
    /// </summary>
    private bool Hole(Rect inner, float innerRadius, Rect cover, Rect shadow, int segs, int n)
    {
        var off = new Vector2(shadow.X - cover.X, shadow.Y - cover.Y);
        float e = off.Length() + 2 * Aa;
        var hole = new Rect(inner.X + e, inner.Y + e, inner.Width - 2 * e, inner.Height - 2 * e);
        float holeRadius = innerRadius - e;
        if (hole.Width <= 0 || hole.Height <= 0 || MathF.Min(holeRadius, MathF.Min(hole.Width, hole.Height) / 2) < 0.5f) return false;
        if (MathF.Max(0, innerRadius) < 0.5f) return false;
        RoundRect(hole, holeRadius, segs, merge: false);
        return count == n;
    }

    private static float Falloff(float t) { float k = 1 - t; return k * k * (3 - 2 * k); }

    /// <summary>
    /// A polyline of the given width drawn as one strip with mitred joins; sharp corners and the
    /// ends of open lines get round discs.
    /// </summary>
    public void Stroke(ReadOnlySpan<Vector2> points, bool closed, float width, PColor color)
    {
        int n = points.Length;
        if (n == 0 || width <= 0) return;
        float hw = width / 2;
        if (n == 1) { Disc(points[0], hw, color); return; }
        if (normals.Length < n) { Array.Resize(ref normals, n * 2); }
        // mitre directions per point; a point whose corner is too sharp for a mitre gets a disc
        Span<bool> round = n <= 256 ? stackalloc bool[n] : new bool[n];
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = closed || i > 0, hasNext = closed || i < n - 1;
            var prev = points[(i - 1 + n) % n]; var cur = points[i]; var next = points[(i + 1) % n];
            Vector2 n0 = default, n1 = default;
            if (hasPrev) n0 = Perp(cur - prev);
            if (hasNext) n1 = Perp(next - cur);
            if (!hasPrev) n0 = n1;
            if (!hasNext) n1 = n0;
            if (n0 == Vector2.Zero) n0 = n1;
            if (n1 == Vector2.Zero) n1 = n0;
            var m = n0 + n1;
            float ml = m.Length();
            float cos = ml > 1e-6f ? Vector2.Dot(m / ml, n0) : 0;
            if (ml < 1e-6f || cos < 0.8f) { normals[i] = n1; round[i] = true; }
            else { normals[i] = m / ml / cos; round[i] = !hasPrev || !hasNext; }
        }
        float core = MathF.Max(0, hw - Aa * 0.5f), outer = hw + Aa * 0.5f;
        Target.Texture(0);
        int segs = closed ? n : n - 1;
        for (int s = 0; s < segs; s++)
        {
            int i = s, j = (s + 1) % n;
            var a = points[i]; var b = points[j];
            var seg = Perp(b - a);
            if (seg == Vector2.Zero) continue;
            // a point with a disc uses the segment's own normal on that side
            var na = round[i] ? seg : normals[i];
            var nb = round[j] ? seg : normals[j];
            var pa = a + na * core; var qa = a - na * core; var pb = b + nb * core; var qb = b - nb * core;
            C(color, 1); Vx(pa); Vx(qa); Vx(qb); Vx(pb);
            var oa = a + na * outer; var ob = b + nb * outer;
            Vx(pa); C(color, 0); Vx(oa); Vx(ob); C(color, 1); Vx(pb);
            var ia = a - na * outer; var ib = b - nb * outer;
            Vx(qa); C(color, 0); Vx(ia); Vx(ib); C(color, 1); Vx(qb);
        }
        for (int i = 0; i < n; i++) if (round[i]) Disc(points[i], hw, color);
    }

    private static Vector2 Perp(Vector2 d)
    {
        float l = d.Length();
        return l < 1e-6f ? Vector2.Zero : new Vector2(-d.Y, d.X) / l;
    }

    /// <summary>A filled anti-aliased disc (leaves the path empty).</summary>
    public void Disc(Vector2 c, float r, PColor color)
    {
        if (r <= 0) return;
        int n = CircleSegments(r);
        float inner = MathF.Max(0, r - Aa * 0.5f), outer = r + Aa * 0.5f;
        Target.Texture(0);
        var prevDir = new Vector2(0, -1);
        for (int i = 1; i <= n; i++)
        {
            float a = MathF.PI * 2 * i / n;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            C(color, 1); Vx(c); Vx(c + prevDir * inner); Vx(c + dir * inner); Vx(c + dir * inner);
            Vx(c + prevDir * inner); C(color, 0); Vx(c + prevDir * outer); Vx(c + dir * outer); C(color, 1); Vx(c + dir * inner);
            prevDir = dir;
        }
    }

    private void ComputeNormals(bool closed)
    {
        float area = 0;
        for (int i = 0; i < count; i++)
        {
            var a = path[i]; var b = path[(i + 1) % count];
            area += a.X * b.Y - b.X * a.Y;
        }
        float sign = area >= 0 ? 1 : -1;
        for (int i = 0; i < count; i++)
        {
            var prev = path[(i - 1 + count) % count]; var cur = path[i]; var next = path[(i + 1) % count];
            var e0 = cur - prev; var e1 = next - cur;
            float l0 = e0.Length(), l1 = e1.Length();
            var n0 = l0 > 1e-6f ? new Vector2(e0.Y, -e0.X) / l0 * sign : Vector2.Zero;
            var n1 = l1 > 1e-6f ? new Vector2(e1.Y, -e1.X) / l1 * sign : Vector2.Zero;
            var m = n0 + n1;
            float ml = m.Length();
            if (ml < 1e-6f) { normals[i] = n0 == Vector2.Zero ? n1 : n0; continue; }
            m /= ml;
            var refN = n0 == Vector2.Zero ? n1 : n0;
            float cos = MathF.Max(0.3f, Vector2.Dot(m, refN));
            normals[i] = m / cos;
        }
    }

    private int V(Vector2 p, PColor top, PColor bottom, float y0, float y1, float alpha)
    {
        float t = y1 > y0 ? Math.Clamp((p.Y - y0) / (y1 - y0), 0, 1) : 0;
        var c = PColor.Lerp(top, bottom, t);
        C(c, alpha);
        if (textured)
        {
            float u = uvRect.Width != 0 ? (p.X - uvRect.X) / uvRect.Width : 0;
            float v = uvRect.Height != 0 ? (p.Y - uvRect.Y) / uvRect.Height : 0;
            Target.TexCoord(u, v);
        }
        return Target.Point(p.X, p.Y);
    }

    private int Pt(Vector2 p) => Target.Point(p.X, p.Y);

    private void C(PColor c, float alpha) => Target.Color(B(c.R), B(c.G), B(c.B), B(c.A * alpha));

    /// <summary>Whether a colour is drawn fully opaque (its alpha byte is 255), hiding what is under it.</summary>
    public static bool Opaque(PColor c) => B(c.A) == 255;

    private static byte B(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);

    private void Vx(Vector2 p) => Target.Vertex(p.X, p.Y);
}
