/*
 * Draws the nine colouring pages as outlines and keeps each finished texture. Page picks a drawing
 * method by index, lets it stroke into an InkLayer the size of the canvas, then puts that layer
 * onto a texture in one ink colour. Coordinates are page pixels with y growing downward, and line
 * widths are Stroke or a fraction of it. Many outlines are built from separate curves and segments
 * that share or slightly overlap their end points, so moving one point can mean moving its
 * neighbour too.
 */
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Drawing;

/// <summary>
/// The colouring pages: clean anti-aliased outlines in soft dark ink on a transparent page, drawn
/// in code at the canvas's size. Each page is made the first time it is shown.
/// </summary>
public static class LineArt
{
    /// <summary>
    /// DrawingScene sizes the paint texture and the page sprites from Width and Height, which keeps
    /// paint and art aligned. The drawing methods use fixed coordinates and do not scale with them.
    /// </summary>
    public const int Width = 520;
    public const int Height = 620;
    public const float Stroke = 7f;
    public static readonly Color Ink = Color.Hex("#3b3350");

    public static readonly string[] Names = { "Cat", "House", "Fish", "Flower", "Butterfly", "Rocket", "Ice Cream", "Car", "Rainbow" };

    /// <summary>
    /// Same order as Names. Must stay above made, because static fields are initialised in textual
    /// order and made takes its length from here.
    /// </summary>
    private static readonly Action<InkLayer>[] Pages = { Cat, House, Fish, Flower, Butterfly, Rocket, IceCream, Car, Rainbow };
    private static readonly Texture?[] made = new Texture?[Pages.Length];

    public static int Count => Pages.Length;

    /// <summary>Page i (made on first use and kept).</summary>
    public static Texture Page(int i)
    {
        // i must lie in 0 to Count - 1, or the array access throws. Later calls return the same
        // texture object, so a caller that painted into it would change the page for the rest of
        // the run.
        if (made[i] != null) return made[i]!;
        var ink = new InkLayer(Width, Height);
        Pages[i](ink);
        var tex = new Texture(Width, Height);
        ink.DrawOnto(tex, Ink);
        return made[i] = tex;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static void Cat(InkLayer k)
    {
        float s = Stroke;
        // The face is mirrored about x = 260: an x on the left pairs with 520 - x on the right, as
        // 125 with 395. The pupils are the exception, both shifted by (8, -10) from their eyes, so
        // the two eyes look the same way.
        k.Ellipse(V(260, 320), 170, 150, s);
        k.Polyline(new[] { V(125, 250), V(120, 110), V(215, 190) }, s);
        k.Polyline(new[] { V(395, 250), V(400, 110), V(305, 190) }, s);
        k.Polyline(new[] { V(140, 215), V(140, 150), V(190, 195) }, s * 0.7f);
        k.Polyline(new[] { V(380, 215), V(380, 150), V(330, 195) }, s * 0.7f);
        k.Ellipse(V(200, 310), 28, 36, s); k.Ellipse(V(320, 310), 28, 36, s);
        k.Circle(V(208, 300), 9, s); k.Circle(V(328, 300), 9, s);
        k.Polyline(new[] { V(245, 365), V(275, 365), V(260, 382) }, s, closed: true);
        k.Curve(V(260, 384), V(250, 410), V(225, 405), s);
        k.Curve(V(260, 384), V(270, 410), V(295, 405), s);
        // The whiskers fan out: the starts, with dy -12 and 8, are 20 apart at the cheek, while
        // the factor 2.2 puts the tips at y 338.6 and 382.6, 44 apart.
        foreach (float dy in new[] { -12f, 8f })
        {
            k.Segment(V(180, 380 + dy), V(75, 365 + dy * 2.2f), s * 0.6f);
            k.Segment(V(340, 380 + dy), V(445, 365 + dy * 2.2f), s * 0.6f);
        }
        // a bow tie under the chin
        k.Polyline(new[] { V(250, 510), V(175, 475), V(175, 560), V(250, 525) }, s, closed: true);
        k.Polyline(new[] { V(270, 510), V(345, 475), V(345, 560), V(270, 525) }, s, closed: true);
        k.Ellipse(V(260, 517), 18, 16, s);
        k.Circle(V(205, 505), 6, s * 0.7f); k.Circle(V(315, 505), 6, s * 0.7f);
        k.Circle(V(200, 535), 5, s * 0.7f); k.Circle(V(320, 535), 5, s * 0.7f);
    }

    private static void House(InkLayer k)
    {
        float s = Stroke;
        k.Polyline(new[] { V(110, 300), V(110, 540), V(410, 540), V(410, 300) }, s);
        k.Polyline(new[] { V(80, 310), V(260, 160), V(440, 310) }, s, closed: true);
        // The chimney's legs differ in length because the roof edge falls 150 over 180: it lies
        // near y 218 at x = 330 and near 256 at x = 375, so legs ending at 225 and 262 both reach
        // about 6 pixels past it.
        k.Polyline(new[] { V(330, 225), V(330, 160), V(375, 160), V(375, 262) }, s);
        k.Polyline(new[] { V(225, 540), V(225, 420), V(295, 420), V(295, 540) }, s);
        k.Circle(V(280, 485), 6, s * 0.8f);
        // Left edges of two windows 55 wide, each 30 in from its wall: 140 - 110 on the left, 410
        // - 380 on the right.
        foreach (float x in new[] { 140f, 325f })
        {
            k.Polyline(new[] { V(x, 350), V(x + 55, 350), V(x + 55, 405), V(x, 405) }, s, closed: true);
            k.Segment(V(x + 27.5f, 350), V(x + 27.5f, 405), s * 0.6f);
            k.Segment(V(x, 377.5f), V(x + 55, 377.5f), s * 0.6f);
        }
        k.Circle(V(260, 250), 28, s);
        k.Circle(V(85, 85), 40, s);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            k.Segment(V(85, 85) + d * 55, V(85, 85) + d * 75, s * 0.8f);
        }
        // The cloud: each piece starts where the last one ended, and the fifth returns to (330,
        // 90), which closes the outline.
        k.Curve(V(330, 90), V(360, 50), V(395, 80), s);
        k.Curve(V(395, 80), V(440, 60), V(455, 100), s);
        k.Curve(V(455, 100), V(470, 125), V(430, 125), s);
        k.Segment(V(430, 125), V(340, 125), s);
        k.Curve(V(340, 125), V(305, 110), V(330, 90), s);
        k.Curve(V(20, 560), V(260, 535), V(500, 560), s);
        for (int i = 0; i < 5; i++) k.Polyline(new[] { V(60 + i * 95, 585), V(70 + i * 95, 565), V(80 + i * 95, 585) }, s * 0.6f);
    }

