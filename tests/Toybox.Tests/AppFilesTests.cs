/*
 * Tests the file handling that must survive bad input: the data folder check, the command line
 * option that names the folder, the settings loader and the log file. Each test makes its own
 * folder or opens a device file, so none depends on another's leftovers. The device and /proc
 * paths tie these tests to Linux.
 */
using Toybox.Platform;

namespace Toybox.Tests;

/// <summary>The files the app needs before its window opens: the data folder, the settings, the log.</summary>
public class AppFilesTests
{
    /// <summary>
    /// Gives only a unique path; a test that needs the folder to exist creates it.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void Unusable_data_folders_are_named_with_the_reason_and_a_fresh_one_is_made()
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "x");
        // In order: a plain file, a device, a path below a file, and a place where no folder can
        // be made.
        foreach (var bad in new[] { file, "/dev/null", Path.Combine(file, "inside"), "/proc/self/no-such-folder" })
            Assert.NotNull(DataDirectoryCheck.Problem(bad));
        // Two levels are missing, and the listing below would throw if the check had not created
        // both.
        var fresh = Path.Combine(dir, "new", "profile");
        Assert.Null(DataDirectoryCheck.Problem(fresh));
        Assert.Empty(Directory.GetFileSystemEntries(fresh)); // the probe is gone again
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void An_empty_data_folder_name_is_refused_not_taken_for_the_real_profile(string name)
    {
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
        // belongs.
        if (content == "folder") Directory.CreateDirectory(path);
        else File.WriteAllText(path, content);
        var lines = new List<string>();
        // List is not thread-safe, so the lock guards against lines logged from several threads.
        Action<LogLevel, string> sink = (_, l) => { lock (lines) lines.Add(l); };
        Log.AddSink(sink);
        try
        {
            var settings = AppSettings.Load(path);
            Assert.Null(settings.Warehouse);
            Assert.Null(settings.AbGateway);
        }
        finally { Log.RemoveSink(sink); }
        // One line must hold both the path and the reason, so a reader of the log knows which file
        // to mend.
        Assert.Contains(lines, l => l.Contains(path, StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_disk_loses_log_lines_but_never_throws_not_even_at_close()
    {
        // Opening /dev/full succeeds, but writing to it fails as on a full disk. The test has no
        // asserts: an exception from any call fails it.
        var log = new LogFile(new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
        // short lines wait in the file buffer, which closing then tries to write again
        for (int i = 0; i < 3; i++) log.Write(LogLevel.Info, "a line of the log");
        log.Dispose();
        log.Write(LogLevel.Error, "after the close");
    }
}
