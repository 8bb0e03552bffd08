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
    /// <summary>Edits a mesh and a texture every frame, so the host's re-upload paths run.</summary>
    private sealed class Wobble : Toybox.Platform.Component
    {
        public Toybox.Platform.Mesh Mesh = null!;
        public Toybox.Platform.Texture Texture = null!;
        private Vector3[] rest = null!;
        private int frame;
        protected override Toybox.Platform.UpdateKinds Wants => Toybox.Platform.UpdateKinds.Update;
        protected override void Start() => rest = (Vector3[])Mesh.Positions.Clone();
        protected override void Update()
        {
            frame++;
            float s = 1 + 0.1f * MathF.Sin(frame * 0.3f);
            for (int i = 0; i < rest.Length; i++) Mesh.Positions[i] = rest[i] * s;
            Mesh.MarkChanged();
            Texture.SetPixel(frame % Texture.Width, 0, Toybox.Platform.Color.Hex("#ff3399"));
            Texture.MarkChanged();
        }
    }

    private static void AddUploadCases()
    {
        // more vertices than 16-bit indices can reach: drawn without indices
        var big = new Toybox.Platform.SceneObject("Big");
        big.Transform.Position = new Vector3(-2.2f, 3.6f, 0.5f);
        var br = big.AddComponent<Toybox.Platform.MeshRenderer>();
        br.Mesh = Toybox.Platform.MeshBuilder.Sphere(0.35f, 300, 240);
        Assert.True(br.Mesh.Positions.Length > ushort.MaxValue);

        var tex = new Toybox.Platform.Texture(16, 16);
        tex.Fill(Toybox.Platform.Color.Hex("#20c060"));
        var wob = new Toybox.Platform.SceneObject("Wobbly");
        wob.Transform.Position = new Vector3(2.2f, -3.2f, 1f);
        var wr = wob.AddComponent<Toybox.Platform.MeshRenderer>();
        wr.Mesh = Toybox.Platform.MeshBuilder.RoundedBox(new Vector3(0.8f, 0.8f, 0.8f), 0.2f);
        wr.Material = new Toybox.Platform.Material("Tex", Toybox.Platform.Color.White) { Texture = tex };
        var w = wob.AddComponent<Wobble>();
        w.Mesh = wr.Mesh; w.Texture = tex;

        // a clipping widget with a textured image sticking out of it
        var canvas = new Toybox.Platform.SceneObject("Canvas 2");
        canvas.AddComponent<Toybox.Platform.Canvas>().SortOrder = 5;
        var clip = new Toybox.Platform.SceneObject("Clip", canvas.Transform).AddComponent<Toybox.Platform.Panel>();
        clip.Layout(Toybox.Platform.Anchor.Left, size: new Vector2(200, 200), offset: new Vector2(20, 0));
        clip.ClipChildren = true;
        var img = new Toybox.Platform.SceneObject("Pic", clip.SceneObject.Transform).AddComponent<Toybox.Platform.Image>();
        img.Layout(Toybox.Platform.Anchor.Center, size: new Vector2(260, 160), offset: new Vector2(60, 0));
        img.Texture = tex; img.CornerRadius = 30;
    }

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
            // keys of the script reach the host like the keyboard's: Left held tilts the gyroscope
            ReplayEvent.KeyEvent(0.5, ReplayKey.Left, KeyMotion.Hold),
            ReplayEvent.KeyEvent(0.9, ReplayKey.Left, KeyMotion.Release),
        };
        DemoScene.Result? result = null;
        Toybox.Platform.Engine? engine = null;
        int w = 0, h = 0;
        int code = WindowHost.Run(new WindowOptions
        {
            DataDirectory = dir, Seed = 3, ExitAfterSeconds = 1.2, ScreenshotPath = shot, Replay = replay,
            AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
        }, e => { engine = e; result = DemoScene.Build(e); AddUploadCases(); w = e.Screen.Width; h = e.Screen.Height; });

        Assert.Equal(0, code);
        Assert.True(engine!.Input.Gyro.Present, "the replayed arrow key tilted the simulated gyroscope");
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

            // the textured image shows inside its clipping panel and is cut off outside it
            float scale = Math.Min(w / 1080f, h / 1920f);
            bool Green(Raylib_cs.Color c) => c.G > 150 && c.R < 90 && c.B < 140;
            Assert.True(Green(Raylib.GetImageColor(img, (int)(150 * scale), (int)(h / 2f))), "textured image missing");
            Assert.False(Green(Raylib.GetImageColor(img, (int)(290 * scale), (int)(h / 2f))), "image not clipped");
        }
        finally { Raylib.UnloadImage(img); }

        // the next start restores the remembered size
        WindowSize.Save(dir, 400, 700);
        int w2 = 0, h2 = 0;
        Assert.Equal(0, WindowHost.Run(new WindowOptions { DataDirectory = dir, ExitAfterSeconds = 0.2, Audio = false },
            e => { w2 = e.Screen.Width; h2 = e.Screen.Height; }));
        Assert.Equal((400, 700), (w2, h2));
    }

    /// <summary>Counts its updates, and changes its label once at a given time.</summary>
    private sealed class LateChange : Toybox.Platform.Component
    {
        public Toybox.Platform.Label Label = null!;
        public double At;
        public int Updates;
        public long PresentedBefore = -1, PresentedNext = -1;
        private bool changed;
        protected override Toybox.Platform.UpdateKinds Wants => Toybox.Platform.UpdateKinds.Update;
        protected override void Update()
        {
            Updates++;
            // a moment later (the host may run a catch-up frame before drawing)
            if (changed && PresentedNext < 0 && Toybox.Platform.Time.RealTime >= At + 0.1) PresentedNext = WindowHost.LastPresentedFrames;
            if (!changed && Toybox.Platform.Time.RealTime >= At)
            {
                PresentedBefore = WindowHost.LastPresentedFrames;
                Label.Text = "changed";
                changed = true;
            }
        }
    }

    [DisplayFact]
    public void The_gradient_shows_round_a_mesh_inside_the_scene_rectangle_and_never_over_it()
    {
        // a green ball alone: its square on the screen is the multisampled scene's rectangle, and
        // the square's corners, off the ball, take the gradient drawn behind it
        var shot = Path.Combine(NewDir(), "ball.png");
        var top = Toybox.Platform.Color.Hex("#ff4080"); var bottom = Toybox.Platform.Color.Hex("#4080ff");
        int code = WindowHost.Run(new WindowOptions
        {
            DataDirectory = NewDir(), ExitAfterSeconds = 0.3, ScreenshotPath = shot, Audio = false, Width = 360, Height = 640,
        }, e =>
        {
            e.Scenes.Register("Ball", _ =>
            {
                var camObj = new Toybox.Platform.SceneObject("Main Camera") { Tag = Toybox.Platform.Camera.MainCameraTag };
                var cam = camObj.AddComponent<Toybox.Platform.Camera>();
                cam.BackgroundTop = top; cam.BackgroundBottom = bottom; cam.FieldOfView = 40;
                camObj.Transform.Position = new Vector3(0, 0, 10);
                var ball = new Toybox.Platform.SceneObject("Ball").AddComponent<Toybox.Platform.MeshRenderer>();
                ball.Mesh = Toybox.Platform.MeshBuilder.Sphere(1.5f, 48, 32);
                ball.Material = new Toybox.Platform.Material("Green", Toybox.Platform.Color.Hex("#20c040")) { Unlit = true };
            });
            e.Scenes.Load(0);
        });
        Assert.Equal(0, code);
        var img = Raylib.LoadImage(shot);
        try
        {
            int w = img.Width, h = img.Height;
            var middle = Raylib.GetImageColor(img, w / 2, h / 2);
            Assert.True(middle.G > 150 && middle.R < 80 && middle.B < 100, $"the ball is drawn over the gradient: {middle}");
            // the ball's radius on the screen, and a point near its square's corner, off the ball
            float radius = h / 2f / MathF.Tan(20 * MathF.PI / 180) * 1.5f / MathF.Sqrt(100 - 1.5f * 1.5f);
            int o = (int)(radius * 0.85f);
            foreach (var (x, y) in new[] { (w / 2 - o, h / 2 - o), (w / 2 + o, h / 2 + o), (4, 4), (w - 4, h - 4) })
            {
                var c = Raylib.GetImageColor(img, x, y);
                float t = (float)y / h;
                var want = Toybox.Platform.Color.Lerp(top, bottom, t);
                Assert.True(Math.Abs(c.R - want.R * 255) < 6 && Math.Abs(c.B - want.B * 255) < 6, $"gradient at {x},{y}: {c} against {want}");
            }
        }
        finally { Raylib.UnloadImage(img); }
    }

    [DisplayFact]
    public void Frames_redrawn_in_part_match_the_same_frames_drawn_whole()
    {
        // particles bursting, a mesh and a texture changing every frame, a clipped image, a tapped
        // button, and a label counting: each partly redrawn frame is drawn whole again and compared,
        // with the back buffer and with what the window shows
        var tap = new Vector2(0.5f, 1750f / 1920f);
        var replay = new List<ReplayEvent>
        {
            new(0.5, 0, Toybox.Platform.PointerAction.Down, tap.X, tap.Y),
            new(0.6, 0, Toybox.Platform.PointerAction.Up, tap.X, tap.Y),
        };
        // a count of frames after the tap rather than a time, so a busy machine still draws enough of them
        int code = WindowHost.Run(new WindowOptions
        {
            DataDirectory = NewDir(), Seed = 3, ExitAfterSeconds = 30, Replay = replay, Audio = false, Width = 360, Height = 640,
            VerifyPartialRedraw = true, AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
        }, e =>
        {
            DemoScene.Build(e); AddUploadCases();
            int after = 0;
            e.FrameEnded += () => { if (e.Time.RealTime > 0.7 && ++after == 40) e.App.Quit(); };
        });
        Assert.Equal(0, code);
        var d = WindowHost.LastDamageStats;
        if (!d.BufferKept) return; // this GL does not keep the picture: every frame was drawn whole
        Assert.True(d.PartialFrames > 10, $"{d}");
        Assert.Equal(d.PartialFrames, d.VerifiedFrames);
        // shown in part: the window's own picture was read back after each of those frames
        if (d.ShownInPart)
        {
            Assert.InRange(d.FramesShownInPart, d.PartialFrames - d.PartialFrames / 30 - 1, d.PartialFrames);
            Assert.Equal(d.FramesShownInPart, d.ShownVerifiedFrames);
        }
        Assert.True(d.MismatchedFrames == 0, $"{d}");
    }

    /// <summary>Bobs up and down beside where it starts.</summary>
    private sealed class Bob : Toybox.Platform.Component
    {
        private Vector3 start;
        protected override Toybox.Platform.UpdateKinds Wants => Toybox.Platform.UpdateKinds.Update;
        protected override void Start() => start = Transform.Position;
        protected override void Update() =>
            Transform.Position = start + new Vector3(0, 0.6f * MathF.Sin(4 * (float)Toybox.Platform.Time.RealTime), 0);
    }

    [DisplayFact]
    public void Meshes_at_one_place_show_the_same_one_when_a_part_of_the_screen_is_redrawn()
    {
        // pairs of cubes of two colours, each pair at one place (a matched pair meeting in the
        // middle), among many other meshes: a small ball bobbing over each pair redraws only the
        // part round it, with only the pair and the ball sent, and the colour that shows there must
        // be the one the whole frame shows
        int code = WindowHost.Run(new WindowOptions
        {
            DataDirectory = NewDir(), Seed = 3, ExitAfterSeconds = 30, Audio = false, Width = 360, Height = 640,
            VerifyPartialRedraw = true, Msaa = false,
        }, e =>
        {
            e.Scenes.Register("Pairs", _ =>
            {
                var camObj = new Toybox.Platform.SceneObject("Main Camera") { Tag = Toybox.Platform.Camera.MainCameraTag };
                camObj.AddComponent<Toybox.Platform.Camera>().FieldOfView = 50;
                camObj.Transform.Position = new Vector3(0, 0, 12);
                var cube = Toybox.Platform.MeshBuilder.RoundedBox(Vector3.One, 0.05f);
                void Add(string name, Vector3 at, Toybox.Platform.Color colour, float size = 1)
                {
                    var o = new Toybox.Platform.SceneObject(name);
                    o.Transform.Position = at;
                    o.Transform.LocalScale = new Vector3(size);
                    var r = o.AddComponent<Toybox.Platform.MeshRenderer>();
                    r.Mesh = cube;
                    r.Material = new Toybox.Platform.Material(name, colour) { Unlit = true };
                }
                for (int i = 0; i < 40; i++)
                    Add("Row " + i, new Vector3(-4 + (i % 10) * 0.9f, 4.5f - (i / 10) * 0.9f, -(i % 7) * 0.3f), DemoScene.Lavender, 0.5f);
                for (int k = 0; k < 4; k++)
                {
                    var at = new Vector3(-2.4f + k * 1.6f, -2.5f, 0);
                    Add("Red " + k, at, Toybox.Platform.Color.Hex("#e03030"));
                    Add("Blue " + k, at, Toybox.Platform.Color.Hex("#3050e0"));
                    var ball = new Toybox.Platform.SceneObject("Ball " + k);
                    ball.Transform.Position = at + new Vector3(0.5f, 0, 0.7f);
                    var br = ball.AddComponent<Toybox.Platform.MeshRenderer>();
                    br.Mesh = Toybox.Platform.MeshBuilder.Sphere(0.2f, 12, 8);
                    br.Material = new Toybox.Platform.Material("Ball", DemoScene.Lemon) { Unlit = true };
                    ball.AddComponent<Bob>();
                }
            });
            e.Scenes.Load(0);
            int frames = 0;
            e.FrameEnded += () => { if (++frames == 60) e.App.Quit(); };
        });
        Assert.Equal(0, code);
        var d = WindowHost.LastDamageStats;
        if (!d.BufferKept) return; // this GL does not keep the picture: every frame was drawn whole
        Assert.True(d.PartialFrames > 10, $"{d}");
        Assert.True(d.MismatchedFrames == 0, $"{d}");
    }

    [DisplayFact]
    public void A_still_window_presents_nothing_yet_runs_its_timers_and_a_change_shows_on_the_next_frame()
    {
        LateChange? probe = null;
        int code = WindowHost.Run(new WindowOptions
        {
            DataDirectory = NewDir(), ExitAfterSeconds = 2.0, Audio = false, Width = 360, Height = 640,
            AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
        }, e =>
        {
            new Toybox.Platform.SceneObject("Main Camera") { Tag = Toybox.Platform.Camera.MainCameraTag }.AddComponent<Toybox.Platform.Camera>();
            var canvas = new Toybox.Platform.SceneObject("Canvas");
            canvas.AddComponent<Toybox.Platform.Canvas>();
            var label = new Toybox.Platform.SceneObject("Label", canvas.Transform).AddComponent<Toybox.Platform.Label>();
            label.Text = "still";
            probe = new Toybox.Platform.SceneObject("Probe").AddComponent<LateChange>();
            probe.Label = label;
            probe.At = 1.5;
        });
        Assert.Equal(0, code);
        var st = WindowHost.LastFrameStats;
        // the first frames, the change at 1.5 s and the screenshot-free quit: a handful at most
        Assert.InRange(st.PresentedFrames, 1, 4);
        // waiting, not sleeping through: at least ten wake-ups a second ran the logic
        Assert.True(probe!.Updates >= 15, $"only {probe.Updates} updates in 2 s");
        Assert.True(probe.Updates < 60, $"{probe.Updates} updates in 2 s: the still window did not wait");
        Assert.Equal("changed", probe.Label.Text);
        Assert.Equal(probe.PresentedBefore + 1, probe.PresentedNext); // drawn once, right after it changed
        // the whole process's totals cover the same frames as the frame timing
        var t = WindowHost.LastRunTotals;
        Assert.Equal((st.Frames, st.PresentedFrames), (t.Frames, t.PresentedFrames));
        Assert.InRange(t.Seconds, 1.5, 2.5);
        Assert.True(t.ProcessCpuMs > 0);
    }

    [Fact]
    public void Run_totals_count_the_bytes_of_every_thread_and_tell_the_main_threads_apart()
    {
        var meter = new RunTotalsMeter();
        meter.Start(frames: 5, presented: 2);
        byte[]? kept = null;
        var other = new Thread(() => { for (int i = 0; i < 100; i++) kept = new byte[10_000]; });
        other.Start();
        other.Join();
        for (int i = 0; i < 50; i++) kept = new byte[10_000];
        var t = meter.End(frames: 15, presented: 6);
        GC.KeepAlive(kept);
        Assert.Equal((10, 4), (t.Frames, t.PresentedFrames));
        Assert.InRange(t.MainThreadBytes, 500_000, 600_000);
        Assert.True(t.AllocatedBytes - t.MainThreadBytes >= 1_000_000, $"other threads: {t.AllocatedBytes - t.MainThreadBytes} B");
        Assert.Equal(t.AllocatedBytes / 10.0, t.BytesPerFrame);
    }
}
