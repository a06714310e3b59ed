/*
 * Builds timelines of several tweens, moves them with whole frames or one large update, then
 * compares the written values and the order of callbacks with times worked out by hand. Each part
 * made by Part drives its own slot of v from 0 to 1 and adds its name to events on finishing, so v
 * shows where the timeline is and events what it has reported. Build gives several tests the same
 * 2.5 s layout. xUnit makes a new instance for each test case, so scene, v and events start fresh.
 * Sixty steps make one second.
 */
namespace Huedasher.Engine.Tests;

/// <summary>Sequence layout, timing, callback order, loops and ownership of the tweens inside.</summary>
public class SequenceTests
{
    private readonly Scene scene = TestScenes.NewScene();
    private readonly float[] v = new float[4];
    private readonly List<string> events = new();

    /// <summary>
    /// The linear ease from 0 to 1 makes a slot's value equal the part's progress, so 0.5 means
    /// half its duration has passed.
    /// </summary>
    private ValueTween<float> Part(int slot, float duration, string name) =>
        scene.Tweens.To(() => v[slot], x => v[slot] = x, 1f, duration).SetEase(Ease.Linear)
            .OnComplete(() => events.Add(name));

    // a: [0, 1]   b: [0, 0.5] (joined)   d: [0.25, 0.75] (inserted)   interval to 1.5
    // callback "x" at 1.5   c: [1.5, 2.5]   callback "y" at 2
    private Sequence Build() => scene.Tweens.Sequence()
        .Append(Part(0, 1f, "a"))
        .Join(Part(1, 0.5f, "b"))
        .AppendInterval(0.5f)
        .AppendCallback(() => events.Add("x"))
        .Append(Part(2, 1f, "c"))
        .Insert(0.25f, Part(3, 0.5f, "d"))
        .InsertCallback(2f, () => events.Add("y"))
        .OnComplete(() => events.Add("done"));

