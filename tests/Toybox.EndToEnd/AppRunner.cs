using System.Diagnostics;
using Toybox.TestSupport;

namespace Toybox.EndToEnd;

/// <summary>Runs the built app as a child process in the real window, under a virtual X screen when there is no display.</summary>
public static class AppRunner
{
    public sealed record Result(int ExitCode, string Output, string DataDir, string? Screenshot)
    {
        public string LogText => File.Exists(Path.Combine(DataDir, "logs", "toybox.log")) ? File.ReadAllText(Path.Combine(DataDir, "logs", "toybox.log")) : "";
    }


    /// <param name="environment">Variables set for the app (a null value removes one).</param>
    public static Result Run(string[] args, string? replay = null, string? dataDir = null, int timeoutSeconds = 90, bool screenshot = true,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "toybox-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var all = new List<string> { "--data-dir", dataDir };
        string? shot = null;
        if (screenshot) { shot = Path.Combine(dataDir, "shot.png"); all.AddRange(new[] { "--screenshot", shot }); }
        if (replay != null)
        {
            var file = Path.Combine(dataDir, "replay.txt");
            File.WriteAllText(file, replay);
            all.AddRange(new[] { "--replay", file });
        }
        all.AddRange(args);

        var psi = BuiltApp.StartInfo(all, 1000, 5000);
        if (environment != null)
            foreach (var (name, value) in environment)
            {
                if (value == null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
            }

        Slots.Wait();
        try
        {
            using var p = StartPaced(psi);
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"the app did not quit within {timeoutSeconds} s");
            }
            return new Result(p.ExitCode, stdout.Result + stderr.Result, dataDir, shot);
        }
        finally { Slots.Release(); }
    }

    /// <summary>
    /// Runs go side by side up to one for every two of the machine's cores, and start a quarter of a
    /// second apart: a scripted run's taps come at set times from its start, and an app that gets no
    /// core in time (many starting at once) would meet them late.
    /// </summary>
    private static readonly SemaphoreSlim Slots = new(Math.Max(2, Environment.ProcessorCount / 2));
    private static readonly Lock Starting = new();
    private static long lastStart;
    private const double StartSpacingSeconds = 0.25;

    private static Process StartPaced(ProcessStartInfo psi)
    {
        lock (Starting)
        {
            double since = Stopwatch.GetElapsedTime(lastStart).TotalSeconds;
            if (lastStart != 0 && since < StartSpacingSeconds) Thread.Sleep(TimeSpan.FromSeconds(StartSpacingSeconds - since));
            var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
            lastStart = Stopwatch.GetTimestamp();
            return p;
        }
    }
}
