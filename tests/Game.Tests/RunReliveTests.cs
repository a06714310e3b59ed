using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// Relives on small fixtures: where the runner comes back, in which colour, and what it runs with. The "relive"
/// fixture is a yellow board, a deadly board and a pink board whose relive position is nearest the deadly one.
/// </summary>
public class RunReliveTests
{
    private static bool FootstepsPlaying(RunHarness run)
    {
        var audio = AudioManager.Instance!;
        return audio.IsNamedPlaying(audio.PathName(AudioNameConst.RUN, run.PlayerObject.Transform));
    }

    [Fact]
    public void A_relive_onto_the_other_colour_brings_the_runner_back_alive_in_the_boards_colour_like_a_tap()
    {
        using var run = new RunHarness("relive");
        run.StepUntil(() => run.IsDead, 300, "death on the deadly board");
        Assert.InRange(run.Position.Z, 9f, 11f);
        Assert.Equal(ColorType.YELLOW, run.Colour.CurColorType);
        int sounds = AudioManager.Instance!.CountPlayed(AudioNameConst.CHANGE_COLOR);
        int shakes = Vibration.RequestCount;

        run.Level!.RelivePlayer();
        Assert.False(run.IsDead);
        Assert.True(run.PlayerObject.ActiveSelf);
        Assert.Equal(ColorType.PINK, run.Colour.CurColorType);
        Assert.Equal(new Vector3(0, 0.05f, 15.5f), run.Position);
        // The switch is felt and heard as a tap's.
        Assert.Equal(sounds + 1, AudioManager.Instance.CountPlayed(AudioNameConst.CHANGE_COLOR));
        Assert.Equal(shakes + 1, Vibration.RequestCount);

        run.StepUntil(() => run.Level.IsLevelFinish || run.IsDead, 300, "the finish");
        Assert.False(run.IsDead);
    }

    [Fact]
    public void A_level_without_relive_positions_restarts_the_runner_at_the_start_in_the_start_boards_colour()
    {
        using var run = new RunHarness("relive");
        run.StepUntil(() => run.IsDead, 300, "death on the deadly board");
        run.Level!.relivePosList.Clear();
        run.Colour.CurColorType = ColorType.PINK;
        run.Level.RelivePlayer();
        Assert.Equal(ColorType.YELLOW, run.Colour.CurColorType);
        Assert.Equal(run.Level.bornPos!.Position, run.Position);
        run.Step(30);
        Assert.False(run.IsDead);
        Assert.True(run.Position.Z > 3f);
    }

    public enum Death { RunningIntoADeadlyBoard, StruckWhileRunning, StruckAtTakeOff }

    [Theory]
    [InlineData("relive", Death.RunningIntoADeadlyBoard)]
    [InlineData("straight", Death.StruckWhileRunning)]
    // The nearest relive position is on the board the jump started from.
    [InlineData("straight", Death.StruckAtTakeOff)]
    public void After_a_relive_onto_a_board_the_runner_runs_with_its_footsteps_at_once(string fixture, Death death)
    {
        using var run = new RunHarness(fixture);
        switch (death)
        {
            case Death.RunningIntoADeadlyBoard:
                run.StepUntil(() => run.IsDead, 300, "death on the deadly board");
                break;
            case Death.StruckWhileRunning:
                run.RunTo(5f);
                Assert.True(FootstepsPlaying(run));
                run.Player.PlayerDied();
                break;
            case Death.StruckAtTakeOff:
                run.RunTo(2.5f);
                run.Player.JudgeJump();
                // Still over the take-off board, which the probe does not count as a landing.
                Assert.Equal(FSMPlayerType.FSM_JUMP, run.PlayerObject.GetComponent<FSMPlayer>()!.CurState);
                Assert.NotNull(run.Player.terrainCheckBuff);
                run.Player.PlayerDied();
                break;
        }
        Assert.True(run.IsDead);
        Assert.False(FootstepsPlaying(run));

        run.Level!.RelivePlayer();
        run.Step();
        var fsm = run.PlayerObject.GetComponent<FSMPlayer>()!;
        Assert.Equal(FSMPlayerType.FSM_RUN, fsm.CurState);
        Assert.True(FootstepsPlaying(run));
        run.Step(30);
        Assert.Equal(PlayerStatus.RUN_STATUS, run.Player.curStatus);
        Assert.Equal(10f, run.Body.Velocity.Z, 2);
        Assert.True(FootstepsPlaying(run));
    }

    [Theory]
    // Relive positions at z 1.5 (yellow) and 15.5 (pink): half way the first one found wins.
    [InlineData(8.4f, 1.5f)]
    [InlineData(8.5f, 1.5f)]
    [InlineData(8.6f, 15.5f)]
    public void A_relive_takes_the_nearest_relive_position_and_the_earlier_one_on_a_tie(float diedAtZ, float reliveZ)
    {
        using var run = new RunHarness("relive");
        run.RunTo(3f);
        run.Player.PlayerDied();
        run.PlayerObject.Transform.Position = new Vector3(0, 0.3f, diedAtZ);
        run.Level!.RelivePlayer();
        Assert.Equal(reliveZ, run.Position.Z);
        Assert.Equal(reliveZ < 10f ? ColorType.YELLOW : ColorType.PINK, run.Colour.CurColorType);
    }

    [Fact]
    public void A_relive_rearms_every_boost_and_keeps_the_diamonds()
    {
        using var run = new RunHarness("boost");
        run.RunTo(22f);
        Assert.Equal(3, run.Level!.CurGetDiamond);
        var boost = run.Level.speedPropList.Single();
        Assert.False(boost.GameObject.ActiveSelf);
        run.Player.PlayerDied();
        run.Level.RelivePlayer();
        Assert.True(boost.GameObject.ActiveSelf);
        Assert.Equal(3, run.Level.CurGetDiamond);
        // Back at the start, the boost is taken again; the side diamonds it pulled in are gone for good.
        Assert.True(run.Position.Z < 6f);
        run.RunTo(8f);
        Assert.Equal(SpeedStatus.ACCESS_STATUS, run.Player.curSpeedStatus);
        run.StepUntil(() => run.Level.IsLevelFinish || run.IsDead, 400, "the finish");
        Assert.Equal(4, run.Level.CurGetDiamond);
    }
}
