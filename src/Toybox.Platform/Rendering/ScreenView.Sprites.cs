using System.Numerics;

namespace Toybox.Platform;

/// <summary>Where a renderer's mesh and a sprite's picture lie on the screen.</summary>
public sealed partial class ScreenView
{
    /// <summary>A renderer's mesh box on the screen; a blended sprite's only where its picture shows.</summary>
    internal Rect MeshBounds(MeshRenderer r)
    {
        var quad = Box(r.Mesh!.BoundsMin, r.Mesh.BoundsMax, r.Transform.WorldMatrix);
        var m = r.SharedMaterial;
        if (r.FlatQuad && m.Blended && m.Texture is { } tex && SpriteBounds(r, tex) is { } tight) return tight.Intersect(quad);
        return quad;
    }

    /// <summary>
    /// A sprite's picture as it lies in the world: the world point of the picture's texel (0, 0),
    /// the steps of one texel along its rows and columns, and the texels the quad shows (rounded
    /// out to whole texels). False when the quad's coordinates are not a plain rectangle of the picture.
    /// </summary>
    private static bool TexelFrame(MeshRenderer r, Texture tex, out Vector3 origin, out Vector3 perU, out Vector3 perV, out PixelRect shown)
    {
        origin = perU = perV = default;
        shown = default;
        var mesh = r.Mesh!;
        var uv = mesh.Uvs;
        if (uv == null || uv.Length < 4 || mesh.Positions.Length < 4) return false;
        float u0 = MathF.Min(MathF.Min(uv[0].X, uv[1].X), MathF.Min(uv[2].X, uv[3].X)), u1 = MathF.Max(MathF.Max(uv[0].X, uv[1].X), MathF.Max(uv[2].X, uv[3].X));
        float v0 = MathF.Min(MathF.Min(uv[0].Y, uv[1].Y), MathF.Min(uv[2].Y, uv[3].Y)), v1 = MathF.Max(MathF.Max(uv[0].Y, uv[1].Y), MathF.Max(uv[2].Y, uv[3].Y));
        if (u1 - u0 < 1e-6f || v1 - v0 < 1e-6f) return false;
        int o = -1, ou = -1, ov = -1;
        for (int k = 0; k < 4; k++)
        {
            bool atU0 = MathF.Abs(uv[k].X - u0) < 1e-5f, atV0 = MathF.Abs(uv[k].Y - v0) < 1e-5f;
            bool atU1 = MathF.Abs(uv[k].X - u1) < 1e-5f, atV1 = MathF.Abs(uv[k].Y - v1) < 1e-5f;
            if (atU0 && atV0) o = k;
            else if (atU1 && atV0) ou = k;
            else if (atU0 && atV1) ov = k;
        }
        if (o < 0 || ou < 0 || ov < 0) return false;
        var m = r.Transform.WorldMatrix;
        var p0 = Vector3.Transform(mesh.Positions[o], m);
        var pu = Vector3.Transform(mesh.Positions[ou], m) - p0;
        var pv = Vector3.Transform(mesh.Positions[ov], m) - p0;
        perU = pu / ((u1 - u0) * tex.Width);
        perV = pv / ((v1 - v0) * tex.Height);
        origin = p0 - perU * (u0 * tex.Width) - perV * (v0 * tex.Height);
        shown = PixelRect.FromCorners((int)MathF.Floor(u0 * tex.Width), (int)MathF.Floor(v0 * tex.Height),
                                      (int)MathF.Ceiling(u1 * tex.Width), (int)MathF.Ceiling(v1 * tex.Height));
        return true;
    }

    /// <summary>The screen box of a rectangle of texels placed through the picture's frame.</summary>
    private Rect TexelBox(Vector3 origin, Vector3 perU, Vector3 perV, PixelRect t)
    {
        var box = new Extent();
        Point(ref box, origin + perU * t.X + perV * t.Y); Point(ref box, origin + perU * t.Right + perV * t.Y);
        Point(ref box, origin + perU * t.X + perV * t.Bottom); Point(ref box, origin + perU * t.Right + perV * t.Bottom);
        return Finish(box);
    }

    // bilinear filtering reads one texel round the sample; one more for rounding
    private const int FilterReach = 2;

    /// <summary>
    /// Where on the screen the changed rectangle of a sprite's picture lies: the rectangle, grown by
    /// the texels filtering reaches, placed through the quad's corners and texture coordinates.
    /// Null when the quad's coordinates are not a plain rectangle of the picture.
    /// </summary>
    internal Rect? PictureDamage(MeshRenderer r, Texture tex)
    {
        var changed = tex.DirtyRect;
        if (changed.IsEmpty) return null;
        if (!TexelFrame(r, tex, out var origin, out var perU, out var perV, out var shown)) return null;
        var c = changed.Grow(FilterReach).Intersect(shown);
        return c.IsEmpty ? default(Rect) : TexelBox(origin, perU, perV, c);
    }

    /// <summary>
    /// A blended sprite covers only where its picture has alpha, as filtering spreads it: inside the
    /// visible rectangle of the picture, and inside the circle round the picture's middle that holds
    /// every visible texel (what keeps a turning picture's box from growing with the turn). The
    /// screen box of each, placed through the quad, and where they meet. Null when the quad is not
    /// a plain rectangle of the picture.
    /// </summary>
    private Rect? SpriteBounds(MeshRenderer r, Texture tex)
    {
        if (!TexelFrame(r, tex, out var origin, out var perU, out var perV, out var shown)) return null;
        // a quad that shows more than the picture (clamped edges) is left to its mesh's box
        if (shown.Intersect(tex.Bounds) != shown) return null;
        var v = tex.VisibleBounds(tex.Bounds).Grow(FilterReach).Intersect(shown);
        if (v.IsEmpty) return default(Rect);
        var rect = TexelBox(origin, perU, perV, v);
        // the circle through a polygon round it, each side touching it
        const int Sides = 16;
        float radius = (tex.VisibleRadius() + FilterReach) / MathF.Cos(MathF.PI / Sides);
        var centre = origin + perU * (tex.Width * 0.5f) + perV * (tex.Height * 0.5f);
        var ring = new Extent();
        for (int k = 0; k < Sides; k++)
        {
            float a = k * (2 * MathF.PI / Sides);
            Point(ref ring, centre + perU * (radius * MathF.Cos(a)) + perV * (radius * MathF.Sin(a)));
        }
        return rect.Intersect(Finish(ring));
    }
}
