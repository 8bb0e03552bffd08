/*
 * Describes icons as lists of fills, strokes and discs that a renderer can scale to any size. Get
 * is the way in: it looks in the cache and, on a miss, runs Build, whose switch appends shapes in
 * drawing order. Build leans on small builders, where ArcPoints and Polar supply curves, Fill
 * rounds polygon corners and FromOutline adapts mesh outlines. The cached arrays are handed to
 * callers directly, so they must be treated as read-only.
 */
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Window.UI;

/// <summary>
/// The operation decides which IconShape fields count: the builders leave Points empty for a
/// Circle, Center at its default for a Stroke and Width at 0 for a Fill.
/// </summary>
public enum IconOp { Fill, Stroke, Circle }

/// <summary>
/// One piece of an icon on a 24-unit grid (y down). Fill: a polygon that every point of which is
/// visible from <see cref="Center"/> (drawn as a fan). Stroke: a polyline of the given width with
/// round joins and caps. Circle: a disc at Center of radius Width. A cut-out shape removes what the
/// others drew (a keyhole, a door), so whatever lies behind the icon shows through.
/// </summary>
public sealed record IconShape(IconOp Op, Vector2[] Points, Vector2 Center, float Width, bool Closed, bool Cutout);

/// <summary>Vector drawings of every icon, built once from lines, arcs, discs and rounded polygons.</summary>
public static class IconGeometry
{
    /// <summary>
    /// The coordinates in Build are written directly in these units and do not read this constant,
    /// so changing it alone moves no points.
    /// </summary>
    public const float Grid = 24f;
    /// <summary>
    /// Also serves as its own lock object, so it must be touched only while that lock is held.
    /// </summary>
    private static readonly Dictionary<IconKind, IconShape[]> cache = new();

    public static IReadOnlyList<IconShape> Get(IconKind kind)
    {
        lock (cache)
        {
            // Building inside the lock means two threads cannot build the same icon twice. If
            // Build throws, nothing is stored and the next call tries again.
            if (!cache.TryGetValue(kind, out var shapes)) cache[kind] = shapes = Build(kind).ToArray();
            return shapes;
        }
    }

