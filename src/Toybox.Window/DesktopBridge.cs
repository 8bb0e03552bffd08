using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Toybox.Platform;
using Toybox.Window.Input;

namespace Toybox.Window;

/// <summary>What the window does for the app: quit through the normal path, vibrate as a camera shake and a rumble, open addresses.</summary>
internal sealed class DesktopBridge(bool vibrationShake) : IHostBridge
{
    private readonly ShakeState shake = new();
    /// <summary>The camera the shake moves, while it does.</summary>
    private Camera? shaken;

    public bool QuitRequested { get; private set; }
    public bool VibrationShake { get; set; } = vibrationShake;
    /// <summary>Set once the window exists, so a rumble can reach a gamepad.</summary>
    public bool WindowReady { get; set; }

    public void RequestQuit() => QuitRequested = true;

    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        float seconds = Math.Min(milliseconds, 2000) / 1000f;
        if (VibrationShake) shake.Start(seconds);
        if (!WindowReady) return;
        try
        {
            for (int pad = 0; pad < 4; pad++)
                if (Raylib.IsGamepadAvailable(pad)) Raylib.SetGamepadVibration(pad, 0.35f, 0.35f, seconds);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { /* this raylib cannot rumble */ }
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
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(target);
            using var p = Process.Start(psi);
            if (p == null) Log.Warning($"Could not open {target}: xdg-open did not start");
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {target}: {e.Message}");
        }
    }

    /// <summary>Web pages open wherever xdg-open exists; other schemes need a registered handler (xdg-mime).</summary>
    public bool CanOpenScheme(string scheme)
    {
        if (!OnPath("xdg-open")) return false;
        if (scheme == Uri.UriSchemeHttp || scheme == Uri.UriSchemeHttps) return true;
        try
        {
            var psi = new ProcessStartInfo("xdg-mime") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "query", "default", "x-scheme-handler/" + scheme }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return false;
            string answer = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return false; }
            return p.ExitCode == 0 && answer.Trim().Length > 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));
}
