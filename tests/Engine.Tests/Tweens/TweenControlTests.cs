/*
 * Drives single tweens through the calls that interrupt them and checks the final value, the
 * callbacks fired and whether the manager has let go of them. Most tests start with Linear, which
 * animates the value field and counts into completes and kills, then step the scene to a known
 * point, act and compare. Later tests make such calls from within callbacks, where the tween is
 * still being updated. The shared scene rethrows exceptions from callbacks, so the logging test
 * makes a scene of its own.
 */
namespace Huedasher.Engine.Tests;

/// <summary>Kill, complete, pause, jumps, links, targets and what callbacks may safely do.</summary>
public class TweenControlTests
{
    private readonly Scene scene = TestScenes.NewScene();
    private float value;
    private int completes, kills;

    /// <summary>
    /// By default value goes from 0 to 10 in 60 frames, so n frames give n / 6. A later OnComplete
    /// on the same tween replaces the counter set here, as the restarting test's counts show.
    /// </summary>
    private ValueTween<float> Linear(float end = 10f, float duration = 1f) =>
        scene.Tweens.To(() => value, v => value = v, end, duration).SetEase(Ease.Linear)
            .OnComplete(() => completes++).OnKill(() => kills++);

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete, float expected, int expectedCompletes)
    {
        var t = Linear();
        scene.Step(30);

        // The second call finds the tween already dead and must do nothing, so kills stays at 1
        // and no second completion is counted.
        t.Kill(complete);
        t.Kill(complete);
        scene.Step(60);

        Assert.Equal(expected, value, 0.01f);
        Assert.Equal(expectedCompletes, completes);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Complete_fast_forwards_through_remaining_loops()
    {
        int steps = 0;
        // The third yoyo loop runs forward, so the end is 10. Complete is called within the first
        // loop and still reports all three loop ends.
        var t = Linear().SetLoops(3, LoopType.Yoyo).OnStepComplete(() => steps++);
        scene.Step(30);
        t.Complete();
        Assert.Equal((10f, 3, 1, 1), (value, steps, completes, kills));
    }

    [Fact]
    public void Completing_an_endless_tween_ends_its_current_loop()
    {
        var t = Linear().SetLoops(-1, LoopType.Yoyo);
        // An endless tween has no last loop to jump to. The second yoyo loop is heading back, so
        // its end is the start value, 0.
        scene.Step(90); // halfway back in the second loop
        t.Complete();
        Assert.Equal(0f, value);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Pause_holds_and_Play_resumes_from_the_same_place()
    {
        var t = Linear();
        scene.Step(15);
        t.Pause();
        // The paused frames must not count: 15 + 15 running frames give 5, where all 60 would give
        // 10.
        scene.Step(30);
        Assert.Equal(2.5f, value, 0.01f);
        Assert.False(t.IsPlaying);
        t.Play();
        scene.Step(15);
        Assert.Equal(5f, value, 0.01f);
    }

    [Fact]
    public void Goto_moves_silently_and_completes_only_at_the_end()
    {
        int steps = 0;
        var t = Linear().SetLoops(2).OnStepComplete(() => steps++);
        // 1.25 s is a quarter into the second loop: the value is 2.5 and one loop counts as
        // completed, yet no step callback fires.
        t.Goto(1.25f);
        Assert.Equal((2.5f, 1, 0, 0), (value, t.CompletedLoops, steps, completes));
        Assert.True(t.IsActive);

        // 9 s lies beyond the 2 s total and lands on the end. Completion is reported and the tween
        // killed, but the loop ends passed over stay silent.
        t.Goto(9f);
        Assert.Equal((10f, 0, 1), (value, steps, completes));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Restart_replays_the_delay_from_the_start_value()
    {
        // Delay and duration make 1.25 s, exactly 75 frames. Turning auto-kill off leaves the
        // tween there to restart.
        var t = Linear().SetDelay(0.25f).SetAutoKill(false);
        scene.Step(75);
        Assert.Equal(10f, value);
        Assert.True(t.IsActive && t.IsComplete);

        t.Restart();
        Assert.Equal(0f, value);
        // After the restart 15 frames go to the delay again and 30 to the tween, hence 5.
        scene.Step(15 + 30);
        Assert.Equal(5f, value, 0.01f);
        scene.Step(30);
        Assert.Equal(2, completes);
        Assert.Equal(0, kills);
    }

    [Fact]
    public void Manager_kills_by_target_or_link_and_all()
    {
        var owner = scene.CreateObject("owner");
        var keyed = new object();
        float a = 0f, b = 0f, c = 0f;
        // One tween has a target, one a link, and one neither, so each kill must find exactly one
        // and leave the last for KillAll.
        scene.Tweens.To(() => a, v => a = v, 1f, 1f).SetTarget(keyed);
        scene.Tweens.To(() => b, v => b = v, 1f, 1f).SetLink(owner);
        scene.Tweens.To(() => c, v => c = v, 1f, 1f);

        Assert.Equal(1, scene.Tweens.Kill(keyed, complete: true));
        Assert.Equal(1f, a);
        Assert.Equal(1, scene.Tweens.Kill(owner));
        Assert.False(scene.Tweens.IsTweening(owner));
        Assert.Equal(1, scene.Tweens.ActiveCount);

        scene.Tweens.KillAll();
        scene.Step(60);
        // Only a was completed. The others were ended before any frame ran and keep 0.
        Assert.Equal((1f, 0f, 0f), (a, b, c));
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Destroying_the_linked_object_kills_without_completing()
    {
        var owner = scene.CreateObject("owner");
        Linear().SetLink(owner);
        scene.Step(30);
        scene.Destroy(owner);
        // One more frame lets the destruction take effect. The tween may still move once, from 5
        // to about 5.17, which the range below allows; after that it must stand still.
        scene.Step();
        float frozen = value;

        scene.Step(60);

        Assert.Equal(frozen, value);
        Assert.InRange(value, 4.9f, 5.3f);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(LinkBehaviour.KillOnDestroy, 7.5f)]
    [InlineData(LinkBehaviour.PauseWhileInactive, 2.5f)]
    public void An_inactive_link_pauses_only_when_asked(LinkBehaviour behaviour, float expected)
    {
        var owner = scene.CreateObject("owner");
        var child = scene.CreateObject("child", owner.Transform);
        // The link is to the child, but the parent is switched off, so the pause must follow the
        // state inherited from above.
        Linear().SetLink(child, behaviour);
        scene.Step(15);
        owner.SetActive(false);
        scene.Step(30);
        owner.SetActive(true);
        scene.Step(15);
        // The expected value is the one at reactivation: 45 frames give 7.5 when running on, 15
        // give 2.5 when paused. The last 15 frames add 2.5 to either.
        Assert.Equal(expected + 2.5f, value, 0.01f);
    }

    [Fact]
    public void A_tween_made_in_another_tweens_OnComplete_runs()
    {
        float second = 0f;
        Linear(1f, 0.5f).OnComplete(() =>
            scene.Tweens.To(() => second, v => second = v, 4f, 0.5f).SetEase(Ease.Linear));
        scene.Step(30);
        // The new tween was made during frame 30 and has not moved yet. It gets 31 frames for its
        // 30, one to spare.
        Assert.Equal(0f, second);
        scene.Step(31);
        Assert.Equal(4f, second);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Callbacks_may_kill_themselves_others_or_everything()
    {
        float other = 0f;
        var victim = scene.Tweens.To(() => other, v => other = v, 1f, 1f);
        int updates = 0;
        var t = Linear().OnUpdate(() =>
        {
            // The victim dies at frame 10 without completing, so the completing KillAll ten frames
            // later must not bring it to its end.
            if (++updates == 10) victim.Kill();
            if (updates == 20) scene.Tweens.KillAll(complete: true);
        });

        scene.Step(40);

        Assert.Equal(21, updates); // completing lands like one more frame
        Assert.Equal(10f, value);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
        Assert.False(victim.IsActive);
        Assert.True(other < 1f);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("step")]
    public void Completing_from_inside_its_own_callback_completes_once(string where)
    {
        // Declared ahead because Finish captures the variable, while the tween it needs is only
        // assigned afterwards.
        ValueTween<float>? t = null;
        int steps = 0;
        void Finish() => t!.Complete();
        // Complete itself fires step and update callbacks, which call Finish again. These nested
        // calls must not complete twice or repeat loops, so each variant gives three steps and one
        // completion.
        t = Linear().SetLoops(3).SetAutoKill(false).OnStepComplete(() => { steps++; if (where == "step") Finish(); });
        if (where == "start") t.OnStart(Finish);
        if (where == "update") t.OnUpdate(Finish);

        scene.Step(200);

        Assert.Equal((10f, 3, 1), (value, steps, completes));
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Restarting_from_OnComplete_keeps_the_tween_alive()
    {
        ValueTween<float>? t = null;
        // Auto-kill would follow this callback, so Restart has to call it off. Each run takes 30
        // frames, so completions fall on frames 30, 60 and 90, and the third is not restarted.
        t = Linear(1f, 0.5f).OnComplete(() =>
        {
            if (++completes < 3) t!.Restart();
        });
        scene.Step(61);
        Assert.True(t.IsActive);
        Assert.Equal(2, completes);
        scene.Step(30);
        Assert.Equal(3, completes);
        Assert.Equal(1f, value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_only_its_tween_dies()
    {
        // A scene built straight from options logs a callback's exception and carries on, so the
        // second tween still reaches its end at frame 30 of 40.
        var quiet = new Scene(new SceneOptions { Seed = 1 });
        float good = 0f, bad = 0f;
        var failing = quiet.Tweens.To(() => bad, v => bad = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        quiet.Tweens.To(() => good, v => good = v, 1f, 0.5f);

        quiet.Step(40);

        Assert.False(failing.IsActive);
        Assert.Equal(1f, good);
        Assert.True(quiet.Log.Contains(LogLevel.Error, "boom"));
        Assert.Equal(0, quiet.Tweens.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_reaches_the_test_when_rethrow_is_on()
    {
        var t = Linear().OnStart(() => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => scene.Step());
        Assert.False(t.IsActive);
        // A tween ended by an exception still fires OnKill, so cleanup placed there runs.
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Bad_loop_counts_are_refused()
    {
        // -1, for endless, is the lowest count accepted. Zero is not an error but is taken as one
        // loop.
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear().SetLoops(-2));
        Assert.Equal(1, Linear().SetLoops(0).Loops);
    }
}
