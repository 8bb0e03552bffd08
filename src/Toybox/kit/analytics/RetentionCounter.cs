using System.Collections;

namespace Vorlik;

/// <summary>
/// Reports, once per calendar day at start-up, how many days have passed since the player's first
/// login: a retention message goes out at the first start of an install (day 0) and at the first
/// start on every later day.
/// </summary>
public sealed class RetentionCounter : IVInit
{
    public const string LatestDateKey = "LATEST_DATE";

    /// <summary>The player's first login.</summary>
    public static DateTime FirstLoginDate => PlayerParams.FirstLoginDate;

    /// <summary>Whole days from the first login's date to today (local dates); 0 when today is not later.</summary>
    public static int Retention
    {
        get
        {
            var today = DwhClock.LocalNow.Date;
            var first = DwhClock.ToLocal(FirstLoginDate).Date;
            return today > first ? (int)(today - first).TotalDays : 0;
        }
    }

    /// <summary>Today is later than the day of the last start that was looked at.</summary>
    public static bool RetentionChanged
    {
        get
        {
            var latest = VData.GetOrDefault(LatestDateKey, FirstLoginDate);
            return DwhClock.LocalNow.Date > DwhClock.ToLocal(latest).Date;
        }
    }

    public IEnumerator Init()
    {
        if (DwhConstants.Enabled)
        {
            Refresh();
            VData.Save(LatestDateKey, DwhClock.LocalNow);
        }
        yield return null;
    }

    private static void Refresh()
    {
        VData.Compute<DateTime>(LatestDateKey, (has, latest) =>
        {
            if (!has)
            {
                Send();
                return FirstLoginDate;
            }
            if (RetentionChanged) Send();
            return latest;
        });
    }

    private static void Send()
    {
        long now = VTime.CurrentTimeMillis();
        var message = new DwhRetentionLog(Retention, VTime.DateToString(DwhClock.ToLocal(FirstLoginDate)), now);
        MessageSender.Instance().Enqueue(message);
    }
}
