using System.Diagnostics;
using System.Numerics;
using Toybox.Platform;
using Toybox.Window.Input;

namespace Toybox.Window;

/// <summary>What the window does for the app: quit through the normal path, vibrate as a camera shake and a rumble, open addresses.</summary>
internal sealed class DesktopBridge(bool vibrationShake, string? searchPath = null) : IHostBridge
{
    /// <summary>How long the handler lookup may take before it counts as no handler.</summary>
    public static readonly TimeSpan LookupLimit = TimeSpan.FromSeconds(2);

    /// <summary>The program directories (PATH unless given).</summary>
    private string SearchPath => searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";

    private readonly ShakeState shake = new();
    /// <summary>The camera the shake moves, while it does.</summary>
    private Camera? shaken;

    public bool QuitRequested { get; private set; }
    public bool VibrationShake { get; set; } = vibrationShake;
    /// <summary>Set once the window exists, so a rumble can reach a gamepad.</summary>
    public bool WindowReady { get; set; }
    /// <summary>Where a vibration's rumble goes (the pads; a test listens here).</summary>
    public Action<long> Rumble { get; init; } = GamepadInput.Rumble;

    public void RequestQuit() => QuitRequested = true;

    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        float seconds = Math.Min(milliseconds, 2000) / 1000f;
        if (VibrationShake) shake.Start(seconds);
        if (WindowReady) Rumble(milliseconds);
    }

    /// <summary>Moves the shake on and sets this frame's offset on the main camera (another camera that was shaking is let go).</summary>
    public void StepShake(float dt)
    {
        var cam = shake.Active ? Camera.Main : null;
        if (shaken != null && shaken != cam) { shaken.ShakeOffset = Vector3.Zero; shaken = null; }
        if (!shake.Active) return;
        if (cam == null) { shake.Step(dt, 0); return; }
        shaken = cam;
        float halfHeight = cam.Orthographic
            ? cam.OrthographicSize
            : MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2) * MathF.Max(1f, cam.Transform.Position.Length());
        var o = shake.Step(dt, halfHeight * 0.012f);
        cam.ShakeOffset = cam.Transform.Right * o.X + cam.Transform.Up * o.Y;
    }

    public void OpenUrl(string url)
    {
        if (!AppServices.IsOpenable(url, out var uri))
        {
            Log.Warning($"Not opening '{url}': only http, https and market addresses are opened");
            return;
        }
        string target = uri!.Scheme == AppServices.MarketScheme ? url : uri.AbsoluteUri;
        try
        {
            // the address goes to xdg-open as one argument, never through a shell
            var psi = new ProcessStartInfo(Find("xdg-open") ?? "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(target);
            using var p = Process.Start(psi);
            if (p == null) Log.Warning($"Could not open {target}: xdg-open did not start");
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {target}: {e.Message}");
        }
    }

    /// <summary>
    /// Web pages open wherever xdg-open exists; other schemes need a registered handler (xdg-mime). The
    /// lookup is bounded as a whole: a lookup still running after <see cref="LookupLimit"/> is ended and
    /// counts as no handler, and its answer is read as it comes, so a program that keeps the output open
    /// after its answer holds nothing up either.
    /// </summary>
    public bool CanOpenScheme(string scheme)
    {
        if (Find("xdg-open") == null) return false;
        if (scheme == Uri.UriSchemeHttp || scheme == Uri.UriSchemeHttps) return true;
        var xdgMime = Find("xdg-mime");
        if (xdgMime == null) return false;
        try
        {
            var psi = new ProcessStartInfo(xdgMime) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "query", "default", "x-scheme-handler/" + scheme }) psi.ArgumentList.Add(a);
            using var p = new Process { StartInfo = psi };
            var answer = new System.Text.StringBuilder();
            using var answered = new ManualResetEventSlim();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) { answered.Set(); return; }
                lock (answer) answer.Append(e.Data.Trim());
                if (e.Data.Trim().Length > 0) answered.Set();
            };
            p.ErrorDataReceived += (_, _) => { };
            if (!p.Start()) return false;
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var deadline = DateTime.UtcNow + LookupLimit;
            if (!p.WaitForExit(LookupLimit))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                Log.Warning($"The handler lookup for {scheme} addresses took longer than {LookupLimit.TotalSeconds:0} s: taken as none");
                return false;
            }
            // the exit came in time; the answer may still be on its way through the pipe
            var left = deadline - DateTime.UtcNow;
            answered.Wait(left > TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            lock (answer) return p.ExitCode == 0 && answer.Length > 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    private string? Find(string program)
    {
        foreach (var dir in SearchPath.Split(':'))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, program);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
