namespace Toybox.Platform;

/// <summary>
/// A handle to one waiting call of <see cref="DelayRunner"/>. Once the call has run or been
/// cancelled its slot is reused; an old handle (or the default one) then reads as not pending
/// and cancels nothing.
/// </summary>
public readonly struct Delay
{
    private readonly DelayRunner? runner;
    private readonly int slot, generation;

    internal Delay(DelayRunner runner, int slot, int generation)
    {
        this.runner = runner;
        this.slot = slot;
        this.generation = generation;
    }

    /// <summary>Still to run: not yet due, not cancelled, and its owner still active.</summary>
    public bool IsPending => runner != null && runner.IsPending(slot, generation);

    public void Cancel() => runner?.Cancel(slot, generation);
}

/// <summary>
/// Calls made a number of seconds later, for waits that happen at every press (a lock-out, a way
/// back). Unlike a routine a delay allocates nothing: the callback gets its owner back as its
/// argument, so a static lambda serves every call, and the slots are reused. A delay belongs to a
/// component and, like the component's routines, is dropped when the component's object is
/// deactivated or destroyed. Due delays run once a frame, right after the routines.
/// </summary>
public sealed class DelayRunner
{
    private struct Slot
    {
        public int Generation;
        public bool Active, RealTime;
        public Component? Owner;
        public int OwnerEpoch;
        public object? State;
        public Delegate? Callback;
        public Action<Delegate, object>? Invoker;
        public double DueAt;
        public long SetOnFrame;
    }

    private readonly TimeState time;
    private Slot[] slots = new Slot[64];
    private readonly Stack<int> free = new(64);
    private readonly List<int> waiting = new(64);
    private int used;

    internal DelayRunner(TimeState time) { this.time = time; }

    /// <summary>Delays waiting to run.</summary>
    public int Count => waiting.Count;

    /// <summary>
    /// Calls callback(owner) after the given seconds of game time (real time when realTime is set,
    /// which goes on while the game is frozen). Like a routine's wait it runs no sooner than the next
    /// frame. An owner that is not active gets no delay (and a warning), as with routines.
    /// </summary>
    public Delay After<T>(T owner, float seconds, Action<T> callback, bool realTime = false) where T : Component =>
        Schedule(owner, seconds, owner, callback, Invoker<T>.Run, realTime);

    /// <summary>As <see cref="After{T}(T, float, Action{T}, bool)"/>, calling callback(state): a delegate made once and a state object per call serve calls that each carry something of their own.</summary>
    public Delay After<TState>(Component owner, float seconds, TState state, Action<TState> callback, bool realTime = false) where TState : class =>
        Schedule(owner, seconds, state, callback, Invoker<TState>.Run, realTime);

    private Delay Schedule(Component owner, float seconds, object state, Delegate callback, Action<Delegate, object> invoker, bool realTime)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(callback);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Delay not started: '{(owner.IsDestroyed ? "?" : owner.Name)}' is inactive");
            return default;
        }
        int i = free.Count > 0 ? free.Pop() : NewSlot();
        ref var s = ref slots[i];
        s.Active = true;
        s.RealTime = realTime;
        s.Owner = owner;
        s.OwnerEpoch = owner.activationEpoch;
        s.State = state;
        s.Callback = callback;
        s.Invoker = invoker;
        s.DueAt = (realTime ? time.RealTime : time.GameTime) + Math.Max(0f, seconds);
        s.SetOnFrame = time.FrameCount;
        waiting.Add(i);
        return new Delay(this, i, s.Generation);
    }

    private static class Invoker<T> where T : class
    {
        public static readonly Action<Delegate, object> Run = static (d, state) => ((Action<T>)d)((T)state);
    }

    private int NewSlot()
    {
        if (used == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        return used++;
    }

    private static bool OwnerLive(in Slot s) => !s.Owner!.IsDestroyed && s.Owner.activationEpoch == s.OwnerEpoch;

    internal bool IsPending(int slot, int generation)
    {
        ref var s = ref slots[slot];
        return s.Generation == generation && s.Active && OwnerLive(s);
    }

    internal void Cancel(int slot, int generation)
    {
        ref var s = ref slots[slot];
        if (s.Generation == generation && s.Active) s.Active = false; // its slot is freed at the next run
    }

    /// <summary>Runs the delays that are due, each once; delays started meanwhile wait for a later frame.</summary>
    internal void RunDue()
    {
        int n = waiting.Count;
        for (int k = 0; k < n; k++)
        {
            int i = waiting[k];
            ref var s = ref slots[i];
            if (!s.Active) continue;
            if (!OwnerLive(s)) { s.Active = false; continue; }
            if (s.SetOnFrame >= time.FrameCount) continue;
            double now = s.RealTime ? time.RealTime : time.GameTime;
            if (now < s.DueAt - 1e-9) continue;
            s.Active = false;
            var owner = s.Owner!;
            var state = s.State!;
            var callback = s.Callback!;
            var invoker = s.Invoker!;
            try { invoker(callback, state); }
            catch (Exception e) { Log.Error($"Delay of '{SafeName(owner)}' failed: {e}"); }
        }
        // slots that ran or were cancelled are freed; slots is not touched by reference past this
        // point, as a callback above may have grown the array
        int kept = 0;
        for (int k = 0; k < waiting.Count; k++)
        {
            int i = waiting[k];
            if (slots[i].Active) { waiting[kept++] = i; continue; }
            Free(i);
        }
        waiting.RemoveRange(kept, waiting.Count - kept);
    }

    private void Free(int i)
    {
        ref var s = ref slots[i];
        s.Generation++;
        s.Owner = null;
        s.State = null;
        s.Callback = null;
        s.Invoker = null;
        free.Push(i);
    }

    private static string SafeName(Component c) { try { return c.Name; } catch { return "?"; } }
}
