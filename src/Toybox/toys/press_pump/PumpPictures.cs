using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.PressPump;

/// <summary>The pictures of the balloon pump, painted once: balloons, the pump and its handle, the backdrop.</summary>
public static class PumpPictures
{
    public static readonly Color[] BalloonColours =
    {
        Color.Hex("#ff7aa0"), Color.Hex("#7fc8ff"), Color.Hex("#ffd65c"), Color.Hex("#8be3b5"), Color.Hex("#b99bff"),
    };

    public static readonly Color PumpBody = Color.Hex("#ff9a7a"), PumpDark = Color.Hex("#e0735a"), Metal = Color.Hex("#cfd6e6");

    /// <summary>A balloon in one colour: a glossy oval over a little knot at the bottom middle.</summary>
    public static Texture Balloon(Color c)
    {
        var tex = new Texture(200, 250);
        var p = new TexturePainter(tex);
        p.Polygon(new List<Vector2> { new(100, 222), new(86, 246), new(114, 246) }, c.Shade(-0.12f));
        p.Ellipse(new Vector2(100, 112), 92, 108, c.Shade(-0.1f));
        p.Ellipse(new Vector2(96, 106), 86, 100, c);
        p.Glow(new Vector2(64, 62), 34, Color.White.WithAlpha(0.75f), 22, 34);
        p.Glow(new Vector2(132, 170), 40, c.Shade(-0.18f).WithAlpha(0.35f));
        return tex;
    }

    /// <summary>The pump's barrel standing on its foot, with a gloss stripe.</summary>
    public static Texture Body()
    {
        var tex = new Texture(160, 420);
        var p = new TexturePainter(tex);
        p.SoftRect(new Rect(6, 380, 148, 36), 16, 1, PumpDark);
        p.SoftRect(new Rect(30, 20, 100, 370), 26, 1, PumpBody);
        p.SoftRect(new Rect(44, 40, 18, 320), 9, 1, Color.White.WithAlpha(0.4f));
        p.SoftRect(new Rect(22, 6, 116, 30), 14, 1, PumpDark);
        p.SoftRect(new Rect(30, 300, 100, 14), 7, 1, PumpDark.WithAlpha(0.6f));
        return tex;
    }

    /// <summary>The handle: a round grip on a metal rod running down into the barrel.</summary>
    public static Texture Handle()
    {
        var tex = new Texture(240, 340);
        var p = new TexturePainter(tex);
        p.SoftRect(new Rect(108, 30, 24, 306), 10, 1, Metal);
        p.SoftRect(new Rect(112, 34, 7, 300), 3, 1, Color.White.WithAlpha(0.6f));
        p.SoftRect(new Rect(10, 6, 220, 50), 25, 1, Color.Hex("#6a7fe0"));
        p.SoftRect(new Rect(26, 12, 150, 14), 7, 1, Color.White.WithAlpha(0.45f));
        return tex;
    }

    /// <summary>A soft party-room backdrop: a pastel wall with paper bunting and a floor.</summary>
    public static Texture Backdrop()
    {
        var tex = new Texture(360, 640);
        var p = new TexturePainter(tex);
        p.VerticalGradient(Color.Hex("#fff1f6"), Color.Hex("#e8f0ff"));
        p.SoftRect(new Rect(-20, 520, 400, 140), 0, 1, Color.Hex("#f3dcef"));
        p.SoftRect(new Rect(-20, 516, 400, 8), 0, 1, Color.Hex("#ecc9e6"));
        var flags = new[] { Color.Hex("#ff9ab8"), Color.Hex("#ffd86b"), Color.Hex("#8fd8ff"), Color.Hex("#9be8c0"), Color.Hex("#c6a8ff") };
        for (int i = 0; i < 9; i++)
        {
            float x = 10 + i * 42;
            float y = 60 + 14 * MathF.Sin(i * 0.7f + 0.4f);
            p.Polygon(new List<Vector2> { new(x, y), new(x + 34, y + 4), new(x + 16, y + 36) }, flags[i % flags.Length].WithAlpha(0.8f));
        }
        return tex;
    }

    /// <summary>The home card: the pump beside a big balloon.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.Stamp(Balloon(BalloonColours[0]), new Vector2(100, 16), 0.72f);
        p.Stamp(Body(), new Vector2(28, 100), 0.36f);
        p.Stamp(Handle(), new Vector2(14, 72), 0.36f);
        return tex;
    }
}
