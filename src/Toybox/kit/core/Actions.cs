using System.Collections;
using Toybox.Platform;

namespace Vorlik;

/// <summary>A unit of background work run by the action pump (or directly on a caller's thread).</summary>
public interface IVAction
{
    Exception? Exception { get; }
    bool Done { get; }
    void Schedule();
    void Cancel();
    void Invoke();
    bool CanInvoke();
}

public interface IVAction<out T> : IVAction
{
    T Result { get; }
}

/// <summary>May be followed by another action (start and chain actions).</summary>
public interface IContinuableAction : IVAction { }
/// <summary>Follows another action (chain and end actions).</summary>
public interface IFollowAction : IVAction { }
public interface IStartAction : IContinuableAction { }
public interface IChainAction : IContinuableAction, IFollowAction { }
public interface IEndAction : IFollowAction { }

public interface IContinuableAction<out T> : IContinuableAction, IVAction<T> { }
public interface IFollowAction<out T> : IFollowAction, IVAction<T> { }

public interface IStartAction<T> : IStartAction, IContinuableAction<T>
{
    T InvokeAndGet();
}

public interface IChainAction<T> : IChainAction, IContinuableAction<T>, IFollowAction<T>
{
    bool TryInvoke(out T result);
}

/// <summary>
/// Base of every action. Scheduling puts the action on the process-wide queue; the pump, a routine
/// on the kit's host, looks at the queue once a second of game time and hands every ready action to
/// the thread pool.
/// </summary>
public abstract class VAction : IVAction
{
    private static VQueue<VAction> actionQueue = new();
    private static int pumpStarted;

    static VAction()
    {
        KitProcess.OnReset(() =>
        {
            actionQueue = new VQueue<VAction>();
            Volatile.Write(ref pumpStarted, 0);
        });
    }

    public static VQueue<VAction> ActionQueue => actionQueue;

    public abstract Exception? Exception { get; }
    public abstract bool Done { get; }
    public abstract void Invoke();
    public abstract bool CanInvoke();

    public virtual void Schedule() => actionQueue.Enqueue(this);

    /// <summary>
    /// Hands the action to the thread pool now instead of at the pump's next look, which waits a
    /// second of game time: for work whose result is waited for in real time while the game may be
    /// stopped (the A/B fetch of a first launch, under the consent question). An action that is not
    /// ready, or a run that has ended, leaves it to the queue as <see cref="Schedule"/> does.
    /// </summary>
    public void ScheduleNow()
    {
        if (!CanInvoke() || !KitWork.TryBegin())
        {
            Schedule();
            return;
        }
        Interlocked.Increment(ref running);
        ThreadPool.UnsafeQueueUserWorkItem(runAction, this, preferLocal: false);
    }
    public virtual void Cancel() => actionQueue.Remove(this);

    /// <summary>Starts the pump on the kit's host; later calls do nothing.</summary>
    public static void InitVAction()
    {
        if (Interlocked.Exchange(ref pumpStarted, 1) != 0) return;
        VorlikMain.Instance().StartRoutine(CheckLoop());
    }

    private static readonly WaitSeconds pumpPeriod = new(1f);

    private static IEnumerator CheckLoop()
    {
        while (VorlikMain.ApplicationRunning)
        {
            PumpOnce();
            yield return pumpPeriod;
        }
    }

    /// <summary>One pass of the pump: every ready action goes to the thread pool, the others back to
    /// the end of the queue.</summary>
    internal static void PumpOnce()
    {
        var queue = actionQueue;
        // the actions queued now are looked at once each; one put back goes to the end, after them
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            bool ready;
            try { ready = action.CanInvoke(); }
            catch (Exception e)
            {
                // An action that cannot even say whether it is ready is dropped, not retried every second.
                Log.Error($"Vorlik > dropped an action whose readiness check failed: {e.Message}");
                continue;
            }
            if (ready && KitWork.TryBegin())
            {
                Interlocked.Increment(ref running);
                ThreadPool.UnsafeQueueUserWorkItem(runAction, action, preferLocal: false);
            }
            else queue.Enqueue(action);
        }
    }

    private static int running;

    /// <summary>Actions handed to the thread pool by the pump that have not finished yet.</summary>
    public static int Running => Volatile.Read(ref running);

    private static readonly Action<VAction> runAction = static action =>
    {
        try { action.Invoke(); }
        catch (Exception e) { CoreLogger.Error(e); }
        finally
        {
            Interlocked.Decrement(ref running);
            KitWork.End();
        }
    };
}

