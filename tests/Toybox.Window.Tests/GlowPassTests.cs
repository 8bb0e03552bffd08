using System.Numerics;
using Raylib_cs;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Window.Rendering;
using PColor = Toybox.Platform.Color;
using Image = Raylib_cs.Image;

namespace Toybox.Window.Tests;

/// <summary>
/// The glow pass draws additive sprites and ribbons after the scene: these draw a grey wall with
/// glowing things over it in a hidden window and read the pixels back.
/// </summary>
public class GlowPassTests
{
    private const int W = 200, H = 200;
    private static readonly PColor Wall = new(0.3f, 0.3f, 0.3f);

    /// <summary>A grey opaque wall filling the view, and over its left half a sprite of the given colour.</summary>
    private static (Engine engine, SpriteRenderer glow, LineRenderer line) Scene(PColor glowColor, bool additive)
    {
        var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "toybox-window-tests", Guid.NewGuid().ToString("N")), width: W, height: H);
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, 10);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        cam.DrawGradient = false;
        cam.BackgroundBottom = PColor.Hex("#000000");

        var wall = new SceneObject("Wall").AddComponent<SpriteRenderer>();
        wall.Size = new Vector2(12, 12);
        wall.Opaque = true;
        wall.Color = Wall;

        var glowObj = new SceneObject("Glow");
        glowObj.Transform.Position = new Vector3(-2.5f, 0, 1);
        var glow = glowObj.AddComponent<SpriteRenderer>();
        glow.Size = new Vector2(5, 10);
        glow.Color = glowColor;
        glow.Additive = additive;

        // a thick glowing ribbon across the lower right quarter
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SetPosition(0, new Vector3(1, -2.5f, 1));
        line.SetPosition(1, new Vector3(4, -2.5f, 1));
        line.Width = 2;
        line.Color = glowColor;
        line.Additive = additive;
        host.Frame();
        return (host.Engine, glow, line);
    }

    private static Image Draw(Engine engine)
    {
        using var cache = new GpuCache();
        using var renderer = new SceneRenderer(cache);
        Raylib.BeginDrawing();
        cache.BeginFrame(1);
        renderer.Draw(engine, W, H);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return img;
    }

    private static Raylib_cs.Color At(Image shot, int x, int y) => Raylib.GetImageColor(shot, x, y);

    [DisplayFact]
    public void Additive_sprites_and_lines_brighten_what_is_behind_and_a_clear_one_changes_nothing()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "glow");
        try
        {
            int wall = (int)MathF.Round(Wall.R * 255);
            // half-strength red glow: the wall's grey plus half of red, green and blue untouched
            var (engine, _, _) = Scene(new PColor(1, 0, 0, 0.5f), additive: true);
            var shot = Draw(engine);
            var lit = At(shot, 50, 100);
            Assert.InRange(lit.R, wall + 120, wall + 135);
            Assert.InRange(lit.G, wall - 3, wall + 3);
            Assert.InRange(lit.B, wall - 3, wall + 3);
            var lineLit = At(shot, 150, 150);
            Assert.InRange(lineLit.R, wall + 120, wall + 135);
            Assert.InRange(lineLit.G, wall - 3, wall + 3);
            // where no glow lies, the wall as it is
            var plain = At(shot, 150, 50);
            Assert.InRange(plain.R, wall - 3, wall + 3);
            Raylib.UnloadImage(shot);

            // the same sprite blended normally covers the grey instead: its green falls
            var (blendedEngine, _, _) = Scene(new PColor(1, 0, 0, 0.5f), additive: false);
            shot = Draw(blendedEngine);
            Assert.True(At(shot, 50, 100).G < wall - 20);
            Raylib.UnloadImage(shot);

            // a wholly clear glow adds nothing, even a white one
            var (clearEngine, _, _) = Scene(new PColor(1, 1, 1, 0f), additive: true);
            shot = Draw(clearEngine);
            foreach (var (x, y) in new[] { (50, 100), (150, 150), (150, 50) })
            {
                var c = At(shot, x, y);
                Assert.InRange(c.R, wall - 3, wall + 3);
                Assert.InRange(c.G, wall - 3, wall + 3);
                Assert.InRange(c.B, wall - 3, wall + 3);
            }
            Raylib.UnloadImage(shot);
        }
        finally { Raylib.CloseWindow(); }
    }
}
