/*
 * Pins down how TimeTools turns spans and seconds into clock text and how it compares dates. Each
 * span case goes through both the string method and the buffer writer, which must agree, and a
 * separate test holds the writers to zero allocations.
 */
using Huedasher.Game;
using Huedasher.Testing;

namespace Huedasher.Game.Tests;

public class TimeFormatTests
{
    /// <summary>
    /// The cases count in ticks, 10,000,000 to the second, so that they can sit one tick below a
    /// boundary.
    /// </summary>
    private const long Second = TimeSpan.TicksPerSecond;
    private const long Minute = TimeSpan.TicksPerMinute;
    private const long Hour = TimeSpan.TicksPerHour;

    /// <summary>
    /// Minutes never roll over into hours: 26 hours and 5 seconds is 26 * 60 = 1560 minutes, so
    /// 1560:05. Fractions are cut, not rounded, and negative spans show as zero.
    /// </summary>
    [Theory]
    [InlineData(0L, "00:00")]
    [InlineData(1L, "00:00")]
    [InlineData(9 * Second, "00:09")]
    [InlineData(59 * Second + 9_990_000, "00:59")]
    [InlineData(Minute - 1, "00:59")]
    [InlineData(Minute, "01:00")]
    [InlineData(4 * Minute + 59 * Second + 9_000_000, "04:59")]
    [InlineData(9 * Minute + 10 * Second, "09:10")]
    [InlineData(10 * Minute, "10:00")]
    [InlineData(60 * Minute, "60:00")]
    [InlineData(125 * Minute + 7 * Second, "125:07")]
    [InlineData(26 * Hour + 5 * Second, "1560:05")]
    [InlineData(long.MaxValue, "15372286728:05")]
    [InlineData(-1L, "00:00")]
    [InlineData(-5 * Minute, "00:00")]
    [InlineData(long.MinValue, "00:00")]
    public void Minutes_and_seconds_of_a_span(long ticks, string expected)
    {
        Assert.Equal(expected, TimeTools.GetMinuteStrByTs(new TimeSpan(ticks)));
        // The writer returns how many characters it wrote, and only that part is compared. The
        // longest case here takes 14 of the 20.
        Span<char> buffer = stackalloc char[20];
        Assert.Equal(expected, new string(buffer[..TimeTools.WriteMinuteStrByTs(new TimeSpan(ticks), buffer)]));
    }

    /// <summary>
    /// Takes whole seconds: 599 is 9 * 60 + 59, so 09:59.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(9, "00:09")]
    [InlineData(10, "00:10")]
    [InlineData(65, "01:05")]
    [InlineData(599, "09:59")]
    [InlineData(600, "10:00")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "")]
    [InlineData(int.MaxValue, "")]
    [InlineData(-1, "00:00")]
    [InlineData(int.MinValue, "00:00")]
    public void Minutes_and_seconds_of_a_number_of_seconds_below_an_hour(int seconds, string expected) =>
        Assert.Equal(expected, TimeTools.GetMinuteTimeStr(seconds));

    /// <summary>
    /// Hours are not folded into days, so 26 and a half hours reads 26:30:00, and they take more
    /// than two digits when needed.
    /// </summary>
    [Theory]
    [InlineData(0L, "00:00:00")]
    [InlineData(59 * Minute + 59 * Second + 9_999_999, "00:59:59")]
    [InlineData(Hour + 2 * Minute + 3 * Second, "01:02:03")]
    [InlineData(9 * Hour + 10 * Minute + 11 * Second, "09:10:11")]
    [InlineData(26 * Hour + 30 * Minute, "26:30:00")]
    [InlineData(100 * Hour, "100:00:00")]
    [InlineData(long.MaxValue, "256204778:48:05")]
    [InlineData(-Second, "00:00:00")]
    [InlineData(long.MinValue, "00:00:00")]
    public void Hours_minutes_and_seconds_of_a_span(long ticks, string expected)
    {
        Assert.Equal(expected, TimeTools.GetHourStrByTs(new TimeSpan(ticks)));
        Span<char> buffer = stackalloc char[20];
        Assert.Equal(expected, new string(buffer[..TimeTools.WriteHourStrByTs(new TimeSpan(ticks), buffer)]));
    }

    [Fact]
    public void Writing_a_countdown_into_a_buffer_allocates_nothing()
    {
        // An array, because the lambda below captures it and a stack span cannot be captured.
        var buffer = new char[20];
        // One call of each before measuring keeps first-use costs out of the count.
        TimeTools.WriteMinuteStrByTs(TimeSpan.FromSeconds(1), buffer);
        TimeTools.WriteHourStrByTs(TimeSpan.FromSeconds(1), buffer);
        long allocated = Allocations.During(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                TimeTools.WriteMinuteStrByTs(TimeSpan.FromSeconds(i * 7), buffer);
                // The factors vary the digits and widths, up to 116:33 for minutes and 2197:31:21
                // for hours.
                TimeTools.WriteHourStrByTs(TimeSpan.FromSeconds(i * 7919), buffer);
            }
        });
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// One second across midnight is already another day, while nearly 24 hours within one date is
    /// not. The same day number in another month or year does not match.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01T23:59:59", "2024-03-02T00:00:00", false)]
    [InlineData("2024-03-01T00:00:00", "2024-03-01T23:59:00", true)]
    [InlineData("2024-02-29T12:00:00", "2024-02-29T12:00:00", true)]
    [InlineData("2024-03-01T10:00:00", "2025-03-01T10:00:00", false)]
    [InlineData("2024-03-01T10:00:00", "2024-04-01T10:00:00", false)]
    [InlineData("2024-03-01T23:30:00Z", "2024-03-01T00:10:00", true)]
    public void Same_day_compares_the_calendar_date_only(string first, string second, bool expected)
    {
        // RoundtripKind keeps the time marked Z as written. Without it, parsing would convert to
        // local time, and 23:30 could land on the next day in some time zones.
        var t1 = DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
        var t2 = DateTime.Parse(second, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
        Assert.Equal(expected, TimeTools.IsSameDay(t1, t2));
        // The order of the two dates must not matter.
        Assert.Equal(expected, TimeTools.IsSameDay(t2, t1));
    }
}
