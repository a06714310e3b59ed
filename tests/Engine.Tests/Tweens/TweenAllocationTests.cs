/*
 * Guards the rule that a running tween allocates no memory per frame. Each test builds its tweens
 * first, runs some updates outside the measurement, and then has Allocations.During measure a
 * further stretch of frames, which must give zero. The first test keeps many kinds of endless
 * tween going at once; the second lets nested and paused ones start while measuring.
 */
using System.Numerics;
using Huedasher.Testing;

namespace Huedasher.Engine.Tests;

public class TweenAllocationTests
{
    /// <summary>
    /// Being static, it can be written by static lambdas, which capture nothing.
    /// </summary>
    private static float sink;

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var scene = TestScenes.NewScene();
        var tweens = scene.Tweens;
        var box = scene.CreateObject("box").Transform;
        var hidden = scene.CreateObject("hidden").Transform;
        float f = 0f;
        var c = Color.Black;
        var v2 = Vector2.Zero;

        box.TweenLocalPosition(new Vector3(5f), 0.4f).SetLoops(-1, LoopType.Yoyo).OnUpdate(static () => sink++);
        box.TweenLocalRotation(MathUtil.Euler(0f, 90f, 0f), 0.3f).SetLoops(-1, LoopType.Incremental).SetEase(Ease.OutElastic);
        box.TweenScale(2f, 0.25f).SetLoops(-1).SetUpdate(true).OnStepComplete(static () => sink++);
        // The inactive link keeps this tween paused, so the waiting path is measured too; it still
        // counts as active.
        hidden.TweenLocalEuler(new Vector3(0f, 360f, 0f), 1f).SetLoops(-1).SetLink(hidden.GameObject, LinkBehaviour.PauseWhileInactive);
        hidden.GameObject.SetActive(false);
        tweens.To(() => c, x => c = x, Color.White, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutBounce);
        tweens.To(() => v2, x => v2 = x, Vector2.One, 0.2f).SetLoops(-1).SetDelay(0.1f);
        tweens.Sequence()
            .Append(tweens.To(() => f, x => f = x, 1f, 0.2f))
            .AppendCallback(static () => sink++)
            .Join(tweens.Value(0f, 1f, 0.3f, static x => sink = x))
            .AppendInterval(0.1f)
            .SetLoops(-1, LoopType.Yoyo);

        const float dt = 1f / 60f;
        for (int i = 0; i < 120; i++) tweens.Update(dt, dt); // warm up every path, loop ends included

        // The delegate passed in is created before During is entered. The 100 frames last about
        // 1.67 s, so the short loops wrap again while measured.
        long allocated = Allocations.During(() =>
        {
            for (int i = 0; i < 100; i++) tweens.Update(dt, dt);
        });

        Assert.Equal(0L, allocated);
        // Three tweens on box, one on hidden, the colour, the vector and the sequence make 7;
        // parts inside the sequence are not counted.
        Assert.Equal(7, tweens.ActiveCount);
    }

    [Fact]
    public void A_nested_sequence_starting_mid_flight_and_a_waiting_tween_set_playing_allocate_nothing()
    {
        // The diamond flight's shape: a burst, then staggered flights in a nested timeline, and a paused
        // count-up started at the first arrival. All is built up front; the frames that follow must not allocate.
        var scene = TestScenes.NewScene();
        var tweens = scene.Tweens;
        float a = 0f, b = 0f, count = 0f;
        var burst = tweens.Sequence().Insert(0f, tweens.To(() => a, x => a = x, 1f, 0.2f));
        var flights = tweens.Sequence();
        // Flight i is inserted at i * 0.2 and waits 0.5 s, so the last one ends at 0.8 + 0.5 + 0.2
        // = 1.5 s within flights. The later ones therefore start, and read b, during the measured
        // frames.
        for (int i = 0; i < 5; i++) flights.Insert(i * 0.2f, tweens.To(() => b, x => b = x, 1f, 0.2f).SetDelay(0.5f));
        var waiting = tweens.To(static () => 0f, x => count = x, 1f, 0.8f);
        // It stays outside the sequence and is paused before any frame, so only the callback at
        // the end of whole sets it going.
        waiting.Pause();
        var whole = tweens.Sequence().Append(burst).Append(flights).AppendCallback(() => waiting.Play());

        const float dt = 1f / 60f;
        tweens.Update(dt, dt); // the outer timeline starts (and reads its marks) here
        long allocated = Allocations.During(() =>
        {
            for (int i = 0; i < 150; i++) tweens.Update(dt, dt);
        });

        Assert.Equal(0L, allocated);
        Assert.False(whole.IsActive);
        Assert.Equal(1f, b);
        Assert.True(count > 0f, "the waiting tween played");
    }
}
