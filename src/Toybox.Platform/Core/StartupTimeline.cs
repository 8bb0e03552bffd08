using System.Diagnostics;
using System.Text;

namespace Toybox.Platform;

/// <summary>
/// Where the time from process start to the first drawn frame goes: the host and the app mark the
/// end of each step of the start (<see cref="Mark"/>), and the host logs the steps once the first
/// frame is on screen. The first mark's step runs from the process start (the runtime's own start).
/// </summary>
public static class StartupTimeline
{
    private const int Capacity = 48;
    private static readonly object gate = new();
    // stopwatch ticks of each mark; turned into times since the process start only when read, so a
    // mark costs nothing on the way to the first frame (asking for the process's start time does)
    private static readonly (string name, long ticks)[] marks = new (string, long)[Capacity];
    private static int count;
    private static bool finished;
    private static double? originMs; // milliseconds from the process start to stopwatch tick 0

    /// <summary>Notes that the named step of the start has just ended. Steps after the first frame are not kept.</summary>
    public static void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        lock (gate)
        {
            if (finished || count == Capacity) return;
            marks[count++] = (name, now);
        }
    }

    /// <summary>Whether the first frame has been marked (a later window of the same process has no start of its own).</summary>
    public static bool Finished { get { lock (gate) return finished; } }

    /// <summary>Marks the last step (the first frame is on screen); later marks are ignored.</summary>
    public static void Finish(string name)
    {
        Mark(name);
        lock (gate) finished = true;
    }

    /// <summary>Milliseconds since the process started (the first call reads the process's start time).</summary>
    public static double NowMs => ToMs(Stopwatch.GetTimestamp());

    private static double ToMs(long ticks)
    {
        lock (gate)
        {
            if (originMs == null)
            {
                using var self = Process.GetCurrentProcess();
                var started = self.StartTime;
                long at = Stopwatch.GetTimestamp();
                originMs = (DateTime.Now - started).TotalMilliseconds - Stopwatch.GetElapsedTime(0, at).TotalMilliseconds;
            }
            return originMs.Value + Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds;
        }
    }

    /// <summary>The steps so far with the time each took, in order; the first from the process start.</summary>
    public static List<(string name, double ms)> Steps()
    {
        (string name, long ticks)[] copy;
        lock (gate) copy = marks[..count];
        var list = new List<(string, double)>(copy.Length);
        double prev = 0;
        foreach (var (name, ticks) in copy)
        {
            double at = ToMs(ticks);
            list.Add((name, at - prev));
            prev = at;
        }
        return list;
    }

    /// <summary>One line: "to Main 95 ms, window 120 ms, ... (total 640 ms)".</summary>
    public static string Describe()
    {
        var steps = Steps();
        var sb = new StringBuilder();
        double total = 0;
        foreach (var (name, ms) in steps)
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(name).Append(' ').Append(ms.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
            total += ms;
        }
        sb.Append(" (total ").Append(total.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms; ")
          .Append(System.Runtime.JitInfo.GetCompiledMethodCount()).Append(" methods compiled in ")
          .Append(System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms, ")
          .Append(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)).Append(" of them on this thread in ")
          .Append(System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms)");
        return sb.ToString();
    }

    /// <summary>Forgets the marks (a second run in the same process starts a timeline of its own).</summary>
    public static void Reset()
    {
        lock (gate) { count = 0; finished = false; }
    }
}
