/*
 * Run publishes both packages into a temporary folder before any timing, starts each once
 * uncounted, then alternates them for the requested number of rounds, with a bare window measured
 * in each round. Start launches a package as a child process and takes the time from its standard
 * error, giving null when the line is absent, so a list may hold fewer samples than rounds. The
 * lists are sorted in place before Median, which relies on that order. Everything made on the way
 * lies under the one work folder, removed at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Toybox.Bench;

/// <summary>
/// What ready-to-run compilation gains at start-up: the linux-x64 package published with it and
/// without it (tools/publish.sh and --plain), then both started in turn, many times, in the same
/// run; each start's time from process start to the first drawn home frame is read from its log.
/// Prints the medians and their ratio.
/// </summary>
public static partial class PackageStartBench
{
    /// <summary>
    /// Group 1 holds the whole milliseconds that Start parses.
    /// </summary>
    [GeneratedRegex(@"First frame drawn (\d+) ms")]
    private static partial Regex FirstFrame();

    public static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 10.
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 10;
        string root = FindRoot();
        string work = Path.Combine(Path.GetTempPath(), "toybox-bench-package", Guid.NewGuid().ToString("N"));
        try
        {
            string r2r = Publish(root, Path.Combine(work, "r2r"), plain: false);
            string plain = Publish(root, Path.Combine(work, "plain"), plain: true);
            var builds = new[] { ("ready-to-run", r2r), ("plain", plain) };
            var times = builds.ToDictionary(b => b.Item1, _ => new List<double>());
            var bare = new List<double>();
            foreach (var (_, dir) in builds) Start(dir, work);  // warm the file cache; not counted
            for (int i = 0; i < runs; i++)
            {
                // The order flips each round, so a drift in the machine's speed, or an effect of
                // going second, falls on both builds alike.
                foreach (var (name, dir) in i % 2 == 0 ? builds : builds.Reverse())
                    if (Start(dir, work) is double ms) times[name].Add(ms);
                // an empty raylib window of the same size in the same run, for the ratio
                if (WindowBench.Measure("bare:start", "0", 0.3) is { } b) bare.Add(b[7]);
            }
            bare.Sort();

            Console.WriteLine($"Process start to first drawn home frame, published linux-x64 package, {runs} starts each, taken in turn");
            Console.WriteLine($"{"build",-14} {"median ms",10} {"best ms",8} {"worst ms",9} {"MB",6} {"x bare",7}");
            foreach (var (name, dir) in builds)
            {
                var t = times[name];
                // Sorts the list held in the dictionary, so the closing ratio can take its medians
                // without sorting again.
                t.Sort();
                // Size of the executable alone, in millions of bytes.
                double mb = new FileInfo(Path.Combine(dir, "Toybox")).Length / 1e6;
                // Must come before the row is printed: Median and t[0] would index outside an
                // empty list.
                if (t.Count == 0) { Console.WriteLine($"{name,-14} failed"); continue; }
                string ratio = bare.Count > 0 ? (Median(t) / Median(bare)).ToString("F2", CultureInfo.InvariantCulture) : "-";
                Console.WriteLine($"{name,-14} {Median(t),10:F0} {t[0],8:F0} {t[^1],9:F0} {mb,6:F1} {ratio,7}");
            }
            if (bare.Count > 0) Console.WriteLine($"{"bare window",-14} {Median(bare),10:F0} {bare[0],8:F0} {bare[^1],9:F0}");
            if (times["ready-to-run"].Count > 0 && times["plain"].Count > 0)
                Console.WriteLine($"Ratio ready-to-run / plain (medians): {Median(times["ready-to-run"]) / Median(times["plain"]):F2}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Needs a sorted, non-empty list. An odd count gives the middle item; an even one the mean of
    /// the middle two, so 400, 410, 430, 500 gives 420.
    /// </summary>
    private static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>
    /// Runs the publish script and returns the package folder it made. Throws on a non-zero exit
    /// code, and Single throws unless exactly one folder matches.
    /// </summary>
    private static string Publish(string root, string outDir, bool plain)
    {
        var psi = new ProcessStartInfo("bash") { WorkingDirectory = root, UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(root, "tools", "publish.sh"));
        if (plain) psi.ArgumentList.Add("--plain");
        foreach (var a in new[] { "--out", outDir, "linux-x64" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Drained before waiting, since a child that fills the pipe would block and never exit.
        // The text is dropped; standard error is not redirected.
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"publishing into {outDir} failed");
        return Directory.GetDirectories(outDir, "antistress-toybox-*-linux-x64").Single();
    }

    /// <summary>One start of a package to its first frame, under a virtual screen when there is no display.</summary>
    private static double? Start(string dir, string work)
    {
        string exe = Path.Combine(dir, "Toybox");
        // A new data folder for each start, so no start finds what an earlier one saved.
        string data = Path.Combine(work, "data", Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var args = new List<string> { exe, "--exit-after", "0.5", "--size", "540x960", "--data-dir", data };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = "xvfb-run";
            // These go before the executable, which stays in the list as the command xvfb-run is
            // to launch; -a lets it pick a free display number. With a real display the executable
            // is the process itself and leaves the argument list.
            args.InsertRange(0, new[] { "-a", "-s", "-screen 0 1280x1024x24" });
        }
        else { psi.FileName = exe; args.RemoveAt(0); }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // One stream is read in the background while the other is read here; reading them one
        // after the other could deadlock once the unread pipe filled.
        var output = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        _ = output.Result;
        var m = FirstFrame().Match(err);
        // The outcome rests on the log line, not the exit code: without it the start yields null
        // and the caller leaves it out.
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// Climbs from the benchmark's own output folder to the nearest parent holding Toybox.slnx;
    /// passing the drive's root leaves dir null and throws.
    /// </summary>
    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Toybox.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
