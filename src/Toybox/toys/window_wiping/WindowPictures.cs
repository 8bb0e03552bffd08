using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.WindowWiping;

/// <summary>
/// The pictures of the window: four views behind the glass, the frost and mud layers that cover
/// it, and the frame. All painted in code at the glass's size.
/// </summary>
public static class WindowPictures
{
    /// <summary>
    /// The four views repeat 400 and 560 as plain numbers in their coordinates, so a change of size
    /// here must be carried into them as well.
    /// </summary>
    public const int Width = 400;
    public const int Height = 560;

    private static readonly Texture?[] views = new Texture?[4];
    private static Texture? frost, mud, frame;

    /// <summary>
    /// The array is read before the switch runs, so an index outside 0 to 3 throws, and the last
    /// arm is reached only by 3.
    /// </summary>
    public static Texture View(int i) => views[i] ??= i switch
    {
        0 => Beach(),
        1 => Mountains(),
        2 => City(),
        _ => Meadow(),
    };

    public static Texture Frost() => frost ??= PaintFrost();
    public static Texture Mud() => mud ??= PaintMud();

    private static Texture Beach()
    {
        var t = new Texture(Width, Height);
        var p = new TexturePainter(t);
        p.VerticalGradient(Color.Hex("#7cc8ff"), Color.Hex("#ffd9b0"));
        p.Glow(new Vector2(280, 150), 130, Color.Hex("#fff3b0") with { A = 0.9f });
        p.Circle(new Vector2(280, 150), 48, Ui.Lemon);
        p.Polygon(new[] { new Vector2(0, 300), new Vector2(400, 290), new Vector2(400, 400), new Vector2(0, 410) }, Color.Hex("#3fb6d9"), Color.Hex("#64d3e0"));
        for (int i = 0; i < 6; i++)
        {
            var ink = new InkLayer(Width, Height);
            ink.Curve(new Vector2(20 + i * 60, 330 + i % 3 * 20), new Vector2(40 + i * 60, 322 + i % 3 * 20), new Vector2(60 + i * 60, 330 + i % 3 * 20), 3);
            ink.DrawOnto(t, Color.White with { A = 0.6f });
        }
        p.Polygon(new[] { new Vector2(0, 400), new Vector2(400, 380), new Vector2(400, 560), new Vector2(0, 560) }, Color.Hex("#ffe0a3"), Color.Hex("#f3c57e"));
        var trunk = new InkLayer(Width, Height);
        trunk.Curve(new Vector2(70, 520), new Vector2(60, 400), new Vector2(100, 260), 16);
        trunk.DrawOnto(t, Color.Hex("#9a6a45"));
        var leaves = new InkLayer(Width, Height);
        foreach (var end in new[] { new Vector2(20, 300), new Vector2(40, 230), new Vector2(150, 230), new Vector2(180, 300), new Vector2(100, 200) })
            leaves.Curve(new Vector2(100, 262), (new Vector2(100, 262) + end) / 2 + new Vector2(0, -30), end, 14);
        leaves.DrawOnto(t, Color.Hex("#3fae6a"));
        FlatStage.PaintCloud(p, new Vector2(110, 90), 1f);
        return t;
    }

    private static Texture Mountains()
    {
        var t = new Texture(Width, Height);
        var p = new TexturePainter(t);
        p.VerticalGradient(Color.Hex("#9fd0ff"), Color.Hex("#eaf4ff"));
        p.Polygon(new[] { new Vector2(-20, 330), new Vector2(110, 150), new Vector2(220, 330) }, Color.Hex("#a3b7e8"));
        p.Polygon(new[] { new Vector2(120, 330), new Vector2(270, 110), new Vector2(430, 330) }, Color.Hex("#8ea3dc"));
        // The cap's outer corners lie on the slopes of the peak at (270, 110), so moving that
        // mountain means moving these points too.
        p.Polygon(new[] { new Vector2(235, 160), new Vector2(270, 110), new Vector2(305, 160), new Vector2(285, 150), new Vector2(270, 165), new Vector2(252, 152) }, Color.White);
        p.Polygon(new[] { new Vector2(88, 180), new Vector2(110, 150), new Vector2(132, 180), new Vector2(110, 172) }, Color.White);
        // The lake begins at 320 and hides the mountains' feet at 330; the meadow drawn next hides
        // the lake's lower edge in the same way.
        p.Polygon(new[] { new Vector2(0, 320), new Vector2(400, 320), new Vector2(400, 420), new Vector2(0, 420) }, Color.Hex("#6fc1e8"), Color.Hex("#4aa0d6"));
        p.Polygon(new[] { new Vector2(0, 400), new Vector2(400, 380), new Vector2(400, 560), new Vector2(0, 560) }, Color.Hex("#7fd07a"), Color.Hex("#4fae5b"));
        for (int i = 0; i < 7; i++)
        {
            float x = 20 + i * 60, y = 420 + (i % 2) * 30;
            p.Polygon(new[] { new Vector2(x, y - 70), new Vector2(x + 22, y), new Vector2(x - 22, y) }, Color.Hex("#2f8f57"));
        }
        FlatStage.PaintCloud(p, new Vector2(300, 70), 0.8f);
        return t;
    }

