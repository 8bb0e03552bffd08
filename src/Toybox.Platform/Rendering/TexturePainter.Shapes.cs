using System.Numerics;

namespace Toybox.Platform;

// Filled shapes and soft light for pictures made in code: ellipses, glows and gloss.
public sealed partial class TexturePainter
{
    public TexturePainter Ellipse(Vector2 center, float rx, float ry, Color color, float rotationDegrees = 0) =>
        Polygon(InkLayer.EllipsePoints(center, rx, ry, rotationDegrees, 0, 360), color);

    /// <summary>A soft round light: full colour at the centre fading smoothly to nothing at the radius.</summary>
    public TexturePainter Glow(Vector2 center, float radius, Color color, float rx = 0, float ry = 0)
    {
        float ax = rx > 0 ? rx : radius, ay = ry > 0 ? ry : radius;
        int x0 = Math.Max(0, (int)(center.X - ax - 1)), x1 = Math.Min(Target.Width - 1, (int)(center.X + ax + 1));
        int y0 = Math.Max(0, (int)(center.Y - ay - 1)), y1 = Math.Min(Target.Height - 1, (int)(center.Y + ay + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - center.X) / ax, dy = (y + 0.5f - center.Y) / ay;
                float k = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                if (k <= 0) continue;
                Blend(x, y, color, k * k * (3 - 2 * k));
            }
        Target.MarkChanged();
        return this;
    }

    /// <summary>Fills a closed outline with a vertical gradient, top colour to bottom colour over its height.</summary>
    public TexturePainter Polygon(IReadOnlyList<Vector2> pts, Color top, Color bottom)
    {
        var scratch = new Texture(Target.Width, Target.Height);
        new TexturePainter(scratch).Polygon(pts, Color.White);
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in pts) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        float span = MathF.Max(1, maxY - minY);
        for (int y = Math.Max(0, (int)minY); y < Math.Min(Target.Height, (int)maxY + 2); y++)
        {
            var c = Color.Lerp(top, bottom, Math.Clamp((y - minY) / span, 0, 1));
            for (int x = 0; x < Target.Width; x++)
            {
                float a = Texture.AlphaOf(scratch.Pixels[y * Target.Width + x]) / 255f;
                if (a > 0.002f) Blend(x, y, c, a);
            }
        }
        Target.MarkChanged();
        return this;
    }

    /// <summary>
    /// A rounded rectangle whose edge fades over <paramref name="softness"/> pixels: 1 gives a crisp
    /// anti-aliased edge, more gives a soft drop shadow.
    /// </summary>
    public TexturePainter SoftRect(Rect r, float radius, float softness, Color color)
    {
        float soft = MathF.Max(1, softness);
        int x0 = Math.Max(0, (int)(r.X - soft - 1)), x1 = Math.Min(Target.Width - 1, (int)(r.Right + soft + 1));
        int y0 = Math.Max(0, (int)(r.Y - soft - 1)), y1 = Math.Min(Target.Height - 1, (int)(r.Bottom + soft + 1));
        var c = r.Center;
        var half = new Vector2(r.Width / 2 - radius, r.Height / 2 - radius);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var q = Vector2.Abs(new Vector2(x + 0.5f, y + 0.5f) - c) - half;
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
                float k = Math.Clamp(0.5f - d / soft, 0, 1);
                if (soft > 1) k = k * k * (3 - 2 * k);
                if (k > 0.002f) Blend(x, y, color, k);
            }
        Target.MarkChanged();
        return this;
    }

    /// <summary>Lays another picture over this one with its top-left corner at a pixel, scaled (sampled bilinearly).</summary>
    public TexturePainter Stamp(Texture picture, Vector2 at, float scale = 1f)
    {
        int w = (int)MathF.Ceiling(picture.Width * scale), h = (int)MathF.Ceiling(picture.Height * scale);
        for (int y = Math.Max(0, (int)at.Y); y < Math.Min(Target.Height, (int)at.Y + h); y++)
            for (int x = Math.Max(0, (int)at.X); x < Math.Min(Target.Width, (int)at.X + w); x++)
            {
                var c = Sample(picture, (x + 0.5f - at.X) / scale - 0.5f, (y + 0.5f - at.Y) / scale - 0.5f);
                if (c.A > 0.002f) Blend(x, y, c with { A = 1 }, c.A);
            }
        Target.MarkChanged();
        return this;
    }

    private static Color Sample(Texture t, float fx, float fy)
    {
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color At(int x, int y) => (uint)x < (uint)t.Width && (uint)y < (uint)t.Height ? Texture.Unpack(t.Pixels[y * t.Width + x]) : Color.Clear;
        var a = At(x0, y0); var b = At(x0 + 1, y0); var c = At(x0, y0 + 1); var d = At(x0 + 1, y0 + 1);
        // premultiplied, so transparent neighbours do not darken the edge
        Vector4 P(Color k) => new(k.R * k.A, k.G * k.A, k.B * k.A, k.A);
        var v = Vector4.Lerp(Vector4.Lerp(P(a), P(b), tx), Vector4.Lerp(P(c), P(d), tx), ty);
        return v.W <= 1e-5f ? Color.Clear : new Color(v.X / v.W, v.Y / v.W, v.Z / v.W, v.W);
    }
}
