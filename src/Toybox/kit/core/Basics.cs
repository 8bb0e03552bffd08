using System.Diagnostics;
using System.Globalization;
using Toybox.Platform;

namespace Vorlik;

/// <summary>State of a one-off piece of work such as the kit's start-up or the remote configuration fetch.</summary>
public enum ExecState
{
    NotStarted = 0,
    Processing = 1,
    Succeed = 2,
    Failed = 3,
}

public static class ExecStates
{
    /// <summary>True when the work may be (re)started: it never ran, or it failed.</summary>
    public static bool CanStart(ExecState state) => state is ExecState.NotStarted or ExecState.Failed;
}

/// <summary>Wall-clock helpers. The kit counts time in Unix milliseconds, not in game time.</summary>
public static class VTime
{
    private static readonly long nanoBase = Stopwatch.GetTimestamp();

    /// <summary>Stands in for the wall clock (Unix milliseconds) when set; tests drive delays with it.</summary>
    internal static Func<long>? ClockOverride;

    public static long CurrentTimeMillis() =>
        ClockOverride?.Invoke() ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static long CurrentTimeSec() => CurrentTimeMillis() / 1000;

    /// <summary>A monotonic timestamp in nanoseconds; only differences between two readings mean anything.</summary>
    public static long NanoTime()
    {
        long ticks = Stopwatch.GetTimestamp() - nanoBase;
        return (long)(ticks * (1_000_000_000.0 / Stopwatch.Frequency));
    }

    public static string DateToString(DateTime date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static DateTime StringToDate(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture);
}

/// <summary>The kit's own error. The kit raises it inside its code and swallows it at its boundaries.</summary>
public class VSdkException : Exception
{
    public VSdkException(string message) : base(message) { }
    public VSdkException(string message, Exception? inner) : base(message, inner) { }
}

public class SequenceException : VSdkException
{
    public SequenceException(string message) : base(message) { }
    public SequenceException(string message, Exception? inner) : base(message, inner) { }
}

/// <summary>Ends a sequence; <see cref="ISequence.TryContinue"/> can take it back.</summary>
public class SequenceCancelException : SequenceException
{
    public const string DefaultMessage = "Sequence stopped on request";
    public SequenceCancelException() : base(DefaultMessage) { }
    public SequenceCancelException(string message) : base(message) { }
    public SequenceCancelException(Exception? cause) : base(DefaultMessage, cause) { }
}

/// <summary>Process-wide kit state that a fresh install of the kit starts over (tests and tools run
/// several engines in one process, each as if it were a new process).</summary>
internal static class KitProcess
{
    private static readonly object gate = new();
    private static readonly List<Action> resets = new();

    public static void OnReset(Action reset)
    {
        lock (gate) resets.Add(reset);
    }

    public static void Reset()
    {
        Action[] all;
        lock (gate) all = resets.ToArray();
        foreach (var r in all) r();
    }
}

/// <summary>
/// The work the kit runs off the main thread in one run (pump actions on the thread pool, posts on
/// threads of their own): counted while it runs, and cancelled and waited for when the run ends (at
/// quit, or when the kit is installed afresh), so that nothing a run started outlives it.
/// </summary>
internal static class KitWork
{
    /// <summary>How long the end of a run waits for cancelled work to come back.</summary>
    public static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(3);

    private static readonly object gate = new();
    private static CancellationTokenSource run = new();
    private static int running;
    private static bool stopped;

    /// <summary>Cancelled when the run ends; every exchange the kit makes listens to it.</summary>
    public static CancellationToken Token
    {
        get { lock (gate) return run.Token; }
    }

    /// <summary>Counts a piece of work in; false once the run has ended (the work must not start).</summary>
    public static bool TryBegin()
    {
        lock (gate)
        {
            if (stopped) return false;
            running++;
            return true;
        }
    }

    public static void End()
    {
        lock (gate)
        {
            running--;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Work that has begun and not ended.</summary>
    public static int Running
    {
        get { lock (gate) return running; }
    }

    /// <summary>Ends the run: cancels the kit's exchanges and waits (within the limit) for the work
    /// that is under way. Returns whether all of it came back.</summary>
    public static bool Stop(TimeSpan limit)
    {
        CancellationTokenSource cancelling;
        lock (gate)
        {
            stopped = true;
            cancelling = run;
        }
        cancelling.Cancel();
        var deadline = DateTime.UtcNow + limit;
        lock (gate)
        {
            while (running > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>Ends the run that is going on, if any, and opens a new one.</summary>
    public static void Restart()
    {
        if (!Stop(StopLimit)) Log.Warning("Vorlik > work of the previous run did not end in time");
        lock (gate)
        {
            // not disposed: work that outlived the limit may still hold its token
            run = new CancellationTokenSource();
            stopped = false;
        }
    }
}
