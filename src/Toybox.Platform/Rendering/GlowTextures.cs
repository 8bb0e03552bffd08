using System.Numerics;

namespace Toybox.Platform;

/// <summary>Pictures for glowing sprites (a spark's head, a flash, the light round a finger), painted once per kind.</summary>
public static class GlowTextures
{
    /// <summary>
    /// A white light of <paramref name="size"/> pixels: a soft halo at <paramref name="halo"/>
    /// alpha fading to nothing at the edge, over a bright core of <paramref name="core"/> times the
    /// size across. Tint it with the sprite's colour; drawn additive it adds its light.
    /// </summary>
    public static Texture Soft(int size, float halo = 0.55f, float core = 0.33f)
    {
        var tex = new Texture(size, size);
        var p = new TexturePainter(tex);
        var c = new Vector2(size / 2f, size / 2f);
        p.Glow(c, size / 2f, Color.White.WithAlpha(halo));
        p.Glow(c, size * core / 2f, Color.White);
        return tex;
    }
}
