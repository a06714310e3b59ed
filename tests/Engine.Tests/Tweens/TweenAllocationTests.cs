using System.Numerics;

namespace Huedasher.Engine.Tests;

public class TweenAllocationTests
{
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

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) tweens.Update(dt, dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(7, tweens.ActiveCount);
    }
}
