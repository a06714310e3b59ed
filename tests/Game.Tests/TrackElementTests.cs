using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;
using Huedasher.Testing;

namespace Huedasher.Game.Tests;

/// <summary>
/// Launch pads, sliding boards and blinking boards, played frame by frame on their own small levels: what
/// the runner meets, that their beat follows the runner rather than the clock, and that the bot's look-ahead
/// reads them (its taps on their levels are in <see cref="AutoPlayTests"/>).
/// </summary>
public class TrackElementTests
{
    private static GameObject Piece(RunHarness run, string name) =>
        run.Level!.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException("no " + name);

    [Theory]
    [InlineData(16f, 11f, 16f)]
    [InlineData(8f, 11f, 11f)]
    [InlineData(float.NaN, 11f, 11f)]
    [InlineData(-5f, 11f, 11f)]
    public void A_launch_pad_never_throws_lower_than_a_jump(float launch, float jump, float expected) =>
        Assert.Equal(expected, new LaunchPad { launchSpeedY = launch }.ThrowSpeed(jump));

    [Fact]
    public void A_launch_pad_carries_the_runner_over_a_gap_a_jump_falls_into()
    {
        using var run = new RunHarness("launch");
        float top = 0f;
        run.StepUntil(() =>
        {
            top = MathF.Max(top, run.Position.Y);
            return run.Position.Z > 12f && run.Player.curStatus == PlayerStatus.RUN_STATUS || run.IsDead;
        }, 300, "land after the throw");
        // Thrown up at 16 units/s under a gravity of 30: 4.3 units high, where a jump reaches 2.
        Assert.InRange(top, 3.9f, 4.5f);
        // A jump from the pad would come down near z 18, in the gap; the throw clears it onto Board2.
        Assert.InRange(run.Position.Z, 19f, 23f);
        Assert.True(run.IsDead, "the runner landed yellow on the pink board and should have died");
    }

    [Theory]
    // Reached on foot: a first jump, thrown high.
    [InlineData(JumpStatus.NONE_STATUS, false, JumpStatus.JUMP_ONE, true)]
    // Reached in the air after a first jump: the double jump, thrown high.
    [InlineData(JumpStatus.JUMP_ONE, true, JumpStatus.JUMP_TWO, true)]
    // After a double jump nothing more: the runner keeps falling.
    [InlineData(JumpStatus.JUMP_TWO, true, JumpStatus.JUMP_TWO, false)]
    public void A_launch_pad_keeps_the_jump_rules(JumpStatus before, bool inAir, JumpStatus after, bool thrown)
    {
        using var run = new RunHarness("launch");
        run.RunTo(9.5f);
        if (inAir)
        {
            // Just above the board, falling into the pad's volume.
            run.PlayerObject.Transform.Position = run.Position + new Vector3(0f, 1f, 0f);
            run.Body.Velocity = new Vector3(0f, 0f, 10f);
            run.Player.curStatus = PlayerStatus.SUSPEND_STATUS;
        }
        run.Player.curJumpStatus = before;
        float rise = float.NegativeInfinity;
        run.StepUntil(() =>
        {
            rise = MathF.Max(rise, run.Body.Velocity.Y);
            return run.Position.Z > 11.6f;
        }, 60, "pass the pad");
        Assert.Equal(after, run.Player.curJumpStatus);
        if (thrown) Assert.Equal(16f, rise, 1);
        else Assert.True(rise < 1f, $"rose at {rise}");
    }

    [Theory]
    [InlineData(3f, 0f, 0f)]
    [InlineData(3f, 0.25f, 1.5f)]
    [InlineData(3f, 0.5f, 3f)]
    [InlineData(3f, 1f, 0f)]
    [InlineData(-3f, 2.5f, -3f)]
    [InlineData(100f, 0.5f, SlideBoard.MaxSwing)]
    [InlineData(float.NaN, 0.5f, 0f)]
    public void A_sliding_board_eases_out_to_its_swing_and_back_each_beat(float swing, float beats, float offset) =>
        Assert.Equal(offset, new SlideBoard { swing = swing }.OffsetAt(beats), 3);

    [Theory]
    [InlineData(true, 0.5f, 0f, true)]
    [InlineData(true, 0.5f, 0.2f, true)]
    [InlineData(true, 0.5f, 0.7f, false)]
    [InlineData(true, 0.5f, 3.2f, true)]
    [InlineData(false, 0.5f, 0f, false)]
    [InlineData(false, 0.5f, 0.2f, false)]
    [InlineData(false, 0.5f, 0.7f, true)]
    [InlineData(true, 0.25f, 0.3f, false)]
    [InlineData(true, float.NaN, 0.2f, true)]
    [InlineData(true, 7f, 0.9f, true)]
    public void A_blinking_board_holds_its_rest_state_for_its_share_of_each_beat(bool restOn, float hold, float beats, bool on) =>
        Assert.Equal(on, new BlinkBoard { restOn = restOn, holdShare = hold }.IsOnAt(beats));

