/*
 * Checks the component that plays clips by name without a state graph, by stepping a scene and
 * reading the object's own transform. Each test starts from the same object, with a looping spin
 * and a one-shot pop, and a step is 1/60 s.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

public class SimpleAnimationTests
{
    private static (Scene scene, SimpleAnimation anim) NewDiamond()
    {
        var scene = TestScenes.NewScene();
        var go = scene.CreateObject("Diamond");
        // The object is inactive while the clips are added, so that enabling it finds them and
        // starts the first; this order matters.
        go.SetActive(false);
        var anim = go.AddComponent<SimpleAnimation>();
        anim.AddClip(new AnimationClip("spin", 0f, true).AddCurve("", AnimationProperty.LocalEuler, CurveInterpolation.Linear,
            new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0f, 360f, 0f))));
        anim.AddClip(new AnimationClip("pop").AddCurve("", AnimationProperty.LocalScale, CurveInterpolation.Linear,
            new Keyframe(0f, Vector3.One), new Keyframe(0.25f, Vector3.One * 2f)));
        go.SetActive(true);
        return (scene, anim);
    }

    [Fact]
    public void Plays_its_first_clip_on_enable_and_loops()
    {
        var (scene, anim) = NewDiamond();
        scene.Step(30);
        Assert.True(anim.IsPlayingClip("spin"));
        Assert.Equal(180f, anim.Transform.LocalEulerAngles.Y, 1);
        // 60 steps are one full turn, so the angle is back at 180°.
        scene.Step(60);
        Assert.True(anim.IsPlaying);
        Assert.Equal(180f, anim.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void One_shot_clip_ends_on_its_last_pose_and_the_spin_returns_to_rest()
    {
        var (scene, anim) = NewDiamond();
        scene.Step(15);
        Assert.True(anim.Play("pop"));
        scene.Step(30);
        Assert.False(anim.IsPlaying);
        Assert.Equal(2f, anim.Transform.LocalScale.X, 3);
        // The spin had reached 90°, and pop has no rotation curve, so 0 shows that switching clips
        // put the rotation back to rest.
        Assert.Equal(0f, anim.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Stop_holds_the_pose_and_an_unknown_clip_is_refused()
    {
        var (scene, anim) = NewDiamond();
        scene.Step(15);
        anim.Stop();
        var rotation = anim.Transform.LocalRotation;
        scene.Step(15);
        Assert.Equal(rotation, anim.Transform.LocalRotation);
        Assert.False(anim.Play("wobble"));
        Assert.True(scene.Log.Contains(LogLevel.Warning, "'wobble'"));
    }
}
