using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Toybox.Window.Tests;

/// <summary>
/// With no display named and Xvfb on the machine, the tests of this assembly get a virtual screen of
/// their own before the first test is found, so the window tests run instead of being skipped. The
/// server picks a free screen number itself and says which once it takes connections; it goes with
/// the test process, however it ends.
/// </summary>
internal static class VirtualScreen
{
    [DllImport("libc", EntryPoint = "setenv", SetLastError = true)]
    private static extern int SetEnv(string name, string value, int overwrite);

    private static Process? server;

    [ModuleInitializer]
    internal static void Start()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        string? xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Where(dir => dir.Length > 0).Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb == null) return;

        // -displayfd: the number is written to stdout when the server is ready; -noreset: the display
        // check connects and leaves before a window opens, and a reset then could refuse the window.
        // The shell stops the server when its input closes, which it does when this process ends in
        // any way.
        var psi = new ProcessStartInfo("sh")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("\"$0\" -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp -noreset 2>/dev/null & x=$!; read _; kill $x");
        psi.ArgumentList.Add(xvfb);
        var p = Process.Start(psi);
        if (p == null) return;
        var number = p.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(number.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            p.StandardInput.Close();
            p.Dispose();
            return; // the window tests say they were skipped for want of a display
        }
        server = p;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.StandardInput.Close();
        string display = ":" + n.ToString(CultureInfo.InvariantCulture);
        // the X library reads the process's own environment, which the managed one does not write
        SetEnv("DISPLAY", display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", display);
    }
}
