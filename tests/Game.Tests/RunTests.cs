/*
 * Plays whole fixture levels and checks what starting, switching colour, jumping, boosting,
 * turning, dying and reliving do to the run. Each scenario builds its own RunHarness, advances it
 * by steps, position or condition, then reads the player, colour, level and audio state. Many
 * waits also stop on IsDead, so an early death ends them and the assertion after the wait tells
 * the outcomes apart. Manager instances are read only after a harness has been built.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

public class RunTests
{
    [Fact]
    public void The_runner_waits_idle_until_the_run_starts_then_runs_at_normal_speed()
    {
        // With startRun false the level waits for a tap. The other tests here leave it out and
        // find the runner already under way.
        using var run = new RunHarness("straight", startRun: false);
        run.Step(60);
        // At normal speed these 60 steps would carry the runner about 10 units, so staying near
        // 1.5 shows it is really waiting.
        Assert.InRange(run.Position.Z, 1.4f, 1.6f);
        Assert.Equal(FSMPlayerType.FSM_IDLE, run.PlayerObject.GetComponent<FSMPlayer>()!.CurState);

        run.Tap();
        run.Step(2);
        Assert.True(run.Level!.IsLevelStart);
        // The starting tap does not also switch the colour.
        Assert.Equal(ColorType.YELLOW, run.Colour.CurColorType);
        run.Step(60);
        Assert.Equal(10f, run.Body.Velocity.Z, 2);
        Assert.InRange(run.Position.Y, -0.05f, 0.1f);
        Assert.Equal(FSMPlayerType.FSM_RUN, run.PlayerObject.GetComponent<FSMPlayer>()!.CurState);
        Assert.True(AudioManager.Instance!.IsNamedPlaying("Player/run"));
    }

    [Fact]
    public void A_straight_run_reaches_the_finish_and_freezes_there()
    {
        using var run = new RunHarness("straight");
        run.StepUntil(() => run.Level!.IsLevelFinish, 600, "finish");
        Assert.False(run.IsDead);
        var at = run.Position;
        run.Step(120);
        // Two seconds of running would cover 20 units; the 0.05 only allows for settling.
        Assert.True(Vector3.Distance(at, run.Position) < 0.05f);
        Assert.False(AudioManager.Instance!.IsNamedPlaying("Player/run"));
        // After the finish nothing can kill the runner.
        run.Player.PlayerDied();
        Assert.False(run.IsDead);
    }

    [Fact]
    public void The_finish_line_fires_once_also_when_the_runner_crosses_it_again()
    {
        using var run = new RunHarness("straight");
        // The event list is static and may already hold wins from earlier runs, so the test
        // compares against a count taken before the finish.
        static int Wins() => TalkingDataManager.Events.Count(e => e.Name == TalkingDataManager.TK_WIN_GAME);
        int before = Wins();
        run.StepUntil(() => run.Level!.IsLevelFinish, 600, "finish");
        run.Step();
        Assert.Equal(before + 1, Wins());
        // Back behind the line and through it again, as after bouncing back, twice.
        for (int i = 0; i < 2; i++)
        {
            run.PlayerObject.Transform.Position = new Vector3(0, 0.05f, 37f);
            run.Step(3);
            run.PlayerObject.Transform.Position = new Vector3(0, 0.05f, 40f);
            // Steps on both sides of the line give the trigger a chance to see the runner leave
            // and enter again before the next move.
            run.Step(3);
        }
        Assert.Equal(before + 1, Wins());
    }

    [Theory]
    // A pink bar across the yellow board, 2 long from z 13; the runner is 1.2 tall and 0.6 deep.
    [InlineData(0.2f, true)]
    [InlineData(0.8f, true)]
    [InlineData(1.4f, false)]
    public void Touching_the_side_of_a_board_of_the_other_colour_kills_like_landing_on_it(float barBottom, bool kills)
    {
        using var run = new RunHarness("sidebar");
        var bar = run.Level!.Transform.Find("Bar")!;
        // The position is the bar's centre and the bar is 0.8 high, hence the 0.4. With its bottom
        // at 0.8 it still meets the 1.2 tall runner; at 1.4 it clears the head by 0.2.
        bar.Position = new Vector3(0, barBottom + 0.4f, 14f);
        // The bar ends at z 15, so a live runner beyond 16 has passed it completely.
        run.StepUntil(() => run.Position.Z > 16f || run.IsDead, 300, "pass the bar");
        Assert.Equal(kills, run.IsDead);
        // For a kill the centre should stop half the runner's depth, 0.3, before the bar's face at
        // 13, so near 12.7.
        if (!kills) return;
        // Still running on the yellow board when its front met the bar's side.
        Assert.InRange(run.Position.Z, 12.4f, 13f);
        // Being still at board height rules out a death from landing on top of the bar.
        Assert.InRange(run.Position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void Landing_on_a_board_of_the_other_colour_kills_and_a_switch_in_the_air_saves()
    {
        using (var run = new RunHarness("colorchange"))
        {
            // RunTo also returns when the runner dies on the way: here it ends between 16 and 19,
            // short of 20.
            run.RunTo(20f);
            Assert.True(run.IsDead);
            Assert.InRange(run.Position.Z, 16f, 19f);
            Assert.False(run.PlayerObject.ActiveSelf);
        }
        using (var run = new RunHarness("colorchange"))
        {
            // The tap has to wait until the runner is off the board, because switching while
            // standing on a board of the own colour kills.
            run.StepUntil(() => run.Player.curStatus == PlayerStatus.SUSPEND_STATUS, 200, "leave the first board");
            run.Tap();
            run.Step(2);
            Assert.Equal(ColorType.PINK, run.Colour.CurColorType);
            run.RunTo(28f);
            Assert.False(run.IsDead);
            run.StepUntil(() => run.Player.curStatus == PlayerStatus.SUSPEND_STATUS || run.IsDead, 200, "leave the pink board");
            run.Tap();
            run.StepUntil(() => run.Level!.IsLevelFinish || run.IsDead, 300, "finish");
            Assert.False(run.IsDead);
        }
    }

    [Fact]
    public void A_tap_on_a_board_of_the_own_colour_kills_at_once_after_the_material_changed()
    {
        using var run = new RunHarness("straight");
        run.RunTo(5f);
        run.Tap();
        run.Step(1);
        Assert.True(run.IsDead);
        // The colour and the body's material are already pink's although the runner is dead, so
        // the switch is carried out before the board is judged.
        Assert.Equal(ColorType.PINK, run.Colour.CurColorType);
        var body = run.PlayerObject.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal("skin1_r", body.Material!.Name);
        Assert.Equal(Vector3.Zero, run.Body.Velocity);
    }

    [Fact]
    public void A_finger_held_down_switches_once()
    {
        using var run = new RunHarness("jump");
        // At z 12 the runner is in the jump, where a switch does not kill, so the colour can be
        // checked afterwards.
        run.RunTo(12f);
        Assert.Equal(JumpStatus.JUMP_ONE, run.Player.curJumpStatus);
        // The pointer goes down and is never released. If the held finger switched on each of the
        // 30 steps, the even count would end on yellow again.
        run.Host.Input.QueuePointerDown(0, new Vector2(300, 900));
        run.Step(30);
        Assert.Equal(ColorType.PINK, run.Colour.CurColorType);
        run.RunTo(22f);
        Assert.False(run.IsDead);
    }

    [Fact]
    public void While_paused_taps_are_ignored_and_nothing_moves()
    {
        using var run = new RunHarness("straight");
        run.RunTo(4f);
        // A time scale of 0 is the pause; steps still run, so the tap does reach a frame and must
        // be dropped there.
        run.Scene.Time.TimeScale = 0f;
        var at = run.Position;
        run.Tap();
        run.Step(30);
        Assert.Equal(ColorType.YELLOW, run.Colour.CurColorType);
        Assert.Equal(at, run.Position);
        run.Scene.Time.TimeScale = 1f;
        run.Step(10);
        Assert.True(run.Position.Z > at.Z);
        // The runner is still on a yellow board, so a tap kept until the pause ended would have
        // switched it to pink and killed it.
        Assert.False(run.IsDead);
    }

    [Fact]
    public void A_jump_trigger_clears_a_gap_and_a_switch_in_the_air_decides_the_landing()
    {
        using (var run = new RunHarness("jump"))
        {
            run.RunTo(11.5f);
            Assert.Equal(JumpStatus.JUMP_ONE, run.Player.curJumpStatus);
            // In the air a switch never kills; the landing on pink is judged by the contact.
            run.Tap();
            // The && binds first: running beyond z 17, or dead. The position keeps the stretch
            // before the gap from counting as the landing.
            run.StepUntil(() => run.Player.curStatus == PlayerStatus.RUN_STATUS && run.Position.Z > 17f || run.IsDead, 200, "landing");
            Assert.False(run.IsDead);
            Assert.Equal(JumpStatus.NONE_STATUS, run.Player.curJumpStatus);
        }
        using (var run = new RunHarness("jump"))
        {
            // The same jump without a tap: the runner comes down yellow on the pink board and dies
            // before reaching 20.
            run.RunTo(20f);
            Assert.True(run.IsDead);
            Assert.InRange(run.Position.Z, 16.5f, 19f);
        }
    }

    [Fact]
    public void Two_jump_triggers_give_a_double_jump_over_a_wide_gap()
    {
        using var run = new RunHarness("doublejump");
        run.StepUntil(() => run.Player.curJumpStatus == JumpStatus.JUMP_TWO || run.IsDead, 300, "double jump");
        Assert.Equal(FSMPlayerType.FSM_SPECIAL_JUMP, run.PlayerObject.GetComponent<FSMPlayer>()!.CurState);
        run.StepUntil(() => run.Level!.IsLevelFinish || run.IsDead, 400, "finish");
        Assert.False(run.IsDead);
        // One sound per trigger; a pad that fired twice would raise the count.
        Assert.Equal(2, AudioManager.Instance!.CountPlayed(AudioNameConst.JUMP));
    }

    [Fact]
    public void A_third_jump_request_before_landing_does_nothing()
    {
        using var run = new RunHarness("straight");
        run.RunTo(3f);
        // Jumps are requested directly, without a pad, so both allowed jumps are used up before
        // the first step.
        run.Player.JudgeJump();
        run.Player.JudgeJump();
        float vy = run.Body.Velocity.Y;
        run.Step(3);
        run.Player.JudgeJump();
        Assert.Equal(JumpStatus.JUMP_TWO, run.Player.curJumpStatus);
        // The status would read JUMP_TWO either way, so the vertical speed decides: gravity has
        // lowered it over three steps, while another take-off would have pushed it up again.
        Assert.True(run.Body.Velocity.Y < vy);
    }

    [Fact]
    public void A_boost_speeds_up_pulls_side_diamonds_in_and_slows_back_to_normal()
    {
        using var run = new RunHarness("boost");
        run.RunTo(7f);
        Assert.Equal(SpeedStatus.ACCESS_STATUS, run.Player.curSpeedStatus);
        Assert.Equal(18f, run.Body.Velocity.Z, 1);
        Assert.True(AudioManager.Instance!.IsNamedPlaying("Player/speed"));
        run.RunTo(22f);
        // Three diamonds are in by z 22 and the fourth is collected only later, which the count of
        // 4 at the finish confirms.
        Assert.Equal(3, run.Level!.CurGetDiamond);
        run.StepUntil(() => run.Player.curSpeedStatus == SpeedStatus.NONE_STATUS, 300, "boost over");
        Assert.Equal(10f, run.Body.Velocity.Z, 1);
        Assert.False(AudioManager.Instance.IsNamedPlaying("Player/speed"));
        run.StepUntil(() => run.Level.IsLevelFinish, 400, "finish");
        Assert.Equal(4, run.Level.CurGetDiamond);
    }

    /// <summary>
    /// The second value is the sign of x in the exit heading: 1 for a right turn, -1 for a left
    /// one. The boosted fixtures must end on the same line.
    /// </summary>
    [Theory]
    [InlineData("turnright", 1f)]
    [InlineData("turnleft", -1f)]
    [InlineData("turnright_boosted", 1f)]
    [InlineData("turnleft_boosted", -1f)]
    public void A_turn_point_bends_the_run_onto_the_exit_line(string fixture, float side)
    {
        using var run = new RunHarness(fixture);
        run.StepUntil(() => run.Level!.IsLevelFinish || run.IsDead, 600, "finish");
        Assert.False(run.IsDead);
        // The turn eases onto the line: by the finish the heading is within a fraction of a degree of the exit.
        var forward = run.PlayerObject.Transform.Forward;
        // For unit vectors a distance of 0.01 is about 0.57 degrees. The z check then shows the
        // runner is on the exit line near 13.5, not just parallel to it.
        Assert.True(Vector3.Distance(new Vector3(side, 0, 0), forward) < 0.01f, $"heading {forward} at {run.Position}");
        Assert.InRange(run.Position.Z, 13.4f, 13.6f);
    }

    [Theory]
    [InlineData("deadly", 9f, 11.5f)]
    [InlineData("fall", 10f, 30f)]
    [InlineData("void", 10f, 40f)]
    public void Deadly_boards_and_falls_end_the_run(string fixture, float minZ, float maxZ)
    {
        using var run = new RunHarness(fixture);
        bool due = false;
        // Subscribed before the death so the event cannot be missed. It must come between 110 and
        // 125 steps after it, roughly two seconds.
        LevelManager.Instance!.OverPanelDue += _ => due = true;
        run.StepUntil(() => run.IsDead, 600, "death");
        Assert.InRange(run.Position.Z, minZ, maxZ);
        Assert.Equal(1, AudioManager.Instance!.CountPlayed(AudioNameConst.DIED));
        run.Step(110);
        Assert.False(due);
        run.Step(15);
        Assert.True(due);
    }

    [Fact]
    public void A_minute_long_level_with_jumps_boosts_and_diamonds_finishes_with_every_diamond_counted_once()
    {
        using var run = new RunHarness("longrun");
        // 4500 steps are 75 seconds at 60 per second, which leaves a margin over the minute the
        // level takes.
        run.StepUntil(() => run.Level!.IsLevelFinish || run.IsDead, 60 * 75, "finish");
        Assert.False(run.IsDead);
        Assert.Equal(62, run.Level!.CurGetDiamond);
        // Collected diamonds are gone from the level.
        var left = new List<DiamondProp>();
        // Inactive objects are searched too, so a collected diamond that was merely hidden would
        // be found and fail the test.
        run.Level.GameObject.GetComponentsInChildren(left, includeInactive: true);
        Assert.Empty(left);
    }

    [Fact]
    public void A_relive_puts_the_runner_back_on_the_nearest_board_in_its_colour()
    {
        using var run = new RunHarness("colorchange");
        run.RunTo(20f);
        Assert.True(run.IsDead);
        run.Level!.RelivePlayer();
        Assert.True(run.PlayerObject.ActiveSelf);
        Assert.True(run.Level.HaveRelive);
        // The nearest relive position is on the pink board, so the colour switched to pink.
        Assert.Equal(ColorType.PINK, run.Colour.CurColorType);
        Assert.InRange(run.Position.Z, 18f, 19f);
        run.RunTo(24f);
        Assert.False(run.IsDead);
        // A second relive request on a live runner does nothing.
        var at = run.Position;
        // No step runs between reading the position and comparing it, so any difference could only
        // come from this call.
        run.Level.RelivePlayer();
        Assert.Equal(at, run.Position);
    }
}
