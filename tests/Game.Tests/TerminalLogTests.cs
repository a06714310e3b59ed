/*
 * Points the log's writer at a list, so that what a headless run or a generator batch would print
 * can be checked afterwards.
 */
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>What reaches a terminal: in play only real problems; the generator tool adds what it saved.</summary>
public class TerminalLogTests
{
    [Fact]
    public void Finishing_a_level_prints_nothing()
    {
        var printed = new List<LogEntry>();
        using var host = new HeadlessHost(new HostOptions { Seed = 1, RethrowExceptions = true, Log = new Log { Writer = printed.Add } });
        GameScene.Build(host.Scene, new GameSceneOptions { StartLevel = 2, Autoplay = true, StartRunImmediately = true });
        host.Step(2);
        var level = LevelManager.Instance!.CurLevelControl!;
        // Ends at the finish or after 3600 frames; the assertion below tells the two apart.
        for (int frame = 0; frame < 60 * 60 && !level.IsLevelFinish; frame++) host.Step();
        Assert.True(level.IsLevelFinish);
        // On to the complete screen and its reward.
        host.Step(180);
        // Shows that the run really got to the reward screen, without which an empty list would
        // prove little.
        Assert.Equal(UIType.UI_COMPLETE, UIManager.Instance!.PeekUi()?.type);
        Assert.Empty(printed);
    }

    [Fact]
    public void The_generator_tool_prints_each_saved_level_and_no_errors()
    {
        using var kit = new GeneratorKit(createLevelNum: 2);
        var printed = new List<LogEntry>();
        // Set after the kit is built, so entries from its construction are not in the list.
        kit.Host.Log.Writer = printed.Add;
        kit.BuildBatch();
        // One entry is expected for each of the two levels asked for.
        Assert.Equal(2, printed.Count(e => e.Level == LogLevel.Info && e.Message.StartsWith("Level generator: saved level", StringComparison.Ordinal)));
        Assert.DoesNotContain(printed, e => e.Level == LogLevel.Error);
    }

}
