/*
 * Paints the lit and unlit bulb, the halo and the night room in code, each on first request. The
 * public methods keep the result in a static field and hand out that same Texture afterwards, so a
 * change made to it by one caller shows for all. Halo and night colours come from TapTargetScenes.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

// Bulb pictures, kept apart from the daytime toys above.
public static class BulbPictures
{
    private static Texture? on, off, glow, night;

    /// <summary>A pear-shaped bulb with its screw cap at the bottom; lit it glows warm, unlit it is pale glass.</summary>
    public static Texture Bulb(bool lit) => lit ? on ??= Paint(true) : off ??= Paint(false);

    /// <summary>
    /// Both states use the same outlines, so swapping the pictures doesn't shift the bulb.
    /// </summary>
    private static Texture Paint(bool lit)
    {
        var tex = new Texture(128, 192);
        var p = new TexturePainter(tex);
        var glass = lit ? Color.Hex("#fff1a8") : Color.Hex("#dfe4ee");
        var rim = lit ? Color.Hex("#ffc94a") : Color.Hex("#aab2c4");
        // Both rim shapes go down before the glass ones, which are about 4 pixels smaller.
        // Otherwise the neck's rim would cut across the round glass.
        p.Polygon(new[] { new Vector2(40, 100), new Vector2(88, 100), new Vector2(80, 140), new Vector2(48, 140) }, rim);
        p.Circle(new Vector2(64, 66), 54, rim);
        p.Polygon(new[] { new Vector2(44, 98), new Vector2(84, 98), new Vector2(77, 137), new Vector2(51, 137) }, glass);
        p.Circle(new Vector2(64, 66), 50, glass);
        if (lit) p.Glow(new Vector2(64, 70), 44, Color.White with { A = 0.8f });
        // Inked after the glow so that the wire stays visible over it.
        var ink = new InkLayer(128, 192);
        ink.Polyline(new[] { new Vector2(54, 136), new Vector2(56, 84), new Vector2(60, 76), new Vector2(64, 84), new Vector2(68, 76), new Vector2(72, 84), new Vector2(74, 136) }, 3);
        ink.DrawOnto(tex, lit ? Color.Hex("#ff9a2e") : Color.Hex("#7d7590"));
        p.Ellipse(new Vector2(44, 46), 9, 18, Color.White with { A = 0.7f }, 30);
        // Bands 10 high every 11 pixels, from 140 to 183, with the tip closing the cap at 190 of
        // 192.
        for (int i = 0; i < 4; i++)
            p.SoftRect(new Rect(46, 140 + i * 11, 36, 10), 5, 1, i % 2 == 0 ? Color.Hex("#c9c6d6") : Color.Hex("#a29fb4"));
        p.SoftRect(new Rect(54, 182, 20, 8), 4, 1, Color.Hex("#5b556e"));
        return tex;
    }

    /// <summary>The halo of a lit bulb.</summary>
    public static Texture Glow() => glow ??= Halo();

    private static Texture Halo()
    {
        var tex = new Texture(128, 128);
        // Radius 62 of 64 keeps the halo off the texture's edges.
        new TexturePainter(tex).Glow(new Vector2(64, 64), 62, TapTargetScenes.BulbGlow with { A = 0.75f });
        return tex;
    }

    /// <summary>A night room: deep blue with faint stars.</summary>
    public static Texture Night() => night ??= PaintNight();

    private static Texture PaintNight()
    {
        var tex = new Texture(360, 640);
        var p = new TexturePainter(tex);
        p.VerticalGradient(TapTargetScenes.NightTop, TapTargetScenes.NightBottom);
        // The fixed seed gives the same sky at each painting; adding or reordering draws in the
        // loop moves the stars.
        var rng = new Random(9);
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector2((float)rng.NextDouble() * 360, (float)rng.NextDouble() * 640);
            p.Circle(at, 0.8f + (float)rng.NextDouble() * 1.4f, Color.White with { A = 0.3f + (float)rng.NextDouble() * 0.5f });
        }
        p.Glow(new Vector2(180, 320), 260, Color.Hex("#6a4fa0") with { A = 0.25f });
        return tex;
    }
}
