using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// The sparkles of the screens sit on the screen with the UI they belong to: the diamond flight's bursts where
/// the diamonds leave and land, the reward glow's twinkles around the reward. None of them is left to the 3D
/// world, which would draw them near the track's origin.
/// </summary>
public class ScreenEffectTests
{
    /// <summary>A flight under way, with where its diamonds leave from and where they land.</summary>
    private sealed record Flight(IDisposable Game, HeadlessHost Host, Transform Panel, DiamondAnim Anim, RectTransform Start, RectTransform Counter);

    private static Flight StartFlight(string owner)
    {
        if (owner == "complete")
        {
            var run = ScreenCompleteTests.FinishWith(7, LevelType.normal);
            var panel = ScreenCompleteTests.Panel();
            run.Host.TapUi(panel.Transform.GetPath() + "/Container/getButton");
            run.Step(2);
            return new Flight(run, run.Host, panel.Transform, panel.GetComponentInChildren<DiamondAnim>()!,
                panel.diamondIcon!, panel.diamondPos!.GameObject.GetComponent<RectTransform>()!);
        }
        var game = ScreenShopTests.Menu(p => p.SetInt("LOCAL_DIAMOND_NUM", 40));
        var shop = ScreenShopTests.OpenShop(game);
        game.Host.TapUi(shop.Transform.GetPath() + "/bg/adButton");
        game.Host.Step(2);
        return new Flight(game, game.Host, shop.Transform, shop.GetComponentInChildren<DiamondAnim>()!,
            shop.adButtonDiamond!, shop.diamondNum!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
    }

    /// <summary>
    /// Every live particle of <paramref name="ps"/> is on the canvas, drawn by the UI at its place, and no farther
    /// than <paramref name="reach"/> reference units from the centre of <paramref name="near"/>.
    /// </summary>
    private static void AssertDrawnNear(ParticleSystem ps, RectTransform near, float reach, List<UiDrawCommand> draw)
    {
        var canvas = ps.Canvas;
        Assert.True(canvas != null, ps.Transform.GetPath() + " is simulated in the world");
        var centre = near.GetScreenRect().Center;
        foreach (var p in ps.Alive)
        {
            var at = canvas.ReferenceToScreen(new Vector2(p.Position.X, p.Position.Y));
            Assert.Contains(draw, c => c.Kind == UiDrawKind.Particle && Vector2.Distance(c.Pivot, at) < 0.01f);
            Assert.InRange(Vector2.Distance(at, centre), 0f, reach * canvas.Scale);
        }
    }

    /// <summary>What the world pass draws: effects off any canvas. None may belong to the panel.</summary>
    private static void AssertNoneInTheWorld(Scene scene, Transform panel)
    {
        foreach (var ps in scene.Render.ParticleSystems)
            if (ps.Canvas == null && ps.IsActiveAndEnabled)
                Assert.False(ps.Transform.IsChildOf(panel), ps.Transform.GetPath() + " is drawn in the world");
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("shop")]
    public void The_flight_sparkles_draw_on_the_screen_where_the_diamonds_leave_and_land(string owner)
    {
        var flight = StartFlight(owner);
        using var game = flight.Game;
        var anim = flight.Anim;
        Assert.NotNull(anim);
        var draw = new List<UiDrawCommand>();
        int startFrames = 0, counterFrames = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            flight.Host.Step();
            if (anim.IsDestroyed) break;
            flight.Host.Scene.Ui.BuildDrawList(draw);
            AssertNoneInTheWorld(flight.Host.Scene, flight.Panel);
            // The bursts at the start fly out a few hundred units at most; the puffs at the counter stay closer.
            foreach (var ps in new[] { anim.particleSystem1!, anim.particleSystem3! })
            {
                AssertDrawnNear(ps, flight.Start, 320f, draw);
                if (ps.Alive.Length > 0) startFrames++;
            }
            AssertDrawnNear(anim.particleSystem2!, flight.Counter, 200f, draw);
            if (anim.particleSystem2!.Alive.Length > 0)
            {
                Assert.True(anim.ArrivedCount > 0, "the counter sparkles before a diamond has landed");
                counterFrames++;
            }
        }
        Assert.True(anim.IsDestroyed, "the flight ended");
        Assert.True(startFrames > 10, $"sparkles at the start in {startFrames} frames");
        Assert.True(counterFrames > 20, $"sparkles at the counter in {counterFrames} frames");
    }

    [Fact]
    public void The_reward_glow_twinkles_on_the_screen_around_the_reward()
    {
        using var run = ScreenCompleteTests.FinishWith(7, LevelType.normal);
        var panel = ScreenCompleteTests.Panel();
        Assert.True(panel.diamondParticle!.ActiveInHierarchy);
        var twinkles = panel.diamondParticle.GetComponentInChildren<ParticleSystem>()!;
        var reward = panel.diamondParticle.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var draw = new List<UiDrawCommand>();
        for (int i = 0; i < 30; i++)
        {
            run.Step();
            run.Scene.Ui.BuildDrawList(draw);
            AssertNoneInTheWorld(run.Scene, panel.Transform);
            // Born over the reward group's width, they stay inside it.
            AssertDrawnNear(twinkles, reward, reward.Width * 0.5f, draw);
        }
        Assert.True(twinkles.Alive.Length > 3);
    }
}