/// <summary>An action that needs nothing before it: always ready.</summary>
public abstract class StartAction : VAction, IStartAction
{
    public override bool CanInvoke() => true;
}

/// <summary>Wraps another action and adds a condition; state and invocation are the base action's.</summary>
public abstract class ChainAction : VAction, IChainAction
{
    protected ChainAction(IContinuableAction baseAction)
    {
        BaseAction = baseAction ?? throw new ArgumentNullException(nameof(baseAction));
    }

    public IContinuableAction BaseAction { get; }

    public override Exception? Exception => BaseAction.Exception;
    public override bool Done => BaseAction.Done;
    public override void Invoke() => BaseAction.Invoke();
    public override bool CanInvoke() => BaseAction.CanInvoke();

    /// <summary>Cancels the base action and takes this wrapper, which is what sits in the queue, off it.</summary>
    public override void Cancel()
    {
        BaseAction.Cancel();
        base.Cancel();
    }

    internal static UnitAction Wrap(Action action) => new(action);
    internal static UnitAction<T> Wrap<T>(Func<T> action) => new(action);
}

/// <summary>Ends a chain of actions: forwards to the base action but cancels itself.</summary>
public abstract class EndAction : VAction, IEndAction
{
    protected EndAction(IContinuableAction baseAction)
    {
        BaseAction = baseAction ?? throw new ArgumentNullException(nameof(baseAction));
    }

    public IContinuableAction BaseAction { get; }

    public override Exception? Exception => BaseAction.Exception;
    public override bool Done => BaseAction.Done;
    public override void Invoke() => BaseAction.Invoke();
    public override bool CanInvoke() => BaseAction.CanInvoke();
}

/// <summary>Runs a callable. An error it raises is kept in <see cref="Exception"/>; Done stays false.</summary>
public class UnitAction : StartAction
{
    private readonly Action? action;
    private volatile Exception? exception;
    private volatile bool isDone;

    public UnitAction(Action action)
    {
        this.action = action ?? throw new ArgumentNullException(nameof(action));
    }

    private protected UnitAction() { }

    public override Exception? Exception => exception;
    public override bool Done => isDone;

    public override void Invoke()
    {
        exception = null;
        try
        {
            Run();
            isDone = true;
        }
        catch (Exception e)
        {
            exception = e;
        }
    }

    private protected virtual void Run() => action!();
}

public class UnitAction<T> : UnitAction, IStartAction<T>
{
    private readonly Func<T> function;

    public UnitAction(Func<T> action)
    {
        function = action ?? throw new ArgumentNullException(nameof(action));
    }

    public T Result { get; private set; } = default!;

    public T InvokeAndGet()
    {
        Invoke();
        return Result;
    }

    private protected override void Run() => Result = function();
}

/// <summary>Ready only once its delay (wall-clock time from its creation) has passed. The pump looks
/// once a second, so the run comes at the first pass after that.</summary>
public class DelayAction : ChainAction
{
    private readonly long createTime;
    private readonly TimeSpan delayTime;

    public DelayAction(IContinuableAction baseAction, TimeSpan delay) : base(baseAction)
    {
        createTime = VTime.CurrentTimeMillis();
        delayTime = delay;
    }

    public DelayAction(Action action, TimeSpan delay) : this(Wrap(action), delay) { }

    public TimeSpan Delay => delayTime;

    public override bool CanInvoke() =>
        createTime + (long)delayTime.TotalMilliseconds <= VTime.CurrentTimeMillis() && BaseAction.CanInvoke();
}

public class DelayAction<T> : DelayAction, IChainAction<T>
{
    private readonly IContinuableAction<T> typedBase;

    public DelayAction(IContinuableAction<T> baseAction, TimeSpan delay) : base(baseAction, delay)
    {
        typedBase = baseAction;
    }

    public DelayAction(Func<T> action, TimeSpan delay) : this(Wrap(action), delay) { }

    public T Result => typedBase.Result;

    public bool TryInvoke(out T result)
    {
        if (!CanInvoke())
        {
            result = default!;
            return false;
        }
        Invoke();
        result = typedBase.Result;
        return true;
    }
}

/// <summary>Runs again and again with a fixed pause between the end of one run and the next.</summary>
public class RepeatAction : EndAction
{
    private long invokableTime;
    private volatile bool cancel;
    private long spanTicks;

    public RepeatAction(IContinuableAction baseAction, TimeSpan timeSpan) : base(baseAction)
    {
        invokableTime = VTime.CurrentTimeMillis();
        TimeSpan = timeSpan;
    }

