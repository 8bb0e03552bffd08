/*
 * Checks that the widget renderer reuses kept drawings without showing stale ones, by comparing
 * its build counter and pixels read back from a hidden window. A fixture builds a small canvas on
 * a headless engine, and one long test then draws it repeatedly through the same cache and
 * renderer. The steps depend on each other: the first draw sets the build count, the scroll must
 * leave it alone, the text change must raise it by one, and the redraws of part of the picture use
 * the scrolled card. Raylib's window must be open before the shader, cache and renderer are made.
 */
using System.Numerics;
using Raylib_cs;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Window.Rendering;
using Toybox.Window.UI;
using PColor = Toybox.Platform.Color;
using Image = Raylib_cs.Image;

namespace Toybox.Window.Tests;

/// <summary>
/// The widget renderer keeps each widget's drawing between frames: these draw a small canvas in a
/// hidden window and read the pixels back, so a kept drawing that went stale would show.
/// </summary>
public class WidgetDrawingTests
{
    /// <summary>
    /// The engine's screen, the window and the drawing calls share this size, so a widget's
    /// ScreenRect can be used directly as pixel coordinates.
    /// </summary>
    private const int W = 540, H = 960;

    private sealed class Fixture
    {
        public readonly Engine Engine;
        public readonly Panel Clip;
        /// <summary>
        /// Lies between the clip and the card so that moving it scrolls the card and caption while
        /// the clip stays put.
        /// </summary>
        public readonly Widget Content;
        public readonly Panel Card;
        public readonly Label Caption;
        public readonly Label Title;

