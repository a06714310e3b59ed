/*
 * Drives an Animator by stepping a scene and checks the state it is in, the parameters it consumes
 * and the pose it writes to a child transform. Nearly all tests build the same small rig, set
 * parameters or call Play or CrossFade, and then step, because the outcome shows only after a
 * step. A step is 1/60 s, so 15 steps are 0.25 s, and the expected poses follow from that. The
 * remaining tests cover bad names, bad parameters and allocation.
 */
using System.Numerics;
using Huedasher.Testing;

namespace Huedasher.Engine.Tests;

public class AnimatorTests
{
    private sealed class Rig
    {
        public required Scene Scene;
        public required Animator Animator;
        public required Transform Body;
    }

    /// <summary>
    /// Both keys hold the same value, so the pose is constant for the whole clip and any movement
    /// of Body between idle and run comes from blending. The length still matters, as it is what
    /// the state's normalized time is measured against.
    /// </summary>
    private static AnimationClip Hold(string name, bool loop, Vector3 position, float yaw, float length = 1f) =>
        new AnimationClip(name, length, loop)
            .AddCurve("Body", AnimationProperty.LocalPosition, CurveInterpolation.Linear, new Keyframe(0f, position), new Keyframe(length, position))
            .AddCurve("Body", AnimationProperty.LocalEuler, CurveInterpolation.Linear, new Keyframe(0f, 0f, yaw, 0f), new Keyframe(length, 0f, yaw, 0f));

    /// <summary>
    /// Hero/Body with idle (Body at 0), run (Body at x 10, turned 90°), jump (Body rising 0 → 2 over 0.5 s).
    /// idle ⇄ run on the Running bool, any state → jump on the Jump trigger, jump → idle at its end.
    /// </summary>
    private static Rig NewRig(float fade = 0f)
    {
        var scene = TestScenes.NewScene();
        var hero = scene.CreateObject("Hero");
        var body = scene.CreateObject("Body", hero.Transform);

        // No default state is named; idle, the first one added, is where the animator starts.
        var c = new AnimatorController("hero");
        c.AddBool("Running");
        c.AddTrigger("Jump");
        c.AddFloat("RunSpeed", 1f);
        var idle = c.AddState("idle", Hold("idle", true, Vector3.Zero, 0f));
        var run = c.AddState("run", Hold("run", true, new Vector3(10f, 0f, 0f), 90f));
        // This clip takes its 0.5 s length from its last key and has no rotation curve, unlike
        // idle and run.
        var jump = c.AddState("jump", new AnimationClip("jump").AddCurve("Body", AnimationProperty.LocalPosition,
            CurveInterpolation.Linear, new Keyframe(0f, Vector3.Zero), new Keyframe(0.5f, new Vector3(0f, 2f, 0f))));
        run.SpeedParameter = "RunSpeed";
        // The fade argument applies to idle and run only; the transitions into and out of jump
        // stay instant.
        idle.AddTransition(run).If("Running").WithDuration(fade);
        run.AddTransition(idle).IfNot("Running").WithDuration(fade);
        c.AddAnyStateTransition(jump).If("Jump").WithDuration(0f);
        // Exit time is in normalized time, so 1 means the end of the 0.5 s clip.
        jump.AddTransition(idle).WithExitTime(1f).WithDuration(0f);

        var animator = hero.AddComponent<Animator>();
        animator.Controller = c;
        return new Rig { Scene = scene, Animator = animator, Body = body.Transform };
    }

    [Fact]
    public void Starts_in_the_default_state_and_a_bool_drives_the_transitions()
    {
        var rig = NewRig();
        rig.Scene.Step();
        Assert.True(rig.Animator.IsInState("idle"));
        rig.Animator.SetBool("Running", true);
        // With a fade of 0 the change lands within this one step, and Body already has run's pose.
        rig.Scene.Step();
        Assert.Equal("run", rig.Animator.CurrentStateName);
        Assert.Equal(10f, rig.Body.LocalPosition.X, 3);
        rig.Animator.SetBool("Running", false);
        rig.Scene.Step();
        Assert.True(rig.Animator.IsInState("idle"));
        Assert.Equal(0f, rig.Body.LocalPosition.X, 3);
    }

