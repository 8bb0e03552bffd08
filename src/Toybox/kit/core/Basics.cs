using System.Diagnostics;
using System.Globalization;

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