    private static void Fish(InkLayer k)
    {
        float s = Stroke;
        // Back and belly share both end points and mirror about y = 300 (170 with 430, 190 with
        // 410). The tail starts at x = 378, two pixels inside the body's end, so no gap opens.
        k.Curve(V(90, 300), V(160, 170), V(330, 190), V(380, 300), s);
        k.Curve(V(90, 300), V(160, 430), V(330, 410), V(380, 300), s);
        k.Polyline(new[] { V(378, 300), V(470, 220), V(450, 300), V(470, 380) }, s, closed: true);
        k.Curve(V(210, 200), V(240, 130), V(310, 200), s);
        k.Curve(V(220, 360), V(250, 420), V(285, 380), s);
        k.Circle(V(160, 275), 20, s); k.Circle(V(165, 270), 6, s);
        k.Curve(V(95, 320), V(115, 330), V(125, 318), s * 0.8f);
        foreach (float x in new[] { 220f, 270f, 320f }) k.Curve(V(x, 215), V(x + 25, 300), V(x, 390), s * 0.7f);
        k.Circle(V(90, 170), 14, s * 0.8f); k.Circle(V(65, 120), 10, s * 0.8f); k.Circle(V(95, 80), 7, s * 0.8f);
        k.Curve(V(60, 600), V(20, 520), V(70, 460), V(40, 400), s);
        k.Curve(V(100, 600), V(140, 540), V(95, 500), s);
        k.Curve(V(430, 600), V(480, 530), V(440, 470), s);
        k.Curve(V(470, 600), V(500, 560), V(490, 520), s);
        k.Curve(V(0, 600), V(260, 575), V(520, 600), s);
    }

    private static void Flower(InkLayer k)
    {
        float s = Stroke;
        var c = V(260, 215);
        for (int i = 0; i < 8; i++)
        {
            // In degrees, as Ellipse takes its tilt, while cos and sin need radians. A petal sits
            // 92 out with its long radius of 58 along d, so it spans 34 to 150 from the centre and
            // crosses the ring of radius 50.
            float a = i * 45f;
            var d = new Vector2(MathF.Cos(a * MathUtil.Deg2Rad), MathF.Sin(a * MathUtil.Deg2Rad));
            k.Ellipse(c + d * 92, 58, 34, s, a);
        }
        k.Circle(c, 50, s);
        k.Circle(c + V(-16, -12), 6, s * 0.7f); k.Circle(c + V(16, -12), 6, s * 0.7f);
        k.Curve(c + V(-20, 14), c + V(0, 32), c + V(20, 14), s * 0.8f);
        k.Curve(V(260, 345), V(245, 420), V(260, 470), s);
        k.Curve(V(255, 420), V(180, 360), V(150, 400), s);
        k.Curve(V(150, 400), V(190, 440), V(255, 420), s);
        k.Curve(V(262, 445), V(340, 385), V(370, 420), s);
        k.Curve(V(370, 420), V(330, 460), V(262, 445), s);
        k.Polyline(new[] { V(165, 470), V(355, 470), V(330, 590), V(190, 590) }, s, closed: true);
        k.Segment(V(175, 505), V(345, 505), s * 0.8f);
    }