    private static Texture City()
    {
        var t = new Texture(Width, Height);
        var p = new TexturePainter(t);
        p.VerticalGradient(Color.Hex("#1d1b4a"), Color.Hex("#6a4c93"));
        p.Circle(new Vector2(310, 90), 34, WindowScene.MoonLight);
        p.Glow(new Vector2(310, 90), 90, WindowScene.MoonLight with { A = 0.3f });
        var rng = new Random(21);
        for (int i = 0; i < 40; i++) p.Circle(new Vector2((float)rng.NextDouble() * 400, (float)rng.NextDouble() * 250), 1.2f, Color.White with { A = 0.7f });
        float x = -10;
        int k = 0;
        while (x < 400)
        {
            float w = 50 + (float)rng.NextDouble() * 40, h = 150 + (float)rng.NextDouble() * 200;
            var col = k % 2 == 0 ? Color.Hex("#2c2860") : Color.Hex("#3a3170");
            p.Polygon(new[] { new Vector2(x, 560 - h), new Vector2(x + w, 560 - h), new Vector2(x + w, 560), new Vector2(x, 560) }, col);
            for (float wy = 560 - h + 14; wy < 545; wy += 22)
                for (float wx = x + 8; wx < x + w - 10; wx += 16)
                    if (rng.NextDouble() < 0.45) p.SoftRect(new Rect(wx, wy, 8, 10), 2, 1, Color.Hex("#ffd86b") with { A = 0.9f });
            x += w + 4;
            k++;
        }
        return t;
    }

