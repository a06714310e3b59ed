/*
 * Checks how frame time turns into a tween's value, loop count and callbacks. Linear starts a
 * tween on the value field without easing, so the expected numbers follow from simple proportion.
 * Tests then step the scene frame by frame, or hand the tween manager one huge update, and
 * compare. Small tolerances absorb the rounding of summed frame times, while values at the end of
 * a tween are mostly compared exactly.
 */
namespace Huedasher.Engine.Tests;

/// <summary>When a tween moves: eases, delay, loops, time scale and oversized frames. 60 frames = 1 s.</summary>
public class TweenTimingTests
{
    private readonly Scene scene = TestScenes.NewScene();
    private float value;

    /// <summary>
    /// The start is whatever value holds when the tween begins, 0 unless a test sets it.
    /// </summary>
    private ValueTween<float> Linear(float end, float duration) =>
        scene.Tweens.To(() => value, v => value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Linear_tween_is_halfway_at_half_time_and_lands_on_the_end_once()
    {
        int updates = 0, completes = 0;
        var t = Linear(10f, 1f).OnUpdate(() => updates++).OnComplete(() => completes++);

        scene.Step(30);
        Assert.Equal(5f, value, 0.01f);
        Assert.True(t.IsPlaying);

        scene.Step(30);
        Assert.Equal(10f, value);
        Assert.Equal(1, completes);
        // The frame that lands on the end counts as an update too, so 60 frames give 60 calls.
        Assert.Equal(60, updates);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);

        scene.Step(10);
        Assert.Equal(1, completes);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(null, 7.5f)] // the game's default, OutQuad
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    public void A_tween_without_an_ease_uses_the_managers_default(Ease? managerDefault, float expectedAtHalf)
    {
        // Null leaves the manager's own default in place. At half time OutQuad gives 1 - 0.5 * 0.5
        // = 0.75, hence 7.5, and InQuad gives 0.25.
        if (managerDefault is { } d) scene.Tweens.DefaultEase = d;
        scene.Tweens.To(() => value, v => value = v, 10f, 1f);
        scene.Step(30);
        Assert.Equal(expectedAtHalf, value, 0.02f);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends_and_OnStart_fires_then()
    {
        int starts = 0;
        var t = Linear(10f, 1f).SetDelay(0.5f).OnStart(() => starts++);

        scene.Step(15);
        Assert.Equal(0, starts);
        // Were the start read when the tween is created, it would be 0 and this write would be
        // lost.
        value = 4f; // something else moves the value during the delay
        scene.Step(15);
        Assert.Equal(1, starts);
        Assert.Equal(4f, t.StartValue);
        Assert.Equal(4f, value, 0.01f);

        // Half of the way from 4 to 10 is 7. Elapsed is 0.5 after a full second, so it leaves out
        // the delay.
        scene.Step(30);
        Assert.Equal(7f, value, 0.02f);
        Assert.Equal(0.5f, t.Elapsed, 0.01f);
        scene.Step(40);
        Assert.Equal(10f, value);
        Assert.Equal(1, starts);
    }

    [Theory]
    [InlineData(LoopType.Restart, 75, 2.5f)]
    [InlineData(LoopType.Yoyo, 75, 7.5f)]
    [InlineData(LoopType.Incremental, 75, 12.5f)]
    [InlineData(LoopType.Yoyo, 150, 5f)]
    [InlineData(LoopType.Yoyo, 165, 7.5f)]
    [InlineData(LoopType.Restart, 400, 10f)]
    [InlineData(LoopType.Yoyo, 400, 10f)]
    [InlineData(LoopType.Incremental, 400, 30f)]
    public void Three_loops_have_known_values(LoopType type, int frames, float expected)
    {
        int steps = 0;
        // 75 frames are a quarter into the second loop: restart gives 2.5, yoyo comes back to 7.5,
        // and incremental adds to the first loop's 10 for 12.5. 400 frames run past the 3 s total
        // and show the resting values.
        Linear(10f, 1f).SetLoops(3, type).OnStepComplete(() => steps++);
        scene.Step(frames);
        Assert.Equal(expected, value, 0.02f);
        // Integer division gives the whole loops passed, 75 / 60 = 1, and the cap holds 400 / 60 =
        // 6 at three.
        Assert.Equal(Math.Min(frames / 60, 3), steps);
    }

    [Theory]
    [InlineData(1, LoopType.Restart, 10f)]
    [InlineData(3, LoopType.Restart, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(4, LoopType.Incremental, 40f)]
    public void One_huge_frame_counts_every_loop_and_completes_once_on_the_right_side(int loops, LoopType type, float end)
    {
        int steps = 0, completes = 0, starts = 0;
        var t = Linear(10f, 1f).SetDelay(0.3f).SetLoops(loops, type)
            .OnStart(() => starts++).OnStepComplete(() => steps++).OnComplete(() => completes++);

        // The update covers the delay and all loops at once, yet OnStart and OnComplete fire once
        // and OnStepComplete once per loop. An even number of yoyo loops ends back at 0; four
        // incremental ones reach 40.
        scene.Tweens.Update(1000f, 1000f);

        Assert.Equal(end, value);
        Assert.Equal((1, loops, 1), (starts, steps, completes));
        Assert.Equal(loops, t.CompletedLoops);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_on_the_first_frame()
    {
        int completes = 0;
        // Endless loops of no length would never use up a frame's time, so the tween completes at
        // once in spite of the -1.
        Linear(3f, 0f).SetLoops(-1).OnComplete(() => completes++);
        scene.Step();
        Assert.Equal(3f, value);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Endless_loops_keep_counting_and_never_complete()
    {
        int completes = 0;
        var t = Linear(10f, 1f).SetLoops(-1).OnComplete(() => completes++);

        // 615 frames are 10.25 s: ten whole loops and a quarter of the next, hence 2.5.
        scene.Step(615);

        Assert.Equal(10, t.CompletedLoops);
        Assert.Equal(2.5f, value, 0.05f);
        Assert.True(t.IsPlaying);
        Assert.Equal(0, completes);
        Assert.Equal(float.PositiveInfinity, t.FullDuration);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void With_time_scale_zero_only_real_time_tweens_move(bool realTime, float expected)
    {
        scene.Time.TimeScale = 0f;
        // With the scale at zero the game's time stands still, and only a tween set to real time
        // gets any.
        Linear(10f, 1f).SetUpdate(realTime);
        scene.Step(30);
        Assert.Equal(expected, value, 0.01f);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale()
    {
        scene.Time.TimeScale = 0.5f;
        Linear(10f, 1f);
        scene.Step(60);
        Assert.Equal(5f, value, 0.01f);
    }

    [Fact]
    public void Value_tween_feeds_numbers_from_a_fixed_start()
    {
        float seen = -1f;
        // There is no getter, as the start is given. Beginning with seen at -1 keeps an unused
        // setter from looking like a result.
        scene.Tweens.Value(100f, 200f, 1f, v => seen = v).SetEase(Ease.Linear);
        scene.Step(30);
        Assert.Equal(150f, seen, 0.2f);
        scene.Step(30);
        Assert.Equal(200f, seen);
    }

    [Fact]
    public void Delay_calls_back_after_its_time()
    {
        int calls = 0;
        scene.Tweens.Delay(0.5f, () => calls++);
        // 29 frames are just under 0.5 s and 31 just over; frame 30 is not tested, as rounding
        // could decide it.
        scene.Step(29);
        Assert.Equal(0, calls);
        scene.Step(2);
        Assert.Equal(1, calls);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Relative_and_from_tweens_resolve_their_ends_against_the_current_value()
    {
        value = 2f;
        float other = 2f;
        // Relative adds the end to the start: 2 + 3 = 5, with 3.5 half way. From swaps the ends,
        // so the other runs from 10 back to 2 and passes 6.
        Linear(3f, 1f).SetRelative();
        scene.Tweens.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(10f, other); // From jumps at once

        scene.Step(30);
        Assert.Equal(3.5f, value, 0.02f);
        Assert.Equal(6f, other, 0.02f);

        scene.Step(30);
        Assert.Equal(5f, value);
        Assert.Equal(2f, other);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Bad_durations_are_refused(float duration)
    {
        // The exception must come from the setup call itself, before any frame. NaN needs its own
        // check, because a test for less than zero is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(1f, duration));
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(1f, 1f).SetDelay(duration));
    }
}