    /// <summary>
    /// List order matters: a cut-out is added after the shapes it has to remove.
    /// </summary>
    private static List<IconShape> Build(IconKind kind)
    {
        var s = new List<IconShape>();
        switch (kind)
        {
            case IconKind.None: break;
            case IconKind.Home:
                s.Add(RoundedFill(0.9f, new(12, 2.6f), new(22, 11.6f), new(2, 11.6f)));
                // The walls start at y 9.5, above the roof's base at 11.6, so the overlap hides
                // the rounded corners where they meet.
                s.Add(RoundedFill(1.4f, new(5, 9.5f), new(19, 9.5f), new(19, 21), new(5, 21)));
                s.Add(Fill(0.9f, true, new(10, 14.5f), new(14, 14.5f), new(14, 21), new(10, 21)));
                break;
            case IconKind.SoundOn:
                Speaker(s);
                // Angles around 0 open the waves to the right. Both arcs share one centre, so they
                // stay parallel.
                s.Add(Arc(new(11.5f, 12), 4.4f, -48, 48, 2.2f));
                s.Add(Arc(new(11.5f, 12), 8.6f, -52, 52, 2.2f));
                break;
            case IconKind.SoundOff:
                Speaker(s);
                s.Add(Line(new(15.5f, 8.8f), new(21.8f, 15.2f), 2.3f));
                s.Add(Line(new(21.8f, 8.8f), new(15.5f, 15.2f), 2.3f));
                break;
            case IconKind.MusicOn:
                Notes(s);
                break;
            case IconKind.MusicOff:
                Notes(s);
                s.Add(Line(new(3, 3.2f), new(21, 21.2f), 2.3f));
                break;
            case IconKind.Lock:
                // With y down, 180 to 360 degrees passes over the top. The two extra points carry
                // the legs down to y 12, behind the body that starts at 10.6.
                s.Add(Stroke(2.5f, false, ArcPoints(new(12, 9.2f), 4.6f, 180, 360, new(7.4f, 12), new(16.6f, 12))));
                s.Add(RoundedFill(2f, new(4.5f, 10.6f), new(19.5f, 10.6f), new(19.5f, 21.5f), new(4.5f, 21.5f)));
                // The keyhole is a disc and a slot that overlap, both cut out of the body added
                // just before.
                s.Add(new IconShape(IconOp.Circle, Array.Empty<Vector2>(), new(12, 15.2f), 1.7f, false, true));
                s.Add(Line(new(12, 15.6f), new(12, 18.4f), 1.5f, true));
                break;
            case IconKind.Ad:
                s.Add(Stroke(2f, true, RoundRectPoints(2.2f, 4.6f, 19.6f, 14.8f, 3.2f)));
                // A
                s.Add(Stroke(2.1f, false, new(5.6f, 16), new(8.6f, 8), new(11.6f, 16)));
                s.Add(Line(new(6.8f, 13.3f), new(10.4f, 13.3f), 1.8f));
                // D
                var d = new List<Vector2> { new(14, 8) };
                // The end is written as 450 rather than 90 so that the sweep goes through 360, on
                // the right; 270 to 90 would bulge to the left.
                d.AddRange(ArcPoints(new(15.2f, 12), 4f, 270, 450));
                d.Add(new(14, 16));
                // Closing the stroke draws the upright of the letter, from (14, 16) back to (14,
                // 8).
                s.Add(new IconShape(IconOp.Stroke, d.ToArray(), default, 2.1f, true, false));
                break;
            case IconKind.Play:
                s.Add(RoundedFill(1.6f, new(7, 4.2f), new(20, 12), new(7, 19.8f)));
                break;
            case IconKind.Back:
                s.Add(Line(new(5.2f, 12), new(19.5f, 12), 2.6f));
                // The middle point is the same as the shaft's left end, so the round joins merge
                // into one tip.
                s.Add(Stroke(2.6f, false, new(11.5f, 5.6f), new(5.2f, 12), new(11.5f, 18.4f)));
                break;
            case IconKind.Close:
                s.Add(Line(new(6, 6), new(18, 18), 2.8f));
                s.Add(Line(new(18, 6), new(6, 18), 2.8f));
                break;
            case IconKind.Check:
                s.Add(Stroke(2.8f, false, new(4.5f, 12.6f), new(9.6f, 17.6f), new(19.6f, 6.6f)));
                break;
            case IconKind.Palette:
                // The ring covers 310 degrees and leaves a gap from 25 to 75, at the lower right,
                // where the largest disc sits.
                s.Add(Stroke(2.1f, false, ArcPoints(new(12, 12), 9f, 75, 385)));
                s.Add(new IconShape(IconOp.Circle, Array.Empty<Vector2>(), new(16.2f, 16.6f), 2.1f, false, false));
                s.Add(new IconShape(IconOp.Circle, Array.Empty<Vector2>(), new(7.3f, 12.4f), 1.7f, false, false));
                s.Add(new IconShape(IconOp.Circle, Array.Empty<Vector2>(), new(9.3f, 7.5f), 1.7f, false, false));
                s.Add(new IconShape(IconOp.Circle, Array.Empty<Vector2>(), new(14.6f, 7.1f), 1.7f, false, false));
                s.Add(new IconShape(IconOp.Circle, Array.Empty<Vector2>(), new(11.2f, 17.4f), 1.7f, false, false));
                break;
            case IconKind.Shapes:
                s.Add(RoundedFill(1f, new(12, 2.6f), new(17.4f, 11.2f), new(6.6f, 11.2f)));
                s.Add(Disc(new(7.2f, 17.2f), 4.4f));
                s.Add(RoundedFill(1.3f, new(13.2f, 13f), new(21.4f, 13f), new(21.4f, 21.2f), new(13.2f, 21.2f)));
                break;
            case IconKind.Refresh:
            {
                var c = new Vector2(12, 12.5f);
                float r = 7.6f, a0 = -30, a1 = 250;
                s.Add(Stroke(2.5f, false, ArcPoints(c, r, a0, a1)));
                // arrowhead at the start of the arc, pointing back along it (clockwise travel ends here)
                var tip = Polar(c, r, a0);
                var tangent = Vector2.Normalize(Polar(Vector2.Zero, 1, a0 + 90)) * -1; // against the drawing direction
                var side = new Vector2(-tangent.Y, tangent.X);
                var apex = tip + tangent * 4.2f;
                s.Add(RoundedFill(0.6f, apex, tip + side * 3.6f, tip - side * 3.6f));
                break;
            }
            case IconKind.Star:
                // The outline's own origin lands on the given centre, which is also the fan
                // centre, so each outline point must be visible from there.
                s.Add(FromOutline(MeshBuilder.Star(5, 10.6f, 5.2f, 90), new(12, 12.8f)));
                break;
            case IconKind.Heart:
                s.Add(FromOutline(MeshBuilder.Heart(21f, 96), new(12, 12.2f)));
                break;
            case IconKind.Gear:
            {
                var c = new Vector2(12, 12);
                // ArcPoints returns both 0 and 360 degrees, the same spot. The last point is
                // dropped because the closed stroke joins the ends itself, and a duplicate would
                // add a segment of no length.
                s.Add(Stroke(3.4f, true, ArcPoints(c, 5.6f, 0, 360)[..^1]));
                for (int i = 0; i < 8; i++)
                {
                    float a = i * 45f;
                    var dir = Polar(Vector2.Zero, 1, a);
                    var side = new Vector2(-dir.Y, dir.X);
                    // Teeth start at radius 6.4, inside the ring's outer edge at 5.6 + 1.7 = 7.3,
                    // so no gap shows between them.
                    var p0 = c + dir * 6.4f; var p1 = c + dir * 10.4f;
                    s.Add(RoundedFill(0.7f, p0 - side * 2.1f, p1 - side * 1.55f, p1 + side * 1.55f, p0 + side * 2.1f));
                }
                break;
            }
            case IconKind.Hand:
                s.Add(RoundedFill(3.4f, new(6.2f, 10.8f), new(18.6f, 10.8f), new(18.6f, 17.8f), new(15.6f, 21.8f), new(9.2f, 21.8f), new(6.2f, 17.8f)));
                // Fingers and thumb start inside the palm, so only their outer ends show round
                // caps.
                s.Add(Line(new(8.3f, 12), new(8.3f, 5.4f), 2.5f));
                s.Add(Line(new(11.4f, 12), new(11.4f, 3.4f), 2.5f));
                s.Add(Line(new(14.5f, 12), new(14.5f, 4.4f), 2.5f));
                s.Add(Line(new(17.4f, 13), new(17.4f, 7.2f), 2.5f));
                s.Add(Line(new(7.2f, 17.4f), new(3.6f, 12.4f), 2.5f));
                break;
            default:
                // A new IconKind needs a case above, or asking for it fails here instead of
                // showing a blank icon.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no drawing for this icon");
        }
        return s;
    }

