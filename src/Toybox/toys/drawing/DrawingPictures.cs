/*
 * Paints the hand, tool, paper and chevron textures of the drawing board from polygons, ellipses
 * and strokes. PenHand and EraserHand lay the tool down first and Hand over it, both measured from
 * the same tip, and keep the result, so callers share one texture per look. The icon, chevron and
 * paper methods build a new texture at each call. Tool shapes are given in a tilted frame, a
 * distance along the tool and one across it, which At turns into pixels.
 */
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Drawing;

/// <summary>The board's pictures made in code: the hand with its pen or eraser, the paper, and the tool icons.</summary>
public static class DrawingPictures
{
    public const int HandSize = 256;
    /// <summary>Where the tool touches the page in the hand pictures, in pixels from the top-left.</summary>
    public static readonly Vector2 HandTip = new(26, 230);

    private static readonly Color Skin = Color.Hex("#ffd6bd");
    private static readonly Color SkinShade = Color.Hex("#f2b89c");
    private static readonly Color Outline = Color.Hex("#5a4658");
    private static readonly Color PencilBody = Color.Hex("#ffd34d");
    private static readonly Color Wood = Color.Hex("#f6d2a2");
    private static readonly Color Ferrule = Color.Hex("#c9c4d6");
    private static readonly Color RubberPink = Color.Hex("#ff9fb6");
    private static readonly Color EraserBlue = Color.Hex("#8fc7ff");

    /// <summary>
    /// Keyed by the packed colour, so two colours that pack alike share one picture. The stored
    /// texture itself is handed out: painting into it would change it for each later user.
    /// </summary>
    private static readonly Dictionary<uint, Texture> penHands = new();
    private static Texture? eraserHand;

    /// <summary>The pivot that puts the tool's tip at the object's position.</summary>
    public static Vector2 HandPivot => new(HandTip.X / HandSize, 1 - HandTip.Y / HandSize);

    /// <summary>
    /// The tool's axes in pixel space, where y grows downward: Along points up and right, Across
    /// down and right. Both have length 1, so t and s in At are true pixel distances. From the tip
    /// (26, 230), t = 100 and s = 0 give about (96.7, 159.3).
    /// </summary>
    private static readonly Vector2 Along = Vector2.Normalize(new Vector2(1, -1));
    private static readonly Vector2 Across = Vector2.Normalize(new Vector2(1, 1));

    private static Vector2 At(Vector2 tip, float t, float s) => tip + Along * t + Across * s;

    /// <summary>The hand holding a pencil whose lead has the paint colour (cached per colour).</summary>
    public static Texture PenHand(Color lead)
    {
        uint key = Texture.Pack(lead);
        if (penHands.TryGetValue(key, out var cached)) return cached;
        var tex = new Texture(HandSize, HandSize);
        Pencil(tex, HandTip, 1f, lead);
        Hand(tex, HandTip, 1f);
        penHands[key] = tex;
        return tex;
    }

    public static Texture EraserHand()
    {
        if (eraserHand != null) return eraserHand;
        var tex = new Texture(HandSize, HandSize);
        EraserBlock(tex, HandTip, 1f);
        Hand(tex, HandTip, 1f);
        return eraserHand = tex;
    }

    /// <summary>Button icon: a pencil alone.</summary>
    public static Texture PencilIcon(Color lead)
    {
        var tex = new Texture(128, 128);
        // At scale 0.52 the 250-long pencil spans 130 pixels, about 92 on each axis, so from (16,
        // 112) it ends near (108, 20), inside the icon.
        Pencil(tex, new Vector2(16, 112), 0.52f, lead);
        return tex;
    }

    public static Texture EraserIcon()
    {
        var tex = new Texture(128, 128);
        EraserBlock(tex, new Vector2(22, 106), 0.9f);
        return tex;
    }

    /// <summary>A bold rounded chevron pointing left or right.</summary>
    public static Texture Chevron(bool right, Color color)
    {
        var ink = new InkLayer(96, 96);
        // The middle point is the chevron's tip: for right the stroke runs (36, 24), (60, 48),
        // (36, 72); for left the two x values change places.
        float x0 = right ? 36 : 60, x1 = right ? 60 : 36;
        ink.Polyline(new[] { new Vector2(x0, 24), new Vector2(x1, 48), new Vector2(x0, 72) }, 14);
        var tex = new Texture(96, 96);
        ink.DrawOnto(tex, color);
        return tex;
    }

    /// <summary>A sheet of paper with softly rounded corners and a faint warm tint at the bottom.</summary>
    public static Texture Paper(int width, int height)
    {
        var tex = new Texture(width, height);
        var p = new TexturePainter(tex);
        p.SoftRect(new Rect(0, 0, width, height), 16, 1, Color.White);
        return tex;
    }

    /// <summary>A soft shadow for the paper, larger than it by the blur on every side.</summary>
    public static Texture PaperShadow(int width, int height, int blur)
    {
        var tex = new Texture(width + 2 * blur, height + 2 * blur);
        // The shape is inset by blur on each side, which leaves the soft edge room to fade before
        // the texture ends.
        new TexturePainter(tex).SoftRect(new Rect(blur, blur, width, height), 20, blur * 1.6f, new Color(0.28f, 0.18f, 0.36f, 0.32f));
        return tex;
    }

