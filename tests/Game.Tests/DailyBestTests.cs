/*
 * Drives DailyBest against a PreferenceStore that Store creates for each test, together with the
 * Log it writes to. The tests seed the store with raw text or an int under DailyBest.Key, call
 * Record or Read, and then check the stored text, the parsed result and the warnings. A best is
 * stored as percent and diamonds, such as "40%,3", and percent is compared before diamonds. Record
 * both books a result and drops older dates, so the last test needs no separate cleanup call.
 */
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The stored best of each date's level: which run wins, what a damaged value reads as, and how many dates are kept.</summary>
public class DailyBestTests
{
    private static readonly DateOnly Day = DailyLevelTests.Date("2026-03-14");

    private static PreferenceStore Store(out Log log)
    {
        log = new Log();
        return new PreferenceStore(null, log);
    }

    [Theory]
    // stored, new run, stored afterwards
    [InlineData(null, "40%,3", "40%,3")]
    [InlineData("40%,3", "55%,0", "55%,0")]
    [InlineData("40%,3", "40%,4", "40%,4")]
    [InlineData("40%,3", "40%,3", "40%,3")]
    [InlineData("40%,3", "39%,9", "40%,3")]
    [InlineData("99%,50", "100%,0", "100%,0")]
    [InlineData("100%,7", "99%,90", "100%,7")]
    [InlineData("100%,7", "100%,8", "100%,8")]
    [InlineData("100%,7", "100%,6", "100%,7")]
    public void A_run_replaces_the_best_only_when_it_beats_it(string? stored, string run, string expected)
    {
        var store = Store(out _);
        if (stored != null) store.SetString(DailyBest.Key(Day), stored);
        Assert.True(DailyBest.TryParse(run, out var result));
        bool replaced = DailyBest.Record(store, Day, result);
        // The key is spelled out so that a change to the format Key produces fails here, where a
        // call to Key would agree with itself.
        Assert.Equal(expected, store.GetString("DAILY_BEST_20260314"));
        // Record must return true exactly when the stored text changes: null to "40%,3" is a
        // replacement, while an equal run such as "40%,3" over "40%,3" is not.
        Assert.Equal(expected != stored, replaced);
        Assert.Equal(DailyBest.TryParse(expected, out var best) ? best : default, DailyBest.Read(store, Day));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("101%,3")]
    [InlineData("-5%,2")]
    [InlineData("50%")]
    [InlineData("50%,")]
    [InlineData("50%,x")]
    [InlineData("50%,99999999999")]
    public void A_damaged_best_reads_as_not_played_warns_once_and_the_next_run_replaces_it(string damaged)
    {
        var store = Store(out var log);
        store.SetString(DailyBest.Key(Day), damaged);
        Assert.Null(DailyBest.Read(store, Day));
        Assert.Null(DailyBest.Read(store, Day));
        // Both reads above share this log, so a second warning for the same key would fail the
        // Single check.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("DAILY_BEST_20260314"));
        Assert.True(DailyBest.Record(store, Day, new DailyResult(12, 1)));
        Assert.Equal("12%,1", store.GetString(DailyBest.Key(Day)));
    }

    [Fact]
    public void A_best_stored_as_a_number_reads_as_not_played()
    {
        var store = Store(out var log);
        store.SetInt(DailyBest.Key(Day), 100);
        Assert.Null(DailyBest.Read(store, Day));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("DAILY_BEST_20260314"));
    }

    [Fact]
    public void Only_the_most_recent_dates_are_kept_and_other_keys_are_left_alone()
    {
        var store = Store(out _);
        store.SetString("DAILY_BEST_notes", "kept");
        store.SetInt("CUR_LEVEL", 7);
        var first = DailyLevelTests.Date("2026-01-01");
        // Out of order, as a clock set back and forth would store them.
        var order = Enumerable.Range(0, 45).OrderBy(i => (i * 17) % 45).ToList();
        foreach (var i in order) DailyBest.Record(store, first.AddDays(i), new DailyResult(50, i));

        // The digit 2 begins the year of the dates used here, so the filter leaves out
        // "DAILY_BEST_notes".
        var kept = store.Keys.Where(k => k.StartsWith("DAILY_BEST_2", StringComparison.Ordinal)).ToList();
        Assert.Equal(DailyBest.KeptDates, kept.Count);
        // The highest offsets are the latest dates, ending at 44. The comparison is ordered, so it
        // also requires store.Keys to list these keys in ordinal order, which for this key format
        // is date order.
        var expected = Enumerable.Range(45 - DailyBest.KeptDates, DailyBest.KeptDates).Select(i => DailyBest.Key(first.AddDays(i))).Order(StringComparer.Ordinal);
        Assert.Equal(expected, kept);
        Assert.Equal("kept", store.GetString("DAILY_BEST_notes"));
        Assert.Equal(7, store.GetInt("CUR_LEVEL"));
    }
}
