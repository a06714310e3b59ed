/*
 * Drives sequences through a scene frame by frame and compares tweened values and callback order
 * with the eased timeline. Sixty frames make one second, so 30 frames stand for 0.5 s. The tweens
 * write to slots of v and the callbacks append to events; xUnit creates a new instance for each
 * test, so both start empty or zero.
 */
namespace Huedasher.Engine.Tests;

/// <summary>An ease set on a sequence shapes its whole timeline, as if the sequence were one tween.</summary>
public class SequenceEaseTests
{
    private readonly Scene scene = TestScenes.NewScene();
    private readonly float[] v = new float[3];
    private readonly List<string> events = new();

    /// <summary>
    /// The ease is set explicitly because one test changes the scene's default, and a curved tween
    /// would blend with the sequence's ease.
    /// </summary>
    private ValueTween<float> Linear(int slot, float duration) =>
        scene.Tweens.To(() => v[slot], x => v[slot] = x, 1f, duration).SetEase(Ease.Linear);

    /// <summary>One linear tween over the whole second, so its value is the timeline's eased progress.</summary>
    private Sequence Whole(Ease? ease)
    {
        var seq = scene.Tweens.Sequence().Append(Linear(0, 1f));
        return ease is { } e ? seq.SetEase(e) : seq;
    }

    /// <summary>
    /// Worked values: in-quad at 0.5 s gives 0.5² = 0.25, and in-out-cubic at 0.25 s gives 4 ×
    /// 0.25³ = 0.0625.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 30, 0.25f)]
    [InlineData(Ease.InQuad, 15, 0.0625f)]
    [InlineData(Ease.OutQuad, 30, 0.75f)]
    [InlineData(Ease.InOutCubic, 15, 0.0625f)]
    [InlineData(Ease.InOutCubic, 45, 0.9375f)]
    [InlineData(Ease.Linear, 15, 0.25f)]
    public void A_linear_tween_spanning_the_sequence_follows_the_sequence_ease(Ease ease, int frames, float expected)
    {
        Whole(ease);
        scene.Step(frames);
        Assert.Equal(expected, v[0], 0.01f);
        scene.Step(60 - frames);
        Assert.Equal(1f, v[0]);
    }

    [Fact]
    public void A_sequence_without_an_ease_plays_its_timeline_evenly_whatever_the_default_ease()
    {
        scene.Tweens.DefaultEase = Ease.OutQuad;
        var seq = Whole(null);
        Assert.Equal(Ease.Linear, seq.Ease);
        scene.Step(30);
        // Had the sequence taken the default out-quad, this would be 0.75.
        Assert.Equal(0.5f, v[0], 0.01f);
    }

    [Fact]
    public void Items_and_callbacks_start_when_the_eased_timeline_reaches_them()
    {
        // Two halves and a callback between them: with in-quad the middle is reached at √0.5 ≈ 0.707 s.
        scene.Tweens.Sequence()
            .Append(Linear(0, 0.5f))
            .AppendCallback(() => events.Add("middle"))
            .Append(Linear(1, 0.5f))
            .SetEase(Ease.InQuad)
            .OnComplete(() => events.Add("done"));

        scene.Step(30);
        // The timeline stands at 0.25, half way through the first tween's 0.5 s.
        Assert.Equal((0.5f, 0f), (MathF.Round(v[0], 2), v[1]));
        // 0.70² is 0.49, just short of the callback at 0.5; one more frame gives about 0.514.
        scene.Step(12); // 0.70 s
        Assert.Empty(events);
        scene.Step(1); // 0.717 s
        Assert.Equal(new[] { "middle" }, events);
        Assert.Equal(1f, v[0]);
        scene.Step(17);
        Assert.Equal((1f, 1f), (v[0], v[1]));
        Assert.Equal(new[] { "middle", "done" }, events);
    }

    [Fact]
    public void A_yoyo_loop_retraces_the_eased_timeline_backwards()
    {
        Whole(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        scene.Step(90); // half way back
        // Retracing gives 0.5² = 0.25, whereas easing the way back afresh would give 1 - 0.25 =
        // 0.75.
        Assert.Equal(0.25f, v[0], 0.01f);
        scene.Step(30);
        Assert.Equal(0f, v[0]);
    }

    [Fact]
    public void Goto_lands_where_the_eased_timeline_is_at_that_time()
    {
        var seq = Whole(Ease.InQuad).SetAutoKill(false);
        // No frame is stepped in this test, so Goto itself must apply the value.
        seq.Goto(0.5f);
        Assert.Equal(0.25f, v[0], 0.001f);
        seq.Goto(1f);
        Assert.Equal(1f, v[0]);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InBounce)]
    public void An_ease_that_overshoots_or_bounces_never_plays_anything_twice(Ease ease)
    {
        // Each half completes once and the callback between fires once; the values never run backwards.
        scene.Tweens.Sequence()
            .Append(Linear(0, 0.5f).OnComplete(() => events.Add("a")))
            .AppendCallback(() => events.Add("middle"))
            .Append(Linear(1, 0.5f).OnComplete(() => events.Add("b")))
            .SetEase(ease)
            .OnComplete(() => events.Add("done"));
        float last0 = 0f, last1 = 0f;
        // Ten frames beyond the full second, so that a late repeat would also show up.
        for (int i = 0; i < 70; i++)
        {
            scene.Step();
            // Equality is allowed: while a curve dips, as in-back does at its start, the values
            // may stand still.
            Assert.True(v[0] >= last0 && v[1] >= last1, $"frame {i}: the timeline went back ({v[0]}, {v[1]})");
            Assert.InRange(v[0], 0f, 1f);
            Assert.InRange(v[1], 0f, 1f);
            (last0, last1) = (v[0], v[1]);
        }
        Assert.Equal(new[] { "a", "middle", "b", "done" }, events);
        Assert.Equal((1f, 1f), (v[0], v[1]));
    }
}
