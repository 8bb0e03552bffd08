using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Window.Audio;
using Toybox.Window.Input;
using Toybox.Window.Rendering;
using Toybox.Window.UI;

namespace Toybox.Window;

/// <summary>How the app wants its window run.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Antistress Toybox";
    /// <summary>The window's icon (title bar, task list), painted by the app; none: the system's default.</summary>
    public Texture? Icon { get; init; }
    /// <summary>The icon still being painted (on a worker, while the window opens); used when <see cref="Icon"/> is not set.</summary>
    public Task<Texture>? IconPainting { get; init; }
    public required string DataDirectory { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>Initial size; when unset the remembered size or a portrait size that fits the screen.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public double? ExitAfterSeconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public IReadOnlyList<ReplayEvent>? Replay { get; init; }
    public IResourceSource? Resources { get; init; }
    /// <summary>Folder holding the bundled fonts.</summary>
    public string AssetsDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
    /// <summary>Renders without showing the window (benchmarks, scripted screenshots). Never throttled.</summary>
    public bool Hidden { get; init; }
    /// <summary>Frame rate cap kept by sleeping (0: as fast as possible).</summary>
    public int TargetFps { get; init; } = 60;
    public bool VSync { get; init; } = true;
    /// <summary>Anti-aliased 3D edges by 4x multisampling (on by default); costs a quarter to a third of a moving frame under software GL.</summary>
    public bool Msaa { get; init; } = true;
    /// <summary>Whether vibration shakes the camera (the gamepad rumbles either way).</summary>
    public bool VibrationShake { get; init; } = true;
    /// <summary>Whether to drop to about ten frames a second while minimised or unfocused.</summary>
    public bool ThrottleInBackground { get; init; } = true;
    /// <summary>Whether to open the sound card at all.</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Redraw only the damaged part of the picture where the window keeps its back buffer (on by default).</summary>
    public bool PartialRedraw { get; init; } = true;
    /// <summary>Put only the redrawn part of such a frame on screen, where the GL can (on by default).</summary>
    public bool ShowInPart { get; init; } = true;
    /// <summary>
    /// Checks every partly redrawn frame against the same frame drawn whole, counting the frames
    /// whose pixels differ (<see cref="WindowHost.LastDamageStats"/>); for tests, slow.
    /// </summary>
    public bool VerifyPartialRedraw { get; init; }
    /// <summary>
    /// Frame and damage statistics count from this many seconds into the run (benchmarks: from the
    /// start of the gesture, leaving the opening transition out).
    /// </summary>
    public double StatsFromSeconds { get; init; }
}

/// <summary>
/// How the frames of the last window run were drawn: whole, or only their damaged rectangles.
/// Where the GL can (<c>ShownInPart</c>), frames redrawn in part also put only those rectangles on
/// screen (all but one in 30, which send the whole picture); with checks on, the window's picture
/// after each of those is compared too.
/// </summary>
public readonly record struct DamageStats(int WholeFrames, int PartialFrames, int Rectangles, double PartialShare, int VerifiedFrames, int MismatchedFrames, int WorstMismatchPixels, bool BufferKept,
                                          bool ShownInPart = false, int FramesShownInPart = 0, int ShownVerifiedFrames = 0);

/// <summary>The desktop window: draws the scene model, turns mouse and keys into touches, plays audio.</summary>
public static class WindowHost
{
    public const int NoDisplayExitCode = 2;
    /// <summary>Exit code when the X display went away during the run (the changes were saved).</summary>
    public const int LostDisplayExitCode = 4;
    public const string NoDisplayMessage =
        "No display found: Antistress Toybox needs a desktop session or an X display (set DISPLAY, or run under xvfb-run).";

    private const double BackgroundFrameSeconds = 0.1;
    /// <summary>
    /// Longest wait of a still screen: it wakes at once for input, and at least this often to run
    /// its timers (a game-time wait or an idle hint fires at most this late).
    /// </summary>
    public const double IdleWakeSeconds = 0.1;
    /// <summary>Longest wait while sound plays: the stream's two buffers hold about 46 ms.</summary>
    private const double AudioFeedSeconds = 0.015;

