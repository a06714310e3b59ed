using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;
using Xunit.Abstractions;

namespace Huedasher.Game.Tests;

/// <summary>The autoplay bot: finishes what a skilled player finishes, taps only in the air, and says where it died.</summary>
public class AutoPlayTests(ITestOutputHelper output)
{
    /// <summary>How one bot run ended.</summary>
    internal readonly record struct BotRun(string LevelName, bool Finished, bool Died, int Frames, int Taps, int Diamonds, Vector3 Position, int Switches, int DiamondsInLevel = 0)
    {
        public float Seconds => Frames / 60f;

        public string Describe() => Finished
            ? $"{LevelName}: finished in {Seconds:0.0} s with {Taps} taps and {Diamonds} of {DiamondsInLevel} diamonds"
            : Died
                ? $"{LevelName} cannot be finished: the runner died at {Position} after {Seconds:0.0} s and {Taps} taps"
                : $"{LevelName} was not finished within {Seconds:0.0} s; the runner is at {Position}";
    }

    /// <summary>Adds the bot to a built game and steps until the finish, a death or the frame limit.</summary>
    internal static BotRun Play(Scene scene, Func<LevelControl> level, int maxFrames = 60 * 120)
    {
        var bot = scene.FindObjectOfType<AutoPlayer>() ?? scene.CreateObject("Bot").AddComponent<AutoPlayer>();
        int frame = 0, switches = 0;
        var l = level();
        // Counted before the run: collected diamonds leave the level.
        var diamonds = new List<DiamondProp>();
        l.GameObject.GetComponentsInChildren(diamonds);
        for (; frame < maxFrames; frame++)
        {
            var move = l.curPlayer!.GetComponent<PlayerMove>()!;
            if (l.IsLevelFinish || move.curStatus == PlayerStatus.DIED_STATUS) break;
            var before = l.curPlayer.GetComponent<ColorControl>()!.CurColorType;
            scene.Frame(1f / 60f);
            if (l.curPlayer.GetComponent<ColorControl>()!.CurColorType != before) switches++;
        }
        var player = l.curPlayer!;
        bool died = player.GetComponent<PlayerMove>()!.curStatus == PlayerStatus.DIED_STATUS;
        return new BotRun(l.Name, l.IsLevelFinish, died, frame, bot.taps, l.CurGetDiamond, player.Transform.Position, switches, diamonds.Count);
    }

    internal static BotRun PlayFile(string file, int seed = 1)
    {
        var host = new HeadlessHost(new HostOptions { Seed = seed, RethrowExceptions = true });
        using (host)
        {
            GameScene.Build(host.Scene, new GameSceneOptions { LevelFile = file, Autoplay = true });
            host.Step(2);
            return Play(host.Scene, () => LevelManager.Instance!.CurLevelControl!);
        }
    }

    [Theory]
    [MemberData(nameof(ProgressionLevelsTests.ShippedLevels), MemberType = typeof(ProgressionLevelsTests))]
    public void The_bot_finishes_every_shipped_level(string name)
    {
        using var game = GameKit.StartAt(name);
        var run = Play(game.Scene, () => game.Level);
        output.WriteLine(run.Describe());
        Assert.True(run.Finished, run.Describe());
        // Every tap reached the runner through the input path and switched it once.
        Assert.Equal(run.Taps, run.Switches);
        Assert.True(run.Diamonds > 0, run.Describe());
    }

    [Theory]
    [InlineData("colorchange", 2)]
    // Switched before the tap tutorial opens: the tutorial's tap switches back, a third switches again.
    [InlineData("tutorial", 3)]
    [InlineData("jump", 1)]
    [InlineData("doublejump", 0)]
    [InlineData("straight", 0)]
    [InlineData("boost", 0)]
    [InlineData("turnleft", 0)]
    [InlineData("turnright_boosted", 0)]
    [InlineData("longrun", 0)]
    [InlineData("launch", 1)]
    // The first arc would land on pink; a pad on the way throws the runner on to yellow: no tap at all.
    [InlineData("launch_over", 0)]
    [InlineData("slide", 0)]
    // Both settle while the runner is already in the air, after showing the other colour on its line.
    [InlineData("shuttle", 1)]
    [InlineData("flicker", 1)]
    public void The_bot_finishes_the_fixtures_with_the_taps_they_need(string fixture, int taps)
    {
        var run = PlayFile(RunHarness.FixturePath(fixture));
        output.WriteLine(run.Describe());
        Assert.True(run.Finished, run.Describe());
        Assert.Equal(taps, run.Taps);
        Assert.Equal(run.Taps, run.Switches);
    }

    [Theory]
    [InlineData("deadly")]
    [InlineData("fall")]
    public void A_level_that_cannot_be_finished_names_the_level_and_the_death_position(string fixture)
    {
        var run = PlayFile(RunHarness.FixturePath(fixture));
        Assert.False(run.Finished);
        Assert.True(run.Died, run.Describe());
        var text = run.Describe();
        Assert.Contains(run.LevelName, text);
        Assert.Contains(run.Position.ToString(), text);
        Assert.Contains("cannot be finished", text);
    }

    [Fact]
    public void On_a_board_the_bot_waits_for_the_air_even_with_the_other_colour_ahead()
    {
        using var run = new RunHarness("colorchange", startRun: false);
        var bot = run.Scene.CreateObject("Bot").AddComponent<AutoPlayer>();
        run.Level!.IsLevelStart = true;
        // Board 1 (yellow) ends at z 16 above the pink board; the runner stays on it up to there.
        run.StepUntil(() => run.Position.Z > 15.2f || run.IsDead, 300, "reach the step");
        Assert.Equal(PlayerStatus.RUN_STATUS, run.Player.curStatus);
        Assert.Equal(0, bot.taps);
        run.StepUntil(() => bot.taps > 0 || run.IsDead, 120, "the first tap");
        Assert.Equal(PlayerStatus.SUSPEND_STATUS, run.Player.curStatus);
        run.StepUntil(() => run.Level.IsLevelFinish || run.IsDead, 600, "the finish");
        Assert.False(run.IsDead);
    }

    [Fact]
    public void The_autoplay_option_starts_the_run_at_once()
    {
        var host = new HeadlessHost(new HostOptions { Seed = 1, RethrowExceptions = true });
        using (host)
        {
            GameScene.Build(host.Scene, new GameSceneOptions { LevelFile = RunHarness.FixturePath("colorchange"), Autoplay = true });
            host.Step(3);
            Assert.True(LevelManager.Instance!.CurLevelControl!.IsLevelStart);
            Assert.NotNull(host.Scene.FindObjectOfType<AutoPlayer>());
        }
    }
}

public class AutoPlaySequenceTests
{
    [Fact]
    public void The_bot_takes_its_reward_and_plays_on_through_the_sequence()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 3, RethrowExceptions = true });
        GameScene.Build(host.Scene, new GameSceneOptions { Autoplay = true });
        host.Step(2);
        // Two finished levels: the complete screen's Get was pressed and the next level was built and run.
        bool done = host.StepUntil(() => LevelManager.TotalFinishLevel >= 2, 60 * 150);
        Assert.True(done, $"finished {LevelManager.TotalFinishLevel} levels, now on level {LevelManager.CurLevel}");
        Assert.True(UserDataManager.Instance.DiamondNum > 0);
        Assert.Equal(3, LevelManager.CurLevel);
    }
}
