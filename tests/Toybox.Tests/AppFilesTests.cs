/*
 * Checks how the app copes with bad start-up files: a data folder it cannot use, settings it
 * cannot read or accept, and a log whose disk is full. The settings tests write a file, register a
 * log sink around AppSettings.Load, then compare both the resulting values and the logged line.
 * Sinks are registered on the static Log, so they are removed in a finally block, or later tests
 * would feed them too. Several cases rely on Linux device paths.
 */
using Toybox.Platform;

namespace Toybox.Tests;

/// <summary>The files the app needs before its window opens: the data folder, the settings, the log.</summary>
public class AppFilesTests
{
    /// <summary>
    /// Only composes a unique path; callers create the folder themselves, which lets a test start
    /// from one that does not exist.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void Unusable_data_folders_are_named_with_the_reason_and_a_fresh_one_is_made()
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "x");
        // Four ways to fail: an ordinary file, a device, a path beneath a file, and a place where
        // no folder can be created.
        foreach (var bad in new[] { file, "/dev/null", Path.Combine(file, "inside"), "/proc/self/no-such-folder" })
            Assert.NotNull(DataDirectoryCheck.Problem(bad));
        // Two missing levels, so the check has to create the parent as well as the folder.
        var fresh = Path.Combine(dir, "new", "profile");
        Assert.Null(DataDirectoryCheck.Problem(fresh));
        Assert.Empty(Directory.GetFileSystemEntries(fresh)); // the probe is gone again
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void An_empty_data_folder_name_is_refused_not_taken_for_the_real_profile(string name)
    {
        // The blank name must produce an error that mentions the option, so the user can tell
        // which argument was refused.
        CommandLine.Parse(["--data-dir", name], out var error);
        Assert.Contains("--data-dir", error);
    }

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("null", "holds no settings")]
    [InlineData("{ broken", "unreadable")]
    [InlineData("{\"warehouse\": \"http://collector.example\"}", "the warehouse address must be https")]
    [InlineData("{\"abGateway\": \"ftp://127.0.0.1\"}", "the A/B gateway address is not")]
    public void Unusable_settings_give_the_defaults_with_a_log_line(string content, string logged)
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "settings.json");
        // "folder" is a marker, not file content: it puts a directory where the settings file
        // belongs. The other cases are written as they stand.
        if (content == "folder") Directory.CreateDirectory(path);
        else File.WriteAllText(path, content);
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, l) => { lock (lines) lines.Add(l); };
        Log.AddSink(sink);
        try
        {
            var settings = AppSettings.Load(path);
            Assert.Null(settings.Warehouse);
            Assert.Null(settings.AbGateway);
        }
        finally { Log.RemoveSink(sink); }
        // Path and reason must be in the same line, so a message that leaves out which file is at
        // fault does not pass.
        Assert.Contains(lines, l => l.Contains(path, StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
    }

    /// <summary>Settings of the wrong kind, null, out of range or malformed: each refused with one line naming it, its default kept, the rest read.</summary>
    public static TheoryData<string, string, Func<AppSettings, bool>> BadValues => new()
    {
        { """{"ads": null, "vibrationShake": false}""", "\"ads\" needs an object of settings", s => s.Ads.FillRate == 1 && !s.VibrationShake },
        { """{"remoteConfig": "a\u0000b", "antiAliasing": false}""", "\"remoteConfig\" holds a control character", s => s.RemoteConfig == null && !s.AntiAliasing },
        { """{"ads": {"interstitialSeconds": 1e308, "fill": 0.5}}""", "\"ads.interstitialSeconds\" must be from 0 to 600", s => s.Ads.InterstitialSeconds == 3 && s.Ads.FillRate == 0.5 },
        { """{"ads": {"rewardedSeconds": -1, "delay": 2}}""", "\"ads.rewardedSeconds\" must be from 0.1 to 600", s => s.Ads.RewardedSeconds == 6 && s.Ads.LoadDelay == 2 },
        { """{"ads": {"fill": "all"}}""", "\"ads.fill\" is not a number", s => s.Ads.FillRate == 1 },
        { """{"ads": {"failLoad": "sometimes"}}""", "\"ads.failLoad\" is not one of", s => s.Ads.FailLoad == Desktop.HouseAdKinds.None },
        { """{"antiAliasing": null, "partialRedraw": "no"}""", "\"antiAliasing\" may not be null", s => s.AntiAliasing && s.PartialRedraw },
        { """{"privacyPolicyUrl": null}""", "\"privacyPolicyUrl\" may not be null", s => s.PrivacyPolicyUrl == AppSettings.DefaultPrivacyPolicyUrl },
        { """{"consentPlatform": {"failForm": 3}, "storeUrl": ["x"]}""", "\"consentPlatform.failForm\" is not true or false", s => !s.ConsentPlatform.FailForm && s.StoreUrl == "" },
        { """{"vibrationShake\nforged": 1}""", "\"vibrationShake\\nforged\" is not a setting", s => s.VibrationShake },
    };

    /// <summary>
    /// The check looks at the refused value and, in several rows, at a good neighbour. With
    /// interstitialSeconds 1e308 and fill 0.5, the first stays at its default 3 while 0.5 is still
    /// taken, so one bad value must not discard the rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_settings_value_is_refused_alone_with_one_line_and_its_default(string content, string logged, Func<AppSettings, bool> check)
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, content);
        // as the log file writes it: one line each, whatever the key holds
        var written = new StringWriter();
        // The real line format is used instead of a plain list, because the escaping of keys is
        // part of what is tested. The StringWriter stays open for the test to read after the sink
        // is disposed.
        var sink = new LogWriter(written, "settings test", stamped: false, closeWriter: false);
        Log.AddSink(sink);
        AppSettings settings;
        try { settings = AppSettings.Load(path); }
        finally { Log.RemoveSink(sink); sink.Dispose(); }
        Assert.True(check(settings));
        // Splitting at line breaks exposes a forged line: the key holding a newline must come out
        // as a backslash and an n, or its message would break in two and the expected text would
        // not be found.
        var lines = written.ToString().Split('\n').Where(l => l.Contains(path, StringComparison.Ordinal)).ToList();
        Assert.Single(lines, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_file_that_never_ends_gives_the_defaults()
    {
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, l) => { lock (lines) lines.Add(l); };
        Log.AddSink(sink);
        // /dev/zero never reaches an end, so Load has to stop at its size limit; reading to the
        // end would hang or exhaust memory. AntiAliasing is true by default.
        try { Assert.True(AppSettings.Load("/dev/zero").AntiAliasing); }
        finally { Log.RemoveSink(sink); }
        Assert.Contains(lines, l => l.Contains("larger than 1024 kB", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_disk_loses_log_lines_but_never_throws_not_even_at_close()
    {
        // /dev/full opens normally and fails on writing with a disk-full error. Nothing is
        // asserted: an exception from Write or Dispose fails the test.
        var log = new LogFile(new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
        // short lines wait in the file buffer, which closing then tries to write again
        for (int i = 0; i < 3; i++) log.Write(LogLevel.Info, "a line of the log");
        log.Dispose();
        // A late line, after the file is closed, must be dropped quietly too.
        log.Write(LogLevel.Error, "after the close");
    }
}