    private static readonly FrameStatsAccumulator stats = new();

    /// <summary>Frame timing of the current or last run.</summary>
    public static FrameStats LastFrameStats => stats.Current;
    /// <summary>How the last run's frames were drawn (whole or in part), and what checking them found.</summary>
    public static DamageStats LastDamageStats { get; private set; }

    /// <summary>Milliseconds from process start to the first drawn frame of the last run.</summary>
    public static double FirstFrameAfterStartMs { get; private set; }

    /// <summary>Frames of the last run that were put on screen (the rest changed nothing and were not presented).</summary>
    public static long LastPresentedFrames { get; private set; }

    /// <summary>Whether an X display can be opened (raylib crashes inside window creation without one).</summary>
    public static bool DisplayAvailable() => Display.CanOpen();

    /// <summary>Opens the window, calls setup with the engine, runs until quit; returns the exit code.</summary>
    public static int Run(WindowOptions options, Action<Engine> setup) => Run(options, setup, DisplayAvailable);

    internal static int Run(WindowOptions options, Action<Engine> setup, Func<bool> displayAvailable)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(setup);
        if (!displayAvailable())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return NoDisplayExitCode;
        }
        // stderr is written by a thread of its own: a terminal that scrolls slowly never holds a frame
        var sink = new LogWriter(Console.Error, "Log to stderr", stamped: false, closeWriter: false);
        Log.AddSink(sink);
        // closed only after the window is: the server cannot reset while the window is made or closed
        using var held = Display.Hold();
        try { return new Session(options).Run(setup); }
        finally { Log.RemoveSink(sink); sink.Dispose(); }
    }

    /// <summary>One run of the window, from opening to closing.</summary>
    private sealed class Session(WindowOptions options)
    {
        private readonly Stopwatch clock = new();
        private readonly MouseFingers mouse = new();
        private readonly GyroSim gyro = new();
        private RaylibAudioOutput? audio;
        private DesktopBridge? bridge;
        private Engine? engine;
        private GpuCache? cache;
        private SceneRenderer? scene;
        private WidgetRenderer? widgets;
        private long drawnFrames;
        private readonly Toybox.Platform.FrameSignature signature = new();
        private readonly Toybox.Platform.DamageTracker damage = new();
        private readonly Toybox.Platform.WidgetDrawList widgetList = new();
        private KeptBuffer? kept;
        private PartialPresent? present;
        private readonly (int x, int y, int w, int h)[] shownRects = new (int, int, int, int)[Toybox.Platform.DamageTracker.MaxRects];
        private Raylib_cs.Image verifyWhole;
        private bool haveVerifyWhole;
        private int sinceWhole;
        private int wholeFrames, partialFrames, partialRects, verifiedFrames, mismatchedFrames, worstMismatch, shownVerified, framesShownInPart;
        private double partialArea;
        private bool statsStarted;
        private ulong lastSignature;
        private EventWait? waiter;
        private MultisampleTarget? msaa;
        private bool msaaUnavailable;
        private int quietFrames;
        private bool forceRedraw = true;
        private ReplayScript.Player? player;
        private int width, height;
        private int windowedWidth, windowedHeight;
        private bool fullscreen, userResized, gyroUsed;
        private Raylib_cs.Image shot;
        private bool haveShot;

        public int Run(Action<Engine> setup)
        {
            var dataDir = Path.GetFullPath(options.DataDirectory);
            bool windowOpen = false;
            using var signals = new QuitSignals();
            this.signals = signals;
            try
            {
                StartupTimeline.Mark("before the window");
                // glyphs are rasterised on worker threads while the window opens; only their upload waits for it
                var fonts = WidgetRenderer.RasteriseFonts(options.AssetsDirectory);
                OpenWindow(dataDir);
                windowOpen = true;
                StartupTimeline.Mark("window");
                Display.OnConnectionLost(() => QuitWithoutDisplay(dataDir));
                audio = new RaylibAudioOutput();
                if (options.Audio) audio.Open();
                else Log.Info("Audio: turned off, running silently");
                StartupTimeline.Mark("audio");
                bridge = new DesktopBridge(options.VibrationShake) { WindowReady = true };
                engine = new Engine(new EngineConfig
                {
                    DataDirectory = dataDir, Seed = options.Seed, ScreenWidth = width, ScreenHeight = height,
                    Resources = options.Resources, AudioOutput = audio, Host = bridge,
                });
                StartupTimeline.Mark("engine");
                engine.Physics.DrawBetweenSteps = true;
                cache = new GpuCache();
                scene = new SceneRenderer(cache);
                StartupTimeline.Mark("3D renderer");
                widgets = new WidgetRenderer(cache, fonts);
                kept = options.PartialRedraw ? KeptBuffer.TryCreate() : null;
                present = options.PartialRedraw && options.ShowInPart ? PartialPresent.TryCreate() : null;
                StartupTimeline.Mark("widget renderer");
                setup(engine);
                Loop();
                if (signals.Requested is { } signal) Log.Info($"Quitting on {signal}");
                QuitOnce();
                if (options.ScreenshotPath != null) WriteScreenshot(options.ScreenshotPath);
                SaveSize(dataDir);
                return 0;
            }
            finally
            {
                Display.ForgetConnectionLost();
                if (haveShot) { Raylib.UnloadImage(shot); haveShot = false; }
                // before the window goes: its wake-up timer sends to the window
                waiter?.Dispose();
                msaa?.Dispose();
                widgets?.Dispose();
                scene?.Dispose();
                cache?.Dispose();
                audio?.Dispose();
                if (windowOpen) Raylib.CloseWindow();
            }
        }

        private int quitting;
        private QuitSignals? signals;

        /// <summary>The normal quit path (quit notification, data files, the kit's store and its
        /// queued messages), run at most once whichever way the run ends.</summary>
        private void QuitOnce()
        {
            if (Interlocked.Exchange(ref quitting, 1) != 0) return;
            engine?.Shutdown();
        }

        /// <summary>The X server went away: nothing can be drawn or closed any more, but the player's
        /// changes are still saved before the process ends.</summary>
        private void QuitWithoutDisplay(string dataDir)
        {
            Log.Warning("The display was lost; saving and quitting");
            QuitOnce();
            Log.Info("Saved; quitting without the display");
            Environment.Exit(LostDisplayExitCode);
        }

        private void OpenWindow(string dataDir)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            int w0 = options.Width ?? 540, h0 = options.Height ?? 960;
            Raylib.InitWindow(Math.Max(WindowSize.MinWidth, w0), Math.Max(WindowSize.MinHeight, h0), options.Title);
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be created");
            if ((options.Icon ?? options.IconPainting?.Result) is { } icon) SetIcon(icon);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(0);

            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            (int w, int h) size;
            if (options.Width is int ow && options.Height is int oh) size = (ow, oh);
            else if (options.Width is int only) size = (only, (int)MathF.Round(only * 16f / 9f));
            else if (options.Height is int onlyH) size = ((int)MathF.Round(onlyH * 9f / 16f), onlyH);
            else if (WindowSize.Load(dataDir) is { } saved) size = WindowSize.Fit(saved.width, saved.height, mw, mh);
            else size = WindowSize.Default(mw, mh);
            size = (Math.Max(WindowSize.MinWidth, size.w), Math.Max(WindowSize.MinHeight, size.h));
            Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
            Raylib.SetWindowSize(size.w, size.h);
            if (mw > 0 && mh > 0)
            {
                var mp = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)mp.X + Math.Max(0, (mw - size.w) / 2), (int)mp.Y + Math.Max(0, (mh - size.h) / 2));
            }
            if (!options.Hidden) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            width = Math.Max(1, Raylib.GetScreenWidth());
            height = Math.Max(1, Raylib.GetScreenHeight());
            // the window manager may not have applied the size yet; what was asked for is what we draw for
            if (width != size.w || height != size.h) { width = size.w; height = size.h; }
            windowedWidth = width; windowedHeight = height;
            waiter = EventWait.TryCreate();
            if (waiter == null) Log.Info("Window: no event wait here; a still screen polls at the frame rate");
        }

        private static unsafe void SetIcon(Texture icon)
        {
            // the pixels are RGBA8 row by row from the top, as raylib wants them; it copies them
            fixed (uint* px = icon.Pixels)
                Raylib.SetWindowIcon(new Raylib_cs.Image
                {
                    Data = px, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                });
        }

        private void Loop()
        {
            var e = engine!;
            stats.Reset();
            LastPresentedFrames = 0;
            clock.Restart();
            double last = clock.Elapsed.TotalSeconds, first = last, last0 = last;
            bool focused = true, minimized = false, firstFrame = true;
            player = options.Replay is { Count: > 0 } r ? new ReplayScript.Player(r) : null;
            while (true)
            {
                double frameStart = clock.Elapsed.TotalSeconds;
                if (Raylib.WindowShouldClose()) break;

                // window events; coming back to the window redraws it (its picture may be gone)
                bool min = Raylib.IsWindowMinimized();
                if (min != minimized) { minimized = min; e.App.PostPause(min); forceRedraw = true; }
                bool foc = options.Hidden || Raylib.IsWindowFocused();
                if (foc != focused) { focused = foc; e.App.PostFocus(foc); if (!foc) mouse.Reset(e.Input); forceRedraw = true; }
                double now = frameStart;
                bool replaying = player != null && !player.Finished;
                // the script's keys go in beside the keyboard's, before either is read
                player?.Feed(e.Input, now - first, width, height);
                if (Pressed(KeyboardKey.F11, ReplayKey.F11)) ToggleFullscreen();
                TrackSize(e, minimized);
                if (Pressed(KeyboardKey.Escape, ReplayKey.Escape)) e.Input.PostBack();
                if (Pressed(KeyboardKey.E, ReplayKey.E)) e.Input.Developer.PostE(); // acts only behind the developer setting

                double dt = firstFrame ? 1.0 / 60.0 : now - last;
                last = now;
                // After a long still wait, the waited time runs as a frame of its own before the
                // input that woke us: a press then starts its animation with a normal step.
                if (dt > 1.5 / 60.0 && quietFrames > 0)
                {
                    e.Frame(dt - 1.0 / 60.0);
                    dt = 1.0 / 60.0;
                }

                // input
                if (!replaying && focused) FeedMouse(e);
                FeedGyro(e, (float)dt);
                bridge!.StepShake(e, (float)dt);

                // logic
                e.Frame(dt);
                double logicEnd = clock.Elapsed.TotalSeconds;
                if (firstFrame) StartupTimeline.Mark("first frame's logic");

                bool quit = bridge.QuitRequested || signals?.Requested != null || (options.ExitAfterSeconds is double s && now - first >= s);
                bool capture = quit && options.ScreenshotPath != null;
                bool presented = !minimized && Draw(capture);
                quietFrames = presented ? 0 : quietFrames + 1;
                double drawEnd = clock.Elapsed.TotalSeconds;
                if (firstFrame)
                {
                    bool processStart = !StartupTimeline.Finished;
                    StartupTimeline.Finish("first frame drawn");
                    FirstFrameAfterStartMs = StartupTimeline.NowMs;
                    Log.Info($"First frame drawn {FirstFrameAfterStartMs:F0} ms after the process started" +
                             (processStart ? ": " + StartupTimeline.Describe() : ""));
                }
                if (!statsStarted && now - first >= options.StatsFromSeconds)
                {
                    statsStarted = true;
                    if (options.StatsFromSeconds > 0) { stats.Reset(); wholeFrames = partialFrames = partialRects = framesShownInPart = 0; partialArea = 0; }
                }
                // wall time runs from the previous frame's start, so it includes the pacing sleep
                stats.Add((frameStart - last0) * 1000, (logicEnd - frameStart) * 1000, (drawEnd - logicEnd) * 1000, scene!.LastDrawnMeshes, firstFrame, presented);
                last0 = frameStart;
                firstFrame = false;
                if (quit) break;

                bool background = (minimized || !focused) && options.ThrottleInBackground && !options.Hidden;
                double target = background ? BackgroundFrameSeconds : options.TargetFps > 0 ? 1.0 / options.TargetFps : 0;
                if (presented) Pace(frameStart + target, background); // presenting polled the events
                else if (background) { Pace(frameStart + target, background: true); Raylib.PollInputEvents(); }
                else
                {
                    // a running replay is input that no window event announces: keep to the frame rate
                    bool idle = quietFrames >= 2 && (player == null || player.Finished);
                    WaitStill(frameStart + (idle ? IdleWakeSeconds : Math.Max(target, 1.0 / 60.0)));
                }
            }
            // closed from outside: the last frame shown is what the screenshot keeps
            if (options.ScreenshotPath != null && !haveShot) Draw(capture: true);
            LastDamageStats = new DamageStats(wholeFrames, partialFrames, partialRects, partialFrames > 0 ? partialArea / partialFrames : 0,
                                              verifiedFrames, mismatchedFrames, worstMismatch, kept?.Kept == true, present != null, framesShownInPart, shownVerified);
            if (partialFrames > 0 || options.VerifyPartialRedraw)
                Log.Info($"Frames drawn whole {wholeFrames}, in part {partialFrames} ({(partialFrames > 0 ? partialArea / partialFrames * 100 : 0):F1}% of the window on average)" +
                         (options.VerifyPartialRedraw ? $"; checked {verifiedFrames}, differing {mismatchedFrames}; the window's picture read back and checked {shownVerified}" : ""));
        }

        private void FeedMouse(Engine e)
        {
            bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
            mouse.Update(e.Input, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
                         Raylib.IsMouseButtonDown(MouseButton.Right), Raylib.GetMouseWheelMove(), ctrl);
        }

        private bool Pressed(KeyboardKey key, ReplayKey scripted) => Raylib.IsKeyPressed(key) || (player?.Keys.IsPressed(scripted) ?? false);
        private bool Held(KeyboardKey key, ReplayKey scripted) => Raylib.IsKeyDown(key) || (player?.Keys.IsDown(scripted) ?? false);

        private void FeedGyro(Engine e, float dt)
        {
            float h = (Held(KeyboardKey.Right, ReplayKey.Right) ? 1 : 0) - (Held(KeyboardKey.Left, ReplayKey.Left) ? 1 : 0);
            float v = (Held(KeyboardKey.Up, ReplayKey.Up) ? 1 : 0) - (Held(KeyboardKey.Down, ReplayKey.Down) ? 1 : 0);
            if (h != 0 || v != 0) { gyroUsed = true; e.Input.Gyro.Present = true; }
            if (gyroUsed) gyro.Update(e.Input.Gyro, h, v, dt);
        }

        private void ToggleFullscreen()
        {
            if (!fullscreen) { windowedWidth = Raylib.GetScreenWidth(); windowedHeight = Raylib.GetScreenHeight(); }
            Raylib.ToggleBorderlessWindowed();
            fullscreen = !fullscreen;
            if (!fullscreen && windowedWidth > 0) Raylib.SetWindowSize(windowedWidth, windowedHeight);
        }

        private void TrackSize(Engine e, bool minimized)
        {
            if (minimized) return;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (w <= 0 || h <= 0 || (w == width && h == height)) return;
            width = w; height = h;
            kept?.Restart();
            if (!fullscreen) { windowedWidth = w; windowedHeight = h; userResized = true; }
            e.Screen.Resize(w, h);
        }

        /// <summary>
        /// Draws the frame and shows it, unless nothing that is drawn has changed since the last one
        /// (the frame signature matches): then the picture on screen is still right, and the host
        /// neither draws nor presents. Returns whether it presented.
        /// Where the window keeps its back buffer between frames, only the damaged rectangles are
        /// redrawn, each scissored, with what lies outside them left out; the rest of the picture
        /// is the last frame's and still right. Everything is drawn straight onto the back buffer:
        /// under software GL a full-window copy costs as much as drawing the widgets again. For the
        /// same reason such a frame is shown by copying just those rectangles to the window, where
        /// the GL offers that, rather than by a swap that sends the whole picture.
        /// </summary>
        private bool Draw(bool capture)
        {
            ulong sig = signature.Compute(engine!, width, height, out bool isVolatile);
            if (!forceRedraw && !capture && !isVolatile && sig == lastSignature) return false;
            bool forced = forceRedraw;
            forceRedraw = false;
            lastSignature = sig;

            widgetList.Build(engine!.Render, width, height);
            damage.Compute(engine, width, height, widgetList);
            // kept through the probe before this frame: the frame that ends the probe is drawn whole
            // over the last mark; now and then a whole frame, so nothing a driver did can linger
            bool keptBefore = kept is { Kept: true };
            kept?.Check();
            bool partial = keptBefore && !forced && !damage.Full && sinceWhole < WholeFrameEvery;
            if (partial && damage.NothingChanged && !capture) return false;

            drawnFrames++;
            LastPresentedFrames++;
            Raylib.BeginDrawing();
            cache!.BeginFrame(drawnFrames);
            // multisampling smooths the edges of meshes; a scene of sprites alone has none to smooth
            var target = SceneRenderer.HasMeshes(engine) ? Multisample() : null;
            (int x, int y, int w, int h)? box = null;
            // what the world covers, as the damage measured it (GL rows counted from the bottom)
            if (target != null && damage.TryGetWorldBounds(engine.Render, out var world))
                box = ((int)world.X, height - (int)(world.Y + world.Height), (int)world.Width, (int)world.Height);
            if (partial)
            {
                foreach (var r in damage.Rects)
                {
                    DrawScene(target, box, r);
                    widgets!.Draw(engine, scene!.FlatShader, drawnFrames, width, height, widgetList, r);
                    partialArea += r.Width * r.Height / ((double)width * height);
                }
                partialFrames++;
                partialRects += damage.Rects.Length;
                sinceWhole++;
                if (options.VerifyPartialRedraw) VerifyPartial(target, box);
            }
            else
            {
                DrawScene(target, box, null);
                widgets!.Draw(engine, scene!.FlatShader, drawnFrames, width, height, widgetList);
                wholeFrames++;
                sinceWhole = 0;
            }
            if (capture)
            {
                Rlgl.DrawRenderBatchActive();
                if (haveShot) Raylib.UnloadImage(shot);
                shot = Raylib.LoadImageFromScreen();
                haveShot = true;
            }
            kept?.Mark();
            // now and then the whole picture goes to the window all the same: a part of it that the
            // server lost (uncovered without a compositor) comes back within half a second of play
            bool showInPart = partial && present != null && ++shownInPart < ShowWholeEvery;
            if (!showInPart) shownInPart = 0;
            if (showInPart)
            {
                // only the redrawn rectangles go to the window; the back buffer keeps the whole picture
                var rects = damage.Rects;
                for (int i = 0; i < rects.Length; i++)
                    shownRects[i] = ((int)rects[i].X, height - (int)(rects[i].Y + rects[i].Height), (int)rects[i].Width, (int)rects[i].Height);
                present!.End(shownRects.AsSpan(0, rects.Length));
                framesShownInPart++;
                if (haveVerifyWhole) VerifyShown();
            }
            else Raylib.EndDrawing();
            if (haveVerifyWhole) { Raylib.UnloadImage(verifyWhole); haveVerifyWhole = false; }
            return true;
        }

        private const int WholeFrameEvery = 240;
        private const int ShowWholeEvery = 30;
        private int shownInPart;

        /// <summary>Draws the same frame whole over the partly redrawn one and counts the pixels that differ.</summary>
        private unsafe void VerifyPartial(MultisampleTarget? target, (int x, int y, int w, int h)? box)
        {
            Rlgl.DrawRenderBatchActive();
            var a = Raylib.LoadImageFromScreen();
            DrawScene(target, box, null);
            widgets!.Draw(engine!, scene!.FlatShader, drawnFrames, width, height, widgetList);
            Rlgl.DrawRenderBatchActive();
            var b = Raylib.LoadImageFromScreen();
            verifiedFrames++;
            Compare((byte*)a.Data, (byte*)b.Data, a.Width, a.Height, "Partial redraw");
            Raylib.UnloadImage(a);
            // shown in part: what the window shows is checked against the whole frame once presented
            if (present != null) { verifyWhole = b; haveVerifyWhole = true; }
            else Raylib.UnloadImage(b);
        }

        /// <summary>After a frame shown in part: the window's picture against the same frame drawn whole.</summary>
        private unsafe void VerifyShown()
        {
            // the server reads a window's picture only where it lies on the screen
            var pos = Raylib.GetWindowPosition();
            int m = Raylib.GetCurrentMonitor();
            if (pos.X < 0 || pos.Y < 0 || pos.X + width > Raylib.GetMonitorWidth(m) || pos.Y + height > Raylib.GetMonitorHeight(m)) return;
            var shown = present!.ReadShown((int)pos.X, (int)pos.Y, verifyWhole.Width, verifyWhole.Height);
            if (shown == null) return;
            shownVerified++;
            fixed (uint* p = shown) Compare((byte*)p, (byte*)verifyWhole.Data, verifyWhole.Width, verifyWhole.Height, "Window picture");
        }

        /// <summary>Counts the pixels of two RGBA pictures that differ by more than a rounding, and reports the frame if any do.</summary>
        private unsafe void Compare(byte* pa, byte* pb, int w, int h, string what)
        {
            int differ = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    long i = ((long)y * w + x) * 4;
                    for (int c = 0; c < 3; c++)
                        if (Math.Abs(pa[i + c] - pb[i + c]) > 2)
                        {
                            differ++;
                            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                            break;
                        }
                }
            if (differ == 0) return;
            mismatchedFrames++;
            if (differ <= worstMismatch) return;
            worstMismatch = differ;
            var all = new System.Text.StringBuilder();
            foreach (var r in damage.Rects) all.Append($" ({r.X},{r.Y} {r.Width}x{r.Height})");
            Log.Warning($"{what} differs from the whole frame in {differ} pixels within ({x0},{y0})-({x1},{y1}) (frame {drawnFrames}; redrawn:{all})");
        }

        /// <summary>
        /// Draws the 3D scene onto the back buffer, through the anti-aliased target when there is
        /// one. Multisampling costs per pixel, so only the rectangle that holds the meshes, shadows
        /// and particles goes through it; around it the background gradient is drawn plainly.
        /// With an area (screen pixels, y down) everything is scissored to it and only what meets
        /// it is sent.
        /// </summary>
        private void DrawScene(MultisampleTarget? target, (int x, int y, int w, int h)? box, Rect? area)
        {
            // GL counts rows from the bottom
            (int x, int y, int w, int h)? cut = area is { } a
                ? ((int)a.X, height - (int)(a.Y + a.Height), (int)a.Width, (int)a.Height)
                : null;
            if (cut is { } c0) Scissor(c0);
            if (target == null || box is not { } b || (long)b.w * b.h * 4 > (long)width * height * 3)
            {
                target?.Begin();
                if (cut is { } c1) Scissor(c1);
                // a camera without its gradient clears to its own colour when the scene is drawn
                if (Camera.Main is not { DrawGradient: false }) Raylib.ClearBackground(Raylib_cs.Color.Black);
                DrawWorld(area);
                var (rx, ry, rw, rh) = cut ?? (0, 0, width, height);
                if (target != null) { Rlgl.DrawRenderBatchActive(); target.Resolve(0, rx, ry, rw, rh); }
                FinishScissor(cut);
                return;
            }
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // the resolve below covers the scene's rectangle: the gradient goes only around it
            scene!.DrawBackground(width, height, b);
            var inner = cut is { } c2 ? Meet(b, c2) : b;
            if (inner.w > 0 && inner.h > 0)
            {
                target.Begin();
                Scissor(inner);
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                DrawWorld(area);
                Rlgl.DrawRenderBatchActive();
                target.Resolve(0, inner.x, inner.y, inner.w, inner.h);
            }
            FinishScissor(cut);
        }

        private static void Scissor((int x, int y, int w, int h) r)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.x, r.y, r.w, r.h);
        }

        /// <summary>The scissor as the caller had it: the area's, or none.</summary>
        private static void FinishScissor((int x, int y, int w, int h)? cut)
        {
            if (cut is { } c) Scissor(c);
            else { Rlgl.DrawRenderBatchActive(); Rlgl.DisableScissorTest(); }
        }

        private static (int x, int y, int w, int h) Meet((int x, int y, int w, int h) a, (int x, int y, int w, int h) b)
        {
            int x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
            int x1 = Math.Min(a.x + a.w, b.x + b.w), y1 = Math.Min(a.y + a.h, b.y + b.h);
            return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }

        /// <summary>The 3D scene with the texts placed in the world.</summary>
        private void DrawWorld(Rect? area)
        {
            scene!.Draw(engine!, width, height, damage, area);
            scene.Lines.DrawTexts(engine!, widgets!.BoldFace, scene.FlatShader, width, height);
        }

        /// <summary>The anti-aliased target the size of the window, when anti-aliasing is on and the driver has it.</summary>
        private MultisampleTarget? Multisample()
        {
            if (!options.Msaa || msaaUnavailable) return null;
            if (msaa != null && (msaa.Width != width || msaa.Height != height)) { msaa.Dispose(); msaa = null; }
            if (msaa == null)
            {
                msaa = MultisampleTarget.TryCreate(width, height);
                if (msaa == null) { msaaUnavailable = true; Log.Info("Anti-aliasing: not available here, drawing without it"); }
            }
            return msaa;
        }

        /// <summary>
        /// Nothing changed: waits in the window's event wait until input arrives or the deadline
        /// passes, feeding the sound meanwhile when it plays. Events are taken in exactly once, so no
        /// key press or wheel step between frames is lost.
        /// </summary>
        private void WaitStill(double deadline)
        {
            while (true)
            {
                double left = deadline - clock.Elapsed.TotalSeconds;
                bool feed = audio?.NeedsFeeding == true;
                if (waiter == null || left <= 0.0005)
                {
                    if (left > 0) Pace(deadline, background: false);
                    Raylib.PollInputEvents();
                    audio?.Update();
                    return;
                }
                bool timedOut = waiter.Wait(feed ? Math.Min(left, AudioFeedSeconds) : left);
                if (feed) audio!.Update();
                if (!timedOut) return; // input (or another window event) arrived
            }
        }

        /// <summary>Sleeps until the deadline (raylib's own limiter spins a core); in the background keeps the sound fed meanwhile.</summary>
        private void Pace(double deadline, bool background)
        {
            while (true)
            {
                double left = deadline - clock.Elapsed.TotalSeconds;
                if (left <= 0) return;
                if (background)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.02)));
                    audio?.Update();
                    continue;
                }
                if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
                else Thread.Yield();
            }
        }

        private unsafe void WriteScreenshot(string path)
        {
            if (!haveShot) { Log.Warning("Screenshot: no frame was drawn"); return; }
            try
            {
                var full = Path.GetFullPath(path);
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                int size = 0;
                byte* png;
                fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(shot, (sbyte*)ext, &size);
                if (png == null || size <= 0) { Log.Warning($"Screenshot: could not encode {full}"); return; }
                try { File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size).ToArray()); }
                finally { Raylib.MemFree(png); }
                Log.Info($"Screenshot written: {full}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning($"Screenshot: could not write {path}: {ex.Message}");
            }
        }

        private void SaveSize(string dataDir)
        {
            if (options.Hidden) return;
            bool overridden = options.Width != null || options.Height != null;
            if (overridden && !userResized) return;
            WindowSize.Save(dataDir, windowedWidth, windowedHeight);
        }
    }
}
