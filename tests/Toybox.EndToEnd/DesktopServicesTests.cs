namespace Toybox.EndToEnd;

/// <summary>What the app takes from the desktop it runs on, seen from outside: its language.</summary>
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
}