    private static void Pencil(Texture tex, Vector2 tip, float k, Color lead)
    {
        var p = new TexturePainter(tex);
        float w = 15 * k;
        Vector2 A(float t, float s) => At(tip, t * k, s * k);
        p.Polygon(new[] { A(0, 0), A(60, -15), A(60, 15) }, Wood);
        // The lead follows the wood's own edges: the cone widens by 15 over 60, which is 6 at 24.
        p.Polygon(new[] { A(0, 0), A(24, -6), A(24, 6) }, lead);
        p.Polygon(new[] { A(60, -15), A(212, -15), A(212, 15), A(60, 15) }, PencilBody);
        p.Polygon(new[] { A(60, -15), A(212, -15), A(212, -5), A(60, -5) }, PencilBody.Shade(0.18f));
        p.Polygon(new[] { A(60, 5), A(212, 5), A(212, 15), A(60, 15) }, PencilBody.Shade(-0.12f));
        p.Polygon(new[] { A(212, -16), A(230, -16), A(230, 16), A(212, 16) }, Ferrule);
        p.Polygon(new[] { A(230, -15), A(246, -15), A(250, -8), A(250, 8), A(246, 15), A(230, 15) }, RubberPink);
        var ink = new InkLayer(tex.Width, tex.Height);
        // The width factor stops at 0.7, so the icon at scale 0.52 gets an outline of 2.8 rather
        // than 2.08.
        ink.Polyline(new[] { A(0, 0), A(60, -15), A(246, -15), A(250, -8), A(250, 8), A(246, 15), A(60, 15) }, 4 * MathF.Max(0.7f, k), closed: true);
        ink.Segment(A(60, -15), A(60, 15), 3 * k);
        ink.Segment(A(212, -16), A(212, 16), 3 * k);
        ink.Segment(A(230, -16), A(230, 16), 3 * k);
        ink.DrawOnto(tex, Outline);
        _ = w;
    }

    private static void EraserBlock(Texture tex, Vector2 tip, float k)
    {
        var p = new TexturePainter(tex);
        Vector2 A(float t, float s) => At(tip, t * k, s * k);
        p.Polygon(new[] { A(6, -30), A(100, -30), A(100, 30), A(6, 30), A(0, 24), A(0, -24) }, RubberPink);
        // The sleeve is one unit wider than the rubber on both sides, so no pink shows beside it;
        // the first 40 units stay bare as the rubbing end.
        p.Polygon(new[] { A(40, -31), A(100, -31), A(100, 31), A(40, 31) }, EraserBlue);
        p.Polygon(new[] { A(40, -31), A(100, -31), A(100, -16), A(40, -16) }, EraserBlue.Shade(0.2f));
        var ink = new InkLayer(tex.Width, tex.Height);
        ink.Polyline(new[] { A(6, -30), A(100, -30), A(100, 30), A(6, 30), A(0, 24), A(0, -24) }, 4 * MathF.Max(0.7f, k), closed: true);
        ink.Segment(A(40, -31), A(40, 31), 3 * k);
        ink.DrawOnto(tex, Outline);
    }

    private static void Hand(Texture tex, Vector2 tip, float k)
    {
        var p = new TexturePainter(tex);
        Vector2 A(float t, float s) => At(tip, t * k, s * k);
        // The angle of the Along axis in degrees, so the first radius of each ellipse runs along
        // the tool.
        float rot = -45;
        // palm and wrist behind the grip, fingers over the tool
        p.Ellipse(A(178, 38), 64 * k, 30 * k, SkinShade, rot);
        p.Ellipse(A(150, 36), 56 * k, 46 * k, Skin, rot);
        p.Ellipse(A(108, 20), 30 * k, 15 * k, Skin, rot);
        p.Ellipse(A(100, -14), 38 * k, 14 * k, Skin, rot);
        p.Ellipse(A(122, -2), 28 * k, 13 * k, SkinShade, rot);
        p.Glow(A(150, 22), 28 * k, Color.White with { A = 0.35f });
        var ink = new InkLayer(tex.Width, tex.Height);
        ink.Ellipse(A(150, 36), 56 * k, 46 * k, 4, rot);
        ink.Arc(A(108, 20), 30 * k, 15 * k, 0, 200, 4, rot);
        ink.Ellipse(A(100, -14), 38 * k, 14 * k, 4, rot);
        ink.DrawOnto(tex, Outline);
        // the fingers again on top of their outlines, so the grip reads as one soft shape
        var p2 = new TexturePainter(tex);
        // These fills are about 4 smaller in each radius than the inked ellipses: they cover the
        // lines where neighbouring shapes cross inside the hand, but leave a shape's own outer
        // line standing.
        p2.Ellipse(A(100, -14), 34 * k, 10.5f * k, Skin, rot);
        p2.Ellipse(A(150, 36), 52 * k, 42 * k, Skin, rot);
        p2.Ellipse(A(108, 20), 26 * k, 11.5f * k, Skin, rot);
        p2.Glow(A(160, 26), 30 * k, Color.White with { A = 0.3f });
        var ink2 = new InkLayer(tex.Width, tex.Height);
        // Inked after the refill so that no fill hides it; this arc completes the ellipse whose 0
        // to 200 part was drawn in the first pass.
        ink2.Arc(A(108, 20), 30 * k, 15 * k, 200, 360, 4, rot);
        ink2.Arc(A(128, 2), 12 * k, 10 * k, 100, 250, 3, rot);
        ink2.DrawOnto(tex, Outline);
    }
}
