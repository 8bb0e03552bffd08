using System.Collections;
using Toybox.Platform;

namespace Vorlik;

/// <summary>Marker of every kit module found by the start-up.</summary>
public interface IVMainInit { }

/// <summary>A module created first at start-up and told about every game stop and continue.</summary>
public interface IVEssential : IVMainInit
{
    void OnPreContinue();
    void OnPostStop();
}

/// <summary>A module created and initialised once per start-up, one after another.</summary>
public interface IVInit : IVMainInit
{
    IEnumerator Init();
}

/// <summary>What the app wiring passes to the kit.</summary>
public sealed record VorlikSettings
{
    /// <summary>Base address of the A/B-testing gateway (http or https). None: the remote A/B
    /// configuration is not fetched and the cached or default values stay in force.</summary>
    public string? AbGatewayUrl { get; init; }

    /// <summary>Base address of the data warehouse (https, or http on a loopback address). None:
    /// warehouse analytics is off and no message is built, queued or sent.</summary>
    public string? WarehouseUrl { get; init; }

    /// <summary>The app's product name; the app identifier when none is given.</summary>
    public string? ProductName { get; init; }
}

/// <summary>
/// The kit's module types and early hooks, in registration order (the order is part of the
/// behaviour). The service core registers its own; other kit areas add theirs before start-up.
/// </summary>
public static class VorlikModules
{
    private static readonly object gate = new();
    private static readonly List<Type> essentials = new();
    private static readonly List<Type> inits = new();
    private static readonly List<(string name, Action action)> codeLoaded = new();

    static VorlikModules() => ResetToDefaults();

    public static IReadOnlyList<Type> Essentials { get { lock (gate) return essentials.ToArray(); } }
    public static IReadOnlyList<Type> Inits { get { lock (gate) return inits.ToArray(); } }

    public static void AddEssential<T>() where T : IVEssential => Add(essentials, typeof(T));
    public static void AddInit<T>() where T : IVInit => Add(inits, typeof(T));
    public static void AddEssential(Type type) => Add(essentials, type);
    public static void AddInit(Type type) => Add(inits, type);

    /// <summary>Runs at the first start-up phase, as soon as the code is loaded (the warehouse
    /// wrapper subscribes to the A/B configuration's update event here). Same name: added once.</summary>
    public static void AtCodeLoaded(string name, Action action)
    {
        lock (gate)
        {
            if (codeLoaded.Exists(h => h.name == name)) return;
            codeLoaded.Add((name, action));
        }
    }

    internal static IReadOnlyList<(string name, Action action)> CodeLoadedHooks { get { lock (gate) return codeLoaded.ToArray(); } }

    private static void Add(List<Type> list, Type type)
    {
        lock (gate)
        {
            if (!list.Contains(type)) list.Add(type);
        }
    }

    /// <summary>Back to the service core's own modules alone.</summary>
    internal static void ResetToDefaults()
    {
        lock (gate)
        {
            essentials.Clear();
            inits.Clear();
            codeLoaded.Clear();
            essentials.Add(typeof(VData));
            inits.Add(typeof(VConfigInit));
        }
    }

    internal static void Replace(IEnumerable<Type> essentialTypes, IEnumerable<Type> initTypes)
    {
        lock (gate)
        {
            essentials.Clear();
            essentials.AddRange(essentialTypes);
            inits.Clear();
            inits.AddRange(initTypes);
        }
    }
}

/// <summary>
/// The root of the service kit, a component on the kept-alive host object "Vorlik". It runs the
/// start-up of the kit's modules, turns focus, pause and quit into single game-stop and
/// game-continue events, relays the per-frame tick and knows the main thread.
/// </summary>
public sealed class VorlikMain : Component
{
    public const string HostObjectName = "Vorlik";

    private static volatile VorlikMain? instance;
    private static Engine? engine;
    private static VorlikSettings settings = new();
    private static volatile int initState;
    private static volatile int mainThreadId = -1;
    private static volatile bool applicationRunning;
    private static List<IVEssential> essentials = new();
    private static Sequence? startup;

    private bool gameStop;
    private Engine? subscribedTo;

    static VorlikMain()
    {
        KitProcess.OnReset(() =>
        {
            instance = null;
            initState = (int)ExecState.NotStarted;
            mainThreadId = -1;
            applicationRunning = false;
            OnInitComplete = null;
            essentials = new List<IVEssential>();
            startup = null;
        });
    }

