/*
 * Checks --daily at two depths: CommandLine.Parse is called directly for the dates, while whole
 * runs start the built game through GameProcess.Run on a temporary data folder and are judged by
 * exit code, output and the files left behind. The replay test is a chain: a daily run records
 * files, one of them is played back, and then a copy with an altered level hash must be refused.
 */
using System.Text.Json;

namespace Huedasher.Desktop.Tests;

/// <summary>The command line's --daily: the dates it takes, a headless run of a date's level and the replay it records (bad dates are rows of the option tests).</summary>
public class DailyOptionTests
{
    /// <summary>
    /// The rows cover a plain date, a leap day and the earliest date a DateOnly can hold.
    /// </summary>
    [Theory]
    [InlineData("2026-03-14", 2026, 3, 14)]
    [InlineData("2028-02-29", 2028, 2, 29)]
    [InlineData("0001-01-01", 1, 1, 1)]
    public void A_date_is_read_as_written(string text, int year, int month, int day)
    {
        var r = CommandLine.Parse(["--daily", text, "--autoplay", "--headless", "--frames", "5"]);
        Assert.Null(r.Error);
        Assert.Equal(new DateOnly(year, month, day), r.Options!.DailyDate);
        // Without the option the date stays null, so a run with no date can be told from any dated
        // one, 0001-01-01 included.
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
        // A daily run may add diamonds and its own best, but none of these keys may appear. The
        // folder starts empty, so a key found here could only have been written by this run.
        foreach (var key in new[] { "CUR_LEVEL", "HAVE_FINISH_MOST_LEVEL", "TOTAL_FINISH_LEVEL", "LAST_FAIL_LEVEL", "CONTINUE_FAILE_TIME" })
            Assert.False(root.TryGetProperty(key, out _), key);
    }

    [Fact]
    public void A_headless_daily_run_is_recorded_by_its_date_and_replays_from_it_and_a_changed_level_exits_with_1()
    {
        using var dir = new TempDir();
        var run = GameProcess.Run("--daily", "2026-03-14", "--autoplay", "--headless", "--frames", "1900", "--data-dir", dir.Path, "--no-analytics");
        Assert.True(run.ExitCode == 0, run.Stderr);
        var replays = Path.Combine(dir.Path, "replays");
        Assert.True(File.Exists(Path.Combine(replays, "Daily-20260314-best.json")));
        // The 2 after the date leaves the -best file out of the match. Ordinal order makes runs[0]
        // the same pick however the directory lists its files.
        var runs = Directory.GetFiles(replays, "Daily-20260314-2*.json").Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(runs);

        // Played back with no data folder: the level is composed again from the date.
        var same = GameProcess.Run(["--replay", runs[0], "--headless"], withoutDisplay: true);
        Assert.True(same.ExitCode == 0, $"exit {same.ExitCode}; stderr:\n{same.Stderr}");
        Assert.Contains("Replay: Daily20260314 (the level of the day 2026-03-14), recorded ", same.Stdout);
        Assert.Contains(ReplayLauncher.SameLine + "finished at frame", same.Stdout);

        var text = File.ReadAllText(runs[0]);
        // Index of the first character of the hash itself, just past the opening quote.
        int at = text.IndexOf("\"sha256\":\"", StringComparison.Ordinal) + "\"sha256\":\"".Length;
        var changed = dir.File("changed.json");
        // Swaps that one character for a different one ('0' becomes '1', anything else '0'), so
        // the JSON stays well formed and only the hash disagrees with the level composed from the
        // date.
        File.WriteAllText(changed, text[..at] + (text[at] == '0' ? '1' : '0') + text[(at + 1)..]);
        var refused = GameProcess.Run(["--replay", changed, "--headless"], withoutDisplay: true);
        Assert.Equal(1, refused.ExitCode);
        var lines = refused.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("its level Daily20260314 (the level of the day 2026-03-14) has changed since the run was recorded", lines[0]);
    }
}
