using System.Collections;
using Toybox.Platform;

namespace Brell;

/// <summary>
/// Deferred work on the main thread, run as routines of the owning component: when its object is
/// deactivated or destroyed the pending callbacks never run. Each call returns the routine, which
/// can be stopped.
/// </summary>
public static class Delegate
{
    /// <summary>Calls back after <paramref name="time"/> seconds of real time (the time scale does not matter).
    /// A time of 0 calls back on a later frame, never at once.</summary>
    public static Routine Schedule(Component behaviour, float time, Action? callback) =>
        behaviour.StartRoutine(AfterReal(time, callback));

    /// <summary>Calls back after <paramref name="time"/> seconds of game time (stands still at time scale 0).</summary>
    public static Routine ScheduleNormal(Component behaviour, float time, Action? callback) =>
        behaviour.StartRoutine(AfterGame(time, callback));

    /// <summary>The same as <see cref="ScheduleNormal"/>.</summary>
    public static Routine ScheduleScaled(Component behaviour, float time, Action? callback) =>
        behaviour.StartRoutine(AfterGame(time, callback));

    /// <summary>Waits, a frame at a time, while <paramref name="predicate"/> holds; then calls
    /// <paramref name="onQueue"/>, waits <paramref name="t"/> seconds of game time and calls <paramref name="callback"/>.</summary>
    public static Routine QueueSchedule(Component behaviour, float t, Action? callback, Action? onQueue, Func<bool> predicate) =>
        behaviour.StartRoutine(Queue(t, callback, onQueue, predicate));

    private static IEnumerator AfterReal(float time, Action? callback)
    {
        yield return new WaitRealSeconds(time);
        callback?.Invoke();
    }

    private static IEnumerator AfterGame(float time, Action? callback)
    {
        yield return new WaitSeconds(time);
        callback?.Invoke();
    }

    private static IEnumerator Queue(float t, Action? callback, Action? onQueue, Func<bool> predicate)
    {
        while (predicate()) yield return null;
        onQueue?.Invoke();
        yield return new WaitSeconds(t);
        callback?.Invoke();
    }
}

/// <summary>Starts routines on behalf of a component.</summary>
public static class Corountine
{
    public static Routine Invoke(IEnumerator enumerator, Component behaviour) => behaviour.StartRoutine(enumerator);
}

/// <summary>Deactivates or destroys its own scene object a while (real time) after each time it is enabled.</summary>
public sealed class Scheduler : Component
{
    public enum Event
    {
        Deactive = 0,
        Destroy = 1,
    }

    public sealed class Data
    {
        public float time;
        public Event Event;
    }

    public Data scheduler = new();

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void OnEnable() => Delegate.Schedule(this, scheduler.time, OnEvent);

    private void OnEvent()
    {
        switch (scheduler.Event)
        {
            case Event.Deactive: SceneObject.SetActive(false); break;
            case Event.Destroy: SceneObject.Destroy(); break;
        }
    }
}

/// <summary>
/// A wait step that drives a progress value from 0 towards 1 over <see cref="duration"/> seconds of
/// game time, handing each frame's value to <see cref="action"/> before it advances. The action
/// sees 0 first and never 1 or more. Durations below 0.001 s count as 0.001 s.
/// </summary>
public sealed class WhileLoop : IWaitStep
{
    public float duration;
    public Action<float>? action;
    public float t;

    public WhileLoop(float duration, Action<float>? action)
    {
        this.duration = duration;
        this.action = action;
    }

    public bool KeepWaiting
    {
        get
        {
            action?.Invoke(t);
            duration = float.IsNaN(duration) ? 0.001f : Math.Clamp(duration, 0.001f, float.MaxValue);
            t += Time.DeltaTime / duration;
            return t < 1f;
        }
    }
}
