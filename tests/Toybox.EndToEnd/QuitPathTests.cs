/*
 * Starts the built app as a real process and judges how it ends by its exit code, its output and
 * the files it leaves in its data folder. The signal test goes in a fixed order: start, read both
 * pipes, wait for the first frame, delete the store, signal the app's own process, then collect
 * the result. The log and store paths both derive from the folder given as --data-dir, which ties
 * the helpers together. The refusal test expects exit code 2 before any window, and the replay
 * test leaves a mode by key.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Toybox.TestSupport;

namespace Toybox.EndToEnd;

/// <summary>The ways a run ends from outside (signals, a lost display) and the ways it must not start.</summary>
public class QuitPathTests
{
    /// <summary>
    /// Process.Kill can only force an end, so libc's kill is called to send a signal the app can
    /// handle. It returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc.so.6", EntryPoint = "kill", SetLastError = true)]
    internal static extern int Kill(int pid, int signal);

    /// <summary>
    /// A fresh GUID folder per call keeps runs apart, so a log line or store file found there comes
    /// from this run.
    /// </summary>
    internal static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "toybox-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string StoreFile(string dataDir) => Path.Combine(dataDir, "data", "Sdk", "Data.txt");
    internal static string LogOf(string dataDir) => Path.Combine(dataDir, "logs", "toybox.log");

    /// <summary>Waits until the run's log says its first frame was drawn.</summary>
    internal static void WaitForFirstFrame(Process p, string dataDir)
    {
        var limit = DateTime.UtcNow.AddSeconds(60);
        // An app that exits early ends the wait at once, and is reported by the same
        // TimeoutException as one that takes 60 s.
        while (DateTime.UtcNow < limit && !p.HasExited)
        {
            try
            {
                // The app still has its log open for writing, so the reader must share both ways.
                // A log or folder that does not exist yet throws a kind of IOException, which only
                // means another try 100 ms later.
                using var s = new FileStream(LogOf(dataDir), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                if (new StreamReader(s).ReadToEnd().Contains("First frame drawn", StringComparison.Ordinal)) return;
            }
            catch (IOException) { }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the app did not draw its first frame");
    }

    /// <summary>The app's own process under xvfb-run (its child), or the process itself.</summary>
    internal static int AppPid(Process started)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < limit)
        {
            // Started directly, the process itself is named dotnet and is found first. Under
            // xvfb-run the search goes down to the child, because a signal to the wrapper would go
            // to the wrong process. The outer loop retries since that child may not be running
            // yet.
            foreach (int pid in Descendants(started.Id).Prepend(started.Id))
                if (File.ReadAllText($"/proc/{pid}/comm").Trim() == "dotnet") return pid;
            Thread.Sleep(50);
        }
        throw new InvalidOperationException("the app's process was not found");
    }

    internal static IEnumerable<int> Descendants(int pid)
    {
        // Linux lists the children of a thread here as pids parted by spaces. A process that has
        // already gone has no such file and yields nothing. Each child comes before its own
        // descendants.
        string file = $"/proc/{pid}/task/{pid}/children";
        if (!File.Exists(file)) yield break;
        foreach (var c in File.ReadAllText(file).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int child = int.Parse(c, CultureInfo.InvariantCulture);
            yield return child;
            foreach (int d in Descendants(child)) yield return d;
        }
    }

    /// <summary>
    /// Both reads must be under way before this waits: an app blocked on a full pipe would never
    /// exit. On a timeout the whole tree is killed, so that no app outlives its xvfb-run wrapper.
    /// </summary>
    internal static (int Code, string Output) Finish(Process p, Task<string> stdout, Task<string> stderr, int seconds = 60)
    {
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not quit");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Theory]
    [InlineData(15, "SIGTERM")] // logout, shutdown
    [InlineData(2, "SIGINT")]   // Ctrl+C
    [InlineData(1, "SIGHUP")]   // the terminal closed
    public void A_signal_quits_through_the_normal_quit_path_and_saves(int signal, string name)
    {
        var dir = NewDir();
        var psi = BuiltApp.StartInfo(["--data-dir", dir, "--size", "540x960"], 1000, 5000);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        WaitForFirstFrame(p, dir);
        File.Delete(StoreFile(dir)); // whatever an earlier stop wrote: the quit must write it again

        Assert.Equal(0, Kill(AppPid(p), signal));
        var (code, output) = Finish(p, stdout, stderr);
        Assert.True(code == 0, output);
        var log = File.ReadAllText(LogOf(dir));
        Assert.Contains($"Quitting on {name}", log);
        Assert.True(File.Exists(StoreFile(dir)), "the quit path wrote the kit's store");
    }

    [Theory]
    [InlineData("dev-null")]
    [InlineData("a-file")]
    [InlineData("inside-a-file")]
    [InlineData("empty-name")]
    [InlineData("xdg-data-home-a-file")]
    public void An_unusable_data_folder_is_refused_before_the_window_opens(string kind)
    {
        var dir = NewDir();
        var file = Path.Combine(dir, "plain-file");
        File.WriteAllText(file, "x");
        // The last arm serves xdg-data-home-a-file: with no option given, the unusable path can
        // reach the app only through XDG_DATA_HOME, set below.
        var args = kind switch
        {
            "dev-null" => new[] { "--data-dir", "/dev/null" },
            "a-file" => new[] { "--data-dir", file },
            "inside-a-file" => new[] { "--data-dir", Path.Combine(file, "profile") },
            "empty-name" => new[] { "--data-dir", "" },
            _ => Array.Empty<string>(),
        };
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(BuiltApp.Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The other kinds get an unused folder here, so the option alone can be the cause of the
        // refusal, and the user's own folders stay out of the test.
        psi.Environment["XDG_DATA_HOME"] = kind == "xdg-data-home-a-file" ? file : Path.Combine(dir, "xdg-data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "xdg-config");
        psi.Environment.Remove("DISPLAY"); // refused before the display is even looked for
        using var p = Process.Start(psi)!;
        var (code, output) = Finish(p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
        Assert.True(code == 2, output);
        Assert.Contains(kind == "empty-name" ? "--data-dir needs a folder" : "cannot be used", output);
        // With DISPLAY removed, a start that got as far as the window would have a display to
        // complain about. Silence on it shows that the folder was checked first.
        Assert.DoesNotContain("display", output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Replayed_keys_go_home_like_the_escape_key()
    {
        // Escape comes at 1.0 s, then Left is held from 1.2 to 1.6 s, after the mode was told to
        // close. The run must still end with code 0 at 2.5 s.
        var run = AppRunner.Run(["--open", "Pop It Classic", "--size", "540x960", "--exit-after", "2.5"],
                                replay: "# back to the home menu\n1.0 key Escape\n1.2 key Left down\n1.6 key Left up\n");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("SessionLog: time 0 s, mode Pop It Classic", run.LogText);
    }
}
