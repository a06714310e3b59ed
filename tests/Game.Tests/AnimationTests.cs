/*
 * Tests the player's animation from two sides. The Machine tests call ChangeFsm and SetAnimSpeed
 * by hand in a run that is not started, and check the animator parameters, playback speed and
 * running sound that result. The last two tests play a real run and watch which animator states
 * appear and how the legs move. A state sets its values on entry and clears them on exit, so what
 * is seen after a change depends on both states involved.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

public class AnimationTests
{
    /// <summary>
    /// Held as plain integers because ChangeFsm takes an id, and the test rows also use ids that
    /// belong to no state.
    /// </summary>
    private const int Idle = (int)FSMPlayerType.FSM_IDLE, Run = (int)FSMPlayerType.FSM_RUN, Jump = (int)FSMPlayerType.FSM_JUMP,
        Special = (int)FSMPlayerType.FSM_SPECIAL_JUMP, Suspend = (int)FSMPlayerType.FSM_SUSPEND;

    private sealed class Machine : IDisposable
    {
        public Machine()
        {
            // The run never starts, so only the test drives the machine.
            Run = new RunHarness("straight", startRun: false);
            Fsm = Run.PlayerObject.GetComponent<FSMPlayer>()!;
            Animator = Run.PlayerObject.GetComponent<Animator>()!;
        }

        public RunHarness Run { get; }
        public FSMPlayer Fsm { get; }
        public Animator Animator { get; }
        /// <summary>
        /// Asks the audio manager afresh on each read, so the answer reflects the moment of the
        /// check.
        /// </summary>
        public bool RunVoice => AudioManager.Instance!.IsNamedPlaying("Player/run");
        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// A state's place in the list is its id, so 0 to 4 are valid and 5 finds nothing. Inserting a
    /// state in the middle would shift the ids after it.
    /// </summary>
    [Fact]
    public void The_machine_starts_idle_with_its_five_states_in_id_order()
    {
        using var m = new Machine();
        Assert.Equal(FSMPlayerType.FSM_IDLE, m.Fsm.CurState);
        Assert.Equal(["FSM_IDLE", "FSM_RUN", "FSM_JUMP", "FSM_SPECIAL_JUMP", "FSM_SUSPEND"], m.Fsm.fsmStates.Select(s => s._name));
        Assert.All(m.Fsm.fsmStates, s => Assert.Same(m.Animator, s._animator));
        Assert.Null(m.Fsm.GetFsmBaseById(5));
    }

    /// <summary>(from, to) → the animator's parameters, playback speed and the running sound right after the change.</summary>
    [Theory]
    [InlineData(Idle, Run, 1f, false, false, false, 1f, true)]
    [InlineData(Run, Run, 1f, false, false, false, 1f, true)]
    [InlineData(Run, Jump, 0f, true, false, false, 1f, false)]
    [InlineData(Run, Suspend, 0f, false, false, true, 1f, false)]
    [InlineData(Jump, Special, 0f, false, true, false, 1.3f, false)]
    [InlineData(Jump, Suspend, 0f, false, false, true, 1f, false)]
    [InlineData(Suspend, Special, 0f, false, true, false, 1.3f, false)]
    [InlineData(Special, Suspend, 0f, false, false, true, 1f, false)]
    [InlineData(Special, Run, 1f, false, false, false, 1f, true)]
    [InlineData(Suspend, Run, 1f, false, false, false, 1f, true)]
    [InlineData(Run, 5, 0f, false, false, false, 1f, false)]
    public void A_change_exits_the_old_state_then_enters_the_new_one(int from, int to, float speed, bool isJump, bool isSpecial, bool isSuspend, float playback, bool runVoice)
    {
        using var m = new Machine();
        // Running at the normal speed makes the rate 1.
        m.Run.Body.Velocity = new Vector3(0f, 0f, m.Run.Player.normalSpeedZ);
        // Entering the first state sets up values that the second change has to undo. From Run to
        // Jump the speed falls from 1 to 0, the sound stops and the jump flag rises; leaving the
        // flip brings playback from 1.3 back to 1. Id 5 has no state to enter, so that row shows
        // the exit alone.
        m.Fsm.ChangeFsm(from);
        m.Fsm.ChangeFsm(to);

        // No frame is stepped before these checks, so the values come from the change itself and
        // not from a later update.
        Assert.Equal(to, m.Fsm.curStateId);
        Assert.Equal(speed, m.Animator.GetFloat(FSMPlayer.SpeedParameter), 3);
        Assert.Equal(isJump, m.Animator.GetBool(FSMPlayer.IsJumpParameter));
        Assert.Equal(isSpecial, m.Animator.GetBool(FSMPlayer.IsSpecialJumpParameter));
        Assert.Equal(isSuspend, m.Animator.GetBool(FSMPlayer.IsSuspendParameter));
        Assert.Equal(playback, m.Animator.Speed, 3);
        Assert.Equal(runVoice, m.RunVoice);
    }

    [Fact]
    public void An_unknown_state_id_is_stored_and_the_machine_idles_until_a_valid_one()
    {
        using var m = new Machine();
        m.Fsm.ChangeFsm(Run);
        m.Fsm.ChangeFsm(7);
        // A running state would turn this velocity into a speed above zero. The parameter staying
        // at 0 over three frames shows that no state is being updated.
        m.Run.Body.Velocity = new Vector3(0f, 0f, 10f);
        m.Run.Step(3);
        Assert.Equal(7, m.Fsm.curStateId);
        Assert.Equal(0f, m.Animator.GetFloat(FSMPlayer.SpeedParameter));
        // The stored bad id has nothing to exit, yet the change must still enter Run and start its
        // sound.
        m.Fsm.ChangeFsm(Run);
        Assert.Equal(FSMPlayerType.FSM_RUN, m.Fsm.CurState);
        Assert.True(m.RunVoice);
    }

    [Fact]
    public void The_running_sound_is_off_while_the_game_is_slowed_or_paused_and_returns_at_full_speed()
    {
        using var m = new Machine();
        m.Fsm.ChangeFsm(Run);
        // The state stays Run at both scales, so the sound follows the time scale frame by frame
        // and not the state changes. At scale 0 the step must still reach that check.
        foreach (var scale in new[] { 0.5f, 0f })
        {
            m.Run.Scene.Time.TimeScale = scale;
            m.Run.Step(1);
            Assert.False(m.RunVoice);
            Assert.Equal(FSMPlayerType.FSM_RUN, m.Fsm.CurState);
        }
        m.Run.Scene.Time.TimeScale = 1f;
        m.Run.Step(1);
        Assert.True(m.RunVoice);
    }

    /// <summary>Only the player controller's stop path is clamped; the animator cannot play backwards, so -1 holds it still.</summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    public void SetAnimSpeed_clamps_the_playback_speed(float asked, float expected)
    {
        using var m = new Machine();
        // The request is held between 0 and 1, so 2 gives 1 and -3 gives 0. The flip's 1.3 lies
        // outside that range and so cannot come through this call.
        m.Fsm.SetAnimSpeed(asked);
        Assert.Equal(expected, m.Animator.Speed, 3);
    }

    [Fact]
    public void Stopping_during_a_second_jump_and_going_on_gives_normal_speed_not_the_flip_speed()
    {
        using var m = new Machine();
        m.Fsm.ChangeFsm(Jump);
        m.Fsm.ChangeFsm(Special);
        Assert.Equal(1.3f, m.Animator.Speed, 3);
        m.Fsm.SetAnimSpeed(0f);
        Assert.Equal(0f, m.Animator.Speed);
        // The machine is still in the flip state here, but going on sets the speed asked for and
        // does not bring back 1.3.
        m.Fsm.SetAnimSpeed(1f);
        Assert.Equal(1f, m.Animator.Speed);
    }

    [Fact]
    public void A_double_jump_run_plays_idle_run_jump_flip_fall_and_run_again()
    {
        using var run = new RunHarness("doublejump", startRun: false);
        var animator = run.PlayerObject.GetComponent<Animator>()!;
        run.Step(5);
        Assert.Equal(CharacterRig.IdleState, animator.CurrentStateName);

        // This single tap starts the run; the test gives no input after it, so the jumps come from
        // the level.
        run.Tap();
        var seen = new List<string>();
        // The condition doubles as a sampler: on each check it notes the state's name if it
        // differs from the last one noted, so a state lasting many frames appears once. Death ends
        // the wait too, so a failed run is reported by the check below and not as a timeout.
        run.StepUntil(() =>
        {
            var s = animator.CurrentStateName;
            if (s != null && (seen.Count == 0 || seen[^1] != s)) seen.Add(s);
            return run.Level!.IsLevelFinish || run.IsDead;
        }, 600, "finish");
        Assert.False(run.IsDead);
        Assert.Equal(
            [CharacterRig.IdleState, CharacterRig.RunState, CharacterRig.JumpState, CharacterRig.FlipState, CharacterRig.FallState, CharacterRig.RunState],
            seen);
    }

    [Fact]
    public void The_run_cycle_swings_the_legs_and_follows_the_run_speed()
    {
        using var run = new RunHarness("straight");
        var legL = run.PlayerObject.Transform.Find(CharacterClips.LegL)!;
        var animator = run.PlayerObject.GetComponent<Animator>()!;
        // Gives the runner time to leave idle and reach its normal speed before the legs are
        // measured.
        run.Step(20);
        Assert.Equal(CharacterRig.RunState, animator.CurrentStateName);
        var pitches = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            run.Step(1);
            // Taken as a signed difference from zero, so a backward swing counts as negative: 330
            // degrees becomes -30. Without that the minimum could not show it.
            pitches.Add(MathUtil.DeltaAngle(0f, MathUtil.ToEuler(legL.LocalRotation).X));
        }
        // A full stride at the normal speed swings the leg well forward and well back.
        Assert.True(pitches.Min() < -25f && pitches.Max() > 25f, $"leg pitch range {pitches.Min()}..{pitches.Max()}");
        // The parameter is the forward speed divided by the normal speed, so 1 means the runner is
        // at its normal pace.
        Assert.Equal(1f, animator.GetFloat(FSMPlayer.SpeedParameter), 2);
    }
}