    public RepeatAction(Action action, TimeSpan timeSpan) : this(ChainAction.Wrap(action), timeSpan) { }

    /// <summary>The pause; a change shows at the next rescheduling.</summary>
    public TimeSpan TimeSpan
    {
        get => new(Interlocked.Read(ref spanTicks));
        set => Interlocked.Exchange(ref spanTicks, value.Ticks);
    }

    public bool Cancelled => cancel;

    protected long InvokableTime
    {
        get => Interlocked.Read(ref invokableTime);
        set => Interlocked.Exchange(ref invokableTime, value);
    }

    public override bool CanInvoke() => InvokableTime <= VTime.CurrentTimeMillis() && BaseAction.CanInvoke();

    public override void Invoke()
    {
        if (cancel) return;
        BaseAction.Invoke();
        InvokableTime = VTime.CurrentTimeMillis() + (long)TimeSpan.TotalMilliseconds;
        // A cancel that came while the run was going on ends the repetition here.
        if (!cancel) Schedule();
    }

    public override void Cancel()
    {
        cancel = true;
        base.Cancel();
    }
}

/// <summary>Runs at a fixed period: the next run is scheduled before the work starts.</summary>
public class ScheduleAction : RepeatAction
{
    public ScheduleAction(IContinuableAction baseAction, TimeSpan timeSpan) : base(baseAction, timeSpan) { }

    public ScheduleAction(Action action, TimeSpan timeSpan) : base(action, timeSpan) { }

    public override void Invoke()
    {
        if (Cancelled) return;
        InvokableTime = VTime.CurrentTimeMillis() + (long)TimeSpan.TotalMilliseconds;
        Schedule();
        BaseAction.Invoke();
    }
}

/// <summary>Runs its base action on the main thread: at once when called there, else at the next
/// frame through the host's per-frame event.</summary>
public class MainThreadAction : ChainAction
{
    public MainThreadAction(IContinuableAction baseAction) : base(baseAction) { }

    public MainThreadAction(Action action) : this(Wrap(action)) { }

    public override void Invoke()
    {
        if (VorlikMain.IsMainThread)
        {
            BaseAction.Invoke();
            return;
        }
        var host = VorlikMain.Instance();
        EventHandler? handler = null;
        handler = (_, _) =>
        {
            host.OnUpdate -= handler;
            BaseAction.Invoke();
        };
        host.OnUpdate += handler;
    }
}

public class MainThreadAction<T> : MainThreadAction, IChainAction<T>
{
    private readonly IContinuableAction<T> typedBase;

    public MainThreadAction(IContinuableAction<T> baseAction) : base(baseAction)
    {
        typedBase = baseAction;
    }

    public MainThreadAction(Func<T> action) : this(Wrap(action)) { }

    public T Result => typedBase.Result;

    /// <summary>Runs on the main thread and waits for the result. False when the main thread is not
    /// known yet. Raises the base action's error when it failed.</summary>
    public bool TryInvoke(out T result)
    {
        if (VorlikMain.MainThreadId == null)
        {
            result = default!;
            return false;
        }
        Invoke();
        var spin = new SpinWait();
        while (!typedBase.Done && typedBase.Exception == null) spin.SpinOnce();
        if (typedBase.Exception is { } error) throw error;
        result = typedBase.Result;
        return true;
    }
}

/// <summary>Held back until the kit's start-up has succeeded.</summary>
public class WaitInit : ChainAction
{
    public WaitInit(IContinuableAction baseAction) : base(baseAction) { }

    public WaitInit(Action action) : this(Wrap(action)) { }

    public override bool CanInvoke() => VorlikMain.InitState == ExecState.Succeed && BaseAction.CanInvoke();
}

public class WaitInit<T> : WaitInit, IChainAction<T>
{
    private readonly IContinuableAction<T> typedBase;

    public WaitInit(IContinuableAction<T> baseAction) : base(baseAction)
    {
        typedBase = baseAction;
    }

    public WaitInit(Func<T> action) : this(Wrap(action)) { }

    public T Result => typedBase.Result;

    public bool TryInvoke(out T result)
    {
        if (!CanInvoke())
        {
            result = default!;
            return false;
        }
        Invoke();
        result = typedBase.Result;
        return true;
    }

    /// <summary>Waits, yielding the thread, until the start-up has succeeded; then runs and returns the result.</summary>
    public T InvokeAndGet()
    {
        var spin = new SpinWait();
        while (!CanInvoke()) spin.SpinOnce();
        Invoke();
        return typedBase.Result;
    }
}
