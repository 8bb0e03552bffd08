using System.Diagnostics;
using System.Globalization;
using Toybox.Platform;
using Toybox.Window;

namespace Toybox.Bench;

/// <summary>
/// Frame time in the real window at 540x960, uncapped: an empty window against each pop-it mode,
/// all measured in the same run; and the time from process start to the first drawn home frame.
/// Each measurement runs in a child process (under xvfb-run when there is no display).
/// </summary>
public static class WindowBench
{
    private const string StatsPrefix = "STATS ";

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 5;
        Console.WriteLine($"Window frames at 540x960, uncapped, {seconds} s each");
        Console.WriteLine($"{"scene",-16} {"fps",7} {"frame ms",9} {"cpu ms",8} {"draw ms",8} {"x empty",8}");
        double empty = 0;
        foreach (var scene in new[] { "empty", "1", "2", "3" })
        {
            var line = Child(new[] { "window-one", scene, seconds.ToString(CultureInfo.InvariantCulture) }).FirstOrDefault(l => l.StartsWith(StatsPrefix, StringComparison.Ordinal));
            if (line == null) { Console.WriteLine($"{scene,-16} failed"); continue; }
            var v = line[StatsPrefix.Length..].Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            if (scene == "empty") empty = v[1];
            string name = scene == "empty" ? "empty window" : Shell.ModeCatalog.Modes[int.Parse(scene, CultureInfo.InvariantCulture) - 1].Name;
            Console.WriteLine($"{name,-16} {v[0],7:F1} {v[1],9:F2} {v[2],8:F2} {v[3],8:F2} {(empty > 0 ? v[1] / empty : 0),8:F2}");
        }
        Console.WriteLine("Target: each pop-it mode within 1.5 x the empty window's frame time.");

        var starts = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            var line = Child(new[] { "startup-one" }).FirstOrDefault(l => l.StartsWith(StatsPrefix, StringComparison.Ordinal));
            if (line != null) starts.Add(double.Parse(line[StatsPrefix.Length..], CultureInfo.InvariantCulture));
        }
        starts.Sort();
        if (starts.Count > 0)
            Console.WriteLine($"Process start to first drawn home frame: median {starts[starts.Count / 2]:F0} ms, best {starts[0]:F0} ms, worst {starts[^1]:F0} ms (target under 1500 ms)");
        return 0;
    }

    /// <summary>One measured run in this process.</summary>
    public static int RunOne(string[] args)
    {
        string scene = args[0];
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        int code = WindowHost.Run(new WindowOptions
        {
            DataDirectory = dir, Seed = 1, Width = 540, Height = 960, ExitAfterSeconds = seconds,
            TargetFps = 0, VSync = false, Audio = false, Resources = AppBoot.Resources,
        }, engine =>
        {
            if (scene == "empty")
            {
                engine.Scenes.Register("Empty", _ => new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>());
                engine.Scenes.Load(0);
            }
            else AppBoot.Start(engine, new AppSettings(), int.Parse(scene, CultureInfo.InvariantCulture));
        });
        var st = WindowHost.LastFrameStats;
        Console.WriteLine(FormattableString.Invariant($"{StatsPrefix}{st.Fps} {st.AverageFrameMs} {st.AverageCpuMs} {st.AverageDrawMs}"));
        return code;
    }

    public static int StartupOne()
    {
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        int code = WindowHost.Run(new WindowOptions
        {
            DataDirectory = dir, Seed = 1, Width = 540, Height = 960, ExitAfterSeconds = 0.3, Resources = AppBoot.Resources,
        }, engine => AppBoot.Start(engine, new AppSettings()));
        Console.WriteLine(FormattableString.Invariant($"{StatsPrefix}{WindowHost.FirstFrameAfterStartMs}"));
        return code;
    }

    internal static List<string> Child(string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string self = typeof(WindowBench).Assembly.Location;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", self }) psi.ArgumentList.Add(a);
        }
        else { psi.FileName = "dotnet"; psi.ArgumentList.Add(self); }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        string? l;
        while ((l = p.StandardOutput.ReadLine()) != null) lines.Add(l);
        p.WaitForExit();
        _ = err.Result;
        return lines;
    }
}
