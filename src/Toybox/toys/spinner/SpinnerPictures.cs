/*
 * Paints the spinner and backdrop textures in code. SpinnerScene asks for one by index through
 * Spinner or Background, which paint it on the first request and keep it in a static array for
 * later ones. Paint can also be called directly for another size, and that result isn't cached.
 * Later shapes cover earlier ones, so the order of the painting calls is part of the picture.
 */
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Spinner;

/// <summary>The spinners and backgrounds, painted in code: glossy lobed bodies with chrome bearings, and soft bokeh backdrops.</summary>
public static class SpinnerPictures
{
    public const int Size = 512;

    /// <summary>
    /// Sizes are pixels on a 512-pixel picture, so Reach plus LobeRadius has to stay below 256 or
    /// the lobe tips are cut off; Bar comes closest with 150 + 96 = 246.
    /// </summary>
    public static readonly SpinnerDesign[] Designs =
    {
        new("Classic", 3, 92, 150, Color.Hex("#ff6f9f"), Color.Hex("#ffd2e2")),
        new("Clover", 4, 78, 152, Color.Hex("#33c9a3"), Color.Hex("#c6f5e6")),
        new("Flower", 5, 62, 156, Color.Hex("#8b7bff"), Color.Hex("#e0dbff")),
        new("Bar", 2, 96, 150, Color.Hex("#ffb02e"), Color.Hex("#ffe9b8")),
    };

    /// <summary>
    /// Entry 0 reads SpinnerScene's colours to match the stage gradient, so SpinnerScene's static
    /// fields must not read this class in return, or one side could see unset values.
    /// </summary>
    public static readonly (Color Top, Color Bottom, Color Spots)[] Backdrops =
    {
        (SpinnerScene.BackdropTop, SpinnerScene.BackdropBottom, Color.White),
        (Color.Hex("#dff7ff"), Color.Hex("#e6ffef"), Color.White),
        (Color.Hex("#2d2350"), Color.Hex("#5b3d7a"), Color.Hex("#ff9fd0")),
        (Color.Hex("#fff3d6"), Color.Hex("#ffd9cc"), Color.White),
        (Color.Hex("#15324a"), Color.Hex("#1f6f7a"), Color.Hex("#8ff0ff")),
        (Color.Hex("#f0e6ff"), Color.Hex("#d6f0ff"), Color.Hex("#fff7b0")),
    };

    /// <summary>
    /// Static initialisers run in textual order, so both caches must stay below the tables that
    /// give their lengths.
    /// </summary>
    private static readonly Texture?[] spinners = new Texture?[Designs.Length];
    private static readonly Texture?[] backgrounds = new Texture?[Backdrops.Length];

    public static Texture Spinner(int design) => spinners[design] ??= Paint(Designs[design], Size);

    public static Texture Background(int index) => backgrounds[index] ??= PaintBackdrop(index);

    private static Vector2 Lobe(SpinnerDesign d, int i, float scale)
    {
        // The first lobe points straight up, as y grows downward in the picture, and the others
        // follow at equal steps: three lobes sit at -90, 30 and 150 degrees.
        float a = (-90 + 360f * i / d.Lobes) * MathUtil.Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * d.Reach * scale;
    }

    /// <summary>The spinner's silhouette grown by a margin: lobes, arms and hub filled in one colour.</summary>
    private static void Silhouette(TexturePainter p, SpinnerDesign d, Vector2 c, float scale, float grow, Color color)
    {
        // The margin is added in texture pixels after scaling, so callers scale it themselves; a
        // negative one shrinks the shape.
        p.Circle(c, (d.LobeRadius * 1.05f + 10) * scale + grow, color);
        for (int i = 0; i < d.Lobes; i++)
        {
            var l = c + Lobe(d, i, scale);
            p.Circle(l, d.LobeRadius * scale + grow, color);
            var dir = Vector2.Normalize(l - c);
            var n = new Vector2(-dir.Y, dir.X) * (d.LobeRadius * 0.62f * scale + grow);
            p.Polygon(new[] { c + n, l + n, l - n, c - n }, color);
        }
    }

