/*
 * Exercises the shared events writer, which queues lines on Append and writes them later, so the
 * tests call Flush with a time limit before looking at the file or the log. One test starts from a
 * half-written line, the other from targets that block or fail.
 */
using System.Diagnostics;
using System.Text.Json;
using Toybox.Desktop;
using Toybox.Platform;

namespace Toybox.Tests;

/// <summary>The events file: whole lines, never a wait, a failing file said once.</summary>
public class EventsFileTests
{
    private static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Runs the action with a temporary log sink and returns a copy of the lines, taken under the
    /// lock because the sink may be called from another thread.
    /// </summary>
    private static List<string> Logged(Action run)
    {
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, l) => { lock (lines) lines.Add(l); };
        Log.AddSink(sink);
        try { run(); }
        finally { Log.RemoveSink(sink); }
        lock (lines) return lines.ToList();
    }

    [Fact]
    public void A_line_cut_short_before_is_never_glued_to_the_next_event()
    {
        var path = Path.Combine(NewDir(), AnalyticsEvents.FileName);
        // The text has no closing newline, so a plain append would continue this broken line.
        File.WriteAllText(path, "{\"time\":\"2027-01-01T00:00:00Z\",\"service\":\"analytics\",\"eve"); // a full disk's last write
        for (int i = 0; i < 3; i++) EventsFileWriter.Shared.Append(path, $"{{\"event\":\"e{i}\"}}");
        Assert.True(EventsFileWriter.Shared.Flush(TimeSpan.FromSeconds(5)));
        var lines = File.ReadAllLines(path);
        // The fragment plus three events; the fragment is skipped below because it does not parse
        // as JSON.
        Assert.Equal(4, lines.Length);
        Assert.Equal(new[] { "e0", "e1", "e2" }, lines[1..].Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("full disk")]
    [InlineData("folder")]
    public void A_file_that_cannot_be_written_holds_nothing_and_is_said_once(string kind)
    {
        var dir = NewDir();
        var path = Path.Combine(dir, AnalyticsEvents.FileName);
        // Opening a pipe that has no reader normally blocks, which tests the time limits below.
        // Waiting for mkfifo ensures the pipe exists before the first append.
        if (kind == "pipe") { using var mk = Process.Start("mkfifo", path); mk.WaitForExit(); }
        else if (kind == "folder") Directory.CreateDirectory(path);
        else path = "/dev/full";
        var lines = Logged(() =>
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 50; i++) EventsFileWriter.Shared.Append(path, "{\"event\":\"x\"}");
            Assert.True(clock.ElapsedMilliseconds < 100, $"queuing took {clock.ElapsedMilliseconds} ms");
            // Flushing inside the logged action lets the failure be reported before the sink is
            // removed.
            Assert.True(EventsFileWriter.Shared.Flush(TimeSpan.FromSeconds(5)), "the writer never waited on the file");
        });
        // Fifty failed lines, one message.
        Assert.Single(lines, l => l.Contains(path, StringComparison.Ordinal));
    }
}