    /// <summary>
    /// Shared by both sound icons so the speaker stays in the same place when one replaces the
    /// other. The box and the cone overlap from x 6.6 to 8 to hide their rounded corners.
    /// </summary>
    private static void Speaker(List<IconShape> s)
    {
        s.Add(RoundedFill(0.9f, new(2.6f, 8.8f), new(8, 8.8f), new(8, 15.2f), new(2.6f, 15.2f)));
        s.Add(RoundedFill(0.9f, new(6.6f, 8.8f), new(12.6f, 4f), new(12.6f, 20f), new(6.6f, 15.2f)));
    }

    private static void Notes(List<IconShape> s)
    {
        s.Add(Ellipse(new(7.2f, 17.6f), 3.3f, 2.5f, -22));
        s.Add(Ellipse(new(17.2f, 15.6f), 3.3f, 2.5f, -22));
        s.Add(Line(new(9.9f, 17f), new(9.9f, 6.2f), 1.9f));
        s.Add(Line(new(19.9f, 15f), new(19.9f, 4.2f), 1.9f));
        // The beam ends flush with the stems' outer edges: 9.9 - 0.95 = 8.95 on the left and 19.9
        // + 0.95 = 20.85 on the right.
        s.Add(RoundedFill(0.5f, new(8.95f, 4.9f), new(20.85f, 2.4f), new(20.85f, 6f), new(8.95f, 8.5f)));
    }

