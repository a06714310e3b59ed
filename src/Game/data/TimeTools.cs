using System.Globalization;

namespace Huedasher.Game;

/// <summary>
/// Clock-style texts for countdowns ("04:59", "01:02:03") and a calendar-day comparison. The first field
/// is padded to two digits and grows without limit; later fields are always two digits. A countdown
/// that has run past zero reads as zero rather than showing a sign.
/// </summary>
public static class TimeTools
{
    // TimeSpan.MaxValue is 15372286728 minutes: eleven digits plus two fields fit with room to spare.
    private const int MaxChars = 32;

    /// <summary>Minutes and seconds of a span: 4 min 59.9 s → "04:59", 125 min 7 s → "125:07".</summary>
    public static string GetMinuteStrByTs(TimeSpan ts)
    {
        Span<char> buffer = stackalloc char[MaxChars];
        return new string(buffer[..WriteMinuteStrByTs(ts, buffer)]);
    }

    /// <summary>Same text as <see cref="GetMinuteStrByTs"/> into a caller's buffer (20 chars always suffice); returns its length.</summary>
    public static int WriteMinuteStrByTs(TimeSpan ts, Span<char> destination)
    {
        if (ts.Ticks <= 0) return Write(destination, 0, -1, 0);
        // Whole ticks, not TotalMinutes: a double rounds 59.9999999 s up into the next minute.
        long minutes = ts.Ticks / TimeSpan.TicksPerMinute;
        return Write(destination, minutes, -1, ts.Seconds);
    }

    /// <summary>Minutes and seconds of a number of seconds below one hour ("01:05"); the empty text from one hour up.</summary>
    public static string GetMinuteTimeStr(int seconds)
    {
        if (seconds >= 3600) return "";
        if (seconds < 0) seconds = 0;
        Span<char> buffer = stackalloc char[MaxChars];
        return new string(buffer[..Write(buffer, seconds / 60, -1, seconds % 60)]);
    }

    /// <summary>Hours, minutes and seconds of a span: 26 h 30 min → "26:30:00"; hours grow without limit.</summary>
    public static string GetHourStrByTs(TimeSpan ts)
    {
        Span<char> buffer = stackalloc char[MaxChars];
        return new string(buffer[..WriteHourStrByTs(ts, buffer)]);
    }

    /// <summary>Same text as <see cref="GetHourStrByTs"/> into a caller's buffer (20 chars always suffice); returns its length.</summary>
    public static int WriteHourStrByTs(TimeSpan ts, Span<char> destination)
    {
        if (ts.Ticks <= 0) return Write(destination, 0, 0, 0);
        return Write(destination, ts.Ticks / TimeSpan.TicksPerHour, ts.Minutes, ts.Seconds);
    }

    /// <summary>True when both fall on the same calendar date; the time of day and the time zone are ignored.</summary>
    public static bool IsSameDay(DateTime t1, DateTime t2) => t1.Year == t2.Year && t1.Month == t2.Month && t1.Day == t2.Day;

    /// <summary>Writes "first[:middle]:last"; a negative middle leaves that field out.</summary>
    private static int Write(Span<char> destination, long first, int middle, int last)
    {
        int n = 0;
        if (first <= 9) destination[n++] = '0';
        first.TryFormat(destination[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
        if (middle >= 0) n += WriteField(destination[n..], middle);
        n += WriteField(destination[n..], last);
        return n;
    }

    private static int WriteField(Span<char> destination, int value)
    {
        destination[0] = ':';
        destination[1] = (char)('0' + value / 10);
        destination[2] = (char)('0' + value % 10);
        return 3;
    }
}