    [Theory]
    // Ahead of the runner by 20 with rest at 8 and beats of 6: two beats to go.
    [InlineData(6f, 8f, 0f, 20f, 2f)]
    // Beside the line counts the same as on it.
    [InlineData(6f, 8f, 5f, 20f, 2f)]
    [InlineData(6f, 8f, 0f, 8f, 0f)]
    // Passed: resting.
    [InlineData(6f, 8f, 0f, -30f, 0f)]
    // Damaged beats are held to the shortest beat rather than dividing by zero.
    [InlineData(0f, 8f, 0f, 9f, 2f)]
    [InlineData(float.NaN, 8f, 0f, 9f, 2f)]
    [InlineData(-4f, 8f, 0f, 9f, 2f)]
    [InlineData(6f, float.NaN, 0f, 20f, 0f)]
    public void The_beat_is_counted_in_the_runner_travel_left_to_the_rest_point(float beat, float settle, float side, float ahead, float beats)
    {
        var scene = new Scene(new SceneOptions { Seed = 1 });
        var piece = scene.CreateObject("Piece").AddComponent<SlideBoard>();
        piece.beatLength = beat;
        piece.settleDistance = settle;
        Assert.Equal(beats, piece.BeatsToRest(new Vector3(side, 3f, -ahead)), 3);
    }

    [Fact]
    public void A_sliding_board_swings_while_the_runner_is_far_and_stands_still_under_it()
    {
        using var run = new RunHarness("slide");
        var carriage = Piece(run, "Slide1").Transform;
        float widest = 0f;
        int frames = 0;
        while (!run.Level!.IsLevelFinish && !run.IsDead && frames++ < 600)
        {
            run.Step();
            float x = carriage.Position.X;
            // At rest from 6 units before its near end (z 13) on.
            if (run.Position.Z < 7f) widest = MathF.Max(widest, MathF.Abs(x));
            else Assert.Equal(0f, x);
        }
        Assert.InRange(widest, 2.5f, 3f);
        Assert.True(run.Level.IsLevelFinish, $"the runner died at {run.Position}");
    }

    [Fact]
    public void The_beat_follows_the_runner_not_the_clock()
    {
        // One run starts at once, the other after a while in the menu and a pause on the way: frame for
        // frame of running they must meet the same board positions. The wait is a whole number of physics
        // steps (48 frames, 40 steps), so both runners move on the same frames.
        static List<float> Swings(int menuFrames, int pauseAt)
        {
            using var run = new RunHarness("slide", startRun: false);
            run.Step(menuFrames);
            run.Level!.IsLevelStart = true;
            var carriage = Piece(run, "Slide1").Transform;
            var seen = new List<float>();
            for (int frame = 0; frame < 60; frame++)
            {
                if (frame == pauseAt)
                {
                    float held = carriage.Position.X;
                    Util.SetTimeScale(0f);
                    run.Step(25);
                    Assert.Equal(held, carriage.Position.X);
                    Util.SetTimeScale(1f);
                }
                run.Step();
                seen.Add(carriage.Position.X);
            }
            return seen;
        }
        var now = Swings(0, -1);
        var later = Swings(48, 20);
        Assert.Contains(now, x => MathF.Abs(x) > 1f);
        Assert.Equal(now, later);
    }

    [Fact]
    public void Flickering_boards_take_turns_and_settle_on_one_colour_before_the_runner_lands()
    {
        using var run = new RunHarness("flicker");
        var pink = Piece(run, "Flicker1R").GetComponent<BoxCollider>()!;
        var yellow = Piece(run, "Flicker1Y").GetComponent<BoxCollider>()!;
        bool sawYellow = false, sawPink = false;
        // Rest from 1 unit before the near end (z 13) on.
        run.StepUntil(() =>
        {
            Assert.True(pink.Enabled != yellow.Enabled, "both or neither colour stood there at once");
            if (run.Position.Z < 12f) { sawYellow |= yellow.Enabled; sawPink |= pink.Enabled; }
            else Assert.True(pink.Enabled && !yellow.Enabled);
            return run.Position.Z > 13f || run.IsDead;
        }, 300, "reach the flickering boards");
        Assert.True(sawYellow && sawPink, "the boards never changed before settling");
        // Gone means gone for the physics too: nothing stands where the yellow board was.
        Assert.False(run.Scene.Physics.Raycast(new Vector3(0f, 5f, 20f), -Vector3.UnitY, 10f, 1 << TagsAndLayers.TerrainLayer, out var hit) && hit.Collider == yellow);
    }

    [Fact]
    public void The_forecast_and_the_moving_boards_allocate_nothing_while_the_runner_flies()
    {
        using var run = new RunHarness("flicker");
        var forecast = new LandingForecast();
        forecast.Bind(run.PlayerObject);
        run.StepUntil(() => run.Player.curStatus == PlayerStatus.SUSPEND_STATUS, 120, "take off");
        Assert.NotNull(forecast.Landing());
        long allocated = Allocations.During(() =>
        {
            for (int i = 0; i < 50; i++) forecast.Landing();
        });
        Assert.Equal(0, allocated);
    }
}
