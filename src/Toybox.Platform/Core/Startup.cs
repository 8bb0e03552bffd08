namespace Toybox.Platform;

/// <summary>The start-up phases, in the order the app runs them.</summary>
public enum StartupPhase
{
    /// <summary>As soon as the code is loaded, before anything else.</summary>
    AfterAssembliesLoaded,
    /// <summary>After the data directory is known, before anything is shown.</summary>
    BeforeSplashScreen,
    /// <summary>Right before the first scene is built.</summary>
    BeforeSceneLoad,
    /// <summary>Right after the first scene is built (its objects have woken).</summary>
    AfterSceneLoad,
}

/// <summary>Start-up hooks registered by subsystems; the app's boot code runs each phase once, in order.</summary>
public sealed class StartupHooks
{
    private readonly List<(StartupPhase phase, string name, Action action)> hooks = new();
    private readonly HashSet<StartupPhase> ran = new();

    public void Register(StartupPhase phase, string name, Action action)
    {
        if (ran.Contains(phase)) throw new InvalidOperationException($"start-up phase {phase} has already run");
        hooks.Add((phase, name, action));
    }

    public bool HasRun(StartupPhase phase) => ran.Contains(phase);

    /// <summary>Runs the hooks of a phase in registration order; a failing hook is logged and the rest still run.</summary>
    public void Run(StartupPhase phase)
    {
        if (!ran.Add(phase)) return;
        foreach (var (p, name, action) in hooks)
        {
            if (p != phase) continue;
            try { action(); }
            catch (Exception e) { Log.Error($"Start-up hook '{name}' ({phase}) failed: {e}"); }
        }
    }
}
