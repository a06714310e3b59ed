using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// The HUD during a run: the bar that fills from the start to the finish line along the track, and the count
/// of this run's diamonds, read the way the player sees them (the bar's fill, the counter's text).
/// </summary>
public class HudRunTests
{
    private const string Hud = "UIRoot/MainUi/gameUi/";

    private static RunProgressBar Bar => GameContext.Scene.FindIncludingInactive(Hud + "progress")!.GetComponent<RunProgressBar>()!;

    /// <summary>What the bar shows; it must agree with the value it reports.</summary>
    private static float Shown()
    {
        var bar = Bar;
        Assert.Equal(bar.Progress, bar.fill!.FillAmount);
        return bar.Progress;
    }

    private static string Counter() => GameContext.Scene.FindIncludingInactive(Hud + "runDiamond/diamondNum")!.GetComponent<Label>()!.Text ?? "";

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public enum Axis { X, Z }

    /// <summary>
    /// Where the runner is, and the share of the track it has run there: the straight fixture is 38.5 long, the
    /// turning ones 12 to the corner and 18 after it, the minute-long one 613.5.
    /// </summary>
    [Theory]
    [InlineData("straight", Axis.Z, 20f, 18.5f / 38.5f)]
    [InlineData("turnright", Axis.X, 10f, 22f / 30f)]
    [InlineData("turnleft", Axis.X, -10f, 22f / 30f)]
    [InlineData("turnright_boosted", Axis.X, 10f, 22f / 30f)]
    [InlineData("longrun", Axis.Z, 300f, 298.5f / 613.5f)]
    public void The_bar_shows_the_share_of_the_track_run_along_its_turns(string fixture, Axis axis, float mark, float expected)
    {
        using var run = new RunHarness(fixture);
        Assert.InRange(Shown(), 0f, 0.01f);
        float Along() => axis == Axis.Z ? run.Position.Z : run.Position.X;
        run.StepUntil(() => mark > 0 ? Along() >= mark : Along() <= mark, 60 * 60, $"{axis} {mark}");
        run.Step();
        // The bar reads the runner one frame late at most: a frame at top speed is 0.3 units.
        float slack = 0.35f / (fixture == "longrun" ? 613.5f : fixture == "straight" ? 38.5f : 30f) + 0.005f;
        Assert.InRange(Shown(), expected - slack, expected + 2 * slack);
    }

    [Fact]
    public void Before_the_run_the_bar_is_empty_and_a_new_level_empties_it_again()
    {
        using var game = GameKit.Start(startRun: false, levelFile: RunHarness.FixturePath("straight"));
        game.Host.Step(30);
        Assert.Equal(0f, Bar.Progress);
        MainUi.Instance!.StartRun();
        game.Host.Step(120);
        Assert.InRange(Shown(), 0.2f, 0.9f);
        game.Rebuild();
        MainUi.Instance.StartRun();
        game.Host.Step();
        Assert.InRange(Shown(), 0f, 0.01f);
    }

