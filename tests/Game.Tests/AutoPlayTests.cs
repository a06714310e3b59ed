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

    /// <summary>Every level file under content/, by resource path ("Levels/Showcase", "LevelByGenerated/Level3").</summary>
    public static TheoryData<string> ShippedLevelFiles()
    {
        var root = ContentPaths.FindContentRoot()!;
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "Levels", "LevelByGenerated" })
        {
            var files = Directory.GetFiles(Path.Combine(root, folder), "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files) data.Add(folder + "/" + Path.GetFileNameWithoutExtension(file));
        }
        return data;
    }

    /// <summary>A level of the numbered or bonus sequence ("Levels/Level7", "Levels/LevelBonus2") by its name.</summary>
    private static string? SequenceName(string resource)
    {
        const string folder = "Levels/";
        if (!resource.StartsWith(folder, StringComparison.Ordinal)) return null;
        var name = resource[folder.Length..];
        var digits = name.StartsWith("LevelBonus", StringComparison.Ordinal) ? name["LevelBonus".Length..]
            : name.StartsWith("Level", StringComparison.Ordinal) ? name["Level".Length..] : "";
        return digits.Length > 0 && digits.All(char.IsAsciiDigit) ? name : null;
    }

    [Theory]
    [MemberData(nameof(ShippedLevelFiles))]
    public void The_bot_finishes_every_shipped_level(string resource)
    {
        // Levels of the sequence are played where a player meets them (level 1 with its tutorial taps),
        // any other file the way --level-file plays it.
        BotRun run;
        if (SequenceName(resource) is { } name)
        {
            using var game = GameKit.StartAt(name);
            run = Play(game.Scene, () => game.Level);
        }
        else run = PlayFile(Path.Combine(ContentPaths.FindContentRoot()!, resource + ".json"));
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