    [Fact]
    public void Trigger_fires_one_transition_and_is_consumed()
    {
        var rig = NewRig();
        rig.Scene.Step();
        rig.Animator.SetTrigger("Jump");
        Assert.True(rig.Animator.GetTrigger("Jump"));
        rig.Scene.Step();
        Assert.True(rig.Animator.IsInState("jump"));
        Assert.False(rig.Animator.GetTrigger("Jump"));
        // Ten steps are 0.167 s, a third of the jump clip. A trigger that stayed set would keep
        // firing the any-state transition and hold the time near 0.
        rig.Scene.Step(10);
        Assert.True(rig.Animator.IsInState("jump")); // not restarted by a lingering trigger
        Assert.True(rig.Animator.NormalizedTime > 0.3f);
    }

    [Fact]
    public void Exit_time_transition_fires_when_the_clip_has_played_through()
    {
        var rig = NewRig();
        rig.Scene.Step();
        rig.Animator.Play("jump");
        // 0.4 s is 0.8 of the clip, and 0.8 of the 2 unit rise is 1.6.
        rig.Scene.Step(24); // 0.4 s of a 0.5 s clip
        Assert.True(rig.Animator.IsInState("jump"));
        Assert.Equal(1.6f, rig.Body.LocalPosition.Y, 2);
        // 32 steps in all are 0.53 s, just past the clip's end, so the exit transition has fired.
        rig.Scene.Step(8);
        Assert.True(rig.Animator.IsInState("idle"));
        Assert.Equal(0f, rig.Body.LocalPosition.Y, 3);
    }

    [Fact]
    public void Cross_fade_blends_positions_and_rotations_halfway()
    {
        var rig = NewRig();
        rig.Scene.Step();
        rig.Animator.CrossFade("run", 0.5f);
        rig.Animator.SetBool("Running", true); // keeps run once the fade lands; not checked during it
        // 15 steps are half of the 0.5 s fade, giving x 5 of 10 and yaw 45° of 90°. Until the fade
        // ends, the state being left still counts as the current one.
        rig.Scene.Step(15);
        Assert.True(rig.Animator.IsInTransition);
        Assert.Equal("idle", rig.Animator.CurrentStateName);
        Assert.Equal("run", rig.Animator.NextStateName);
        Assert.Equal(5f, rig.Body.LocalPosition.X, 2);
        Assert.Equal(45f, rig.Body.LocalEulerAngles.Y, 1);
        // That makes 31 steps, one more than the fade's 30, so rounding in the summed time can't
        // leave it unfinished.
        rig.Scene.Step(16);
        Assert.False(rig.Animator.IsInTransition);
        Assert.True(rig.Animator.IsInState("run"));
        Assert.Equal(10f, rig.Body.LocalPosition.X, 3);
    }

    [Fact]
    public void Interrupting_a_fade_starts_from_the_pose_on_screen()
    {
        var rig = NewRig();
        rig.Scene.Step();
        rig.Animator.CrossFade("run", 0.5f);
        rig.Scene.Step(15); // Body halfway to x 10
        rig.Animator.CrossFade("jump", 0.5f);
        rig.Scene.Step();
        // One step of the new 30-step fade takes x from 5 to about 4.83. Blending from the full
        // run pose would give nearly 10, and from idle 0.
        Assert.InRange(rig.Body.LocalPosition.X, 4.5f, 5f); // no pop back to either end
        rig.Scene.Step(14); // half of the new fade; jump has risen to y 1 by now
        // Halfway, x has gone from the captured 5 towards jump's 0, and y is half of the height 1
        // that jump has reached.
        Assert.Equal(2.5f, rig.Body.LocalPosition.X, 2);
        Assert.Equal(0.5f, rig.Body.LocalPosition.Y, 2);
    }

    [Fact]
    public void Transition_duration_cross_fades_too()
    {
        var rig = NewRig(fade: 0.2f);
        rig.Scene.Step();
        rig.Animator.SetBool("Running", true);
        // The 0.2 s fade takes 12 steps, so 7 steps fall inside it and the 17 reached below are
        // past it.
        rig.Scene.Step(7);
        Assert.True(rig.Animator.IsInTransition);
        Assert.InRange(rig.Body.LocalPosition.X, 1f, 9f);
        rig.Scene.Step(10);
        Assert.True(rig.Animator.IsInState("run"));
    }