    private static void Butterfly(InkLayer k)
    {
        float s = Stroke;
        k.Ellipse(V(260, 320), 20, 120, s);
        k.Circle(V(260, 180), 26, s);
        k.Curve(V(250, 158), V(220, 90), V(180, 80), s);
        k.Curve(V(270, 158), V(300, 90), V(340, 80), s);
        k.Circle(V(178, 80), 9, s); k.Circle(V(342, 80), 9, s);
        // The wings mirror about x = 260, so the tilt changes sign along with the side: x 150 at
        // -25 pairs with x 370 at 25.
        k.Ellipse(V(150, 250), 110, 80, s, -25);
        k.Ellipse(V(370, 250), 110, 80, s, 25);
        k.Ellipse(V(170, 410), 80, 62, s, 30);
        k.Ellipse(V(350, 410), 80, 62, s, -30);
        k.Circle(V(140, 240), 30, s); k.Circle(V(380, 240), 30, s);
        k.Circle(V(170, 415), 22, s); k.Circle(V(350, 415), 22, s);
        k.Circle(V(95, 300), 12, s * 0.8f); k.Circle(V(425, 300), 12, s * 0.8f);
        k.Segment(V(245, 300), V(275, 300), s * 0.7f); k.Segment(V(245, 345), V(275, 345), s * 0.7f);
    }

    private static void Rocket(InkLayer k)
    {
        float s = Stroke;
        // Both sides run up to the shared nose point (260, 80); the segment at y = 440 joins their
        // lower ends and closes the hull.
        k.Curve(V(200, 440), V(170, 250), V(260, 80), s);
        k.Curve(V(320, 440), V(350, 250), V(260, 80), s);
        k.Segment(V(200, 440), V(320, 440), s);
        k.Circle(V(260, 260), 40, s); k.Circle(V(260, 260), 26, s * 0.7f);
        k.Curve(V(190, 160), V(260, 180), V(330, 160), s * 0.8f);
        k.Polyline(new[] { V(195, 360), V(140, 430), V(145, 480), V(203, 440) }, s);
        k.Polyline(new[] { V(325, 360), V(380, 430), V(375, 480), V(317, 440) }, s);
        k.Segment(V(260, 350), V(260, 460), s);
        k.Curve(V(215, 445), V(220, 520), V(260, 580), s);
        k.Curve(V(305, 445), V(300, 520), V(260, 580), s);
        k.Curve(V(238, 448), V(245, 500), V(260, 530), s * 0.7f);
        k.Curve(V(282, 448), V(275, 500), V(260, 530), s * 0.7f);
        Star(k, V(85, 120), 32); Star(k, V(430, 190), 26); Star(k, V(80, 420), 22); Star(k, V(445, 470), 30);
        k.Circle(V(420, 80), 8, s * 0.8f); k.Circle(V(110, 260), 6, s * 0.8f); k.Circle(V(430, 340), 6, s * 0.8f);
    }

