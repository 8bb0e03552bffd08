namespace Toybox.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The platform log. Lines go to every registered sink (the hosts add stderr and the log file);
/// the last lines are also kept in memory so tests and the diagnostics overlay can read them.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    // replaced whole on every change, so writing a line reads it without a copy
    private static Action<LogLevel, string>[] sinks = Array.Empty<Action<LogLevel, string>>();
    private static readonly Queue<string> recent = new();
    public const int RecentCapacity = 2000;

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        Action<LogLevel, string>[] targets;
        lock (gate)
        {
            recent.Enqueue(line);
            while (recent.Count > RecentCapacity) recent.Dequeue();
            targets = sinks;
        }
        foreach (var s in targets)
        {
            try { s(level, line); } catch { /* a broken sink must not break the caller */ }
        }
    }

    public static void AddSink(Action<LogLevel, string> sink) { lock (gate) sinks = [.. sinks, sink]; }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (gate)
        {
            int i = Array.IndexOf(sinks, sink);
            if (i >= 0) sinks = [.. sinks.AsSpan(0, i), .. sinks.AsSpan(i + 1)];
        }
    }

    /// <summary>A copy of the recent lines, oldest first.</summary>
    public static List<string> Recent() { lock (gate) return recent.ToList(); }

    public static void ClearRecent() { lock (gate) recent.Clear(); }
}