    private static Texture Meadow()
    {
        var t = new Texture(Width, Height);
        var p = new TexturePainter(t);
        p.VerticalGradient(Color.Hex("#bde6ff"), Color.Hex("#fff1f6"));
        var rainbow = new[] { "#ff8a8a", "#ffc27a", "#fff08a", "#9de89a", "#8fd0ff", "#b59cff" };
        for (int i = 0; i < rainbow.Length; i++)
        {
            var ink = new InkLayer(Width, Height);
            ink.Arc(new Vector2(200, 380), 230 - i * 14, 230 - i * 14, 180, 360, 14);
            ink.DrawOnto(t, Color.Hex(rainbow[i]) with { A = 0.75f });
        }
        p.Ellipse(new Vector2(80, 560), 260, 170, Color.Hex("#a6e08f"));
        p.Ellipse(new Vector2(360, 580), 230, 180, Color.Hex("#8fd47e"));
        var rng = new Random(33);
        var petals = new[] { Ui.Pink, WindowScene.PaleLemon, Color.White, Color.Hex("#c9a6ff") };
        for (int i = 0; i < 26; i++)
        {
            var at = new Vector2((float)rng.NextDouble() * 400, 440 + (float)rng.NextDouble() * 110);
            var c = petals[rng.Next(petals.Length)];
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.PI * 2 / 5;
                p.Circle(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 5, 4, c);
            }
            p.Circle(at, 3, Color.Hex("#ffc93c"));
        }
        FlatStage.PaintCloud(p, new Vector2(90, 100), 0.9f);
        FlatStage.PaintCloud(p, new Vector2(310, 170), 0.7f);
        return t;
    }

    /// <summary>Smooth value noise in 0..1 at a point, from a few octaves of a hashed lattice.</summary>
    private static float Noise(float x, float y, int seed)
    {
        // Four octaves with weights 0.5, 0.25, 0.125 and 0.0625 add up to 0.9375; dividing by that
        // sum brings the result back to the full 0..1 range.
        float sum = 0, amp = 0.5f, freq = 1, norm = 0;
        for (int o = 0; o < 4; o++)
        {
            sum += amp * Lattice(x * freq, y * freq, seed + o * 131);
            norm += amp;
            // A factor of 2.1 instead of 2 keeps the finer grids from lining up with the coarser
            // ones, which would let the lattice show.
            amp *= 0.5f; freq *= 2.1f;
        }
        return sum / norm;
    }

    private static float Lattice(float x, float y, int seed)
    {
        // Floor, unlike a plain cast, rounds negative points down too, so tx and ty stay between 0
        // and 1.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        // Smoothing flattens the slope at each lattice point, so neighbouring cells meet without a
        // crease: 0.25 becomes about 0.156, while 0, 0.5 and 1 stay put.
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed), c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        // Blends the four corners in both directions; with tx and ty both 1 the terms cancel down
        // to d.
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static float Hash(int x, int y, int seed)
    {
        // Relies on wrapping arithmetic: the int products overflow, the seed's product is a long,
        // and the cast keeps the low 32 bits. In a checked context this would throw.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 2246822519);
        h = (h ^ (h >> 13)) * 1274126177;
        // Keeps 24 bits, which a float holds exactly, so the result runs from 0 to 1 with both
        // ends possible.
        return ((h ^ (h >> 16)) & 0xffffff) / (float)0xffffff;
    }

    /// <summary>Frost: milky blue-white, thicker toward the frame, with fern-like crystals and glints.</summary>
    private static Texture PaintFrost()
    {
        var t = new Texture(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float n = Noise(x / 48f, y / 48f, 7);
                // Distance to the nearest side as a share of the size. The extra thickness fades
                // out a quarter of the way in: at x = 50, halfway down, edge is 0.125 and thick is
                // 0.5.
                float edge = MathF.Min(MathF.Min(x, Width - 1 - x) / (float)Width, MathF.Min(y, Height - 1 - y) / (float)Height);
                float thick = 1 - Math.Clamp(edge * 4, 0, 1);
                // Stays at 0.9 or above, so the frost hides most of the view even in the middle;
                // the clamp catches sums up to 1.04.
                float a = Math.Clamp(0.9f + 0.08f * n + 0.06f * thick, 0, 1);
                var c = Color.Lerp(Color.Hex("#d3e3f2"), Color.Hex("#f7fbff"), n * 0.8f + thick * 0.3f) with { A = a };
                t.Pixels[y * Width + x] = Texture.Pack(c);
            }
        var rng = new Random(77);
        var ferns = new InkLayer(Width, Height);
        for (int f = 0; f < 14; f++)
        {
            var at = new Vector2((float)rng.NextDouble() * Width, (float)rng.NextDouble() * Height);
            float dir = (float)(rng.NextDouble() * Math.PI * 2);
            Fern(ferns, at, dir, 40 + (float)rng.NextDouble() * 50, 3, rng);
        }
        ferns.DrawOnto(t, Color.White with { A = 0.85f });
        var p = new TexturePainter(t);
        for (int i = 0; i < 50; i++)
            p.Circle(new Vector2((float)rng.NextDouble() * Width, (float)rng.NextDouble() * Height), 1 + (float)rng.NextDouble() * 1.5f, Color.White);
        return t;
    }

    /// <summary>
    /// Draws a twig and three pairs of side twigs, each 0.42 times as long, until depth reaches 0.
    /// Depth 3 makes 1 + 6 + 36 + 216 = 259 segments per fern, and each further level multiplies
    /// the last term by six.
    /// </summary>
    private static void Fern(InkLayer ink, Vector2 from, float angle, float length, int depth, Random rng)
    {
        var to = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
        ink.Segment(from, to, 1.2f + depth * 0.5f);
        if (depth == 0) return;
        for (int b = 1; b <= 3; b++)
        {
            var at = Vector2.Lerp(from, to, b / 4f);
            // One spread, 0.7 to 1 radian, serves both twigs of a pair, so they mirror each other.
            float spread = 0.7f + (float)rng.NextDouble() * 0.3f;
            Fern(ink, at, angle + spread, length * 0.42f, depth - 1, rng);
            Fern(ink, at, angle - spread, length * 0.42f, depth - 1, rng);
        }
    }

    /// <summary>Mud: earthy browns in blotches, with splashes and drips.</summary>
    private static Texture PaintMud()
    {
        var t = new Texture(Width, Height);
        var light = Color.Hex("#b48a5e");
        var dark = Color.Hex("#6e4e34");
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float n = Noise(x / 36f, y / 36f, 19);
                float m = Noise(x / 9f, y / 9f, 23);
                // The coarse noise picks the brown: the stretch makes values below about 0.12
                // fully light and above about 0.88 fully dark. The fine noise then shades it by at
                // most 0.1 either way.
                var c = Color.Lerp(light, dark, Math.Clamp(n * 1.3f - 0.15f, 0, 1)).Shade((m - 0.5f) * 0.2f) with { A = 0.96f };
                t.Pixels[y * Width + x] = Texture.Pack(c);
            }
        var p = new TexturePainter(t);
        var rng = new Random(81);
        for (int i = 0; i < 24; i++)
        {
            var at = new Vector2((float)rng.NextDouble() * Width, (float)rng.NextDouble() * Height);
            float r = 6 + (float)rng.NextDouble() * 16;
            p.Circle(at, r, dark.Shade(-0.1f) with { A = 0.5f });
            // The highlight sits up and to the left and stays within the splash: for r = 10 it has
            // radius 3.5 and is centred 3 pixels off on both axes.
            p.Circle(at - new Vector2(r * 0.3f, r * 0.3f), r * 0.35f, light.Shade(0.2f) with { A = 0.4f });
        }
        for (int i = 0; i < 10; i++)
        {
            // Drips start in the upper 60 percent and run 40 to 100 pixels, so they end above 436
            // and never reach the lower edge.
            float x = (float)rng.NextDouble() * Width, y = (float)rng.NextDouble() * Height * 0.6f;
            var ink = new InkLayer(Width, Height);
            ink.Segment(new Vector2(x, y), new Vector2(x + 2, y + 40 + (float)rng.NextDouble() * 60), 6);
            ink.DrawOnto(t, dark with { A = 0.45f });
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>The painted window frame around the glass (transparent in the middle) with a sill below.</summary>
    public static Texture Frame(int glassW, int glassH, int border, int sill)
    {
        // The first call's sizes fix the picture; later calls return it without looking at their
        // arguments.
        if (frame != null) return frame;
        int w = glassW + 2 * border, h = glassH + 2 * border + sill;
        var t = new Texture(w, h);
        var p = new TexturePainter(t);
        var wood = Color.Hex("#fdfaf6");
        var shade = Color.Hex("#e6ddd6");
        p.SoftRect(new Rect(0, 0, w, glassH + 2 * border), 18, 1, shade);
        // Inset by 3 at the top and sides and 5 at the bottom, so the darker shape beneath shows
        // as a rim, heavier below.
        p.SoftRect(new Rect(3, 3, w - 6, glassH + 2 * border - 8), 16, 1, wood);
        // cut the glass out, with a soft inner shadow along the top and left
        for (int y = border; y < border + glassH; y++)
            for (int x = border; x < border + glassW; x++)
            {
                float dx = x - border, dy = y - border;
                // The shadow fades over 10 pixels from the nearer of the top and left edges: alpha
                // is 0.28 at the edge, 0.07 at 5 and 0 from 10 on. Writing the pixels directly
                // replaces the wood, which painting a transparent colour over it would not do.
                float s = MathF.Max(0, 1 - MathF.Min(dx, dy) / 10f);
                t.Pixels[y * w + x] = Texture.Pack(new Color(0.25f, 0.2f, 0.3f, 0.28f * s * s));
            }
        // Starts 2 pixels below the glass, leaving the opening clear, and reaches past both sides,
        // so the sill spans the full width.
        p.SoftRect(new Rect(-border, glassH + border + 2, w + 2 * border, sill), 10, 1, Color.Hex("#efe7df"));
        p.SoftRect(new Rect(-border, glassH + border + 2, w + 2 * border, sill * 0.35f), 6, 1, Color.White);
        t.MarkChanged();
        return frame = t;
    }
}