    private static void Star(InkLayer k, Vector2 c, float r)
    {
        var pts = new List<Vector2>(10);
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90, straight up because y grows downward, and steps by 36 degrees. Even
            // points use the full radius, odd ones 0.45 of it: r = 32 gives 32 and 14.4, ten
            // points for five spikes.
            float a = (-90 + i * 36) * MathUtil.Deg2Rad;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr);
        }
        k.Polyline(pts, Stroke * 0.85f, closed: true);
    }

    private static void IceCream(InkLayer k)
    {
        float s = Stroke;
        k.Polyline(new[] { V(165, 330), V(260, 590), V(355, 330) }, s);
        for (int i = 1; i < 6; i++)
        {
            float t = i / 6f;
            k.Segment(V(165 + 190 * t, 330), V(165 + 190 * t * 0.5f + 95 * t, 330 + 260 * t * 0.95f) , s * 0.6f);
        }
        // The bars end on the cone's sides, which close in by 95 over 260, about 22 for each 60
        // down: the first bar, at y = 390, runs from x 187 to 333.
        for (int i = 1; i < 4; i++) k.Segment(V(165 + i * 22, 330 + i * 60), V(355 - i * 22, 330 + i * 60), s * 0.6f);
        k.Curve(V(150, 335), V(120, 240), V(260, 235), s);
        k.Curve(V(260, 235), V(400, 240), V(370, 335), s);
        k.Curve(V(150, 335), V(200, 355), V(260, 335), s);
        k.Curve(V(260, 335), V(320, 355), V(370, 335), s);
        k.Curve(V(180, 245), V(170, 130), V(260, 130), s);
        k.Curve(V(260, 130), V(350, 130), V(340, 245), s);
        k.Circle(V(262, 102), 26, s);
        k.Curve(V(270, 78), V(285, 40), V(320, 30), s);
        foreach (var p in new[] { V(220, 180), V(290, 170), V(250, 210), V(310, 215), V(200, 290), V(320, 290) })
            k.Segment(p, p + V(12, -6), s * 0.8f);
    }

    private static void Car(InkLayer k)
    {
        float s = Stroke;
        k.Polyline(new[] { V(40, 400), V(40, 330), V(120, 315), V(175, 235), V(345, 235), V(405, 315), V(480, 330), V(480, 400) }, s);
        // The underside comes in three pieces to leave room for the wheel arches. Arches of radius
        // 42 around 140 and 380 end at x 98, 182, 338 and 422, so each joint overlaps by 2 pixels.
        k.Segment(V(40, 400), V(100, 400), s); k.Segment(V(180, 400), V(340, 400), s); k.Segment(V(420, 400), V(480, 400), s);
        // With y growing downward, 180 to 360 degrees is the upper half of the circle.
        k.Arc(V(140, 400), 42, 42, 180, 360, s); k.Arc(V(380, 400), 42, 42, 180, 360, s);
        k.Circle(V(140, 405), 32, s); k.Circle(V(380, 405), 32, s);
        k.Circle(V(140, 405), 11, s * 0.8f); k.Circle(V(380, 405), 11, s * 0.8f);
        k.Polyline(new[] { V(140, 315), V(185, 255), V(255, 255), V(255, 315) }, s, closed: true);
        k.Polyline(new[] { V(275, 315), V(275, 255), V(335, 255), V(378, 315) }, s, closed: true);
        k.Segment(V(225, 340), V(255, 340), s * 0.8f); k.Segment(V(300, 340), V(330, 340), s * 0.8f);
        k.Ellipse(V(462, 348), 10, 8, s * 0.8f);
        k.Curve(V(0, 470), V(260, 450), V(520, 470), s);
        k.Curve(V(60, 130), V(90, 90), V(130, 115), s); k.Curve(V(130, 115), V(170, 95), V(185, 135), s);
        k.Segment(V(60, 135), V(185, 135), s); k.Curve(V(60, 135), V(40, 130), V(60, 130), s * 0.8f);
        for (int i = 0; i < 6; i++) k.Curve(V(30 + i * 85, 540), V(50 + i * 85, 505), V(70 + i * 85, 540), s * 0.7f);
    }

    private static void Rainbow(InkLayer k)
    {
        float s = Stroke;
        // Upper half circles with radii 230, 194, 158, 122 and 86, which leaves four bands 36
        // apart to colour. The widest spans x 30 to 490, inside the page.
        for (int i = 0; i < 5; i++) k.Arc(V(260, 400), 230 - i * 36, 230 - i * 36, 180, 360, s);
        Cloud(k, V(80, 410), 1.1f); Cloud(k, V(440, 410), 1.1f);
        Cloud(k, V(380, 110), 0.8f);
        k.Circle(V(110, 110), 45, s);
        k.Curve(V(92, 118), V(110, 135), V(128, 118), s * 0.8f);
        k.Circle(V(95, 100), 5, s * 0.7f); k.Circle(V(125, 100), 5, s * 0.7f);
        for (int i = 0; i < 7; i++) k.Ellipse(V(60 + i * 67, 560), 12, 22, s * 0.7f, i % 2 == 0 ? -15 : 15);
    }

    private static void Cloud(InkLayer k, Vector2 c, float size)
    {
        float s = Stroke;
        // Offsets and radii scale with size but the line width does not, so a small cloud keeps
        // the same line weight. An end angle of 440 is 80 past a full turn, which lets the right
        // arc run on through 360. At size 1 the side arcs end near (-46, 34) and (48, 34) from c,
        // where the base segment meets them.
        k.Arc(c + V(-40, 0) * size, 36 * size, 34 * size, 100, 270, s);
        k.Arc(c + V(0, -22) * size, 42 * size, 40 * size, 200, 340, s);
        k.Arc(c + V(42, 0) * size, 36 * size, 34 * size, 270, 440, s);
        k.Segment(c + V(-45, 34) * size, c + V(48, 34) * size, s);
    }
}
