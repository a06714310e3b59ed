/*
 * Checks the effects EffectControl shows in play: lasting ones that hang on the runner and are
 * started and stopped, and one-off ones that are spawned and must disappear again. Most tests load
 * a small fixture level in a RunHarness, step it to a moment such as a landing, boost or death,
 * and read the particle systems at that frame. Lasting effects are reached through EffectControl's
 * fields. Splashes and death bursts are found by name among the scene's root objects with Roots,
 * and SplashColour tells which colour they have.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

public class EffectsTests
{
    private static EffectControl Effects(RunHarness run) => run.PlayerObject.GetComponent<EffectControl>()!;

    /// <summary>
    /// Searches root objects only, so an effect parented to the runner is not found. Results keep
    /// the scene's root order, and destroyed objects still in the list are skipped.
    /// </summary>
    private static List<GameObject> Roots(Scene scene, string name)
    {
        var found = new List<GameObject>();
        for (int i = 0; i < scene.RootCount; i++)
        {
            var go = scene.GetRoot(i);
            if (go.Name == name && !go.IsDestroyed) found.Add(go);
        }
        return found;
    }

    [Fact]
    public void The_lasting_effects_are_built_once_under_their_anchors_and_wait_to_be_started()
    {
        using var run = new RunHarness("straight", startRun: false);
        var fx = Effects(run);
        var systems = new[] { fx.trailEffectR, fx.trailEffectY, fx.changeEffectR, fx.changeEffectY, fx.speedEffect };
        Assert.All(systems, ps => Assert.NotNull(ps));
        Assert.All(systems, ps => Assert.False(ps!.IsPlaying));
        // The particle system sits one level below the effect's own root, so the anchor is its
        // grandparent.
        Assert.Same(fx.trailEffectPos, fx.trailEffectR!.Transform.Parent!.Parent);
        Assert.Same(fx.changeEffectPos, fx.changeEffectY!.Transform.Parent!.Parent);
        Assert.Equal("Particle System (1)", fx.speedEffect!.Name);
        Assert.NotNull(fx.crashEffectPreR);
        Assert.NotNull(fx.diedEffectY);
        Assert.NotNull(fx.getPropEffect);
    }

    [Fact]
    public void Landing_on_the_own_colour_shows_that_trail_and_leaves_a_splash_where_it_landed()
    {
        using var run = new RunHarness("jump");
        var fx = Effects(run);
        run.Step(10);
        // Standing on the first (yellow) board the yellow trail runs.
        Assert.True(fx.trailEffectY!.IsPlaying);
        Assert.False(fx.trailEffectR!.IsPlaying);

        run.RunTo(11.5f);
        run.Step(2);
        // The yellow trail has already stopped before the tap, so the pink trail seen later must
        // have been started by the landing.
        Assert.False(fx.trailEffectY.IsPlaying);
        run.Tap();
        run.StepUntil(() => run.Player.curStatus == PlayerStatus.RUN_STATUS && run.Position.Z > 16f, 200, "land on pink");
        Assert.False(run.IsDead);
        Assert.True(fx.trailEffectR.IsPlaying);
        Assert.False(fx.trailEffectY.IsPlaying);
        var splash = Roots(run.Scene, "Crash");
        Assert.NotEmpty(splash);
        var last = splash[^1];
        Assert.Equal(ColorType.PINK.ToString(), SplashColour(last));
        Assert.InRange(last.Transform.Position.Z, 15f, 22f);
        // Without a parent the splash stays where the runner landed instead of travelling along.
        Assert.Null(last.Transform.Parent);

        // The splash clears itself away.
        run.Step(90);
        Assert.DoesNotContain(last, Roots(run.Scene, "Crash"));
    }

    private static string SplashColour(GameObject splash)
    {
        var ps = splash.GetComponentInChildren<ParticleSystem>()!;
        // Pink is red more than 1.5 times as strong as green. Red 1 with green 0.3 passes, since 1
        // > 0.45, while red 1 with green 0.9 does not, since 1 < 1.35. Whatever fails the test
        // counts as yellow, so this only tells these two colours apart.
        return ps.StartColor.R > ps.StartColor.G * 1.5f ? ColorType.PINK.ToString() : ColorType.YELLOW.ToString();
    }

    [Fact]
    public void Two_quick_switches_play_both_bursts()
    {
        using var run = new RunHarness("jump");
        var fx = Effects(run);
        run.RunTo(12f);
        // A tap is pressed one frame and released the next; the second follows right after.
        run.Tap();
        run.Step(2);
        run.Tap();
        run.Step(2);
        // Two switches lead back to yellow, which proves that both taps counted. The first burst
        // must still be alive although the second has begun.
        Assert.Equal(ColorType.YELLOW, run.Colour.CurColorType);
        Assert.True(fx.changeEffectR!.IsAlive);
        Assert.True(fx.changeEffectY!.IsAlive);
    }

    [Fact]
    public void The_speed_effect_runs_with_the_boost_and_stops_when_it_ends()
    {
        using var run = new RunHarness("boost");
        var fx = Effects(run);
        Assert.False(fx.speedEffect!.IsPlaying);
        // The boost comes from the track, without a tap. The effect is checked on the frame the
        // status changes, so it has to start and stop together with the status.
        run.StepUntil(() => run.Player.curSpeedStatus == SpeedStatus.ACCESS_STATUS, 120, "boost");
        Assert.True(fx.speedEffect.IsPlaying);
        run.StepUntil(() => run.Player.curSpeedStatus != SpeedStatus.ACCESS_STATUS, 200, "boost end");
        Assert.False(fx.speedEffect.IsPlaying);
    }

    [Fact]
    public void A_death_stops_the_lasting_effects_and_leaves_one_death_burst_of_the_runners_colour()
    {
        using var run = new RunHarness("colorchange");
        var fx = Effects(run);
        run.StepUntil(() => run.IsDead, 300, "death");
        // Taken on the frame of the death, because the burst must stand exactly where the runner
        // died.
        var at = run.Position;
        Assert.False(fx.trailEffectR!.IsPlaying || fx.trailEffectY!.IsPlaying || fx.changeEffectR!.IsPlaying
            || fx.changeEffectY!.IsPlaying || fx.speedEffect!.IsPlaying);
        var deaths = Roots(run.Scene, "Death");
        var death = Assert.Single(deaths);
        Assert.Equal(at, death.Transform.Position);
        // The runner died yellow on a pink board.
        Assert.Equal(ColorType.YELLOW.ToString(), SplashColour(death));

        // The burst must still show particles after half a second and be gone from the roots 150
        // frames later.
        run.Step(30);
        Assert.True(death.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
        run.Step(150);
        Assert.Empty(Roots(run.Scene, "Death"));
    }

    [Fact]
    public void A_pickup_sparkle_rides_with_the_runner()
    {
        using var run = new RunHarness("straight");
        Effects(run).ShowGetPropEffect();
        var player = run.PlayerObject.Transform;
        // Only direct children of the runner are searched, and Single also fails if one pickup
        // adds two sparkles.
        var sparkle = Assert.Single(Enumerable.Range(0, player.ChildCount).Select(player.GetChild), t => t.GameObject.Name == "GetZuanshi");
        Assert.Equal(run.Position, sparkle.Position);
    }

    /// <summary>EffectControl never removes what it spawns, so every one-off effect must go by itself.</summary>
    [Theory]
    [InlineData("Effects/Crash_R")]
    [InlineData("Effects/Crash_Y")]
    [InlineData("Effects/Death_R")]
    [InlineData("Effects/Death_Y")]
    [InlineData("Effects/GetZuanshi")]
    [InlineData("Effects/Zuanshiboom")]
    public void One_off_effects_show_particles_and_remove_themselves(string path)
    {
        using var run = new RunHarness("straight", startRun: false);
        // Created directly and not through the pool, so the effect has to destroy itself here.
        // Being switched off would not satisfy the last assertion.
        var go = Util.Instantiate(Util.GetObjectByPath(path)!, new Vector3(0f, 1f, 0f), Quaternion.Identity)!;
        run.Step(2);
        var systems = new List<ParticleSystem>();
        go.GetComponentsInChildren(systems);
        // One system with particles is enough, since an effect may hold several and some may start
        // later.
        Assert.Contains(systems, ps => ps.ParticleCount > 0);
        run.Host.StepSeconds(3f);
        Assert.True(go.IsDestroyed, path + " is still in the scene");
    }
}
