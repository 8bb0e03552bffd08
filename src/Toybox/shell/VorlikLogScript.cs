using Brell;
using Toybox.Platform;
using Vorlik;

namespace Toybox.Shell;

/// <summary>
/// The shell's mode logging: hands the finished session and level to the warehouse log facade.
/// Until the warehouse is wired in, the figures go to the log.
/// </summary>
public sealed class VorlikLogScript : ManagerSingleton<VorlikLogScript>
{
    /// <summary>Where the figures go; the warehouse facade replaces the default sink at start-up.</summary>
    public static IModeLogSink Sink { get; set; } = new LogLineSink();

    public static void SessionLog(int timePlayMode, string nameOfMode) => Sink.SessionLog(timePlayMode, nameOfMode);

    public static void LevelLog(int level, int timePlayMode, int wave, string difficulty, LevelStatus status) =>
        Sink.LevelLog(level, timePlayMode, wave, difficulty, status);

    private sealed class LogLineSink : IModeLogSink
    {
        public void SessionLog(int seconds, string mode) => Log.Info($"SessionLog: time {seconds} s, mode {mode}");

        public void LevelLog(int level, int seconds, int wave, string difficulty, LevelStatus status) =>
            Log.Info($"LevelLog: level {level}, time {seconds} s, wave {wave}, difficulty {difficulty}, status {status}");
    }
}

public interface IModeLogSink
{
    void SessionLog(int seconds, string mode);
    void LevelLog(int level, int seconds, int wave, string difficulty, LevelStatus status);
}
