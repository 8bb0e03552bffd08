using System.Diagnostics;

namespace Toybox.EndToEnd;

/// <summary>Runs the built app as a child process in the real window, under a virtual X screen when there is no display.</summary>
public static class AppRunner
{
    public sealed record Result(int ExitCode, string Output, string DataDir, string? Screenshot)
    {
        public string LogText => File.Exists(Path.Combine(DataDir, "logs", "toybox.log")) ? File.ReadAllText(Path.Combine(DataDir, "logs", "toybox.log")) : "";
    }

    public static string AppDll
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            string config = dir.Parent?.Name ?? "Debug"; // bin/<config>/net10.0/
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Toybox.slnx"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException("repository root not found");
            var dll = Path.Combine(dir.FullName, "src", "Toybox", "bin", config, "net10.0", "Toybox.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("the app is not built", dll);
            return dll;
        }
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    public static Result Run(string[] args, string? replay = null, string? dataDir = null, int timeoutSeconds = 90, bool screenshot = true)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "toybox-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var all = new List<string> { AppDll, "--data-dir", dataDir };
        string? shot = null;
        if (screenshot) { shot = Path.Combine(dataDir, "shot.png"); all.AddRange(new[] { "--screenshot", shot }); }
        if (replay != null)
        {
            var file = Path.Combine(dataDir, "replay.txt");
            File.WriteAllText(file, replay);
            all.AddRange(new[] { "--replay", file });
        }
        all.AddRange(args);

        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A virtual screen of its own when xvfb-run is there: no window manager and no other test's
        // window to take the focus away. Else the desktop's display.
        if (OnPath("xvfb-run") || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = "xvfb-run";
            // Each run searches for a free screen from a random number: a screen that has just been
            // shut down may still be removing its socket, which would take the next server's with it.
            string from = Random.Shared.Next(1000, 5000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // -noreset: the app's display check connects and disconnects first, and a reset then could
            // refuse the window's own connection.
            foreach (var a in new[] { "-a", "-n", from, "-s", "-screen 0 1280x1024x24 -noreset", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        foreach (var a in all) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not quit within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result + stderr.Result, dataDir, shot);
    }
}