    [Fact]
    public void Speed_zero_freezes_pose_time_and_transitions()
    {
        var rig = NewRig();
        rig.Scene.Step();
        rig.Animator.Play("jump");
        rig.Scene.Step(10);
        rig.Animator.Speed = 0f;
        var pose = rig.Body.LocalPosition;
        float t = rig.Animator.NormalizedTime;
        rig.Animator.SetBool("Running", true);
        // A full second is twice the jump clip's length, so a clock that still ran would have left
        // for idle and then run. The pose and time are compared without tolerance because nothing
        // may move at all.
        rig.Scene.Step(60);
        Assert.Equal(pose, rig.Body.LocalPosition);
        Assert.Equal(t, rig.Animator.NormalizedTime);
        Assert.True(rig.Animator.IsInState("jump"));
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(0f, 0f)]
    public void Speed_parameter_scales_the_state_clock(float runSpeed, float expectedNormalized)
    {
        var rig = NewRig();
        rig.Animator.SetFloat("RunSpeed", runSpeed);
        // Without Running set, the transition back to idle would take the animator out of run
        // before the time is read.
        rig.Animator.SetBool("Running", true);
        rig.Animator.Play("run");
        // Half a second of a 1 s clip gives 0.5 at normal speed, 1 at double speed and 0 when the
        // parameter stops the clock.
        rig.Scene.Step(30);
        Assert.Equal(expectedNormalized, rig.Animator.NormalizedTime, 3);
    }

    [Fact]
    public void Missing_child_path_is_warned_once_and_other_curves_still_play()
    {
        var rig = NewRig();
        var c = rig.Animator.Controller!;
        c.AddState("broken", new AnimationClip("broken", 1f, true)
            .AddCurve("Nope/Arm", AnimationProperty.LocalScale, CurveInterpolation.Linear, new Keyframe(0f, Vector3.One * 3f))
            .AddCurve("Body", AnimationProperty.LocalPosition, CurveInterpolation.Linear, new Keyframe(0f, 0f, 0f, 7f)));
        rig.Animator.Play("broken");
        rig.Scene.Step(5);
        // Rebinding looks the paths up again, which must not repeat the warning; the count below
        // covers both bindings.
        rig.Animator.Rebind();
        rig.Scene.Step();
        Assert.Equal(7f, rig.Body.LocalPosition.Z, 3);
        int warnings = 0;
        foreach (var e in rig.Scene.Log.Entries)
            if (e.Level == LogLevel.Warning && e.Message.Contains("Nope/Arm")) warnings++;
        Assert.Equal(1, warnings);
    }

    [Fact]
    public void Unknown_names_and_wrong_types_are_warnings_not_errors()
    {
        var rig = NewRig();
        rig.Animator.SetBool("Flying", true);
        // Running is a bool, so setting it as a float must leave it false, which the check below
        // reads back.
        rig.Animator.SetFloat("Running", 1f);
        rig.Animator.Play("swim");
        Assert.False(rig.Animator.GetBool("Running"));
        rig.Scene.Step();
        Assert.True(rig.Animator.IsInState("idle"));
        Assert.True(rig.Scene.Log.Contains(LogLevel.Warning, "'Flying'"));
        Assert.True(rig.Scene.Log.Contains(LogLevel.Warning, "'swim'"));
    }

    [Fact]
    public void Building_a_transition_on_a_bad_parameter_fails_at_once()
    {
        var c = new AnimatorController();
        c.AddFloat("Speed");
        var a = c.AddState("a", null);
        var b = c.AddState("b", null);
        // Unlike a bad name at run time, a mistake in building the graph throws: an undeclared
        // parameter, a float used as a condition that needs a bool or trigger, and a state that
        // belongs to another controller.
        Assert.Throws<ArgumentException>(() => a.AddTransition(b).If("Missing"));
        Assert.Throws<ArgumentException>(() => a.AddTransition(b).If("Speed"));
        Assert.Throws<ArgumentException>(() => new AnimatorController().AddAnyStateTransition(b));
    }

    [Fact]
    public void Playing_and_fading_allocate_nothing_once_bound()
    {
        var rig = NewRig(fade: 0.25f);
        // Starting up and binding the curves happen in these steps, outside the measured part.
        rig.Scene.Step(5);
        long allocated = Allocations.During(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Running flips every 20 steps, longer than the 15 steps of a 0.25 s fade, so
                // whole fades and steady play are both measured. The trigger at step 70 arrives
                // during the fade back to idle that begins at step 60.
                rig.Animator.SetBool("Running", i % 40 < 20);
                if (i == 70) rig.Animator.SetTrigger("Jump");
                rig.Scene.Step();
            }
        });
        Assert.Equal(0, allocated);
    }
}
