using Brell;
using Toybox.Platform;
using Vorlik;

namespace Toybox.Shell;

/// <summary>
/// The shell's mode logging: hands the finished session and level to the warehouse log facade.
/// While analytics is off (no warehouse address) the figures go to the log instead.
/// </summary>
public sealed class VorlikLogScript : ManagerSingleton<VorlikLogScript>
{
    /// <summary>Writes the figures as log lines.</summary>
    public static IModeLogSink LogLines { get; } = new LogLineSink();

    /// <summary>Hands the figures to the warehouse facade.</summary>
    public static IModeLogSink Warehouse { get; } = new WarehouseSink();

    /// <summary>Where the figures go; the app's start-up picks the warehouse when analytics is on.</summary>
    public static IModeLogSink Sink { get; set; } = LogLines;

    public static void SessionLog(int timePlayMode, string nameOfMode) => Sink.SessionLog(timePlayMode, nameOfMode);

    public static void LevelLog(int level, int timePlayMode, int wave, string difficulty, LevelStatus status) =>
        Sink.LevelLog(level, timePlayMode, wave, difficulty, status);

    private sealed class LogLineSink : IModeLogSink
    {
        public void SessionLog(int seconds, string mode) => Log.Info($"SessionLog: time {seconds} s, mode {mode}");

        public void LevelLog(int level, int seconds, int wave, string difficulty, LevelStatus status) =>
            Log.Info($"LevelLog: level {level}, time {seconds} s, wave {wave}, difficulty {difficulty}, status {status}");
    }

    private sealed class WarehouseSink : IModeLogSink
    {
        // The mode log counts whole seconds, which is what the facade's integer forms take.
#pragma warning disable CS0618
        public void SessionLog(int seconds, string mode) => DWHLog.Log.SessionLog(seconds, mode);

        public void LevelLog(int level, int seconds, int wave, string difficulty, LevelStatus status) =>
            DWHLog.Log.LevelLog(level, seconds, wave, difficulty, status);
#pragma warning restore CS0618
    }
}

public interface IModeLogSink
{
    void SessionLog(int seconds, string mode);
    void LevelLog(int level, int seconds, int wave, string difficulty, LevelStatus status);
}
