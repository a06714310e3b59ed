using System.Globalization;
using System.Text;
using Huedasher.Engine;
using Huedasher.Game;
using Xunit.Abstractions;

namespace Huedasher.Game.Tests;

/// <summary>The level of the day as the generator composes it: the date alone decides it, and the bot finishes it.</summary>
public class DailyLevelTests(ITestOutputHelper output)
{
    internal static DateOnly Date(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static byte[] Compose(GameKit game, DateOnly date)
    {
        var build = DailyLevel.Compose(game.Scene.Resources, game.Scene.Log, date);
        Assert.NotNull(build);
        return Encoding.UTF8.GetBytes(build.Json);
    }

    [Theory]
    [InlineData("2026-03-14", "2026-03-15")]
    [InlineData("2025-12-31", "2026-01-01")]
    [InlineData("2028-02-29", "2028-03-01")]
    public void A_date_builds_the_same_bytes_whatever_the_game_did_before_and_the_next_date_another_level(string first, string second)
    {
        var (a, b) = (Date(first), Date(second));
        byte[] a1, b1, a2, b2;
        using (var game = GameKit.Start(seed: 1, startRun: false))
        {
            a1 = Compose(game, a);
            b1 = Compose(game, b);
        }
        // Another seed, a run under way and the shared source drawn from: none of it may reach the day's level.
        using (var game = GameKit.Start(seed: 987654, startRun: true))
        {
            game.Host.Step(200);
            for (int i = 0; i < 37; i++) game.Scene.Random.Range(0, 100);
            b2 = Compose(game, b);
            a2 = Compose(game, a);
        }
        Assert.Equal(a1, a2);
        Assert.Equal(b1, b2);
        Assert.NotEqual(a1, b1);
    }

    [Fact]
    public void Composing_leaves_the_games_random_source_where_it_was()
    {
        uint untouched, composed;
        using (var game = GameKit.Start(seed: 5, startRun: false)) untouched = game.Scene.Random.NextUInt();
        using (var game = GameKit.Start(seed: 5, startRun: false))
        {
            Compose(game, Date("2026-03-14"));
            composed = game.Scene.Random.NextUInt();
        }
        Assert.Equal(untouched, composed);
    }

    // Pinned: a player on another build or machine must get the same level on the same date.
    [Theory]
    [InlineData("2026-03-14", "20260314", -1_435_755_150)]
    [InlineData("2026-03-15", "20260315", 364_141_556)]
    [InlineData("0001-01-01", "00010101", -1_980_990_577)]
    [InlineData("9999-12-31", "99991231", 774_255_421)]
    public void The_key_and_seed_of_a_date_never_change(string date, string key, int seed)
    {
        Assert.Equal(key, DailyLevel.DateKey(Date(date)));
        Assert.Equal(seed, DailyLevel.Seed(Date(date)));
    }

    [Fact]
    public void Thirty_days_in_a_row_give_thirty_different_levels()
    {
        using var game = GameKit.Start(startRun: false);
        var seen = new HashSet<string>();
        var day = Date("2026-06-01");
        for (int i = 0; i < 30; i++) Assert.True(seen.Add(DailyLevel.Compose(game.Scene.Resources, game.Scene.Log, day.AddDays(i))!.Json), $"{day.AddDays(i)} repeats a level");
    }

    public static TheoryData<string> ThirtyDays()
    {
        var data = new TheoryData<string>();
        var first = Date("2025-12-20");
        for (int i = 0; i < 30; i++) data.Add(first.AddDays(i).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        return data;
    }

    [Theory]
    [MemberData(nameof(ThirtyDays))]
    public void The_bot_finishes_the_level_of_the_day(string date)
    {
        using var game = GameKit.Start(daily: Date(date));
        Assert.Equal("Daily" + DailyLevel.DateKey(Date(date)), game.LevelName);
        var run = AutoPlayTests.Play(game.Scene, () => game.Level);
        output.WriteLine(run.Describe());
        Assert.True(run.Finished, run.Describe());
        Assert.Equal(run.Taps, run.Switches);
        // A mid-sequence level: colour changes to make and diamonds to pick up, over a fair length of run.
        Assert.True(run.Taps >= 1, run.Describe());
        Assert.True(run.Diamonds > 0, run.Describe());
        Assert.InRange(run.Seconds, 15f, 60f);
    }
}
