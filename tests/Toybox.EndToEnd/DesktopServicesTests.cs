namespace Toybox.EndToEnd;

/// <summary>What the app takes from the desktop it runs on, seen from outside: its language, its address handler.</summary>
public class DesktopServicesTests
{
    private static string RemoteConfig(string dir, string json)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "remote-config.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_update_popup_speaks_the_language_of_a_French_desktop_and_numbers_stay_invariant()
    {
        string dir = Path.Combine(Path.GetTempPath(), "toybox-e2e", Guid.NewGuid().ToString("N"));
        string remote = RemoteConfig(dir, """{ "CMP": 0, "v_core_popupUpdate_minVersion_android": "99.0" }""");
        var run = AppRunner.Run(new[] { "--size", "540x960", "--remote-config", remote, "--ads", "fill=0,delay=0.5", "--exit-after", "4" },
            dataDir: dir, environment: new Dictionary<string, string?> { ["LANG"] = "fr_FR.UTF-8", ["LC_ALL"] = null, ["LC_MESSAGES"] = null });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Update popup: device language French", run.LogText);
        Assert.DoesNotContain("no translation", run.LogText);
        Assert.Contains("delay 0.5 s", run.LogText); // a setting with a decimal point read and written as before
    }

    [Fact]
    public void A_handler_lookup_that_hangs_holds_up_neither_the_frames_nor_the_quit()
    {
        string dir = Path.Combine(Path.GetTempPath(), "toybox-e2e", Guid.NewGuid().ToString("N"));
        string remote = RemoteConfig(dir, """{ "CMP": 0, "v_core_popupUpdate_minVersion_android": "99.0" }""");
        string bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        foreach (var (name, body) in new[] { ("xdg-open", "exit 0"), ("xdg-mime", "sleep 40") })
        {
            File.WriteAllText(Path.Combine(bin, name), "#!/bin/sh\n" + body + "\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(bin, name), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // the blocking popup's Update button in a 540 x 960 window
        const string tapUpdate = "2.5 0 down 0.5 0.612\n2.6 0 up 0.5 0.612\n";
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // the lookup gives up 2 s after the tap and says so well before the quit; a quit held by the
        // hanging lookup would come at 42.5 s at the earliest, well clear of a slow start on a busy machine
        var run = AppRunner.Run(new[] { "--size", "540x960", "--remote-config", remote, "--exit-after", "6" }, replay: tapUpdate, dataDir: dir,
            environment: new Dictionary<string, string?> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") });
        clock.Stop();
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("The handler lookup for market addresses took longer than 2 s", run.LogText);
        Assert.Contains("nothing on this machine opens market addresses", run.LogText);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"a 6 s run took {clock.Elapsed.TotalSeconds:0.0} s");
    }
}
