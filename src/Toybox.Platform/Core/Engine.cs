namespace Toybox.Platform;

/// <summary>Settings a host passes when it creates the engine.</summary>
public sealed class EngineConfig
{
    public int Seed { get; init; } = Environment.TickCount;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Folder for saved data, preferences and logs. Created if missing.</summary>
    public required string DataDirectory { get; init; }
    public IAudioOutput? AudioOutput { get; init; }
    public IResourceSource? Resources { get; init; }
    public IHostBridge? Host { get; init; }
}

/// <summary>
/// The engine: one per process (tests make one per case). It owns the scenes, the clock, the
/// routines, delays, tweens, input, cameras, the physics world, widgets, audio and storage, and runs one frame
/// at a time in this order: window events and scene loads, input, fixed steps, update, routines and
/// delays, tweens, late update and end-of-frame routines. Drawing is left to the host.
/// </summary>
public sealed class Engine
{
    private static Engine? current;
    private readonly List<Component> components = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<SceneObject> pendingActivation = new();
    private int deferDepth;
    private bool inFrame;

    public Engine(EngineConfig config)
    {
        current = this;
        Config = config;
        Time = new TimeState();
        Random = new RandomSource(config.Seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(Time);
        Tweens = new TweenRunner();
        Delays = new DelayRunner(Time);
        Screen = new ScreenInfo(config.ScreenWidth, config.ScreenHeight);
        Input = new InputState(this);
        View = new ViewSettings();
        Cameras = new CameraList();
        Physics = new PhysicsWorld();
        Pointer = new PointerRouter(this);
        Widgets = new WidgetSystem(this);
        Render = new RenderRegistry();
        Audio = new AudioSystem(config.AudioOutput ?? new SilentAudioOutput());
        Host = config.Host ?? new NullHostBridge();
        App = new AppServices(this, config.DataDirectory);
        Resources = new ResourceStore(config.Resources);
        Startup = new StartupHooks();
        Prefs = new Preferences(System.IO.Path.Combine(App.DataDirectory, "prefs.json"));
    }

    public static Engine Current => current ?? throw new InvalidOperationException("no engine is running");
    public static bool HasCurrent => current != null;

    public EngineConfig Config { get; }
    public TimeState Time { get; }
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public DelayRunner Delays { get; }
    public ScreenInfo Screen { get; }
    public InputState Input { get; }
    /// <summary>The player's view settings, which the host follows frame by frame.</summary>
    public ViewSettings View { get; }
    public CameraList Cameras { get; }
    public PhysicsWorld Physics { get; }
    public PointerRouter Pointer { get; }
    public WidgetSystem Widgets { get; }
    public RenderRegistry Render { get; }
    public AudioSystem Audio { get; }
    public AppServices App { get; }
    public ResourceStore Resources { get; }
    public Preferences Prefs { get; }
    public IHostBridge Host { get; }
    public StartupHooks Startup { get; }

    /// <summary>Raised after every frame's logic, before the host draws.</summary>
    public event Action? FrameEnded;

    internal bool IsDeferring => deferDepth > 0;

    /// <summary>Makes this engine the current one (when a test juggles several).</summary>
    public void MakeCurrent() => current = this;

    internal void Register(Component c)
    {
        components.Add(c);
        pendingStart.Add(c);
    }

    internal void QueueActivation(SceneObject o) => pendingActivation.Add(o);

    /// <summary>Runs a build step with activation held back until it ends, so that fields set right
    /// after AddComponent are in place before Awake and OnEnable run.</summary>
    public void Deferred(Action build)
    {
        deferDepth++;
        try { build(); }
        finally
        {
            deferDepth--;
            if (deferDepth == 0) FlushActivation();
        }
    }

    /// <summary>Copies a template into the scene, under a parent when one is given.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        SceneObject? made = null;
        Deferred(() => made = template.Build(parent));
        return made!;
    }

    private void FlushActivation()
    {
        while (pendingActivation.Count > 0)
        {
            var batch = pendingActivation.ToArray();
            pendingActivation.Clear();
            foreach (var o in batch) o.ReleaseActivation();
            foreach (var o in batch) if (!o.IsDestroyed) o.RefreshActivePublic();
        }
    }

