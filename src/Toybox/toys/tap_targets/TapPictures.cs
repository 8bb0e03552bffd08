/*
 * Paints the textures of the flower, balloon and fish scenes in code, at fixed pixel sizes except
 * for the backdrops, which take a width and height. The picture methods go through Cached, which
 * paints once per key and hands the same texture to later callers. What is drawn later covers what
 * came before, so the order of calls sets the depth. Place fits the backdrops' 360 by 640 layout
 * to other shapes, and seeded Random objects repeat the scattered details.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

/// <summary>The pictures of the four tap-target modes, painted in code and kept once made.</summary>
public static class TapPictures
{
    private static readonly Color Outline = Ui.Ink;
    private static readonly Dictionary<string, Texture> made = new();

    /// <summary>
    /// The key must name everything the painting depends on, such as look or size: "garden360x640"
    /// and "garden720x640" are two entries. Callers share one texture, so painting on a returned
    /// one would show wherever it is used.
    /// </summary>
    private static Texture Cached(string key, Func<Texture> make)
    {
        if (!made.TryGetValue(key, out var t)) made[key] = t = make();
        return t;
    }

    // ---- flower -------------------------------------------------------------------------------

    public static readonly Color[] PetalColors = { Ui.Pink, Color.Hex("#ffb0cf") };

    /// <summary>A petal lying along +x from its base at the left edge: a soft teardrop with a light vein.</summary>
    public static Texture Petal(int shade) => Cached("petal" + shade, () =>
    {
        var tex = new Texture(192, 96);
        var p = new TexturePainter(tex);
        var c = PetalColors[shade];
        var pts = new List<Vector2>();
        // Walks the upper edge from base to tip, with the cosine packing the points closely at
        // both ends, where the outline turns sharply. At i = 20, a is half of pi, so x = 8 + 89 =
        // 97 and w = 40 * 0.775 = 31, which puts the edge at y = 17.
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f, a = MathF.PI * t;
            float x = 8 + 178 * (1 - MathF.Cos(a)) / 2;
            // At i = 40 the sine of the rounded pi comes out just below zero, and a negative
            // number raised to 0.8 is NaN; Max keeps that point valid with w = 0.
            float w = 40 * MathF.Pow(MathF.Max(0, MathF.Sin(a)), 0.8f) * (0.55f + 0.45f * t);
            pts.Add(new Vector2(x, 48 - w));
        }
        // Comes back along the lower edge with the same formula, so the points run once round the
        // petal in order. A change of shape belongs in both loops.
        for (int i = 40; i >= 0; i--)
        {
            float t = i / 40f, a = MathF.PI * t;
            float x = 8 + 178 * (1 - MathF.Cos(a)) / 2;
            float w = 40 * MathF.Pow(MathF.Max(0, MathF.Sin(a)), 0.8f) * (0.55f + 0.45f * t);
            pts.Add(new Vector2(x, 48 + w));
        }
        p.Polygon(pts, c.Shade(-0.22f));
        // Shrinks the outline about the base at (8, 48), which stays put: the tip moves from 186
        // to about 180.7 and the half-width from 31 to about 26.7, leaving the outer colour as a
        // rim.
        var inner = pts.Select(q => new Vector2(8 + (q.X - 8) * 0.97f, 48 + (q.Y - 48) * 0.86f)).ToList();
        p.Polygon(inner, c);
        p.Glow(new Vector2(120, 36), 48, Color.White with { A = 0.4f }, 60, 16);
        var ink = new InkLayer(192, 96);
        ink.Curve(new Vector2(14, 48), new Vector2(90, 44), new Vector2(160, 48), 3);
        ink.DrawOnto(tex, c.Shade(-0.3f) with { A = 0.55f });
        return tex;
    });

    /// <summary>The flower's middle: a sunny disc with seeds and a small smile.</summary>
    public static Texture FlowerHeart() => Cached("heart", () =>
    {
        var tex = new Texture(192, 192);
        var p = new TexturePainter(tex);
        var c = new Vector2(96, 96);
        p.Circle(c, 86, Color.Hex("#f0a21f"));
        p.Circle(c, 80, TapTargetScenes.FlowerYellow, shaded: true);
        var rng = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            // Radii run from 20 to 72, so a seed of radius 3.5 stays inside the 80-pixel disc.
            float a = (float)rng.NextDouble() * MathF.PI * 2, r = 20 + (float)rng.NextDouble() * 52;
            p.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 3.5f, Color.Hex("#e0901c"));
        }
        // The face goes on after the seeds and covers those that land under it.
        p.Circle(c + new Vector2(-26, -10), 9, Outline);
        p.Circle(c + new Vector2(26, -10), 9, Outline);
        p.Circle(c + new Vector2(-23, -13), 3, Color.White);
        p.Circle(c + new Vector2(29, -13), 3, Color.White);
        p.Glow(c + new Vector2(-44, 12), 16, TapTargetScenes.Blush with { A = 0.6f });
        p.Glow(c + new Vector2(44, 12), 16, TapTargetScenes.Blush with { A = 0.6f });
        var ink = new InkLayer(192, 192);
        ink.Arc(c + new Vector2(0, 6), 20, 16, 20, 160, 5);
        ink.DrawOnto(tex, Outline);
        return tex;
    });

    /// <summary>The stem with two leaves, from the flower's middle at the top down into the pot.</summary>
    public static Texture Stem() => Cached("stem", () =>
    {
        var tex = new Texture(256, 512);
        var p = new TexturePainter(tex);
        var ink = new InkLayer(256, 512);
        ink.Curve(new Vector2(128, 0), new Vector2(110, 200), new Vector2(140, 330), new Vector2(128, 512), 22);
        ink.DrawOnto(tex, Color.Hex("#4fae5b"));
        // The stem's curve again, 4 pixels further left and thinner, so its control points must
        // follow any change to the stem's.
        var hi = new InkLayer(256, 512);
        hi.Curve(new Vector2(124, 0), new Vector2(106, 200), new Vector2(136, 330), new Vector2(124, 512), 6);
        hi.DrawOnto(tex, Color.Hex("#8fdc8a") with { A = 0.7f });
        Leaf(p, new Vector2(122, 300), new Vector2(20, 230), Color.Hex("#5cc46a"));
        Leaf(p, new Vector2(134, 380), new Vector2(240, 320), Color.Hex("#4fb45e"));
        return tex;
    });

    /// <summary>
    /// Bulges to both sides of the line from base to tip by a sine that is zero at the ends and
    /// widest halfway: 0.28 of the length on the n side, 0.2 on the other. The left leaf is about
    /// 124 long, so its sides swell by about 35 and 25. The two points must differ, since
    /// normalizing a zero vector gives NaN.
    /// </summary>
    private static void Leaf(TexturePainter p, Vector2 from, Vector2 to, Color c)
    {
        var d = to - from;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        float len = d.Length();
        var pts = new List<Vector2>();
        for (int i = 0; i <= 24; i++) { float t = i / 24f; pts.Add(from + d * t + n * MathF.Sin(MathF.PI * t) * len * 0.28f); }
        for (int i = 24; i >= 0; i--) { float t = i / 24f; pts.Add(from + d * t - n * MathF.Sin(MathF.PI * t) * len * 0.2f); }
        p.Polygon(pts, c);
        p.Glow(from + d * 0.5f + n * len * 0.08f, len * 0.25f, Color.White with { A = 0.25f });
    }

    /// <summary>A terracotta pot with a rim.</summary>
    public static Texture Pot() => Cached("pot", () =>
    {
        var tex = new Texture(256, 192);
        var p = new TexturePainter(tex);
        p.Polygon(new[] { new Vector2(40, 50), new Vector2(216, 50), new Vector2(190, 186), new Vector2(66, 186) }, Color.Hex("#e07a55"), Color.Hex("#c45c3c"));
        p.SoftRect(new Rect(22, 14, 212, 50), 14, 1, Color.Hex("#ee8d66"));
        p.SoftRect(new Rect(30, 18, 196, 16), 8, 1, Color.Hex("#f7ac8a"));
        p.Glow(new Vector2(100, 110), 40, Color.White with { A = 0.18f }, 20, 50);
        return tex;
    });

    /// <summary>
    /// Places a backdrop's features, laid out for a 360 by 640 picture, in a picture of another shape:
    /// across by the width, the sky's features from the top and the ground's from the bottom at one
    /// scale, so a wide picture keeps its sun, its clouds and its ground.
    /// </summary>
    private readonly record struct Place(int W, int H)
    {
        public float K => MathF.Min(W / 360f, H / 640f);
        public float X(float x) => x * W / 360f;
        public Vector2 Sky(float x, float y) => new(X(x), y * K);
        /// <summary>
        /// Measures up from the bottom edge: in a 360 by 800 picture, where K is 1, y = 540 lands
        /// at 800 - 100 = 700. A y above 640 falls below the picture, which lets a hill's centre
        /// sit out of view.
        /// </summary>
        public Vector2 Ground(float x, float y) => new(X(x), H - (640 - y) * K);
    }

    /// <summary>A garden backdrop: sky, soft hills and a few far flowers.</summary>
    public static Texture Garden(int w, int h) => Cached($"garden{w}x{h}", () =>
    {
        var tex = new Texture(w, h);
        var p = new TexturePainter(tex);
        var at = new Place(w, h);
        p.VerticalGradient(TapTargetScenes.GardenTop, TapTargetScenes.GardenBottom);
        p.Glow(at.Sky(290, 90), 90 * at.K, Color.Hex("#fff6c2") with { A = 0.8f });
        FlatStage.PaintCloud(p, at.Sky(80, 120), at.K); FlatStage.PaintCloud(p, at.Sky(250, 210), 0.7f * at.K);
        // The radius across scales with the width and the upright one with K, so the hills still
        // span a wide picture without growing taller.
        p.Ellipse(at.Ground(60, 640), at.X(260), 150 * at.K, Color.Hex("#bfe8a8"));
        p.Ellipse(at.Ground(330, 660), at.X(250), 170 * at.K, Color.Hex("#a6dc92"));
        var rng = new Random(3);
        // Whole-number arithmetic, multiplied before dividing: a width of 360 gives 16 flowers,
        // 500 gives 22 and 720 gives 32, which keeps their density across about even.
        for (int i = 0; i < 16 * w / 360; i++)
        {
            var f = at.Ground((float)rng.NextDouble() * 360, 540 + (float)rng.NextDouble() * 90);
            p.Circle(f, 6 * at.K, i % 2 == 0 ? Color.Hex("#ffd1e3") : Color.Hex("#fff3a6"));
        }
        return tex;
    });

    // ---- balloons -----------------------------------------------------------------------------

    public static readonly Color[] BalloonColors =
    {
        Color.Hex("#ff5c7a"), Color.Hex("#ffb23d"), TapTargetScenes.BalloonYellow, Color.Hex("#5fd17f"),
        Color.Hex("#4db3ff"), Color.Hex("#9d7bff"), Color.Hex("#ff7fd1"),
    };

    /// <summary>A glossy balloon with its knot, drawn above a free end of string that hangs below it.</summary>
    public static Texture Balloon(int look) => Cached("balloon" + look, () =>
    {
        var tex = new Texture(160, 320);
        var p = new TexturePainter(tex);
        var c = BalloonColors[look];
        var ink = new InkLayer(160, 320);
        ink.Curve(new Vector2(80, 196), new Vector2(64, 240), new Vector2(96, 280), new Vector2(78, 320), 3);
        ink.DrawOnto(tex, Ui.InkSoft);
        p.Polygon(new[] { new Vector2(70, 200), new Vector2(90, 200), new Vector2(84, 188), new Vector2(76, 188) }, c.Shade(-0.25f));
        // This centre, 100 pixels down of 320, is repeated as the sprite pivot in
        // TapTargetScenes.BuildBalloons; moving one without the other shifts the picture off its
        // collider.
        p.Ellipse(new Vector2(80, 100), 72, 90, c.Shade(-0.2f));
        // Smaller and shifted up and left, so the darker ellipse shows as a rim 6 pixels wide on
        // the right and 2 on the left.
        p.Ellipse(new Vector2(78, 97), 68, 86, c);
        p.Glow(new Vector2(66, 90), 70, c.Shade(0.15f) with { A = 0.7f }, 60, 70);
        p.Ellipse(new Vector2(52, 56), 14, 26, Color.White with { A = 0.75f }, -25);
        p.Circle(new Vector2(64, 30), 5, Color.White with { A = 0.6f });
        return tex;
    });

    /// <summary>
    /// Kept apart from the made dictionary, which holds textures only. The looks are packed in
    /// BalloonColors order, and StingBalloonController.Popped reads that array by a balloon's look,
    /// so the order ties a picture to its burst colour.
    /// </summary>
    private static SpriteSheet? balloonSheet;

    /// <summary>Every balloon look on one sheet.</summary>
    public static SpriteSheet BalloonSheet() => balloonSheet ??= SpriteSheet.Pack(Enumerable.Range(0, BalloonColors.Length).Select(Balloon).ToList());

    /// <summary>A party backdrop: a warm sky with confetti dots.</summary>
    public static Texture Party(int w, int h) => Cached($"party{w}x{h}", () =>
    {
        var tex = new Texture(w, h);
        var p = new TexturePainter(tex);
        var at = new Place(w, h);
        p.VerticalGradient(TapTargetScenes.PartyTop, TapTargetScenes.PartyBottom);
        FlatStage.PaintCloud(p, at.Sky(70, 100), 1.1f * at.K); FlatStage.PaintCloud(p, at.Sky(290, 170), 0.8f * at.K); FlatStage.PaintCloud(p, at.Ground(120, 520), 0.9f * at.K);
        var rng = new Random(11);
        for (int i = 0; i < 40; i++)
        {
            var dot = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            var col = BalloonColors[rng.Next(BalloonColors.Length)] with { A = 0.35f };
            p.Ellipse(dot, 4, 7, col, (float)rng.NextDouble() * 180);
        }
        return tex;
    });

    // ---- fish ---------------------------------------------------------------------------------

    public static readonly (Color Body, Color Fin, Color Stripe)[] FishLooks =
    {
        (Color.Hex("#ff8c3a"), Color.Hex("#ff6a2a"), Color.White),
        (Color.Hex("#4aa3ff"), Color.Hex("#2f6fd6"), TapTargetScenes.BalloonYellow),
        (Color.Hex("#ffd84a"), Color.Hex("#ffb52e"), Ui.Pink),
        (Color.Hex("#c58bff"), Color.Hex("#9b5cf0"), Color.White),
        (Color.Hex("#5fe0b4"), Color.Hex("#2fb58c"), Color.White),
    };

    /// <summary>A round cartoon fish facing left.</summary>
    public static Texture Fish(int look) => Cached("fish" + look, () =>
    {
        var (body, fin, stripe) = FishLooks[look];
        var tex = new Texture(256, 160);
        var p = new TexturePainter(tex);
        // Tail and back fin come before the body, which hides their roots: the tail starts at x =
        // 170 while the body reaches to 206.
        p.Polygon(new[] { new Vector2(170, 80), new Vector2(246, 26), new Vector2(232, 80), new Vector2(246, 134) }, fin);
        p.Polygon(new[] { new Vector2(90, 34), new Vector2(130, 6), new Vector2(170, 40) }, fin);
        p.Ellipse(new Vector2(110, 82), 96, 62, body.Shade(-0.18f));
        p.Ellipse(new Vector2(108, 80), 92, 58, body);
        p.Glow(new Vector2(96, 58), 60, Color.White with { A = 0.35f }, 70, 26);
        foreach (float x in new[] { 100f, 140f })
        {
            var ink = new InkLayer(256, 160);
            ink.Curve(new Vector2(x, 28), new Vector2(x + 14, 80), new Vector2(x, 134), 10);
            ink.DrawOnto(tex, stripe with { A = 0.85f });
        }
        p.Ellipse(new Vector2(118, 104), 22, 10, fin, 20);
        p.Circle(new Vector2(52, 68), 17, Color.White);
        p.Circle(new Vector2(48, 68), 10, Outline);
        p.Circle(new Vector2(45, 64), 4, Color.White);
        var mouth = new InkLayer(256, 160);
        mouth.Arc(new Vector2(30, 92), 10, 8, 90, 200, 4);
        mouth.DrawOnto(tex, Outline);
        return tex;
    });

    /// <summary>The sea: deep blue with light shafts, sand and swaying weed.</summary>
    public static Texture Sea(int w, int h) => Cached($"sea{w}x{h}", () =>
    {
        var tex = new Texture(w, h);
        var p = new TexturePainter(tex);
        var at = new Place(w, h);
        p.VerticalGradient(TapTargetScenes.SeaTop, TapTargetScenes.SeaBottom);
        // Shafts stay 95 pixels apart whatever the width, and their number grows instead: 4 at 360
        // wide, 8 at 720. Each widens from 40 pixels at the top to 90 at the bottom.
        for (int i = 0; i < 4 * w / 360; i++)
        {
            float x = 40 + i * 95;
            p.Polygon(new[] { new Vector2(x, 0), new Vector2(x + 40, 0), new Vector2(x + 120, h), new Vector2(x + 30, h) }, Color.White with { A = 0.06f });
        }
        p.Ellipse(at.Ground(180, 660), at.X(300), 90 * at.K, Color.Hex("#e9d29c"));
        p.Ellipse(at.Ground(60, 640), at.X(120), 50 * at.K, Color.Hex("#f3dfae"));
        var rng = new Random(5);
        for (int k = 0; k < 5 * w / 360; k++)
        {
            // The factor 360 / w undoes the stretch in Place.X: at 720 wide, k = 1 with a random
            // draw of 0 gives 100 * 0.5 = 50, which Ground turns back into 100 pixels.
            float x = (20 + k * 80 + (float)rng.NextDouble() * 30) * 360f / w; // the tall picture's spacing, in pixels
            var ink = new InkLayer(w, h);
            ink.Curve(at.Ground(x, 640), at.Ground(x - 20, 560), at.Ground(x + 24, 520), at.Ground(x + 4, 440 + (float)rng.NextDouble() * 40), 12 * at.K);
            ink.DrawOnto(tex, (k % 2 == 0 ? Color.Hex("#3fbf7f") : Color.Hex("#2fa46c")) with { A = 0.9f });
        }
        for (int i = 0; i < 18; i++)
        {
            // Keeps each centre above the sand, whose crest lies 70 * K from the bottom (660 - 90
            // = 570 in the layout).
            var bubble = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * (h - 80 * at.K));
            var ring = new InkLayer(w, h);
            ring.Circle(bubble, 3 + (float)rng.NextDouble() * 6, 2);
            ring.DrawOnto(tex, Color.White with { A = 0.35f });
        }
        return tex;
    });

    /// <summary>The soft round dot of a rising bubble.</summary>
    public static Texture Bubble() => Cached("bubble", () =>
    {
        var tex = new Texture(48, 48);
        var ink = new InkLayer(48, 48);
        ink.Circle(new Vector2(24, 24), 18, 3);
        ink.DrawOnto(tex, Color.White with { A = 0.7f });
        new TexturePainter(tex).Circle(new Vector2(17, 17), 4, Color.White with { A = 0.8f });
        return tex;
    });
}
