using System.Diagnostics;
using System.Globalization;

namespace Toybox.TestSupport;

/// <summary>The built app, started as a process of its own in the real window.</summary>
internal static class BuiltApp
{
    /// <summary>The folder holding Toybox.slnx.</summary>
    public static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Toybox.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>src/Toybox/bin/&lt;config&gt;/net10.0/Toybox.dll, in the configuration the tests were built in.</summary>
    public static string Dll
    {
        get
        {
            string config = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug"; // bin/<config>/net10.0/
            var dll = Path.Combine(RepositoryRoot, "src", "Toybox", "bin", config, "net10.0", "Toybox.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("the app is not built", dll);
            return dll;
        }
    }

    /// <summary>
    /// How to start the app with the given arguments: under a virtual screen of its own when xvfb-run
    /// is there (no window manager and no other test's window to take the focus away), else on the
    /// desktop's display. Screen numbers are searched from a random start within the caller's range.
    /// </summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, int screensFrom, int screensTo)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (OnPath("xvfb-run") || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = "xvfb-run";
            // A screen just shut down may still be removing its socket, which would take the next
            // server's with it; -noreset: the app's display check connects and disconnects first, and a
            // reset then could refuse the window's own connection.
            string from = Random.Shared.Next(screensFrom, screensTo).ToString(CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", from, "-s", "-screen 0 1280x1024x24 -noreset", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(Dll);
        var given = args.ToList();
        foreach (var a in given) psi.ArgumentList.Add(a);
        // A run that does not say otherwise answers the first-launch consent question and meets no ads,
        // so that its script is not held at the start-up overlay nor covered by an ad.
        if (!given.Contains("--consent")) { psi.ArgumentList.Add("--consent"); psi.ArgumentList.Add("yes"); }
        if (!given.Contains("--ads")) { psi.ArgumentList.Add("--ads"); psi.ArgumentList.Add("fill=0"); }
        // The software renderer splits each frame over as many threads as the machine has cores, and
        // a frame waits for the last of them. Many apps side by side would each start that many, and
        // a frame would wait on threads that have no core; two each keep every app's frames coming.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(RendererThreads))) psi.Environment[RendererThreads] = "2";
        return psi;
    }

    private const string RendererThreads = "LP_NUM_THREADS";

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));
}
