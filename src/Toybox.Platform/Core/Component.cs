using System.Collections;

namespace Toybox.Platform;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order: Awake (first activation), OnEnable
/// (each time it becomes active and enabled), Start (before its first update), then every frame
/// FixedUpdate (per fixed step), Update, LateUpdate; OnDisable and OnDestroy at the end.
/// Routines and delays started by a component stop when its object is deactivated or destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;
    private bool awoken;
    private bool live; // OnEnable delivered and OnDisable not yet
    internal bool started;
    internal readonly List<Routine> routines = new();
    // moves on at every deactivation: a delay started before it no longer runs
    internal int activationEpoch;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public Engine Engine => SceneObject.Engine;
    public bool IsDestroyed { get; private set; }
    public string Name => SceneObject.Name;

    /// <summary>Active in the hierarchy and enabled: the component receives updates.</summary>
    public bool IsActiveAndEnabled => live;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (sceneObject == null || IsDestroyed || !sceneObject.ActiveInHierarchy) return;
            if (value) { live = true; OnEnable(); }
            else { live = false; OnDisable(); }
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Which per-frame calls this component wants; saves empty virtual calls.</summary>
    protected virtual UpdateKinds Wants => UpdateKinds.All;

    internal UpdateKinds WantedUpdates => Wants;
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();

    /// <summary>Starts a routine owned by this component. It runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(this, body);
        if (!live && !(sceneObject?.ActiveInHierarchy ?? false))
        {
            Log.Warning($"Routine not started: '{sceneObject?.Name}' is inactive");
            r.Stop();
            return r;
        }
        routines.Add(r);
        Engine.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    public void Destroy() => sceneObject?.DestroyComponent(this);

    internal void Attach(SceneObject owner)
    {
        if (sceneObject != null) throw new InvalidOperationException("component already attached");
        sceneObject = owner;
    }

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!awoken) { awoken = true; Awake(); if (IsDestroyed || !SceneObject.ActiveInHierarchy) return; }
        if (enabled && !live) { live = true; OnEnable(); }
    }

    internal void Deactivate()
    {
        StopAllRoutines();
        activationEpoch++;
        if (live) { live = false; OnDisable(); }
    }

    internal void RunStart()
    {
        started = true;
        Start();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Deactivate();
        IsDestroyed = true;
        if (awoken) OnDestroy();
    }
}

[Flags]
public enum UpdateKinds
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
    All = Fixed | Update | Late,
}
