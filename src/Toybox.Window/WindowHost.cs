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

    /// <summary>
    /// Longest wait of a still screen: it wakes at once for input, and at least this often to run
    /// its timers (a game-time wait or an idle hint fires at most this late).
    /// </summary>
    public const double IdleWakeSeconds = 0.1;

    private static readonly FrameStatsAccumulator stats = new();
    private static readonly FrameCounters counters = new();

    /// <summary>Frame timing of the current or last run.</summary>
    public static FrameStats LastFrameStats => stats.Current;
    /// <summary>How the last run's frames were drawn (whole or in part), and what checking them found.</summary>
    public static DamageStats LastDamageStats { get; private set; }

    /// <summary>What the last run's measured span cost the whole process: CPU time and bytes allocated over all threads.</summary>
    public static RunTotals LastRunTotals { get; private set; }

    /// <summary>Milliseconds from process start to the first drawn frame of the last run.</summary>
    public static double FirstFrameAfterStartMs { get; private set; }

    /// <summary>Frames of the last run that were put on screen (the rest changed nothing and were not presented).</summary>
    public static long LastPresentedFrames => counters.Presented;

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
        private readonly GamepadInput pad = new();
        private RaylibAudioOutput? audio;
        private DesktopBridge? bridge;
        private Engine? engine;
        private GpuCache? cache;
        private SceneRenderer? scene;
        private WidgetRenderer? widgets;
        private FramePresenter? frames;
        private FramePacer? pacer;
        private readonly RedrawVerifier verifier = new();
        private bool statsStarted;
        private readonly RunTotalsMeter totals = new();
        private int loopFrames, loopPresented;
        private EventWait? waiter;
        private ReplayScript.Player? player;
        private int width, height;
        private int windowedWidth, windowedHeight;
        private bool fullscreen, userResized, gyroUsed;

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
                frames = new FramePresenter(options, cache, scene, widgets, counters, options.VerifyPartialRedraw ? verifier : null);
                pacer = new FramePacer(options, clock, waiter, audio);
                StartupTimeline.Mark("widget renderer");
                setup(engine);
                Loop();
                if (signals.Requested is { } signal) Log.Info($"Quitting on {signal}");
                QuitOnce();
                if (options.ScreenshotPath != null) frames.WriteScreenshot(options.ScreenshotPath);
                SaveSize(dataDir);
                return 0;
            }
            finally
            {
                Display.ForgetConnectionLost();
                frames?.Dispose();
                // before the window goes: its wake-up timer sends to the window
                waiter?.Dispose();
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
            StartupTimeline.Mark("window made");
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
            StartupTimeline.Mark("window placed");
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
            LastRunTotals = default;
            counters.Reset();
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
                if (min != minimized) { minimized = min; e.App.PostPause(min); frames!.ForceRedraw(); }
                bool foc = options.Hidden || Raylib.IsWindowFocused();
                if (foc != focused) { focused = foc; e.App.PostFocus(foc); if (!foc) { mouse.Reset(e.Input); pad.Fingers.Release(e.Input); } frames!.ForceRedraw(); }
                double now = frameStart;
                bool replaying = player != null && !player.Finished;
                // the script's keys go in beside the keyboard's, before either is read
                player?.Feed(e.Input, now - first, width, height);
                if (Pressed(KeyboardKey.F11, ReplayKey.F11)) { ToggleFullscreen(); e.View.FullScreen = fullscreen; }
                else if (e.View.FullScreen != fullscreen && !options.Hidden) ToggleFullscreen();
                bridge!.VibrationShake = e.View.ShakesView;
                if (e.View.AntiAliasing != frames!.AntiAliased) { frames.AntiAliased = e.View.AntiAliasing; frames.ForceRedraw(); }
                FocusKeys.Feed(e.Input, player?.Keys);
                TrackSize(e, minimized);
                if (Pressed(KeyboardKey.Escape, ReplayKey.Escape)) e.Input.PostBack();
                if (Pressed(KeyboardKey.E, ReplayKey.E)) e.Input.Developer.PostE(); // acts only behind the developer setting

                double dt = firstFrame ? 1.0 / 60.0 : now - last;
                last = now;
                // After a long still wait, the waited time runs as a frame of its own before the
                // input that woke us: a press then starts its animation with a normal step.
                if (dt > 1.5 / 60.0 && pacer!.QuietFrames > 0)
                {
                    e.Frame(dt - 1.0 / 60.0);
                    dt = 1.0 / 60.0;
                }

                // input
                if (!replaying && focused) FeedMouse(e);
                pad.Feed(e.Input, player?.Pad, !replaying && focused, (float)dt, width, height);
                FeedGyro(e, (float)dt);
                bridge!.StepShake((float)dt);

                // logic
                e.Frame(dt);
                double logicEnd = clock.Elapsed.TotalSeconds;
                if (firstFrame) StartupTimeline.Mark("first frame's logic");

                bool quit = bridge.QuitRequested || signals?.Requested != null || (options.ExitAfterSeconds is double s && now - first >= s);
                bool capture = quit && options.ScreenshotPath != null;
                bool presented = !minimized && frames!.Draw(e, width, height, capture);
                double drawEnd = clock.Elapsed.TotalSeconds;
                if (firstFrame)
                {
                    bool processStart = !StartupTimeline.Finished;
                    StartupTimeline.Finish("first frame drawn");
                    FirstFrameAfterStartMs = StartupTimeline.NowMs;
                    double startCpu;
                    using (var self = Process.GetCurrentProcess()) startCpu = self.TotalProcessorTime.TotalMilliseconds;
                    Log.Info($"First frame drawn {FirstFrameAfterStartMs:F0} ms after the process started" +
                             (processStart ? $" ({startCpu:F0} ms of CPU over all threads): " + StartupTimeline.Describe() : ""));
                }
                loopFrames++;
                if (presented) loopPresented++;
                if (!statsStarted && now - first >= options.StatsFromSeconds)
                {
                    statsStarted = true;
                    if (options.StatsFromSeconds > 0) { stats.Reset(); counters.ResetShares(); }
                    totals.Start(loopFrames, loopPresented);
                }
                // wall time runs from the previous frame's start, so it includes the pacing sleep
                stats.Add((frameStart - last0) * 1000, (logicEnd - frameStart) * 1000, (drawEnd - logicEnd) * 1000, scene!.LastDrawnMeshes, firstFrame, presented);
                last0 = frameStart;
                firstFrame = false;
                if (quit) break;

                bool background = (minimized || !focused) && options.ThrottleInBackground && !options.Hidden;
                // a real pad presses without a window event to wake the wait: keep to the frame rate while one is in
                pacer!.Wait(frameStart, presented, background, replaying: player is { Finished: false } || pad.RealPadConnected);
            }
            // closed from outside: the last frame shown is what the screenshot keeps
            if (options.ScreenshotPath != null && !frames!.HaveShot) frames.Draw(e, width, height, capture: true);
            LastDamageStats = counters.Summary(verifier, frames!.BufferKept, frames.CanShowInPart);
            counters.Log(verifier, options.VerifyPartialRedraw);
            if (statsStarted)
            {
                LastRunTotals = totals.End(loopFrames, loopPresented);
                Log.Info($"Run totals: {LastRunTotals}");
            }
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
            frames!.Resized();
            if (!fullscreen) { windowedWidth = w; windowedHeight = h; userResized = true; }
            e.Screen.Resize(w, h);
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
