using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// Anti-aliased line art: strokes (segments, polylines, circles, ellipses, arcs, curves) are
/// gathered as coverage, each pixel keeping the strongest stroke over it, and laid onto a texture
/// in one colour. Crossings and joints stay as dark as a single stroke, with no seams.
/// Coordinates are texture pixels, x right and y down.
/// </summary>
public sealed class InkLayer
{
    private readonly float[] cover;

    public InkLayer(int width, int height)
    {
        Width = width; Height = height;
        cover = new float[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Coverage of a pixel, 0 to 1.</summary>
    public float CoverageAt(int x, int y) => cover[y * Width + x];

    public InkLayer Segment(Vector2 a, Vector2 b, float width)
    {
        float h = width / 2;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - h - 1)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + h + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - h - 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + h + 1));
        var ab = b - a;
        float len2 = ab.LengthSquared();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = len2 < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                float d = Vector2.Distance(p, a + ab * t);
                float c = Math.Clamp(h - d + 0.5f, 0, 1);
                ref float k = ref cover[y * Width + x];
                if (c > k) k = c;
            }
        return this;
    }

    public InkLayer Polyline(IReadOnlyList<Vector2> points, float width, bool closed = false)
    {
        for (int i = 1; i < points.Count; i++) Segment(points[i - 1], points[i], width);
        if (closed && points.Count > 2) Segment(points[^1], points[0], width);
        return this;
    }

    public InkLayer Circle(Vector2 center, float radius, float width) => Ellipse(center, radius, radius, width);

    public InkLayer Ellipse(Vector2 center, float rx, float ry, float width, float rotationDegrees = 0) =>
        Polyline(EllipsePoints(center, rx, ry, rotationDegrees, 0, 360), width, closed: true);

    /// <summary>Part of an ellipse between two angles in degrees (0 to the right, counting clockwise on screen).</summary>
    public InkLayer Arc(Vector2 center, float rx, float ry, float fromDegrees, float toDegrees, float width, float rotationDegrees = 0) =>
        Polyline(EllipsePoints(center, rx, ry, rotationDegrees, fromDegrees, toDegrees), width);

    /// <summary>A quadratic curve from a to c bending toward b.</summary>
    public InkLayer Curve(Vector2 a, Vector2 b, Vector2 c, float width)
    {
        int n = Math.Clamp((int)((Vector2.Distance(a, b) + Vector2.Distance(b, c)) / 6), 6, 64);
        var pts = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            pts.Add(u * u * a + 2 * u * t * b + t * t * c);
        }
        return Polyline(pts, width);
    }

    /// <summary>A cubic curve from a to d with control points b and c.</summary>
    public InkLayer Curve(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float width)
    {
        int n = Math.Clamp((int)((Vector2.Distance(a, b) + Vector2.Distance(b, c) + Vector2.Distance(c, d)) / 6), 8, 96);
        var pts = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            pts.Add(u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d);
        }
        return Polyline(pts, width);
    }

    public static List<Vector2> EllipsePoints(Vector2 center, float rx, float ry, float rotationDegrees, float fromDegrees, float toDegrees)
    {
        float span = toDegrees - fromDegrees;
        int n = Math.Clamp((int)(MathF.Abs(span) / 360f * MathF.Max(24, (rx + ry) * 1.2f)), 6, 256);
        var pts = new List<Vector2>(n + 1);
        float rot = rotationDegrees * MathUtil.Deg2Rad, cr = MathF.Cos(rot), sr = MathF.Sin(rot);
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDegrees + span * i / n) * MathUtil.Deg2Rad;
            var q = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            pts.Add(center + new Vector2(q.X * cr - q.Y * sr, q.X * sr + q.Y * cr));
        }
        if (MathF.Abs(span) >= 360) pts.RemoveAt(pts.Count - 1);
        return pts;
    }

    /// <summary>Lays the strokes onto a texture in one colour, over what it holds.</summary>
    public void DrawOnto(Texture target, Color color)
    {
        if (target.Width != Width || target.Height != Height) throw new ArgumentException("the texture differs in size", nameof(target));
        var painter = new TexturePainter(target);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float c = cover[y * Width + x];
                if (c > 0.002f) painter.Blend(x, y, color, c);
            }
        target.MarkChanged();
    }
}