    public static Texture Paint(SpinnerDesign d, int size)
    {
        var tex = new Texture(size, size);
        var p = new TexturePainter(tex);
        float k = size / (float)Size;
        var c = new Vector2(size / 2f, size / 2f);
        // dark rim, body, then a lighter inner body: a rounded, moulded edge (the shadow is a
        // sprite of its own, so it stays put while the spinner turns)
        Silhouette(p, d, c, k, 0, d.Body.Shade(-0.28f));
        Silhouette(p, d, c, k, -5 * k, d.Body);
        // This layer is 11 pixels smaller than the body but shifts only about 6.4, so it stays
        // inside it, with a margin of about 4.6 at the upper left and 17.4 at the lower right.
        Silhouette(p, d, c + new Vector2(-4, -5) * k, k, -16 * k, d.Body.Shade(0.12f));
        // glossy light from the upper left
        for (int i = 0; i < d.Lobes; i++)
        {
            var l = c + Lobe(d, i, k);
            p.Glow(l + new Vector2(-0.35f, -0.45f) * d.LobeRadius * k, d.LobeRadius * 0.55f * k, Color.White with { A = 0.45f });
            Bearing(p, l, d.LobeRadius * 0.56f * k, d.Accent);
        }
        p.Glow(c + new Vector2(-40, -50) * k, 70 * k, Color.White with { A = 0.35f });
        // the centre cap: chrome ring around a coloured button
        p.Circle(c, 64 * k, Color.Hex("#d9d6e6"), shaded: true);
        p.Circle(c, 50 * k, Color.Hex("#9c97b3"));
        p.Circle(c, 46 * k, d.Body.Shade(0.05f), shaded: true);
        p.Glow(c + new Vector2(-14, -18) * k, 20 * k, Color.White with { A = 0.7f });
        return tex;
    }

    /// <summary>A chrome bearing ring with its balls and a dark hole, set into a lobe.</summary>
    private static void Bearing(TexturePainter p, Vector2 at, float r, Color accent)
    {
        p.Circle(at + new Vector2(2, 3), r + 3, new Color(0, 0, 0, 0.18f));
        p.Circle(at, r, Color.Hex("#e4e2ee"), shaded: true);
        p.Circle(at, r * 0.78f, Color.Hex("#8a86a0"));
        // The balls cover 0.45 to 0.75 of the radius, which fits between the accent disc at 0.42
        // and the dark race at 0.78.
        for (int b = 0; b < 8; b++)
        {
            float a = b * MathF.PI / 4;
            p.Circle(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.6f, r * 0.15f, Color.Hex("#f4f3fa"), shaded: true);
        }
        p.Circle(at, r * 0.42f, accent, shaded: true);
        p.Circle(at, r * 0.2f, Color.Hex("#5a5570"));
    }

    private static Texture PaintBackdrop(int index)
    {
        var (top, bottom, spots) = Backdrops[index];
        var tex = new Texture(270, 480);
        var p = new TexturePainter(tex);
        p.VerticalGradient(top, bottom);
        // A fixed seed per index repeats the same spots each time. Each spot draws x, y, radius
        // and opacity in that order, so an added or moved draw changes the spots after it.
        var rng = new Random(1000 + index);
        for (int i = 0; i < 14; i++)
        {
            var at = new Vector2((float)rng.NextDouble() * 270, (float)rng.NextDouble() * 480);
            float r = 18 + (float)rng.NextDouble() * 46;
            p.Glow(at, r, spots with { A = 0.12f + (float)rng.NextDouble() * 0.18f });
        }
        p.Glow(new Vector2(135, 210), 200, Color.White with { A = 0.18f });
        return tex;
    }
}
