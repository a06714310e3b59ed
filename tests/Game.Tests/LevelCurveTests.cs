using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The level curve's measures: needed switches, the time each leaves, the elements, the targets over the sequence.</summary>
public class LevelCurveTests
{
    [Theory]
    // Across a jump the whole flight is the time for the tap.
    [InlineData("jump", 1, 0.65f, 0.75f, "jump")]
    // A step down leaves a fifth of a second: too little for a player, and the curve says so.
    [InlineData("colorchange", 2, 0.1f, 0.25f, "")]
    // The shuttle shows its final colour only 0.38 s before the landing, though the flight lasts 0.7 s.
    [InlineData("shuttle", 1, 0.33f, 0.45f, "jump shuttle")]
    [InlineData("flicker", 1, 0.33f, 0.45f, "jump blink flicker")]
    [InlineData("launch", 1, 0.95f, 1.1f, "launch")]
    [InlineData("straight", 0, float.NaN, float.NaN, "")]
    public void A_level_is_measured_by_the_switches_it_needs_and_the_time_each_leaves(string fixture, int switches, float fastest, float slowest, string elements)
    {
        var row = LevelCurve.MeasureFile(RunHarness.FixturePath(fixture));
        Assert.True(row.Finished, $"{fixture} stopped at {row.End}");
        Assert.Equal(switches, row.Switches.Count);
        Assert.Equal(switches, row.Taps);
        if (float.IsNaN(fastest)) Assert.True(float.IsNaN(row.ShortestReaction));
        else Assert.InRange(row.ShortestReaction, fastest, slowest);
        Assert.Equal(elements, row.Elements);
        Assert.Equal(row.Frames, row.Path.Count);
        Assert.Equal(switches * 600f / row.Frames, row.SwitchesPer10Seconds, 3);
    }

    [Fact]
    public void A_level_the_bot_cannot_finish_is_measured_to_where_the_runner_died()
    {
        var row = LevelCurve.MeasureFile(RunHarness.FixturePath("deadly"));
        Assert.False(row.Finished);
        // The deadly board starts at z 10.
        Assert.InRange(row.End.Z, 9f, 10.5f);
        Assert.Contains(LevelCurve.MissedTargets([row]), m => m.Contains("not finished"));
    }

    private static LevelCurveRow Row(string name, int switches, int frames = 600, bool finished = true, int reactionFrames = 40)
    {
        var list = new List<NeededSwitch>();
        for (int i = 0; i < switches; i++) list.Add(new NeededSwitch(i * 60, i * 60 + reactionFrames));
        return new LevelCurveRow(name, finished, frames, switches, list, "", new List<Vector3>());
    }

    [Theory]
    // Rising decades, every level finished, enough time everywhere: nothing missed.
    [InlineData(new[] { 2, 3 }, true, 40, "")]
    // The second ten levels no busier than the first.
    [InlineData(new[] { 3, 3 }, true, 40, "levels 11-20 average 3.00")]
    [InlineData(new[] { 3, 2 }, true, 40, "not above 3.00 of levels 1-10")]
    [InlineData(new[] { 2, 3 }, false, 40, "is not finished")]
    // 20 frames is a third of a second: under the floor.
    [InlineData(new[] { 2, 3 }, true, 20, "leaves 0.33 s")]
    public void The_targets_ask_for_rising_ten_level_averages_finished_levels_and_time_for_every_tap(int[] perDecade, bool finished, int reactionFrames, string missed)
    {
        var rows = new List<LevelCurveRow>();
        for (int d = 0; d < perDecade.Length; d++)
            for (int n = d * 10 + 1; n <= d * 10 + 10; n++)
                rows.Add(Row("Level" + n, perDecade[d], finished: finished || n != 7, reactionFrames: reactionFrames));
        // Bonus levels are played but do not count toward the averages.
        rows.Add(Row("LevelBonus1", 30));
        var averages = LevelCurve.DecadeAverages(rows);
        Assert.Equal(perDecade.Select(p => (float)p), averages);
        var result = LevelCurve.MissedTargets(rows);
        if (missed.Length == 0) Assert.Empty(result);
        else Assert.Contains(result, m => m.Contains(missed));
    }

    [Fact]
    public void The_shipped_levels_are_listed_in_order_until_the_first_gap()
    {
        using var dir = new TempDataDir();
        var levels = Directory.CreateDirectory(Path.Combine(dir.Path, "Levels")).FullName;
        foreach (var f in new[] { "Level1", "Level2", "Level3", "Level5", "LevelBonus1", "LevelBonus2", "Showcase" })
            File.WriteAllText(Path.Combine(levels, f + ".json"), "{}");
        Assert.Equal(new[] { "Level1", "Level2", "Level3", "LevelBonus1", "LevelBonus2" }, LevelCurve.ShippedLevelNames(dir.Path));
    }
}
