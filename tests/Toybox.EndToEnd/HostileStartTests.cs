using System.Diagnostics;
using Toybox.TestSupport;

namespace Toybox.EndToEnd;

/// <summary>Faults of the app as a process: bad settings at start, a pipe for its events file, a second
/// instance on its data folder, a display that goes away.</summary>
public class HostileStartTests
{
    private static string NewDir() => QuitPathTests.NewDir();
    private static string LogOf(string dataDir) => QuitPathTests.LogOf(dataDir);
    private static void WaitForFirstFrame(Process p, string dataDir) => QuitPathTests.WaitForFirstFrame(p, dataDir);
    private static (int Code, string Output) Finish(Process p, Task<string> stdout, Task<string> stderr) => QuitPathTests.Finish(p, stdout, stderr);

    private static string ReadShared(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    [Theory]
    [InlineData("""{"ads": null, "remoteConfig": "config\u0000.json", "vibrationShake": "often", "antiAliasing": null}""",
                "\"ads\" needs an object of settings", "\"remoteConfig\" holds a control character")]
    [InlineData("""{"ads": {"interstitialSeconds": 1e308, "rewardedSeconds": 1e999, "fill": -1}, "consentPlatform": []}""",
                "\"ads.interstitialSeconds\" must be from 0 to 600", "\"consentPlatform\" needs an object of settings")]
    public void Bad_settings_values_are_refused_one_by_one_and_the_app_starts(string settings, string refused, string alsoRefused)
    {
        var dir = NewDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), settings);
        var run = AppRunner.Run(["--exit-after", "1.5", "--size", "540x960"], dataDir: dir, screenshot: false);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(refused, run.LogText);
        Assert.Contains(alsoRefused, run.LogText);
        Assert.Contains("First frame drawn", run.LogText);
    }

    [Fact]
    public void A_pipe_in_place_of_the_events_file_holds_neither_a_frame_nor_the_quit()
    {
        var dir = NewDir();
        using (var mk = Process.Start("mkfifo", Path.Combine(dir, "analytics-events.jsonl"))) mk.WaitForExit();
        var clock = Stopwatch.StartNew();
        // opening a mode writes an event at once; the quit follows two seconds later
        var run = AppRunner.Run(["--open", "Pop It Classic", "--exit-after", "2", "--size", "540x960"], dataDir: dir, timeoutSeconds: 60, screenshot: false);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(clock.Elapsed.TotalSeconds < 30, $"the run took {clock.Elapsed.TotalSeconds:F0} s");
        Assert.Single(run.LogText.Split('\n'), l => l.Contains("analytics-events.jsonl", StringComparison.Ordinal) && l.Contains("could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_instance_on_a_folder_in_use_says_so_and_exits_before_any_window()
    {
        var dir = NewDir();
        using var first = Process.Start(BuiltApp.StartInfo(["--data-dir", dir, "--size", "540x960"], 1000, 5000))!;
        var firstOut = first.StandardOutput.ReadToEndAsync();
        var firstErr = first.StandardError.ReadToEndAsync();
        try
        {
            WaitForFirstFrame(first, dir);
            string logBefore = ReadShared(LogOf(dir));

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { BuiltApp.Dll, "--data-dir", dir, "--exit-after", "1" }) psi.ArgumentList.Add(a);
            psi.Environment.Remove("DISPLAY"); // refused before the display is looked for
            using var second = Process.Start(psi)!;
            var (code, output) = Finish(second, second.StandardOutput.ReadToEndAsync(), second.StandardError.ReadToEndAsync());
            Assert.True(code == 5, output);
            Assert.Contains("is in use", output);
            Assert.Contains("--data-dir", output);
            Assert.DoesNotContain("display", output, StringComparison.OrdinalIgnoreCase);
            Assert.StartsWith(logBefore, ReadShared(LogOf(dir))); // the first one's log was left where it was
        }
        finally
        {
            // the first one quits through its normal path, and the folder is free again
            Assert.Equal(0, QuitPathTests.Kill(QuitPathTests.AppPid(first), 15));
            var (code, output) = Finish(first, firstOut, firstErr);
            Assert.True(code == 0, output);
        }
        var again = AppRunner.Run(["--exit-after", "1", "--size", "540x960"], dataDir: dir, screenshot: false);
        Assert.True(again.ExitCode == 0, again.Output);
    }

    /// <summary>
    /// The display server killed under a running app, ten times: each time the quit path saves
    /// everything (the files it writes at quit are deleted just before, so they must be written
    /// again) and the process ends with the lost-display code, never by a signal. The app shows a
    /// still mode while a replay is still to come, so it keeps to the frame rate waiting in the
    /// window's event wait, and the wake-up timer writes on its own connection every frame: both
    /// connections notice the loss within a frame of each other, and either may be first. The ten
    /// run side by side, each on a server of its own, so the machine is busy as they are killed; the
    /// server is ended by SIGTERM in most rounds (where a second connection most often noticed
    /// first) and by SIGKILL in the others.
    /// </summary>
    [Fact]
    public void A_lost_display_saves_first_and_ends_cleanly_ten_times_in_a_row()
    {
        if (!File.Exists("/usr/bin/Xvfb")) return; // needs a display server of its own to take away
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 10, new ParallelOptions { MaxDegreeOfParallelism = 10 }, round =>
        {
            if (LoseTheDisplay(round, round % 3 == 0 ? 9 : 15) is { } failure) failures.Add($"round {round + 1}: {failure}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    /// <summary>One run whose display server is killed by the signal; what went wrong, or null.</summary>
    private static string? LoseTheDisplay(int round, int signal)
    {
        var dir = NewDir();
        var replay = Path.Combine(dir, "late.txt");
        File.WriteAllText(replay, "60 0 down 0.5 0.5\n60.1 0 up 0.5 0.5\n");
        var random = new Random(Environment.TickCount ^ (round * 7919));
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int display = random.Next(5000, 9000);
            if (File.Exists($"/tmp/.X11-unix/X{display}") || File.Exists($"/tmp/.X{display}-lock")) continue; // taken
            using var x = Process.Start(new ProcessStartInfo("Xvfb", $":{display} -screen 0 1280x1024x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            })!;
            try
            {
                var socket = $"/tmp/.X11-unix/X{display}";
                var up = DateTime.UtcNow.AddSeconds(20);
                while (!File.Exists(socket) && DateTime.UtcNow < up && !x.HasExited) Thread.Sleep(50);
                if (!File.Exists(socket) || x.HasExited) continue; // taken after all: another one

                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { BuiltApp.Dll, "--data-dir", dir, "--size", "540x960", "--consent", "yes", "--ads", "fill=0", "--open", "Light Switch", "--replay", replay })
                    psi.ArgumentList.Add(a);
                psi.Environment["DISPLAY"] = $":{display}";
                using var p = Process.Start(psi)!;
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                try { WaitForFirstFrame(p, dir); }
                catch (TimeoutException)
                {
                    var (startCode, startOutput) = Finish(p, stdout, stderr);
                    return $"no first frame, exit {startCode}; {startOutput.Trim()}";
                }
                // the mode opening, then still
                Thread.Sleep(random.Next(1500, 4000));
                var saved = new[] { Path.Combine(dir, "data", "Sdk", "Data.txt"), Path.Combine(dir, "(MainMenu+Data).ea"), Path.Combine(dir, "(Brell.Audio+Data).ea") };
                foreach (var f in saved) File.Delete(f);

                QuitPathTests.Kill(x.Id, signal);
                var (code, output) = Finish(p, stdout, stderr);
                var missing = saved.Where(f => !File.Exists(f)).Select(Path.GetFileName).ToList();
                if (code != 4 || missing.Count > 0 || !ReadShared(LogOf(dir)).Contains("Saved; quitting without the display", StringComparison.Ordinal))
                    return $"server ended by signal {signal}: exit {code}, not saved: [{string.Join(", ", missing)}]; {output.Trim()}";
                return null;
            }
            finally
            {
                if (!x.HasExited) x.Kill();
                // a killed server leaves its socket and lock behind (another server's, had ours not started, stay)
                if (x.WaitForExit(5000) && x.ExitCode != 1)
                    foreach (var left in new[] { $"/tmp/.X11-unix/X{display}", $"/tmp/.X{display}-lock" })
                        try { File.Delete(left); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        return "no display server of its own could be started";
    }
}
