using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;
using Xunit.Abstractions;

namespace Huedasher.Game.Tests;

/// <summary>
/// Every shipped level as the autoplay bot plays it: finished with one tap per colour switch it needs, each
/// tap with time to make it, also after deaths at 20, 40, 60 and 80 % of the way and a relive after each;
/// and over the sequence, more switches per 10 s from each ten levels to the next.
/// </summary>
public class ShippedLevelCurveTests(ITestOutputHelper output)
{
    private static readonly string Content = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("content folder");

    /// <summary>Each level's clean run, played once for all the tests here.</summary>
    private static readonly Lazy<Dictionary<string, LevelCurveRow>> Measured = new(() =>
    {
        var rows = new Dictionary<string, LevelCurveRow>();
        foreach (var name in LevelCurve.ShippedLevelNames(Content)) rows[name] = LevelCurve.MeasureShipped(name);
        return rows;
    });

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var name in LevelCurve.ShippedLevelNames(ContentPaths.FindContentRoot()!)) data.Add(name);
        return data;
    }

    private static string Describe(LevelCurveRow r) =>
        $"{r.Level}: {(r.Finished ? "finished" : "stopped at " + r.End)} after {r.Seconds:0.0} s, {r.Taps} taps for {r.Switches.Count} switches, "
        + $"shortest reaction {r.ShortestReaction:0.00} s, elements: {r.Elements}";

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_finishes_the_level_with_one_tap_per_switch_and_time_for_each(string name)
    {
        var row = Measured.Value[name];
        output.WriteLine(Describe(row));
        Assert.True(row.Finished, Describe(row));
        // The bot foresees every landing: no tap it has to take back.
        Assert.Equal(row.Switches.Count, row.Taps);
        Assert.False(row.ShortestReaction < LevelCurve.ReactionFloor, Describe(row));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_finishes_the_level_after_a_death_at_20_40_60_and_80_percent_and_a_relive_after_each(string name)
    {
        var clean = Measured.Value[name];
        Assert.True(clean.Finished, Describe(clean));
        using var host = LevelCurve.StartShipped(name);
        host.Step(2);
        var level = LevelManager.Instance!.CurLevelControl!;
        var runner = level.curPlayer!;
        var move = runner.GetComponent<PlayerMove>()!;
        for (int k = 1; k <= 4; k++)
        {
            // Where the clean run was at this share of its frames; after a relive the runner comes past it again.
            var mark = clean.Path[clean.Frames * k / 5];
            bool Past() => Vector2.Distance(new Vector2(runner.Transform.Position.X, runner.Transform.Position.Z), new Vector2(mark.X, mark.Z)) < 0.75f
                && MathF.Abs(runner.Transform.Position.Y - mark.Y) < 1.5f;
            Assert.True(host.StepUntil(() => Past() || move.curStatus == PlayerStatus.DIED_STATUS || level.IsLevelFinish, MaxFrames),
                $"{name}: the runner did not come back past {mark} after relive {k - 1} (at {runner.Transform.Position})");
            Assert.False(move.curStatus == PlayerStatus.DIED_STATUS || level.IsLevelFinish, $"{name}: the run ended on the way to {mark}");
            // The player's own mistake: a switch while standing on a board kills at once.
            Assert.True(host.StepUntil(() => move.curStatus == PlayerStatus.RUN_STATUS && move.curJumpStatus == JumpStatus.NONE_STATUS
                && move.CheckIsGround()?.GetComponent<ColorBoard>() != null, 240), $"{name}: the runner found no board after {mark}");
            move.ChangeColor();
            Assert.Equal(PlayerStatus.DIED_STATUS, move.curStatus);
            var deathAt = runner.Transform.Position;
            // The relive or failure screen comes after two seconds; close it and relive wherever the death was.
            host.Step(121);
            UIManager.Instance!.PopAll();
            level.RelivePlayer();
            Assert.True(move.curStatus == PlayerStatus.RUN_STATUS, $"{name}: no relive after the death at {deathAt}");
            output.WriteLine($"death {k} at {deathAt}, relived at {runner.Transform.Position}");
        }
        Assert.True(host.StepUntil(() => level.IsLevelFinish || move.curStatus == PlayerStatus.DIED_STATUS, MaxFrames),
            $"{name} was not finished after the relives; the runner is at {runner.Transform.Position}");
        Assert.True(level.IsLevelFinish, $"{name} cannot be finished after four relives: the runner died at {runner.Transform.Position}");
    }

    private const int MaxFrames = 60 * 90;

    [Fact]
    public void Each_ten_levels_ask_for_more_switches_per_10_seconds_than_the_ten_before()
    {
        var rows = Measured.Value.Values.ToList();
        var decades = LevelCurve.DecadeAverages(rows);
        output.WriteLine(string.Join(", ", decades.Select((d, i) => $"{i * 10 + 1}-{i * 10 + 10}: {d:0.00}")));
        Assert.Equal(LevelManager.ShippedLevelNum / 10, decades.Count);
        for (int d = 1; d < decades.Count; d++) Assert.True(decades[d] > decades[d - 1], $"levels {d * 10 + 1}-{d * 10 + 10}: {decades[d]:0.00} after {decades[d - 1]:0.00}");
        Assert.Empty(LevelCurve.MissedTargets(rows));
    }
}
