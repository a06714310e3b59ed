using System.Text.Json;

namespace Huedasher.Desktop.Tests;

/// <summary>The command line's --daily: the dates it takes, and a headless run of a date's level (bad dates are rows of the option tests).</summary>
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