    // ---- installation into the engine's start-up ----

    /// <summary>
    /// Hooks the kit into the engine's four start-up phases; call it before the phases run. Installing
    /// starts the kit's process-wide state afresh (one install per process in the app; tests and
    /// tools install once per engine).
    /// </summary>
    public static void Install(Engine target, VorlikSettings kitSettings)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(kitSettings);
        KitWork.Restart();
        KitProcess.Reset();
        engine = target;
        settings = kitSettings;
        WarehouseAnalytics.Register();
        target.Startup.Register(StartupPhase.AfterAssembliesLoaded, "Vorlik code loaded", RunCodeLoadedHooks);
        target.Startup.Register(StartupPhase.BeforeSplashScreen, "Vorlik data directory and device", () =>
        {
            VFile.OnStart();
            VDeviceInfo.OnStart();
        });
        target.Startup.Register(StartupPhase.BeforeSceneLoad, "Vorlik start-up", Init);
        target.Startup.Register(StartupPhase.AfterSceneLoad, "Vorlik action pump", VAction.InitVAction);
    }

    /// <summary>The engine the kit runs on: the installed one, else the current one.</summary>
    public static Engine? KitEngine => engine ?? (Engine.HasCurrent ? Engine.Current : null);

    public static VorlikSettings Settings => settings;

    private static void RunCodeLoadedHooks()
    {
        foreach (var (name, action) in VorlikModules.CodeLoadedHooks)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Vorlik > start-up hook '{name}' failed: {e.Message}"); }
        }
    }

    // ---- process-wide state ----

    public static ExecState InitState
    {
        get => (ExecState)initState;
        private set => initState = (int)value;
    }

    public static bool InitComplete => InitState == ExecState.Succeed;

    public static int? MainThreadId
    {
        get { int id = mainThreadId; return id < 0 ? null : id; }
    }

    public static bool ApplicationRunning => applicationRunning;

    /// <summary>The essential modules created by the last start-up.</summary>
    public static IReadOnlyList<IVEssential> Essentials => essentials;

    /// <summary>Raised once when the start-up ends. Handlers added later are never called: check
    /// <see cref="InitComplete"/> first.</summary>
    public static event EventHandler? OnInitComplete;

    internal static bool IsMainThread => mainThreadId == Environment.CurrentManagedThreadId;

    private static void RecordMainThread() => mainThreadId = Environment.CurrentManagedThreadId;

    // ---- the host ----

    public event EventHandler? OnGameStop;
    public event EventHandler? OnGameContinue;
    public event EventHandler? OnUpdate;

    /// <summary>True between a game stop and the next continue.</summary>
    public bool GameStopped => gameStop;

    /// <summary>The host component: found on, or added to, the object "Vorlik", which is created
    /// when absent and kept across scene loads. The first call must come from the main thread.</summary>
    public static VorlikMain Instance()
    {
        var found = instance;
        if (found != null && !found.IsDestroyed) return found;
        var eng = KitEngine ?? throw new VSdkException("the kit has no engine to run on");
        eng.MakeCurrent();
        var obj = eng.Scenes.Find(HostObjectName) ?? new SceneObject(HostObjectName);
        found = obj.GetComponent<VorlikMain>() ?? obj.AddComponent(new VorlikMain());
        found.Enabled = true;
        obj.KeepAlive();
        instance = found;
        return found;
    }

    /// <summary>The host's component of that type, added when it has none.</summary>
    public Component AddIfNotExist(Type type)
    {
        foreach (var c in SceneObject.Components)
            if (!c.IsDestroyed && c.GetType() == type) return c;
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new VSdkException("Failed to created instance of type: " + type.Name);
        var made = (Component)Activator.CreateInstance(type)!;
        return SceneObject.AddComponent(made);
    }

    public T AddIfNotExist<T>() where T : Component, new() => (T)AddIfNotExist(typeof(T));

    /// <summary>Creates one module: a component type is found on or added to the host, any other
    /// type is made anew with its argument-less constructor.</summary>
    public static T GetInstance<T>(Type type)
    {
        object? made;
        if (typeof(Component).IsAssignableFrom(type))
        {
            made = Instance().AddIfNotExist(type);
        }
        else
        {
            if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
                throw new VSdkException("Failed to created instance of type: " + type.Name);
            made = Activator.CreateInstance(type);
        }
        if (made is not T t) throw new VSdkException("Failed to created instance of type: " + type.Name);
        return t;
    }

    /// <summary>Runs a sequence on the host, one step per frame.</summary>
    public Routine StartSequence(Sequence sequence) => StartRoutine(Drive(sequence));

    private static IEnumerator Drive(Sequence sequence)
    {
        while (sequence.MoveNext()) yield return null;
    }

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake()
    {
        applicationRunning = true;
        SceneObject.KeepAlive();
        subscribedTo = SceneObject.Engine;
        subscribedTo.App.FocusChanged += OnApplicationFocus;
        subscribedTo.App.PauseChanged += OnApplicationPause;
        subscribedTo.App.Quitting += OnApplicationQuit;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo == null) return;
        subscribedTo.App.FocusChanged -= OnApplicationFocus;
        subscribedTo.App.PauseChanged -= OnApplicationPause;
        subscribedTo.App.Quitting -= OnApplicationQuit;
        subscribedTo = null;
    }

    protected override void Update()
    {
        var handlers = OnUpdate;
        if (handlers != null) RaiseEach(handlers, this, "update");
    }

    private void OnApplicationFocus(bool hasFocus)
    {
        RecordMainThread();
        if (hasFocus) CheckGameContinue();
        else CheckGameStop();
    }

    private void OnApplicationPause(bool paused)
    {
        RecordMainThread();
        if (paused) CheckGameStop();
        else CheckGameContinue();
    }

    private void OnApplicationQuit()
    {
        RecordMainThread();
        applicationRunning = false;
        // posts under way are cancelled and come back onto the queue before it is stored
        if (!KitWork.Stop(KitWork.StopLimit)) Log.Warning("Vorlik > work under way did not end in time at quit");
        CheckGameStop();
    }

    private void CheckGameStop()
    {
        if (gameStop) return;
        gameStop = true;
        RaiseEach(OnGameStop, this, "game stop");
        foreach (var m in essentials.ToArray())
        {
            try { m.OnPostStop(); }
            catch (Exception e) { CoreLogger.Error(e); }
        }
    }

    private void CheckGameContinue()
    {
        if (!gameStop) return;
        gameStop = false;
        foreach (var m in essentials.ToArray())
        {
            try { m.OnPreContinue(); }
            catch (Exception e) { CoreLogger.Error(e); }
        }
        RaiseEach(OnGameContinue, this, "game continue");
    }

    /// <summary>Calls every handler on its own, so that one failing handler does not keep the others
    /// from running.</summary>
    internal static void RaiseEach(EventHandler? handlers, object? sender, string what, bool logErrors = false)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((EventHandler)d)(sender, EventArgs.Empty); }
            catch (Exception e)
            {
                if (logErrors) Log.Error($"Vorlik > a {what} handler failed: {e}");
                else CoreLogger.Error(e);
            }
        }
    }

    // ---- start-up ----

    /// <summary>Starts the kit's start-up when it never ran or failed; otherwise does nothing (also
    /// while a start-up is still running).</summary>
    public static void Init()
    {
        if (!ExecStates.CanStart(InitState)) return;
        if (startup != null && !startup.Done) return;
        var host = Instance();
        var sequence = new SequenceWrap(StartupRoutine(), e =>
        {
            InitState = ExecState.Failed;
            Log.Error($"Vorlik > start-up step failed: {e.Message}");
        });
        startup = sequence;
        host.StartSequence(sequence);
    }

    private static IEnumerator StartupRoutine()
    {
        RecordMainThread();
        InitState = ExecState.Processing;
        yield return CreateEssentials();
        yield return InitModules();
        InitState = ExecState.Succeed;
        RaiseEach(OnInitComplete, null, "start-up complete", logErrors: true);
    }

    private static IEnumerator CreateEssentials()
    {
        var list = new List<IVEssential>();
        essentials = list;
        foreach (var type in VorlikModules.Essentials)
        {
            var module = GetInstance<IVEssential>(type);
            list.Add(module);
            yield return null;
        }
    }

    private static IEnumerator InitModules()
    {
        foreach (var type in VorlikModules.Inits)
        {
            var module = GetInstance<IVInit>(type);
            yield return module.Init();
        }
    }
}
