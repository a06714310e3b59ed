/*
 * Checks that the tween shortcuts on a transform write the right property and tie the tween to its
 * object. A theory runs each shortcut by name to its end, and the facts cover two tweens on one
 * vector, a full turn, and tweens ending early through their object or target. Every test builds
 * its objects in a fresh scene, starts tweens, steps frames and reads the transform back.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

public class TransformTweensTests
{
    private readonly Scene scene = TestScenes.NewScene();

    [Theory]
    [InlineData("position")]
    [InlineData("localPosition")]
    [InlineData("localY")]
    [InlineData("scale")]
    [InlineData("uniformScale")]
    [InlineData("rotation")]
    [InlineData("euler")]
    public void Shortcuts_move_the_transform_to_their_end(string which)
    {
        var parent = scene.CreateObject("parent");
        // The offset parent separates world from local space: reaching world (0, 5, 0) takes a
        // local position of (-10, 5, 0), so a shortcut that mixed them up would miss.
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var t = scene.CreateObject("box", parent.Transform).Transform;
        // No component is zero, so the single-axis case can show that x and z are left alone.
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        var turn = MathUtil.Euler(0f, 90f, 0f);

        Tween tween = which switch
        {
            "position" => t.TweenPosition(new Vector3(0f, 5f, 0f), 0.5f),
            "localPosition" => t.TweenLocalPosition(new Vector3(0f, 5f, 0f), 0.5f),
            "localY" => t.TweenLocalPositionY(7f, 0.5f),
            "scale" => t.TweenScale(new Vector3(2f, 3f, 4f), 0.5f),
            "uniformScale" => t.TweenScale(2f, 0.5f),
            "rotation" => t.TweenLocalRotation(turn, 0.5f),
            _ => t.TweenLocalEuler(new Vector3(0f, 90f, 0f), 0.5f),
        };
        Assert.Same(t.GameObject, tween.Link);
        Assert.Same(t, tween.Target);

        // 15 frames are half of the 0.5 s. The next 16 make 31, one more than needed, so rounding
        // in the summed frame times can't leave the tween unfinished.
        scene.Step(15);
        Assert.True(tween.IsPlaying);
        scene.Step(16);

        // Both rotation cases fall to Zero, which is not read; they are compared with turn by
        // angle below.
        Vector3 expected = which switch
        {
            "position" => new Vector3(0f, 5f, 0f),
            "localPosition" => new Vector3(0f, 5f, 0f),
            "localY" => new Vector3(1f, 7f, 3f),
            "scale" => new Vector3(2f, 3f, 4f),
            "uniformScale" => new Vector3(2f),
            _ => Vector3.Zero,
        };
        switch (which)
        {
            case "position": AssertNear(expected, t.Position); break;
            case "scale" or "uniformScale": AssertNear(expected, t.LocalScale); break;
            case "rotation" or "euler": Assert.True(MathUtil.Angle(turn, t.LocalRotation) < 0.01f); break;
            default: AssertNear(expected, t.LocalPosition); break;
        }
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Axis_tweens_share_a_position()
    {
        // The x tween ends at 0.5 s while z runs on to 1 s. Were z to write back a whole vector
        // remembered from its start, x would not stay at 4.
        var t = scene.CreateObject("box").Transform;
        t.TweenLocalPositionX(4f, 0.5f);
        t.TweenLocalPositionZ(-2f, 1f);
        scene.Step(61);
        AssertNear(new Vector3(4f, 0f, -2f), t.LocalPosition);
    }

    [Fact]
    public void Euler_tween_spins_a_full_turn()
    {
        var t = scene.CreateObject("spinner").Transform;
        // 0 and 360 degrees are the same orientation, so blending rotations would not move at all.
        // The angles themselves must be interpolated, giving 180 at half time.
        t.TweenLocalEuler(new Vector3(0f, 360f, 0f), 1f).SetEase(Ease.Linear);
        scene.Step(30);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0f, 180f, 0f), t.LocalRotation) < 0.5f);
    }

    [Fact]
    public void Destroying_the_object_kills_its_tweens_and_Kill_by_transform_works()
    {
        var a = scene.CreateObject("a").Transform;
        var b = scene.CreateObject("b").Transform;
        int completes = 0;
        a.TweenScale(3f, 1f).OnComplete(() => completes++);
        b.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => completes++);
        // 10 of 60 frames leave both tweens well short of their ends, so neither could have
        // completed by itself before being ended.
        scene.Step(10);

        scene.Destroy(a.GameObject);
        scene.Tweens.Kill(b);
        scene.Step(60);

        Assert.Equal(0, completes);
        Assert.Equal(0, scene.Tweens.ActiveCount);
        Assert.True(b.LocalPosition.X < 1f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