    [Fact]
    public void Items_play_at_their_places_on_the_timeline()
    {
        var seq = Build();
        Assert.Equal(2.5f, seq.Duration);

        // At 0.5 s a is half done, b has just ended, c has not begun, and d is at (0.5 - 0.25) /
        // 0.5 = 0.5.
        scene.Step(30);
        Assert.Equal(new[] { 0.5f, 1f, 0f, 0.5f }, v.Select(x => MathF.Round(x, 2)));
        scene.Step(60);
        Assert.Equal(new[] { 1f, 1f, 0f, 1f }, v.Select(x => MathF.Round(x, 2)));
        Assert.Equal(new[] { "b", "d", "a", "x" }, events);
        // This stops at 2 s, where c is at (2 - 1.5) / 1 = 0.5.
        scene.Step(30);
        Assert.Equal(0.5f, v[2], 0.01f);
        scene.Step(30);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, v);
        Assert.Equal(new[] { "b", "d", "a", "x", "y", "c", "done" }, events);
        Assert.False(seq.IsActive);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void One_huge_frame_fires_every_callback_once_in_time_order(int loops)
    {
        Build().SetLoops(loops);
        // A single 100 s update covers the 2.5 s pass, or both passes, so callbacks must be sorted
        // by time and not by the order of building: b 0.5, d 0.75, a 1, x 1.5, y 2, c 2.5.
        scene.Tweens.Update(100f, 100f);

        var pass = new[] { "b", "d", "a", "x", "y", "c" };
        // With two loops the whole pass repeats, but the sequence's own completion still comes
        // once, after the last.
        var expected = loops == 1 ? pass.Append("done") : pass.Concat(pass).Append("done");
        Assert.Equal(expected, events);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, v);
    }

    [Fact]
    public void Completing_a_sequence_fires_the_callbacks_it_skips()
    {
        var seq = Build();
        // 40 frames are about 0.67 s: only b has ended, so the completing kill has to fire the
        // other five in time order before "done".
        scene.Step(40);
        seq.Kill(complete: true);
        Assert.Equal(new[] { "b", "d", "a", "x", "y", "c", "done" }, events);
    }

    [Fact]
    public void Goto_skips_silently_and_Restart_plays_everything_again()
    {
        // Without auto-kill the finished sequence stays active, which the later Restart relies on.
        var seq = Build().SetAutoKill(false);
        seq.Goto(1.75f);
        Assert.Equal(new[] { 1f, 1f, 0.25f, 1f }, v.Select(x => MathF.Round(x, 2)));
        Assert.Empty(events);

        // 50 frames lead from 1.75 s to about 2.58 s, past y and c. The four callbacks jumped over
        // by Goto are not made up for.
        scene.Step(50);
        Assert.Equal(new[] { "y", "c", "done" }, events);
        Assert.True(seq.IsComplete && seq.IsActive);

        events.Clear();
        seq.Restart();
        // The slots are back at 0 before any frame has run.
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, v);
        scene.Step(160);
        Assert.Equal(new[] { "b", "d", "a", "x", "y", "c", "done" }, events);
    }

    [Fact]
    public void Restart_loops_rewind_and_yoyo_plays_back_without_callbacks()
    {
        // Both timelines last 1 s per loop, so the first ends at 2 s and the yoyo at 3 s.
        var restart = scene.Tweens.Sequence().Append(Part(0, 1f, "a")).AppendCallback(() => events.Add("end")).SetLoops(2);
        var yoyo = scene.Tweens.Sequence().Append(Part(1, 0.5f, "b")).Append(Part(2, 0.5f, "c")).SetLoops(3, LoopType.Yoyo);

        scene.Step(75); // 1.25 s: second loop of each
        Assert.Equal(0.25f, v[0], 0.01f);
        Assert.Equal((1f, 0.5f), (v[1], MathF.Round(v[2], 2))); // c half way back, b still done
        // At 1.75 s the yoyo stands at 0.25 s of its timeline, going back: b is half undone and c
        // is at its start.
        scene.Step(30);
        Assert.Equal((0.5f, 0f), (MathF.Round(v[1], 2), v[2]));

        // 185 frames are about 3.08 s. At 1 s both timelines end a loop; the one created first
        // reports first, hence "a", "end", "c".
        scene.Step(80);
        Assert.Equal((1f, 1f, 1f), (v[0], v[1], v[2]));
        // The backward pass (1 s to 2 s) fires nothing; the third pass plays b and c again.
        Assert.Equal(new[] { "b", "a", "end", "c", "a", "end", "b", "c" }, events);
        Assert.False(restart.IsActive || yoyo.IsActive);
    }

    [Fact]
    public void Tweens_inside_belong_to_the_sequence()
    {
        // A new tween counts as active on its own. Once appended it is counted through its
        // sequence, so the total stays at 1 even with two parts.
        var inner = Part(0, 1f, "a");
        Assert.Equal(1, scene.Tweens.ActiveCount);
        var seq = scene.Tweens.Sequence().Append(inner).Append(Part(1, 1f, "b"));
        Assert.Equal(1, scene.Tweens.ActiveCount);
        Assert.Same(seq, inner.Parent);

        inner.Kill(); // ignored: control goes through the sequence
        scene.Step(30);
        Assert.True(inner.IsActive);
        Assert.Equal(0.5f, v[0], 0.01f);

        // Killing the sequence takes its parts along without moving them to their ends.
        seq.Kill();
        Assert.False(inner.IsActive);
        scene.Step(30);
        Assert.Equal(0.5f, v[0], 0.01f);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Adding_what_cannot_be_placed_is_refused()
    {
        var seq = scene.Tweens.Sequence();
        var started = Part(0, 1f, "a");
        var placed = Part(1, 1f, "b");
        seq.Append(placed);
        // One frame sets both started and seq running, the state that the refusals below need.
        scene.Step();

        // ArgumentException marks an item that can't be placed: one already running, one without
        // an end, or one that would make a sequence contain itself. InvalidOperationException
        // marks a receiver that can no longer be changed. Assert.Throws accepts the exact type
        // only.
        Assert.Throws<ArgumentException>(() => scene.Tweens.Sequence().Append(started));
        Assert.Throws<ArgumentException>(() => scene.Tweens.Sequence().Append(Part(2, 1f, "c").SetLoops(-1)));
        var outer = scene.Tweens.Sequence();
        var inner = scene.Tweens.Sequence();
        outer.Append(inner);
        Assert.Throws<ArgumentException>(() => inner.Append(outer));
        Assert.Throws<InvalidOperationException>(() => seq.Append(Part(2, 1f, "e")));
        Assert.Throws<InvalidOperationException>(() => placed.SetDelay(1f));
        var self = scene.Tweens.Sequence();
        Assert.Throws<ArgumentException>(() => self.Append(self));
    }

    [Fact]
    public void Prepend_and_intervals_push_the_rest_later()
    {
        // Each prepend shifts what is there: a moves from [0, 1] to [0.5, 1.5] and then [1, 2], b
        // from [0, 0.5] to [0.5, 1]. The delay lies outside Duration and is added in FullDuration.
        var seq = scene.Tweens.Sequence()
            .Append(Part(0, 1f, "a"))
            .Prepend(Part(1, 0.5f, "b"))
            .PrependInterval(0.5f)
            .SetDelay(0.25f);
        Assert.Equal(2f, seq.Duration);
        Assert.Equal(2.25f, seq.FullDuration);

        scene.Step(60); // 0.75 s into the timeline
        Assert.Equal((0.5f, 0f), (MathF.Round(v[1], 2), v[0]));
        scene.Step(60);
        Assert.Equal(0.75f, v[0], 0.01f);
    }

    [Fact]
    public void A_sequence_runs_in_real_time_and_dies_with_its_link()
    {
        var owner = scene.CreateObject("owner");
        scene.Time.TimeScale = 0f;
        scene.Tweens.Sequence().Append(Part(0, 1f, "a")).Append(Part(1, 1f, "b"))
            .SetUpdate(true).SetLink(owner).OnKill(() => events.Add("killed"));

        scene.Step(30);
        Assert.Equal(0.5f, v[0], 0.01f);
        scene.Destroy(owner);
        scene.Step(60);
        // The tolerance is wider than above, leaving room for one more frame (1/60) before the
        // destroyed link stops the sequence.
        Assert.Equal(0.5f, v[0], 0.02f);
        Assert.Equal(0f, v[1]);
        Assert.Equal(new[] { "killed" }, events);
    }

    [Fact]
    public void Later_steps_start_from_where_earlier_ones_left_the_value()
    {
        // The second step reads its start when it begins, so it runs from 4 to 2 and is at 3 after
        // 0.75 s. The second loop goes back to the recorded 0, not to the 2 left by the first.
        float x = 0f;
        scene.Tweens.Sequence()
            .Append(scene.Tweens.To(() => x, n => x = n, 4f, 0.5f).SetEase(Ease.Linear))
            .Append(scene.Tweens.To(() => x, n => x = n, 2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);
        scene.Step(45);
        Assert.Equal(3f, x, 0.02f);
        scene.Step(30); // 1.25 s: second loop starts over from 0
        Assert.Equal(2f, x, 0.02f);
        scene.Step(60);
        Assert.Equal(2f, x);
    }
}
