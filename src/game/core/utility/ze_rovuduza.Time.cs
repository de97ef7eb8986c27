using System.Globalization;

namespace Grelvo.Core;

// The game clock counts local wall time from 1970-01-01 08:00, so it is Unix time only on a device in UTC+8.
public static partial class ze_rovuduza
{
    private const int SecondsPerHour = 3600;
    private const int HomeZoneOffset = 8 * SecondsPerHour;

    private static readonly DateTime ClockEpoch = DateTime.UnixEpoch.AddSeconds(HomeZoneOffset);

    /// <summary>Seconds added to the game clock, to agree with a server.</summary>
    public static int nSvrTimeDiff { get; set; }

    /// <summary>Seconds by which the device's zone is ahead of UTC+8, once that has been asked for.</summary>
    public static int nLocalTimeDiff { get; set; }

    public static int DateTimeToInt(DateTime t) => (int)((t - ClockEpoch).Ticks / TimeSpan.TicksPerSecond);

    /// <summary>The game clock, in seconds.</summary>
    public static int GetCurTime() => DateTimeToInt(Clock.UtcNow.ToLocalTime()) + nSvrTimeDiff;

    public static int GetTimeZoneDiffFromGMT8() =>
        nLocalTimeDiff = (int)TimeZoneInfo.Local.GetUtcOffset(Clock.UtcNow).TotalSeconds - HomeZoneOffset;

    /// <summary>The local time of midnight in UTC+8. West of that zone the minutes count backwards.</summary>
    public static void GetDailyResetTick(out int h, out int m)
    {
        h = nLocalTimeDiff / SecondsPerHour;
        if (h < 0)
            h += 24;
        else if (h > 24)
            h -= 24;
        m = nLocalTimeDiff % SecondsPerHour / 60;
    }

    public static string TimeIntToStr(int n) => FormatTime(n, "MM-dd HH:mm");

    public static string HM_TimeIntToStr(int n) => FormatTime(n, "HH:mm");

    /// <summary>Date, hour and minute; despite the name, no seconds.</summary>
    public static string HMS_TimeIntToStr(int n) => FormatTime(n, "yyyy-MM-dd HH:mm");

    public static string YMD_TimeIntToStr(int n) => FormatTime(n, "yyyy-MM-dd");

    private static string FormatTime(int time, string format) =>
        ClockEpoch.AddSeconds((long)time + nLocalTimeDiff).ToString(format, CultureInfo.InvariantCulture);
}
