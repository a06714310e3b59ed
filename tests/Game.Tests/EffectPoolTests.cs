/*
 * Checks that effects are recycled through EffectPool and that the water reflection follows the
 * level's water. The pool tests run a fixture level, wait for spawned effects to play out, and
 * watch FreeCount and the scene's object count. The reflection test steps one frame and compares
 * the sheet with the collider of the "Water" object.
 */
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

public class EffectPoolTests
{
    [Fact]
    public void One_off_effects_are_reused_so_a_long_run_does_not_keep_building_objects()
    {
        using var run = new RunHarness("longrun");
        run.Step(60 * 12);
        int early = run.Scene.CountObjects();
        int diamondsEarly = run.Level!.CurGetDiamond;
        run.Step(60 * 20);
        Assert.False(run.IsDead);
        // Twenty more seconds of landings and pickups: the level only loses the diamonds it gave up.
        int collected = run.Level.CurGetDiamond - diamondsEarly;
        Assert.True(collected > 10, $"only {collected} diamonds collected");
        // Each diamond may take up to three objects with it, and four more are allowed either way.
        // With 20 collected the count may fall by 64 but grow by only 4, so effects that piled up
        // would break the upper bound.
        Assert.InRange(run.Scene.CountObjects(), early - collected * 3 - 4, early + 4);
        Assert.True(EffectPool.Instance!.FreeCount > 0);
    }

    [Fact]
    public void A_reused_effect_plays_again_from_the_start()
    {
        using var run = new RunHarness("straight", startRun: false);
        var template = run.Scene.Resources.LoadTemplate("Effects/Crash_Y")!;
        var pool = EffectPool.Instance!;
        var first = pool.Spawn(template, new System.Numerics.Vector3(0, 0, 3), System.Numerics.Quaternion.Identity)!;
        run.Step(90);
        // A finished effect is switched off, not destroyed, which is what lets the next Spawn take
        // it again.
        Assert.False(first.ActiveSelf);
        int free = pool.FreeCount;
        var again = pool.Spawn(template, new System.Numerics.Vector3(0, 0, 6), System.Numerics.Quaternion.Identity)!;
        // One free object fewer shows that the second Spawn drew from the pool instead of building
        // a new one.
        Assert.Equal(free - 1, pool.FreeCount);
        Assert.Equal("Crash", again.Name);
        run.Step(2);
        var particles = again.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(particles.ParticleCount > 0);
        Assert.Equal(6f, again.Transform.Position.Z, 3);
    }
}

public class WaterReflectionTests
{
    [Theory]
    [InlineData("straight", true)]
    [InlineData("void", false)]
    public void The_water_sheet_covers_the_level_water_or_stays_off(string fixture, bool hasWater)
    {
        using var run = new RunHarness(fixture, startRun: false);
        run.Step();
        var sheet = run.Scene.FindIncludingInactive("WaterReflection")!.GetComponent<PlanarReflection>()!;
        Assert.Equal(hasWater, sheet.Enabled);
        if (!hasWater) return;
        var water = run.Level!.Transform.FindDeep("Water")!.GameObject.GetComponent<BoxCollider>()!;
        // The sheet must lie slightly above the water's top face, by at least 0.001 and at most
        // 0.05.
        Assert.InRange(sheet.Height - water.Bounds.Max.Y, 0.001f, 0.05f);
        Assert.Equal(water.Bounds.Size.X, sheet.Transform.LossyScale.X, 2);
        // The window host draws it; headless it records that it would.
        Assert.Contains(sheet, run.Scene.Render.Reflections);
    }
}
