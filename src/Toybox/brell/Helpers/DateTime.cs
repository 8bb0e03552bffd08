using System.Globalization;

namespace Brell;

/// <summary>
/// A duration or a calendar value in six fields. Durations count a year as 365 days, a month as
/// 30 days and a day as 86400 s.
/// </summary>
public struct DateTime
{
    public const long SecondsPerYear = 31536000;
    public const long SecondsPerMonth = 2592000;
    public const long SecondsPerDay = 86400;

    public int Year, Month, Day, Hour, Minute, Second;

    public DateTime(int year, int month, int day, int hour, int minute, int second)
    {
        Year = year; Month = month; Day = day; Hour = hour; Minute = minute; Second = second;
    }

    /// <summary>Splits a duration into the six fields.</summary>
    public DateTime(long totalSeconds)
    {
        long rest = totalSeconds;
        Year = (int)(rest / SecondsPerYear); rest %= SecondsPerYear;
        Month = (int)(rest / SecondsPerMonth); rest %= SecondsPerMonth;
        Day = (int)(rest / SecondsPerDay); rest %= SecondsPerDay;
        Hour = (int)(rest / 3600); rest %= 3600;
        Minute = (int)(rest / 60);
        Second = (int)(rest % 60);
    }

    /// <summary>The device's current local date and time.</summary>
    public static DateTime Now
    {
        get
        {
            var n = global::System.DateTime.Now;
            return new DateTime(n.Year, n.Month, n.Day, n.Hour, n.Minute, n.Second);
        }
    }

    public readonly long TotalSeconds =>
        Year * SecondsPerYear + Month * SecondsPerMonth + Day * SecondsPerDay + Hour * 3600L + Minute * 60L + Second;

    public readonly long TotalMinutes => TotalSeconds / 60;
    public readonly long TotalHour => TotalSeconds / 3600;

    public static DateTime operator -(DateTime a, DateTime b) => new(a.TotalSeconds - b.TotalSeconds);

    /// <summary>What is left of the day after this value's time of day, as hours, minutes and seconds.</summary>
    public readonly DateTime TimeUntilNextDay() => new(SecondsPerDay - (Hour * 3600L + Minute * 60L + Second));

    /// <summary>Whether the device's current date is past this value's calendar day.</summary>
    public readonly bool IsTheDayPassed() => IsTheDayPassed(Now);

    internal readonly bool IsTheDayPassed(DateTime now) =>
        now.Year != Year ? now.Year > Year : now.Month != Month ? now.Month > Month : now.Day > Day;

    /// <summary>"day/month/year/hour:minute:second".</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}/{3}:{4}:{5}", Day, Month, Year, Hour, Minute, Second);
}
