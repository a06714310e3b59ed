using System.Text.Json;

namespace Huedasher.Desktop.Tests;

/// <summary>The command line's --daily: which dates it takes, what it cannot go with, and a headless run of a date's level.</summary>
public class DailyOptionTests
{
    [Theory]
    [InlineData("2026-03-14", 2026, 3, 14)]
    [InlineData("2028-02-29", 2028, 2, 29)]
    [InlineData("0001-01-01", 1, 1, 1)]
    public void A_date_is_read_as_written(string text, int year, int month, int day)
    {
        var r = CommandLine.Parse(["--daily", text, "--autoplay", "--headless", "--frames", "5"]);
        Assert.Null(r.Error);
        Assert.Equal(new DateOnly(year, month, day), r.Options!.DailyDate);
        Assert.Null(CommandLine.Parse([]).Options!.DailyDate);
    }

    [Theory]
    [InlineData(new[] { "--daily", "2026-02-30" }, "--daily needs a date written yyyy-MM-dd")]
    [InlineData(new[] { "--daily", "2027-02-29" }, "not '2027-02-29'")]
    [InlineData(new[] { "--daily", "14.03.2026" }, "not '14.03.2026'")]
    [InlineData(new[] { "--daily", "2026-3-14" }, "yyyy-MM-dd")]
    [InlineData(new[] { "--daily", "20260314" }, "yyyy-MM-dd")]
    [InlineData(new[] { "--daily", " 2026-03-14" }, "yyyy-MM-dd")]
    [InlineData(new[] { "--daily", "today" }, "yyyy-MM-dd")]
    [InlineData(new[] { "--daily" }, "--daily needs a value")]
    [InlineData(new[] { "--daily", "--headless" }, "--daily needs a value")]
    [InlineData(new[] { "--daily", "2026-03-14", "--daily", "2026-03-15" }, "more than once")]
    [InlineData(new[] { "--daily", "2026-03-14", "--level", "2" }, "--daily plays the level of the day and cannot be combined with --level")]
    [InlineData(new[] { "--level-file", "f.json", "--daily", "2026-03-14" }, "cannot be combined with --level-file")]
    [InlineData(new[] { "--tool", "generator", "--daily", "2026-03-14" }, "--tool generator runs a tool and cannot be combined with --daily")]
    [InlineData(new[] { "--demo", "--daily", "2026-03-14" }, "cannot be combined with --daily")]
    public void Bad_dates_and_clashing_options_are_errors(string[] args, string fragment)
    {
        var r = CommandLine.Parse(args);
        Assert.Null(r.Options);
        Assert.Contains(fragment, r.Error);
    }

    [Theory]
    [InlineData("--daily", "2026-13-01")]
    [InlineData("--daily", "2026-03-14", "--level", "3")]
    public void The_game_exits_two_with_the_usage_on_a_bad_date(params string[] args)
    {
        var run = GameProcess.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("error: --daily", run.Stderr);
        Assert.Contains("Usage:", run.Stderr);
    }

    [Fact]
    public void A_headless_bot_plays_the_dates_level_and_only_its_best_is_saved()
    {
        using var dir = new TempDir();
        var run = GameProcess.Run("--daily", "2026-03-14", "--autoplay", "--headless", "--frames", "2400", "--data-dir", dir.Path);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("Playing the level of the day of 2026-03-14.", run.Stdout);
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(dir.File("prefs.json")));
        var root = prefs.RootElement;
        Assert.StartsWith("100%,", root.GetProperty("DAILY_BEST_20260314").GetString());
        Assert.True(root.GetProperty("LOCAL_DIAMOND_NUM").GetInt32() > 0);
        foreach (var key in new[] { "CUR_LEVEL", "HAVE_FINISH_MOST_LEVEL", "TOTAL_FINISH_LEVEL", "LAST_FAIL_LEVEL", "CONTINUE_FAILE_TIME" })
            Assert.False(root.TryGetProperty(key, out _), key);
    }
}
