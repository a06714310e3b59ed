/*
 * Tests two pure helpers on plain values, the turn component in a hand-built scene, and the speed
 * rules in whole fixture levels. The first class advances its scene with explicit frames of 1/50
 * second, while the second steps a RunHarness and reads the body's forward velocity. For boosts,
 * SpeedsFromPickUp turns a run into a list of speeds and AssertBoostThenSlowDown cuts that list
 * into a full-speed part and a falling part. The list therefore has to begin on the step that
 * takes the pad, with the pad still active when sampling is requested.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

public class RunRulesTests
{
    /// <summary>
    /// The third row differs from the first by a single step of alpha, so alpha takes part in the
    /// match. Everything that misses yellow reads as pink, even black.
    /// </summary>
    [Theory]
    [InlineData(255, 179, 0, 255, ColorType.YELLOW)]
    [InlineData(245, 80, 80, 255, ColorType.PINK)]
    [InlineData(255, 179, 0, 254, ColorType.PINK)]
    [InlineData(0, 0, 0, 255, ColorType.PINK)]
    public void Only_the_exact_yellow_reads_as_yellow(byte r, byte g, byte b, byte a, ColorType expected) =>
        Assert.Equal(expected, ColorManager.Instance.GetColorType(Color.FromBytes(r, g, b, a)));

    /// <summary>
    /// The fourth row is the awkward one: opposite directions have a zero cross product, so it
    /// yields no rotation axis, yet a half turn must still come out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 0, 1)]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 1, -1, 0, 0)]
    [InlineData(0, 0, 1, 0, 0, -1)]
    [InlineData(0, 0, 1, 1, 1, 0)]
    public void Shortest_arc_rotation_maps_one_direction_onto_another(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        // The last row's (1, 1, 0) has length 1.41. A rotation keeps length, so the target must be
        // a unit vector like the sources for the two to coincide.
        var to = Vector3.Normalize(new Vector3(tx, ty, tz));
        var q = RotatePoint.FromToRotation(new Vector3(fx, fy, fz), to);
        Assert.True(Vector3.Distance(to, Vector3.Transform(new Vector3(fx, fy, fz), q)) < 1e-4f);
    }

    private static (Scene scene, PlayerRotate rotate, Transform exit) TurnRig(Vector3 playerAt)
    {
        var scene = new Scene(new SceneOptions { Seed = 1, RethrowExceptions = true });
        var player = scene.CreateObject("Player");
        player.Transform.Position = playerAt;
        var rotate = player.AddComponent<PlayerRotate>();
        var exit = scene.CreateObject("exit").Transform;
        exit.Position = new Vector3(3, 0, 10);
        return (scene, rotate, exit);
    }

    [Fact]
    public void A_turn_entered_on_the_exit_line_snaps_in_the_first_physics_step()
    {
        var (scene, rotate, exit) = TurnRig(new Vector3(0, 0, 10));
        var target = MathUtil.Euler(0, 90, 0);
        rotate.SetRotateData(exit, target, new Vector3(5, 0, 0));
        // Player and exit share z 10, so the start distance is 0 although they are 3 apart in x.
        // With no way left to go, the turn has to end by itself in one step.
        Assert.Equal(0f, rotate.startDis, 4);
        scene.Frame(1f / 50f);
        Assert.False(rotate.isStartRotate);
        Assert.True(MathUtil.Angle(target, rotate.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Turn_progress_follows_the_sideways_distance_and_overshooting_snaps()
    {
        var (scene, rotate, exit) = TurnRig(new Vector3(0, 0, 6));
        var target = MathUtil.Euler(0, 90, 0);
        rotate.SetRotateData(exit, target, new Vector3(5, 0, 0));
        // Only the z gap counts: 10 - 6 = 4. The straight distance, with the x gap of 3, would be
        // 5.
        Assert.Equal(4f, rotate.startDis, 3);
        rotate.Transform.Position = new Vector3(0, 0, 8); // half way to the line
        scene.Frame(1f / 50f);
        Assert.True(rotate.isStartRotate);
        // Two of the four units remain, so about half of the 90 degrees is done: 45, with 5 to
        // spare either way.
        Assert.InRange(MathUtil.Angle(Quaternion.Identity, rotate.Transform.Rotation), 40f, 50f);
        rotate.Transform.Position = new Vector3(1, 0, 10.5f); // crossed the line between two steps
        scene.Frame(1f / 50f);
        // At z 10.5 the runner is 0.5 past the line, so the distance is not zero. Passing the line
        // must end the turn at exactly the target, or the heading would stay short of it.
        Assert.False(rotate.isStartRotate);
        Assert.True(MathUtil.Angle(target, rotate.Transform.Rotation) < 0.01f);
    }
}

/// <summary>
/// Speed rules a player feels, measured frame by frame on the "boostlong" fixture (one long board, a speed pad
/// at z 6 and a diamond the tests place) and the "rotatejump" fixture (a jump pad on a "RotateBoard" board).
/// </summary>
public class RunSpeedRulesTests
{
    private const float Normal = 10f, Fast = 18f;

    /// <summary>Per-frame forward speed from the frame the speed pad is taken until the runner is back at normal speed.</summary>
    private static List<float> SpeedsFromPickUp(RunHarness run, SpeedProp pad, int maxFrames = 600)
    {
        // The pad goes inactive when taken, which marks the pick-up. An already inactive pad would
        // end this wait too early.
        run.StepUntil(() => !pad.GameObject.ActiveSelf, 300, "take the speed pad");
        var speeds = new List<float> { run.Body.Velocity.Z };
        run.StepUntil(() =>
        {
            // The speed is stored before the status is read, so the last entry belongs to the step
            // that returned to normal. The final check on speeds[^1] relies on that.
            speeds.Add(run.Body.Velocity.Z);
            return run.Player.curSpeedStatus == SpeedStatus.NONE_STATUS;
        }, maxFrames, "back to normal speed");
        return speeds;
    }

    /// <summary>
    /// Length of the leading stretch that satisfies the condition: it stops at the first miss,
    /// gives 0 if the first speed misses, and the full count if none does.
    /// </summary>
    private static int CountWhile(List<float> speeds, Func<float, bool> holds)
    {
        int n = 0;
        while (n < speeds.Count && holds(speeds[n])) n++;
        return n;
    }

    /// <summary>Seconds at full boost, then the slow-down: its length and its fall per frame.</summary>
    private static void AssertBoostThenSlowDown(List<float> speeds, float fastTime, float slowSpeedZ)
    {
        int boosted = CountWhile(speeds, v => MathF.Abs(v - Fast) < 0.01f);
        // Steps are turned into seconds at 60 per second. For a fastTime of 1 the range 0.98 to
        // 1.04 admits 59 to 62 samples.
        Assert.InRange(boosted / 60f, fastTime - 0.02f, fastTime + 0.04f);
        var slowing = speeds.Skip(boosted).TakeWhile(v => v > Normal + 0.01f).ToList();
        // The speed has 8 to lose, so at a slowSpeedZ of 12 it takes 0.67 seconds, or 40 steps.
        float expected = (Fast - Normal) / slowSpeedZ;
        Assert.InRange(slowing.Count / 60f, expected - 0.04f, expected + 0.02f);
        // Neighbouring samples must differ by an even amount, 0.2 per step at a slowSpeedZ of 12.
        // The final drop to normal may be shorter, and TakeWhile has already left it out.
        for (int i = 1; i < slowing.Count; i++) Assert.Equal(slowSpeedZ / 60f, slowing[i - 1] - slowing[i], 2);
        Assert.Equal(Normal, speeds[^1], 2);
    }

    [Theory]
    [InlineData(0.5f, 12f)]
    [InlineData(1f, 24f)]
    [InlineData(2f, 6f)]
    public void A_boost_lasts_its_fast_time_then_slows_back_to_normal_at_slowSpeedZ(float fastTime, float slowSpeedZ)
    {
        using var run = new RunHarness("boostlong");
        var pad = run.Level!.speedPropList.Single();
        pad.fastTime = fastTime;
        run.Player.slowSpeedZ = slowSpeedZ;
        AssertBoostThenSlowDown(SpeedsFromPickUp(run, pad), fastTime, slowSpeedZ);
        Assert.False(AudioManager.Instance!.IsNamedPlaying("Player/speed"));
    }

    public enum SecondPadAt { DuringTheBoost, DuringTheSlowDown }

    [Theory]
    [InlineData(SecondPadAt.DuringTheBoost)]
    [InlineData(SecondPadAt.DuringTheSlowDown)]
    public void A_boost_taken_during_a_boost_or_its_slow_down_restarts_the_full_boost(SecondPadAt when)
    {
        using var run = new RunHarness("boostlong");
        var pad = run.Level!.speedPropList.Single();
        pad.fastTime = 1f;
        run.StepUntil(() => !pad.GameObject.ActiveSelf, 300, "take the speed pad");
        // Half a second into a one-second boost. If the second pad were ignored, only about half a
        // second of full speed would be measured afterwards.
        if (when == SecondPadAt.DuringTheBoost) run.Step(30);
        else
        {
            run.StepUntil(() => run.Player.curSpeedStatus == SpeedStatus.SLOW_STATUS, 120, "the slow-down");
            run.Step(12);
            // Proves the runner is well between the two speeds, so the return to 18 can only come
            // from the second pad.
            Assert.InRange(run.Body.Velocity.Z, Normal + 1f, Fast - 1f);
        }
        // The same pad again, just ahead.
        pad.Transform.Position = run.Position + new System.Numerics.Vector3(0, 0.5f, 1.5f);
        // Taking the pad switched it off, so it must be active again both to be taken and for
        // SpeedsFromPickUp to wait for it.
        pad.GameObject.SetActive(true);
        AssertBoostThenSlowDown(SpeedsFromPickUp(run, pad), 1f, run.Player.slowSpeedZ);
    }

    public enum Approach { NormalSpeed, Boosted, SlowedOnTheRotateBoard }

    [Theory]
    [InlineData(Approach.NormalSpeed, 10f)]
    [InlineData(Approach.Boosted, 18f)]
    [InlineData(Approach.SlowedOnTheRotateBoard, 10f)]
    public void A_jump_keeps_a_boost_and_never_starts_below_normal_speed(Approach approach, float flightSpeed)
    {
        using var run = new RunHarness("rotatejump");
        var pad = run.Level!.speedPropList.Single();
        // Only the boosted approach may touch the pad; the other two must arrive without extra
        // speed.
        if (approach != Approach.Boosted) pad.GameObject.SetActive(false);
        run.RunTo(20f);
        Assert.True(run.Player.isOnRotateBoard);
        if (approach == Approach.SlowedOnTheRotateBoard)
        {
            // Pushed back to a crawl: on this board the speed is not forced back up.
            run.Body.Velocity = new System.Numerics.Vector3(0, 0, 4f);
            // Ten steps at an unchanged 4 show that nothing corrects the speed on the board, so
            // the later 10 comes from the jump itself.
            run.Step(10);
            Assert.Equal(4f, run.Body.Velocity.Z, 2);
        }
        run.StepUntil(() => run.Player.curJumpStatus == JumpStatus.JUMP_ONE, 200, "the jump");
        // The extremes start at opposite ends so the first sample replaces both. Requiring both to
        // equal flightSpeed means the speed holds through the whole flight.
        float min = float.MaxValue, max = 0f;
        run.StepUntil(() =>
        {
            min = MathF.Min(min, run.Body.Velocity.Z);
            max = MathF.Max(max, run.Body.Velocity.Z);
            return run.Player.curJumpStatus == JumpStatus.NONE_STATUS || run.IsDead;
        }, 200, "the landing");
        Assert.False(run.IsDead);
        Assert.Equal(flightSpeed, min, 2);
        Assert.Equal(flightSpeed, max, 2);
    }

    public enum Phase { Boost, SlowDown, NoBoost }

    /// <summary>
    /// A diamond counts as inside once its edge touches the box: at x 4.5 the near edge is at 4.05,
    /// within 5, while at 5.7 it is at 5.25 and stays out.
    /// </summary>
    [Theory]
    // The box reaches 5 to each side and 6 up and down from its centre; a diamond is 0.9 across.
    [InlineData(Phase.Boost, 4.5f, 0.8f, 25f, true)]
    [InlineData(Phase.Boost, -4.5f, 0.8f, 25f, true)]
    [InlineData(Phase.Boost, 5.7f, 0.8f, 25f, false)]
    [InlineData(Phase.Boost, 0f, 6.5f, 25f, true)]
    [InlineData(Phase.Boost, 0f, 7.5f, 25f, false)]
    // Beyond the box's reach until the boost ends, inside it during the slow-down.
    [InlineData(Phase.SlowDown, 2.5f, 0.8f, 56f, false)]
    [InlineData(Phase.NoBoost, 2.5f, 0.8f, 25f, false)]
    public void Diamonds_are_pulled_in_only_during_the_boost_and_only_inside_the_attraction_box(Phase phase, float x, float y, float z, bool pulled)
    {
        using var run = new RunHarness("boostlong");
        if (phase == Phase.NoBoost) run.Level!.speedPropList.Single().GameObject.SetActive(false);
        var diamond = run.Scene.FindObjectOfType<DiamondProp>()!;
        var at = new System.Numerics.Vector3(x, y, z);
        diamond.Transform.Position = at;
        bool slowedNear = false;
        run.StepUntil(() =>
        {
            // Looks only at the last 11 units before the diamond, and once true stays true.
            // Without it the slow-down row could pass merely because the boost ended elsewhere.
            if (run.Position.Z > z - 11f && run.Position.Z < z) slowedNear |= run.Player.curSpeedStatus == SpeedStatus.SLOW_STATUS;
            return run.Position.Z > z + 3f;
        }, 600, "pass the diamond");
        if (phase == Phase.SlowDown) Assert.True(slowedNear, "the diamond came into reach during the slow-down");
        Assert.Equal(pulled ? 1 : 0, run.Level!.CurGetDiamond);
        // An exact comparison, so a diamond that was drawn a little way but not collected fails as
        // well.
        if (!pulled) Assert.Equal(at, diamond.Transform.Position);
    }
}