    /// <summary>Runs one frame of logic with the given real-time step in seconds.</summary>
    public void Frame(double realDelta)
    {
        MakeCurrent();
        if (inFrame) throw new InvalidOperationException("Frame is not re-entrant");
        inFrame = true;
        try
        {
            Time.Advance(realDelta);
            // 1. window events, then scene loads that were asked for last frame
            App.DeliverPendingEvents();
            Scenes.CompletePendingLoads();
            // 2. input and pointer handlers
            RunStarts();
            Input.BeginFrame();
            Widgets.DispatchPointer();
            Pointer.Dispatch();
            // 3. fixed steps
            RunStarts();
            int steps = 0, maxSteps = Math.Max(1, Time.MaxFixedStepsPerFrame);
            while (Time.fixedAccumulator >= Time.FixedDeltaTime - 1e-9 && steps < maxSteps)
            {
                Time.fixedAccumulator -= Time.FixedDeltaTime;
                steps++;
                Physics.FixedStep(Time.FixedDeltaTime);
                ForEach(UpdateKinds.Fixed);
            }
            if (Time.fixedAccumulator >= Time.FixedDeltaTime - 1e-9) DropFixedDebt();
            Physics.PoseBetweenSteps(Time.FixedStepFraction);
            // 4. update
            RunStarts();
            ForEach(UpdateKinds.Update);
            // 5. routines and delays
            Routines.ResumeReady();
            Delays.RunDue();
            // 6. tweens
            Tweens.Advance(Time);
            // 7. late update, end-of-frame routines
            RunStarts();
            ForEach(UpdateKinds.Late);
            Routines.ResumeEndOfFrame();
            Audio.EndFrame();
            Input.EndFrame();
            Compact();
            FrameEnded?.Invoke();
        }
        finally { inFrame = false; }
    }

    private double lastDropLog = double.NegativeInfinity;

    /// <summary>The frame was too slow to catch up: forget the steps it still owes, and say so now and then.</summary>
    private void DropFixedDebt()
    {
        long dropped = (long)(Time.fixedAccumulator / Time.FixedDeltaTime);
        Time.fixedAccumulator -= dropped * (double)Time.FixedDeltaTime;
        Time.DroppedFixedSteps += dropped;
        if (Time.RealTime - lastDropLog < 10) return;
        lastDropLog = Time.RealTime;
        Log.Warning($"Fixed steps: a slow frame owed more than {Time.MaxFixedStepsPerFrame}; dropped {dropped} ({Time.DroppedFixedSteps} so far), the physics runs behind real time for a moment");
    }

    private void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed) { pendingStart.RemoveAt(i--); continue; }
            if (!c.IsActiveAndEnabled) continue;
            pendingStart.RemoveAt(i--);
            try { c.RunStart(); }
            catch (Exception e) { Log.Error($"Start of {c.GetType().Name} on '{c.Name}' failed: {e}"); }
        }
    }

    private void ForEach(UpdateKinds kind)
    {
        int n = components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = components[i];
            if (!c.started || !c.IsActiveAndEnabled || (c.WantedUpdates & kind) == 0) continue;
            try
            {
                switch (kind)
                {
                    case UpdateKinds.Fixed: c.RunFixedUpdate(); break;
                    case UpdateKinds.Update: c.RunUpdate(); break;
                    default: c.RunLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{kind} of {c.GetType().Name} on '{SafeName(c)}' failed: {e}");
            }
        }
    }

    private static string SafeName(Component c) { try { return c.Name; } catch { return "?"; } }

    private static readonly Predicate<Component> isDestroyed = c => c.IsDestroyed;

    private void Compact()
    {
        components.RemoveAll(isDestroyed);
        Routines.Compact();
    }

    /// <summary>The normal quit path: raises the quit notification once; the host then closes.</summary>
    public void Shutdown()
    {
        MakeCurrent();
        App.RaiseQuit();
        Prefs.Save();
    }

    public int ComponentCount => components.Count;
}

/// <summary>The drawing surface's size in pixels.</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    public float Aspect => Height == 0 ? 1 : (float)Width / Height;

    /// <summary>A screen point (y down from the top) as a point counted upward from the bottom, and back.</summary>
    public System.Numerics.Vector2 ToYUp(System.Numerics.Vector2 p) => new(p.X, Height - p.Y);
    public System.Numerics.Vector2 FromYUp(System.Numerics.Vector2 p) => new(p.X, Height - p.Y);
    /// <summary>A screen point as a viewport point: 0..1 across, 0 at the bottom and 1 at the top.</summary>
    public System.Numerics.Vector2 ToViewportYUp(System.Numerics.Vector2 p) => new(Width == 0 ? 0 : p.X / Width, Height == 0 ? 0 : 1 - p.Y / Height);
    public System.Numerics.Vector2 FromViewportYUp(System.Numerics.Vector2 v) => new(v.X * Width, (1 - v.Y) * Height);
    public event Action? Resized;

    /// <summary>
    /// Height, in reference units of the 1080 by 1920 stage, of the strip at the bottom of the screen
    /// that a banner holds; canvases that keep clear of it lay themselves out above it.
    /// </summary>
    public float ReservedBottom { get; set; }

    /// <summary>
    /// Room a scene keeps at the bottom for a banner from its first frame, whether or not the banner's
    /// ad has come yet (in reference units, like <see cref="ReservedBottom"/>), so nothing re-frames
    /// when it arrives.
    /// </summary>
    public float KeptBottom { get; set; }

    /// <summary>The bottom strip canvases keep clear of: the banner's, or the room the scene keeps for it.</summary>
    public float BottomStrip => MathF.Max(ReservedBottom, KeptBottom);

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height)) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
