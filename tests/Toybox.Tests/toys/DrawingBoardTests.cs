/*
 * Draws on the drawing toy's canvas with simulated strokes and checks the painted pixels, the
 * tools and the turning of pages. Tests think in canvas pixels: At turns a pixel into a screen
 * point, Stroke sends those points to the host one frame apart, and Pixel and Painted read the
 * result from the texture. The brush is a square reaching Pen_Width pixels to each side of its
 * centre, so the expected areas can be worked out exactly.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;
using Toybox.Toys.Drawing;

namespace Toybox.Tests.Toys;

public class DrawingBoardTests
{
    /// <summary>
    /// Paint is taken once, when the toy opens, so the tests rely on the canvas painting into that
    /// same texture from then on.
    /// </summary>
    private sealed record Board(TestApp App, Drawable Canvas, DrawingSettings Panel, Texture Paint);

    private static Board Open()
    {
        var app = TestApp.Start();
        app.Open(DrawingToy.Mode);
        app.Host.Frame(2);
        var canvas = app.Find<Drawable>("Canvas");
        return new Board(app, canvas, DrawingSettings.instance!, canvas.drawable_texture!);
    }

    /// <summary>The screen point over the middle of a canvas pixel.</summary>
    private static Vector2 At(Board b, float px, float py)
    {
        // The half pixel aims at the pixel's centre; at its corner, a small rounding error on the
        // way to the screen and back could pick a neighbour.
        var w = b.Canvas.drawable_sprite!.PixelToWorld(new Vector2(px + 0.5f, py + 0.5f));
        var s = Camera.Main!.WorldToScreenPoint(w);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A press a hair beside the first pixel, then drag steps through every pixel given, and up.</summary>
    private static void Stroke(Board b, params Vector2[] pixels)
    {
        // The small offset makes the first Move a real change of position. Without it the first
        // pixel might not count as a drag, and a press alone paints nothing.
        b.App.Host.Down(At(b, pixels[0].X, pixels[0].Y) + new Vector2(0, 0.25f)); b.App.Host.Frame();
        // One frame for each point makes the points separate samples; the canvas has to fill the
        // gap between them.
        foreach (var p in pixels) { b.App.Host.Move(At(b, p.X, p.Y)); b.App.Host.Frame(); }
        b.App.Host.Up(At(b, pixels[^1].X, pixels[^1].Y)); b.App.Host.Frame();
    }

    /// <summary>
    /// Counts by alpha, so the eraser's opaque white counts as painted and just the transparent
    /// clean canvas does not.
    /// </summary>
    private static int Painted(Texture t) => t.Pixels.Count(p => Texture.AlphaOf(p) != 0);
    private static readonly uint Clean = Texture.Pack(DrawingScene.CleanCanvas);
    private static uint Pixel(Board b, int x, int y) => b.Paint.Pixels[y * b.Paint.Width + x];

    [Fact]
    public void Changing_colours_and_tools_again_allocates_nothing()
    {
        var b = Open();
        void Round()
        {
            for (int c = 0; c < b.Panel.Colors.Length; c++) b.Panel.SetColor(c);
            b.Panel.OnClickEraser();
            b.Panel.OnClickBrush();
        }
        Round(); // each colour's hand picture is painted the first time
        b.App.Host.Frame();
        // Counts the bytes allocated by this thread alone, which works because the panel's methods
        // are called directly on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The round ends with eraser and then brush, so this also checks that the brush takes back
        // the last colour picked.
        Assert.Equal(Texture.Pack(b.Panel.Colors[^1]), Texture.Pack(b.Canvas.Pen_Colour));
    }

    [Fact]
    public void A_fast_stroke_paints_exactly_the_band_of_brush_squares_between_its_samples_in_the_current_colour()
    {
        var b = Open();
        int w = b.Canvas.Pen_Width;
        Assert.Equal(10, w);
        // one jump of 300 pixels between two frames
        Stroke(b, new Vector2(100, 300), new Vector2(400, 300));
        uint red = Texture.Pack(DrawingScene.Palette[0]);
        // With a width of 10 the band is 21 pixels high and 300 + 21 = 321 long, which makes 6741.
        // A gap or a pixel too many changes the count.
        Assert.Equal((2 * w + 1) * (300 + 2 * w + 1), Painted(b.Paint));
        Assert.Equal(red, Pixel(b, 250, 300));
        // The corner of the first square, (90, 310), is still painted, while one pixel further
        // left or up is clean, so the reach of 10 is inclusive.
        Assert.Equal(red, Pixel(b, 100 - w, 300 + w));
        Assert.Equal(Clean, Pixel(b, 100 - w - 1, 300));
        Assert.Equal(Clean, Pixel(b, 250, 300 + w + 1));
        Assert.True(b.Panel.HandPen!.Visible == false, "the hand goes away when the finger lifts");
        b.App.Host.Quit();
    }

    [Fact]
    public void Strokes_from_a_widget_or_off_the_page_paint_nothing_and_a_stroke_leaving_the_page_is_clipped_to_it()
    {
        var b = Open();
        var next = b.App.Find<Button>("Next");
        b.App.Host.Drag(b.App.Host.ScreenPointOf(next), At(b, 260, 300), 5);
        b.App.Host.Drag(new Vector2(5, 480), At(b, 260, 320), 5); // starts left of the page
        Assert.Equal(0, Painted(b.Paint));

        // from inside across the right edge and back in lower down
        Stroke(b, new Vector2(480, 100), new Vector2(700, 100), new Vector2(480, 140));
        int right = b.Paint.Width - 1;
        Assert.NotEqual(Clean, Pixel(b, right, 100));
        // The stroke leaves at row 100 and comes back toward row 140. With 10 pixels of brush on
        // either side, the right column may be painted in rows 90 to 150 and nowhere else.
        Assert.All(Enumerable.Range(0, b.Paint.Height), y => Assert.True(y is >= 90 and <= 150 || Pixel(b, right, y) == Clean));
        b.App.Host.Quit();
    }

    [Fact]
    public void A_tap_paints_nothing_and_the_first_drag_step_paints_one_square()
    {
        var b = Open();
        b.App.Host.Tap(At(b, 200, 200));
        b.App.Host.Frame();
        Assert.Equal(0, Painted(b.Paint));
        Assert.False(b.Canvas.stroking);
        b.App.Host.Down(At(b, 200, 200)); b.App.Host.Frame();
        Assert.Equal(0, Painted(b.Paint));
        Assert.True(b.Panel.HandPen!.Visible, "the hand shows at the press");
        b.App.Host.Move(At(b, 230, 200)); b.App.Host.Frame();
        int w = b.Canvas.Pen_Width;
        // One square is 21 by 21, or 441 pixels. A band joined to the press 30 pixels away would
        // give 21 by 51, or 1071.
        Assert.Equal((2 * w + 1) * (2 * w + 1), Painted(b.Paint));
        Assert.True(b.Canvas.stroking);
        Assert.NotEqual(Clean, Pixel(b, 230, 200));
        b.App.Host.Up(At(b, 230, 200)); b.App.Host.Frame();
        Assert.False(b.Canvas.stroking);
        // Zero stands for no earlier sample, so the next stroke starts afresh and is not joined to
        // the end of this one.
        Assert.Equal(Vector2.Zero, b.Canvas.previous_drag_position);
        b.App.Host.Quit();
    }

    [Fact]
    public void An_erased_band_blends_into_the_paper_at_its_edges_without_a_grey_outline()
    {
        var b = Open();
        b.App.Host.Tap(b.App.Find<Button>("Eraser"));
        Stroke(b, new Vector2(200, 200), new Vector2(300, 200));
        int w = b.Canvas.Pen_Width;
        // The picture is filtered between neighbouring pixels: half of the erased edge pixel and half of
        // the clean one beside it, laid over the white paper, stays white.
        var edge = Texture.Unpack(Pixel(b, 250, 200 + w));
        // The clean pixel is transparent, yet its colour still matters, because filtering averages
        // the colour channels separately from alpha.
        var beside = Texture.Unpack(Pixel(b, 250, 200 + w + 1));
        Assert.Equal(Texture.Pack(Color.White), Pixel(b, 250, 200 + w));
        Assert.Equal(0f, beside.A);
        float a = (edge.A + beside.A) / 2;
        foreach (var (e, s) in new[] { (edge.R, beside.R), (edge.G, beside.G), (edge.B, beside.B) })
        {
            float filtered = (e + s) / 2;
            // Alpha averages to 0.5 here. If the clean pixel were transparent black, a channel
            // would filter to 0.5 and show as 0.5 * 0.5 + 0.5 = 0.75, a grey line; transparent
            // white gives 1.
            float over = filtered * a + 1 * (1 - a);
            Assert.True(over > 0.98f, $"the edge shows at {over} over the paper");
        }
        b.App.Host.Quit();
    }

    [Fact]
    public void The_eraser_paints_opaque_white_a_colour_button_picks_the_colour_and_clear_empties_the_canvas()
    {
        var b = Open();
        b.App.Host.Tap(b.App.Find<Button>("Color 5"));
        Assert.True(ToyStage.IsPicked(b.App.Find<Button>("Color 5")));
        Assert.False(ToyStage.IsPicked(b.App.Find<Button>("Color 0")));
        Stroke(b, new Vector2(200, 200), new Vector2(300, 200));
        Assert.Equal(Texture.Pack(DrawingScene.Palette[5]), Pixel(b, 250, 200));

        b.App.Host.Tap(b.App.Find<Button>("Eraser"));
        Assert.Equal(Pen.Eraser, b.Panel.pen);
        Stroke(b, new Vector2(250, 150), new Vector2(250, 250));
        Assert.Equal(Texture.Pack(Color.White), Pixel(b, 250, 200));
        // The eraser went down x = 250 and covered 240 to 260, so the stroke at 220 must keep its
        // colour.
        Assert.Equal(Texture.Pack(DrawingScene.Palette[5]), Pixel(b, 220, 200));

        b.App.Host.Tap(b.App.Find<Button>("Brush"));
        // Erasing must not lose the colour picked before it.
        Assert.Equal(DrawingScene.Palette[5], b.Canvas.Pen_Colour);
        b.App.Host.Tap(b.App.Find<Button>("Clear"));
        Assert.Equal(0, Painted(b.Paint));
        b.App.Host.Quit();
    }

    [Fact]
    public void Outside_the_cooldown_an_arrow_shows_Continue_and_keeps_the_page_and_Continue_turns_to_the_chosen_page()
    {
        var b = Open();
        var art = b.Panel.SR_Art!;
        var first = art.Texture;
        Stroke(b, new Vector2(200, 200), new Vector2(300, 200));
        int painted = Painted(b.Paint);

        b.App.Host.Tap(b.App.Find<Button>("Previous"));
        Assert.True(b.Panel.Gate.IsShown);
        Assert.Equal(LineArt.Count - 1, b.Panel.CurrentArt); // wrapped from the first to the last
        // The choice has moved but the picture has not: while the gate is up, the arrows change
        // CurrentArt alone, and the drawing stays.
        Assert.Same(first, art.Texture);
        Assert.Equal(painted, Painted(b.Paint));
        b.App.Host.Tap(b.App.Find<Button>("Previous"));
        Assert.Equal(LineArt.Count - 2, b.Panel.CurrentArt);

        b.App.Host.Tap(b.App.Find<Button>("ContinueButton"));
        b.App.DismissAdError();
        Assert.False(b.Panel.Gate.IsShown);
        // Continue goes to the latest choice, two pages back, not to the one that brought up the
        // gate, and the new page starts with an empty canvas.
        Assert.Same(LineArt.Page(LineArt.Count - 2), art.Texture);
        Assert.Equal(0, Painted(b.Paint));

        // inside the cooldown the arrows turn the page at once, wrapping past the end
        for (int i = 0; i < 3; i++) b.App.Host.Tap(b.App.Find<Button>("Next"));
        Assert.False(b.Panel.Gate.IsShown);
        // Three steps from Count - 2 go to Count - 1, 0 and 1.
        Assert.Equal(1, b.Panel.CurrentArt);
        Assert.Same(LineArt.Page(1), art.Texture);
        b.App.Host.Quit();
    }
}
