/*
 * Rasterises gradients, discs and filled outlines on the CPU into the packed pixels of Target. The
 * shape methods work out how much of each pixel they cover, from 0 to 1, and hand it to Blend,
 * which lays the colour over what is already there, so call order is stacking order. RoundedRect
 * goes through Polygon, which gathers its coverage with AddSpan; Fit only prepares points for it.
 * Blend does not mark the texture, so each drawing method calls MarkChanged once after its loops.
 */
using System.Numerics;

namespace Toybox.Platform;

/// <summary>Paints into a CPU texture with soft, anti-aliased shapes: previews, icons and backdrops made in code.</summary>
public sealed partial class TexturePainter(Texture target)
{
    public Texture Target { get; } = target;

    /// <summary>
    /// Overwrites every pixel, alpha included, so it belongs before the other shapes. At height 5
    /// the rows take 0, 0.25, 0.5, 0.75 and 1; the Max keeps a one-row texture from dividing by
    /// zero.
    /// </summary>
    public TexturePainter VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < Target.Height; y++)
        {
            uint c = Texture.Pack(Color.Lerp(top, bottom, y / (float)Math.Max(1, Target.Height - 1)));
            for (int x = 0; x < Target.Width; x++) Target.Pixels[y * Target.Width + x] = c;
        }
        Target.MarkChanged();
        return this;
    }

    /// <summary>A disc; with shading it looks like a lit dome (highlight upper left, darker rim).</summary>
    public TexturePainter Circle(Vector2 center, float radius, Color color, bool shaded = false)
    {
        int x0 = Math.Max(0, (int)(center.X - radius - 1)), x1 = Math.Min(Target.Width - 1, (int)(center.X + radius + 1));
        int y0 = Math.Max(0, (int)(center.Y - radius - 1)), y1 = Math.Min(Target.Height - 1, (int)(center.Y + radius + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = Vector2.Distance(p, center);
                // The edge ramp is one pixel wide: at radius 10, distance 9.5 gives 1, 10 gives
                // 0.5 and 10.5 gives 0.
                float cover = Math.Clamp(radius - d + 0.5f, 0, 1);
                if (cover <= 0) continue;
                var c = color;
                if (shaded)
                {
                    var q = (p - center) / radius;
                    float light = Math.Clamp(0.55f - 0.45f * (q.X + q.Y) * 0.7f, 0, 1);
                    c = color.Shade((light - 0.5f) * 0.6f);
                    // The highlight reaches zero 1/3.2, about 0.31 radii, from its centre.
                    float highlight = MathF.Max(0, 1 - Vector2.Distance(q, new Vector2(-0.35f, -0.4f)) * 3.2f);
                    c = Color.Lerp(c, Color.White with { A = c.A }, highlight * 0.7f);
                }
                Blend(x, y, c, cover);
            }
        Target.MarkChanged();
        return this;
    }

    /// <summary>Fills a closed outline given in pixel coordinates (y down); edges are anti-aliased by
    /// four sub-scanlines per row with exact horizontal coverage.</summary>
    public TexturePainter Polygon(IReadOnlyList<Vector2> pts, Color color)
    {
        // An empty outline throws here.
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        int y0 = Math.Max(0, (int)min.Y), y1 = Math.Min(Target.Height - 1, (int)max.Y + 1);
        // A span clipped to the right border ends at index Width, so AddSpan needs room past the
        // last pixel.
        var cover = new float[Target.Width + 2];
        var xs = new List<float>(16);
        const int Sub = 4;
        for (int y = y0; y <= y1; y++)
        {
            System.Array.Clear(cover);
            for (int sy = 0; sy < Sub; sy++)
            {
                float fy = y + (sy + 0.5f) / Sub;
                xs.Clear();
                for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
                {
                    var a = pts[j]; var b = pts[i];
                    // Counts a shared corner once and skips level edges, so the division below
                    // never meets zero.
                    if ((a.Y > fy) == (b.Y > fy)) continue;
                    xs.Add(a.X + (fy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                xs.Sort();
                // Sorted crossings pair up as enter and leave, so doubly overlapped areas stay
                // unfilled.
                for (int k = 0; k + 1 < xs.Count; k += 2) AddSpan(cover, Math.Max(0, xs[k]), Math.Min(Target.Width, xs[k + 1]), 1f / Sub);
            }
            for (int x = 0; x < Target.Width; x++)
                if (cover[x] > 0.001f) Blend(x, y, color, Math.Min(1, cover[x]));
        }
        Target.MarkChanged();
        return this;
    }

    /// <summary>
    /// With weight 0.25, a span from 2.25 to 5.5 adds 0.1875 to cell 2, 0.25 to 3 and 4, and 0.125
    /// to 5.
    /// </summary>
    private static void AddSpan(float[] cover, float x0, float x1, float weight)
    {
        if (x1 <= x0) return;
        int i0 = (int)x0, i1 = (int)x1;
        if (i0 == i1) { cover[i0] += (x1 - x0) * weight; return; }
        cover[i0] += (i0 + 1 - x0) * weight;
        for (int i = i0 + 1; i < i1; i++) cover[i] += weight;
        if (i1 < cover.Length) cover[i1] += (x1 - i1) * weight;
    }

    public TexturePainter RoundedRect(Rect r, float radius, Color color)
    {
        var pts = MeshBuilder.RoundedRect(r.Width, r.Height, radius, 8);
        var c = r.Center;
        // Flips y, because Polygon counts it downwards.
        return Polygon(pts.Select(p => new Vector2(c.X + p.X, c.Y - p.Y)).ToList(), color);
    }

    /// <summary>Maps an outline in world units (y up) into the texture, centred and fitted with a margin.</summary>
    public static List<Vector2> Fit(IReadOnlyList<Vector2> outline, int size, float margin, out float scale, out Vector2 offset)
    {
        var min = outline[0]; var max = outline[0];
        foreach (var p in outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var ext = max - min;
        scale = (size - 2 * margin) / MathF.Max(ext.X, ext.Y);
        var center = (min + max) / 2;
        // The outline's centre in world units, not a pixel shift: subtract it before scaling.
        offset = center;
        // A lambda cannot capture an out parameter.
        float s = scale;
        return outline.Select(p => new Vector2(size / 2f + (p.X - center.X) * s, size / 2f - (p.Y - center.Y) * s)).ToList();
    }

    /// <summary>
    /// Callers must clip x and y first: an x past the row would land in a neighbouring one.
    /// </summary>
    internal void Blend(int x, int y, Color c, float cover)
    {
        ref uint px = ref Target.Pixels[y * Target.Width + x];
        var dst = Texture.Unpack(px);
        float a = c.A * cover;
        float outA = a + dst.A * (1 - a);
        if (outA <= 0) { px = 0; return; }
        // Colours are stored unmultiplied, so they are weighted by alpha, then divided by the
        // total; half cover over a clear pixel keeps the full colour at half alpha.
        var res = new Color((c.R * a + dst.R * dst.A * (1 - a)) / outA, (c.G * a + dst.G * dst.A * (1 - a)) / outA,
                            (c.B * a + dst.B * dst.A * (1 - a)) / outA, outA);
        px = Texture.Pack(res);
    }
}
