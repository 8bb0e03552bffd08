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
    private static readonly (string name, double atMs)[] marks = new (string, double)[Capacity];
    private static int count;
    private static Stopwatch? clock;
    private static double clockStartMs;
    private static bool finished;

    /// <summary>Notes that the named step of the start has just ended. Steps after the first frame are not kept.</summary>
    public static void Mark(string name)
    {
        lock (gate)
        {
            if (finished) return;
            if (clock == null)
            {
                clock = Stopwatch.StartNew();
                using var self = Process.GetCurrentProcess();
                clockStartMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
                if (count < Capacity) marks[count++] = (name, clockStartMs);
                return;
            }
            if (count < Capacity) marks[count++] = (name, clockStartMs + clock.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>Marks the last step (the first frame is on screen); later marks are ignored.</summary>
    public static void Finish(string name)
    {
        Mark(name);
        lock (gate) finished = true;
    }

    /// <summary>Milliseconds since the process started, on the timeline's clock (0 before the first mark).</summary>
    public static double NowMs
    {
        get { lock (gate) return clock == null ? 0 : clockStartMs + clock.Elapsed.TotalMilliseconds; }
    }

    /// <summary>The steps so far with the time each took, in order.</summary>
    public static List<(string name, double ms)> Steps()
    {
        lock (gate)
        {
            var list = new List<(string, double)>(count);
            double prev = 0;
            for (int i = 0; i < count; i++) { list.Add((marks[i].name, marks[i].atMs - prev)); prev = marks[i].atMs; }
            return list;
        }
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
          .Append(System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms)");
        return sb.ToString();
    }

    /// <summary>Forgets the marks (a second run in the same process starts a timeline of its own).</summary>
    public static void Reset()
    {
        lock (gate) { count = 0; clock = null; finished = false; }
    }
}