    // ---- builders -------------------------------------------------------------------------

    private static IconShape Line(Vector2 a, Vector2 b, float width, bool cutout = false) => new(IconOp.Stroke, new[] { a, b }, default, width, false, cutout);

    private static IconShape Stroke(float width, bool closed, params Vector2[] points) => new(IconOp.Stroke, points, default, width, closed, false);

    /// <summary>
    /// A disc carries its radius in Width, not its diameter.
    /// </summary>
    private static IconShape Disc(Vector2 c, float r) => new(IconOp.Circle, Array.Empty<Vector2>(), c, r, false, false);

    private static IconShape Arc(Vector2 c, float r, float fromDeg, float toDeg, float width) => Stroke(width, false, ArcPoints(c, r, fromDeg, toDeg));

    /// <summary>
    /// Because y points down, growing angles turn clockwise on screen: 0 is right, 90 is down and
    /// 270 is up.
    /// </summary>
    private static Vector2 Polar(Vector2 c, float r, float deg) => c + new Vector2(MathF.Cos(deg * MathUtil.Deg2Rad), MathF.Sin(deg * MathUtil.Deg2Rad)) * r;

    /// <summary>Points along an arc; angles in degrees, clockwise on screen from +x.</summary>
    private static Vector2[] ArcPoints(Vector2 c, float r, float fromDeg, float toDeg, params Vector2[] ends)
    {
        // Steps are at most 7.5 degrees, with no fewer than four: a 96 degree arc gives 13 steps
        // and so 14 points.
        int n = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(toDeg - fromDeg) / 7.5f));
        var pts = new List<Vector2>(n + 3);
        // The optional ends are placed before and after the arc as plain points, which gives it
        // straight legs.
        if (ends.Length > 0) pts.Add(ends[0]);
        for (int i = 0; i <= n; i++) pts.Add(Polar(c, r, fromDeg + (toDeg - fromDeg) * i / n));
        if (ends.Length > 1) pts.Add(ends[1]);
        return pts.ToArray();
    }

    /// <summary>
    /// Only the corners are listed, clockwise from the top right; the straight sides appear between
    /// one arc's end and the next one's start. The top side exists only if the stroke is closed.
    /// </summary>
    private static Vector2[] RoundRectPoints(float x, float y, float w, float h, float r)
    {
        var pts = new List<Vector2>();
        pts.AddRange(ArcPoints(new(x + w - r, y + r), r, 270, 360));
        pts.AddRange(ArcPoints(new(x + w - r, y + h - r), r, 0, 90));
        pts.AddRange(ArcPoints(new(x + r, y + h - r), r, 90, 180));
        pts.AddRange(ArcPoints(new(x + r, y + r), r, 180, 270));
        return pts.ToArray();
    }

    private static IconShape Ellipse(Vector2 c, float rx, float ry, float rotationDeg)
    {
        var pts = new Vector2[36];
        float rot = rotationDeg * MathUtil.Deg2Rad;
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * MathF.PI * 2 / pts.Length;
            var p = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            // Each point is rotated about the origin before being moved to c. With y down, a
            // negative angle lifts the right-hand side.
            pts[i] = c + new Vector2(p.X * MathF.Cos(rot) - p.Y * MathF.Sin(rot), p.X * MathF.Sin(rot) + p.Y * MathF.Cos(rot));
        }
        return new IconShape(IconOp.Fill, pts, c, 0, true, false);
    }

    /// <summary>A y-up outline from the mesh builder, flipped onto the y-down grid around a centre.</summary>
    private static IconShape FromOutline(List<Vector2> outline, Vector2 center)
    {
        var pts = new Vector2[outline.Count];
        // Negating y also reverses the direction in which the outline runs.
        for (int i = 0; i < pts.Length; i++) pts[i] = center + new Vector2(outline[i].X, -outline[i].Y);
        return new IconShape(IconOp.Fill, pts, center, 0, true, false);
    }

    private static IconShape RoundedFill(float radius, params Vector2[] corners) => Fill(radius, false, corners);

    /// <summary>A convex polygon with its corners rounded by the radius.</summary>
    private static IconShape Fill(float radius, bool cutout, params Vector2[] corners)
    {
        int n = corners.Length;
        var pts = new List<Vector2>();
        // The average of the corners lies inside a convex polygon, so the fan drawn from it
        // reaches each edge without crossing another.
        var centroid = Vector2.Zero;
        foreach (var p in corners) centroid += p;
        centroid /= n;
        float area = 0;
        // Sums twice the signed area. Its sign tells which way the corners run, so the normals
        // below point inward for either order; the roof of Home gives +180.
        for (int i = 0; i < n; i++) { var a = corners[i]; var b = corners[(i + 1) % n]; area += a.X * b.Y - b.X * a.Y; }
        float sign = area >= 0 ? 1 : -1;
        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i - 1 + n) % n]; var cur = corners[i]; var next = corners[(i + 1) % n];
            // Neighbouring corners must differ, since an edge of no length cannot be normalised.
            var d0 = Vector2.Normalize(cur - prev); var d1 = Vector2.Normalize(next - cur);
            // inward normals of the two edges
            var n0 = new Vector2(-d0.Y, d0.X) * sign; var n1 = new Vector2(-d1.Y, d1.X) * sign;
            // Half the angle inside the corner: 45 degrees for a square one.
            float half = MathF.Acos(Math.Clamp(Vector2.Dot(-d0, d1), -1, 1)) / 2;
            // An arc touches each edge r / tan(half) from the corner. Limiting that to 45% of the
            // shorter edge keeps neighbouring arcs apart: at the palm's top left corner the edges
            // are 7 and 12.4, so the radius 3.4 drops to 3.15.
            float r = MathF.Min(radius, 0.45f * MathF.Min(Vector2.Distance(prev, cur), Vector2.Distance(cur, next)) * MathF.Tan(half));
            var bis = Vector2.Normalize(n0 + n1);
            // The circle's centre lies on the bisector, r / sin(half) from the corner, which is
            // about 1.41 r for a square corner.
            var center = cur + bis * (r / MathF.Max(MathF.Sin(half), 1e-3f));
            // arc from the touch point on the incoming edge to the one on the outgoing edge
            var from = -n0; var to = -n1;
            float a0 = MathF.Atan2(from.Y, from.X), a1 = MathF.Atan2(to.Y, to.X);
            // Atan2 jumps at 180 degrees, so the difference is brought back to the short way
            // round: from 170 to -100 gives -270, which becomes +90.
            float delta = a1 - a0;
            while (delta > MathF.PI) delta -= MathF.PI * 2;
            while (delta < -MathF.PI) delta += MathF.PI * 2;
            // Steps are at most 18 degrees, with no fewer than two: a 60 degree turn takes four
            // steps and adds five points.
            int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(delta) / (MathF.PI / 10)));
            for (int k = 0; k <= steps; k++)
            {
                float a = a0 + delta * k / steps;
                pts.Add(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
        return new IconShape(IconOp.Fill, pts.ToArray(), centroid, 0, true, cutout);
    }
}