    /// <summary>
    /// The minute-long fixture: a death on its eighth board, where the nearest relive position lies behind, then
    /// the relive offered by the screen. The bar holds, never empties nor goes back, and fills on to the finish.
    /// </summary>
    [Fact]
    public void A_relive_behind_the_death_holds_the_bar_until_the_runner_is_past_it_and_the_finish_fills_it()
    {
        using var run = new RunHarness("longrun");
        var seen = new List<float>();
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                run.Step();
                seen.Add(Shown());
            }
        }
        run.RunTo(75f, 60 * 20);
        Watch(1);
        Assert.InRange(Shown(), 73.5f / 613.5f - 0.002f, 73.5f / 613.5f + 0.003f);
        int picked = run.Level!.CurGetDiamond;
        Assert.True(picked >= 7, $"diamonds by z 75: {picked}");
        Assert.Equal(picked.ToString(System.Globalization.CultureInfo.InvariantCulture), Counter());

        run.Player.PlayerDied();
        float deathZ = run.Position.Z;
        Watch(121);
        Assert.Equal(UIType.UI_RELIVE, UIManager.Instance!.PeekUi()!.type);
        float atDeath = Shown();
        Assert.InRange(atDeath, 73.5f / 613.5f - 0.002f, 74.5f / 613.5f);
        run.Host.TapUi(UIManager.Instance.PeekUi()!.obj!.Transform.GetPath() + "/reliveButton");
        Watch(2);
        Assert.False(run.IsDead);
        Assert.True(run.Position.Z < 73f, $"relived at {run.Position}");
        Assert.Equal(atDeath, Shown());
        // The relive keeps this run's diamonds.
        Assert.Equal(picked.ToString(System.Globalization.CultureInfo.InvariantCulture), Counter());

        // Held while the runner covers the stretch again, short of where it died.
        while (run.Position.Z < deathZ - 0.4f && !run.IsDead)
        {
            Assert.Equal(atDeath, Shown());
            Watch(1);
        }
        Watch(10);
        Assert.True(Shown() > atDeath);

        while (!run.Level.IsLevelFinish && !run.IsDead && seen.Count < 60 * 90) Watch(1);
        Assert.True(run.Level.IsLevelFinish, $"runner at {run.Position}");
        Assert.Equal(1f, Shown());
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i] >= seen[i - 1], $"the bar went back from {seen[i - 1]} to {seen[i]} at frame {i}");
    }

    [Fact]
    public void The_counter_shows_this_runs_diamonds_as_they_are_picked_up_and_a_new_level_starts_it_at_zero()
    {
        using var game = GameKit.Start(startRun: true, levelFile: RunHarness.FixturePath("longrun"));
        var diamonds = new List<DiamondProp>();
        game.Level.GameObject.GetComponentsInChildren(diamonds);
        Assert.Equal("0", Counter());
        var counter = GameContext.Scene.FindIncludingInactive(Hud + "runDiamond")!.Transform;
        var counts = new HashSet<string>();
        int sinceChange = int.MaxValue;
        for (int i = 0; i < 60 * 12; i++)
        {
            var before = Counter();
            game.Host.Step();
            int left = diamonds.Count(d => !d.GameObject.IsDestroyed);
            // What the runner took off the track is what the counter says, frame by frame.
            Assert.Equal((diamonds.Count - left).ToString(System.Globalization.CultureInfo.InvariantCulture), Counter());
            counts.Add(Counter());
            // Each pickup pops the counter, and it settles back within a third of a second.
            sinceChange = Counter() != before ? 0 : sinceChange == int.MaxValue ? sinceChange : sinceChange + 1;
            if (sinceChange == 0) Assert.True(counter.LocalScale.X > 1.15f, $"scale {counter.LocalScale.X} at a pickup");
            if (sinceChange == 20) Assert.Equal(Vector3.One, counter.LocalScale);
        }
        Assert.True(counts.Count > 10, $"counts seen: {string.Join(", ", counts)}");
        Assert.Equal(game.Level.CurGetDiamond.ToString(System.Globalization.CultureInfo.InvariantCulture), Counter());
        game.Rebuild();
        MainUi.Instance!.StartRun();
        game.Host.Step();
        Assert.Equal("0", Counter());
    }

    /// <summary>
    /// Every shipped level and the turning fixtures, played by the bot: the bar starts empty, never goes back, is
    /// full at the finish, and at every frame tells the share of the way run within a few hundredths. Cutting a
    /// corner is a little shorter than the line through it, so the two differ by a few units per turn.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tracks))]
    public void On_every_track_the_bar_follows_the_way_run_to_the_finish(string level)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 1, RethrowExceptions = true });
        using (host)
        {
            var file = level.Contains('/') ? Path.Combine(ContentPaths.FindContentRoot()!, level + ".json") : RunHarness.FixturePath(level);
            GameScene.Build(host.Scene, new GameSceneOptions { LevelFile = file, Autoplay = true });
            host.Step(2);
            var l = LevelManager.Instance!.CurLevelControl!;
            var runner = l.curPlayer!;
            var shown = new List<float>();
            var travelled = new List<float>();
            float way = 0f;
            var last = Flat(runner.Transform.Position);
            for (int frame = 0; frame < 60 * 120 && !l.IsLevelFinish; frame++)
            {
                host.Step();
                Assert.True(runner.GetComponent<PlayerMove>()!.curStatus != PlayerStatus.DIED_STATUS, $"{level}: the bot died at {runner.Transform.Position}");
                var at = Flat(runner.Transform.Position);
                way += Vector2.Distance(last, at);
                last = at;
                shown.Add(Shown());
                travelled.Add(way);
            }
            Assert.True(l.IsLevelFinish, $"{level} not finished");
            Assert.InRange(shown[0], 0f, 0.01f);
            Assert.Equal(1f, shown[^1]);
            float tolerance = Math.Max(0.03f, 3f / way);
            for (int i = 1; i < shown.Count; i++)
            {
                Assert.True(shown[i] >= shown[i - 1], $"{level}: the bar went back from {shown[i - 1]} to {shown[i]} at frame {i}");
                Assert.True(MathF.Abs(shown[i] - travelled[i] / way) <= tolerance || i == shown.Count - 1,
                    $"{level}: at frame {i} the bar shows {shown[i]:0.000}, the runner has run {travelled[i] / way:0.000} of the way");
            }
        }
    }

    public static TheoryData<string> Tracks()
    {
        var data = new TheoryData<string>();
        foreach (var fixture in new[] { "turnleft", "turnright", "turnleft_boosted", "turnright_boosted", "rotatejump" }) data.Add(fixture);
        foreach (var row in AutoPlayTests.ShippedLevelFiles()) data.Add(row);
        return data;
    }
}
