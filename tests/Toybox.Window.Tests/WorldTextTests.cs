/*
 * Renders one world-space "0" in a hidden window and judges the result by reading pixels back from
 * the screen. The scene is built first, a camera looking at the origin and a label, then the host
 * runs one frame and WorldLines draws the text over a dark background. The camera projects the
 * origin to a pixel, and the assertions sample around that point: light strokes on both sides, a
 * dark middle, and less than half of the surrounding square light.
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

/// <summary>A text label placed in the world is drawn as its letters, not as the boxes the letters sit in.</summary>
public class WorldTextTests
{
    private const int W = 540, H = 960;

    [DisplayFact]
    public void A_world_label_draws_its_glyphs_with_their_holes_over_the_scene()
    {
        // Raylib reads the hidden flag when the window is created, so it must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "world text");
        try
        {
            var flat = Raylib.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragment);
            // Disposed when the try block ends, after widgets and before CloseWindow, while the
            // graphics context still exists.
            using var cache = new GpuCache();
            using var widgets = new WidgetRenderer(cache, WidgetRenderer.RasteriseFonts(Path.Combine(AppContext.BaseDirectory, "assets")));
            var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "toybox-window-tests", Guid.NewGuid().ToString("N")), width: W, height: H);
            var camObj = new SceneObject("Main Camera");
            var cam = camObj.AddComponent<Camera>();
            camObj.Transform.Position = new Vector3(0, 0, 10);
            camObj.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
            var label = new SceneObject("Shots");
            var text = label.AddComponent<TextMesh>();
            text.Text = "0"; text.Size = 3f; text.Color = PColor.Hex("#fff6e8");
            host.Frame();

            var lines = new WorldLines();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color((byte)120, (byte)60, (byte)30, (byte)255));
            lines.DrawTexts(host.Engine, widgets.BoldFace, flat, W, H);
            // Raylib batches draws, so the batch is flushed before the screen is read; EndDrawing
            // would swap the buffers.
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                var sp = cam.WorldToScreenPoint(Vector3.Zero);
                int cx = (int)sp.X, cy = (int)sp.Y;
                // The text colour (255, 246, 232) passes these limits and the background (120, 60,
                // 30) fails them.
                bool Light(int x, int y) { var c = Raylib.GetImageColor(shot, x, y); return c.R > 200 && c.G > 200 && c.B > 180; }
                // the ring of the "0": light somewhere left and right of the middle along its row
                int left = 0, right = 0, box = 0;
                for (int x = cx - 160; x < cx; x++) if (Light(x, cy)) left++;
                for (int x = cx; x < cx + 160; x++) if (Light(x, cy)) right++;
                Assert.True(left > 3 && right > 3, $"no ring: {left} light pixels left of the middle, {right} right");
                Assert.False(Light(cx, cy), "the hole of the 0 is filled");
                // the box round the glyph is the background, not the text's colour
                for (int y = cy - 150; y < cy + 150; y += 3)
                    for (int x = cx - 150; x < cx + 150; x += 3)
                        if (Light(x, y)) box++;
                // 300 pixels stepped by 3 give 100 samples per axis, 10000 in total, so the limit
                // is 5000.
                Assert.True(box < 100 * 100 / 2, $"{box} of 10000 samples light: a block");
            }
            finally { Raylib.UnloadImage(shot); }
        }
        finally { Raylib.CloseWindow(); }
    }
}
