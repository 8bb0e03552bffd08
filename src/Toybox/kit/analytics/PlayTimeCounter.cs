using System.Collections;

namespace Vorlik;

/// <summary>Reports the length of every foreground period of the app when the app goes to the background.</summary>
public sealed class PlayTimeCounter : IVInit
{
    /// <summary>The game mode of the play-time messages.</summary>
    public const string TotalTimeKey = "USER_TOTAL_TIME";

    private static long sessionStartTime;

    static PlayTimeCounter()
    {
        KitProcess.OnReset(() => Interlocked.Exchange(ref sessionStartTime, 0));
    }

    /// <summary>Unix seconds of the start of the current foreground period.</summary>
    private long startTime;

    /// <summary>Unix seconds of the start of the process's first foreground period.</summary>
    public static long SessionStartTime => Interlocked.Read(ref sessionStartTime);

    public IEnumerator Init()
    {
        if (DwhConstants.Enabled)
        {
            long now = VTime.CurrentTimeSec();
            startTime = now;
            Interlocked.Exchange(ref sessionStartTime, now);
            var host = VorlikMain.Instance();
            host.OnGameStop += (_, _) => SaveTotalTime();
            host.OnGameContinue += (_, _) => startTime = VTime.CurrentTimeSec();
        }
        yield return null;
    }

    /// <summary>Sends the length of the foreground period that ends now, at once on a thread of its own.</summary>
    private void SaveTotalTime()
    {
        if (!DwhConstants.Enabled) return;
        long nowSec = VTime.CurrentTimeSec();
        var message = new DwhSessionLog(TimeSpan.FromSeconds(nowSec - startTime), TotalTimeKey, VTime.CurrentTimeMillis());
        MessageSender.SendAtOnce(message.Wrap());
    }
}
