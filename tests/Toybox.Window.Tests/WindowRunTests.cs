using System.Numerics;
using Raylib_cs;
using Toybox.Platform.Hosting;

namespace Toybox.Window.Tests;

/// <summary>A fact that needs an X display (run the tests under xvfb-run); skipped without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!WindowHost.DisplayAvailable()) Skip = "needs an X display: run under xvfb-run";
    }
}

public class WindowRunTests
{
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "toybox-window-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void Without_a_display_run_says_so_and_exits_2_without_touching_raylib()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        bool setupRan = false;
        int code;
        try { code = WindowHost.Run(new WindowOptions { DataDirectory = NewDir() }, _ => setupRan = true, () => false); }
        finally { Console.SetError(old); }
        Assert.Equal(2, code);
        Assert.False(setupRan);
        Assert.Contains("No display found: Antistress Toybox needs a desktop session or an X display (set DISPLAY, or run under xvfb-run).", err.ToString());
    }

    [DisplayFact]
    public void Demo_runs_to_the_normal_quit_with_replayed_taps_a_screenshot_and_a_remembered_size()
    {
        var dir = NewDir();
        var shot = Path.Combine(dir, "shots", "demo.png");
        var continueAt = new Vector2(0.5f, 1750f / 1920f);
        var replay = new List<ReplayEvent>
        {
            new(0.3, 0, Toybox.Platform.PointerAction.Down, continueAt.X, continueAt.Y),
            new(0.4, 0, Toybox.Platform.PointerAction.Up, continueAt.X, continueAt.Y),
        };
        DemoScene.Result? result = null;
        int w = 0, h = 0;
        int code = WindowHost.Run(new WindowOptions
        {
            DataDirectory = dir, Seed = 3, ExitAfterSeconds = 1.2, ScreenshotPath = shot, Replay = replay,
            AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
        }, e => { result = DemoScene.Build(e); w = e.Screen.Width; h = e.Screen.Height; });

        Assert.Equal(0, code);
        Assert.NotNull(result);
        Assert.True(result!.QuitSeen);
        Assert.Equal(1, result.Clicks);
        Assert.True(WindowHost.LastFrameStats.Frames > 5);
        Assert.True(Math.Abs(w * 16 - h * 9) <= 16, $"portrait 9:16 default, got {w}x{h}");
        Assert.Equal((w, h), WindowSize.Load(dir));

        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(w, img.Width);
            Assert.Equal(h, img.Height);
            var top = Raylib.GetImageColor(img, 2, 2);
            Assert.InRange(top.R, 240, 255); // the camera's pink-white gradient top
            Assert.InRange(top.B, 225, 250);
            var seen = new HashSet<uint>();
            for (int y = 0; y < img.Height; y += 7)
                for (int x = 0; x < img.Width; x += 7)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    seen.Add((uint)(c.R | c.G << 8 | c.B << 16));
                }
            Assert.True(seen.Count > 500, $"only {seen.Count} colours: the frame looks blank");
        }
        finally { Raylib.UnloadImage(img); }

        // the next start restores the remembered size
        WindowSize.Save(dir, 400, 700);
        int w2 = 0, h2 = 0;
        Assert.Equal(0, WindowHost.Run(new WindowOptions { DataDirectory = dir, ExitAfterSeconds = 0.2, Audio = false },
            e => { w2 = e.Screen.Width; h2 = e.Screen.Height; }));
        Assert.Equal((400, 700), (w2, h2));
    }
}