        /// <summary>
        /// The engine runs one frame at the end, so the scene has been through a frame before the
        /// renderer first sees it.
        /// </summary>
        public Fixture()
        {
            var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "toybox-window-tests", Guid.NewGuid().ToString("N")), width: W, height: H);
            Engine = host.Engine;
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            // a clipping window over the middle of the screen with a red card in it that scrolls
            Clip = new SceneObject("Clip", canvas.Transform).AddComponent<Panel>();
            Clip.Layout(Anchor.Center, size: new Vector2(600, 600), offset: Vector2.Zero);
            Clip.Fill = PColor.Hex("#ffffff"); Clip.CornerRadius = 0; Clip.ShadowSize = 0;
            Clip.ClipChildren = true;
            Content = new SceneObject("Content", Clip.Transform).AddComponent<Widget>();
            Content.Stretch();
            Card = new SceneObject("Card", Content.Transform).AddComponent<Panel>();
            Card.Layout(Anchor.Center, size: new Vector2(400, 400), offset: Vector2.Zero);
            Card.Fill = PColor.Hex("#e02020"); Card.CornerRadius = 40; Card.ShadowSize = 20;
            Caption = new SceneObject("Caption", Card.Transform).AddComponent<Label>();
            Caption.Stretch();
            Caption.Text = "I"; Caption.FontSize = 300; Caption.Color = PColor.Hex("#000000");
            Title = new SceneObject("Title", canvas.Transform).AddComponent<Label>();
            Title.Layout(Anchor.Top, size: new Vector2(1000, 200), offset: new Vector2(0, 150));
            Title.Text = "-"; Title.FontSize = 160; Title.Color = PColor.Hex("#000000");
            host.Frame();
        }
    }

    private static Raylib_cs.Color Pixel(Image shot, Vector2 p) => Raylib.GetImageColor(shot, (int)p.X, (int)p.Y);
    /// <summary>
    /// The card's #e02020 is (224, 32, 32) and passes; the white clip fails on green and blue, and
    /// the black caption on red.
    /// </summary>
    private static bool Red(Raylib_cs.Color c) => c.R > 180 && c.G < 80 && c.B < 80;
    private static bool Dark(Raylib_cs.Color c) => c.R < 60 && c.G < 60 && c.B < 60;

    [DisplayFact]
    public void Kept_drawings_follow_moves_text_changes_and_clips_on_the_next_frame()
    {
        // Raylib reads this flag when the window is created, so it has to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "widgets");
        try
        {
            var flat = Raylib.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragment);
            // Both using variables live inside the try block, so they are disposed before the
            // finally block closes the window and takes the GL context with it.
            using var cache = new GpuCache();
            using var renderer = new WidgetRenderer(cache, WidgetRenderer.RasteriseFonts(Path.Combine(AppContext.BaseDirectory, "assets")));
            var f = new Fixture();
            long frame = 0;
            // Each call is a new frame with its own number, given to the cache and the renderer
            // alike. Raylib batches its drawing, so the batch is flushed before the screen is
            // read. The caller owns the returned image and must unload it.
            Image Draw()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                cache.BeginFrame(++frame);
                renderer.Draw(f.Engine, flat, frame, W, H);
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                return img;
            }

            var centre = new Vector2(W / 2f, H / 2f);
            var clipRect = f.Clip.ScreenRect;
            var shot = Draw();
            Assert.True(Red(Pixel(shot, centre + new Vector2(0, 80))), "the card is drawn");
            Assert.True(Dark(Pixel(shot, centre)), "its caption is drawn");
            Raylib.UnloadImage(shot);
            // The count after the first full draw is the baseline for the later checks.
            long built = renderer.Builds;

            // nothing changed: every widget is drawn from what was kept
            Raylib.UnloadImage(Draw());
            Assert.Equal(built, renderer.Builds);
            Assert.InRange(renderer.LastDrawCalls, 1, 8);

            // scrolled down by most of the clip: the kept card is drawn at its new place, and cut at the clip
            float step = clipRect.Height * 0.4f / f.Clip.Canvas!.Scale;
            // AnchoredPosition is in canvas units, hence the division by the scale. At a scale of
            // 0.5 the 600-unit clip is 300 pixels high, so the step is 300 * 0.4 / 0.5 = 240
            // units, which is 120 pixels.
            f.Content.AnchoredPosition = new Vector2(0, step);
            // No engine frame runs between the move and this draw, so the renderer has to pick up
            // the new position itself.
            shot = Draw();
            Assert.Equal(built, renderer.Builds);
            var card = f.Card.ScreenRect;
            // Guards the test's own set-up: unless the card reaches past the clip, the clipping
            // check below would prove nothing.
            Assert.True(card.Bottom > clipRect.Bottom + 20, "the fixture moves the card past the clip");
            Assert.True(Red(Pixel(shot, new Vector2(centre.X, card.Y + 20))), "the moved card shows at its new place");
            Assert.True(Dark(Pixel(shot, card.Center)), "the moved caption shows at its new place");
            Assert.False(Red(Pixel(shot, new Vector2(centre.X, clipRect.Bottom + 10))), "the card is clipped");
            Assert.False(Red(Pixel(shot, new Vector2(centre.X, card.Y - 3))), "nothing is left where the card was");
            Raylib.UnloadImage(shot);

            // a changed text is built again and shows
            var bar = f.Title.ScreenRect.Center;
            shot = Draw();
            Assert.True(Dark(Pixel(shot, bar)), "the title's dash is drawn");
            Raylib.UnloadImage(shot);
            // The dash crosses the middle of the title, while an apostrophe sits near the top of
            // the line, so the sampled point must turn from dark to background.
            f.Title.Text = "'";
            shot = Draw();
            Assert.Equal(built + 1, renderer.Builds);
            Assert.False(Dark(Pixel(shot, bar)), "the old text is gone");
            Raylib.UnloadImage(shot);

            // a redraw of part of the picture: only what lies in the area is drawn, and the host's
            // scissor for its passes is off again afterwards, also when nothing met the area
            foreach (var area in new[] { new Rect(0, H / 2f, W, H / 2f), new Rect(0, H - 20, W, 20) })
            {
                Raylib.BeginDrawing();
                // The clear comes before the scissor is switched on, so the whole picture starts
                // sky blue and not just the area.
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                Rlgl.EnableScissorTest();
                // GL measures the scissor from the bottom edge and Rect from the top, so y becomes
                // H - area.Bottom; for both areas that is 960 - 960 = 0.
                Rlgl.Scissor((int)area.X, (int)(H - area.Bottom), (int)area.Width, (int)area.Height);
                cache.BeginFrame(++frame);
                renderer.Draw(f.Engine, flat, frame, W, H, area: area);
                var part = Raylib.LoadImageFromScreen();
                // This strip lies at the top, outside both areas, so it reaches the picture only
                // if the renderer has switched the scissor off.
                Raylib.DrawRectangle(0, 0, W, 4, Raylib_cs.Color.Green);
                Rlgl.DrawRenderBatchActive();
                var after = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                Assert.False(Dark(Pixel(part, bar)), "the title lies outside the area");
                // The first area starts at 480 and takes in the top of the scrolled card, so red
                // is expected. The second starts at 940, below the card; 940 < 940 is false, so
                // red must be absent.
                Assert.Equal(area.Y < H - 20, Red(Pixel(part, new Vector2(centre.X, card.Y + 20))));
                var top = Pixel(after, new Vector2(W / 2f, 1));
                // Raylib's sky blue is (102, 191, 255) and its green (0, 228, 48), so these limits
                // tell the strip from the cleared background.
                Assert.True(top.G > 200 && top.R < 100, "a scissor was left on");
                Raylib.UnloadImage(part); Raylib.UnloadImage(after);
            }

            Raylib.UnloadShader(flat);
        }
        finally { Raylib.CloseWindow(); }
    }
}
