using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The character's clips, keyed against the rig every skin template shares (see <see cref="CharacterRig"/>).
/// Angles are degrees; a limb hangs along -Y from its pivot, so +X swings it backward and -X forward.
/// </summary>
public static class CharacterClips
{
    public const string Body = "Body";
    public const string Head = "Body/Head";
    public const string ArmL = "Body/ArmL";
    public const string ArmR = "Body/ArmR";
    public const string LegL = "Body/LegL";
    public const string LegR = "Body/LegR";

    /// <summary>Rest height of the torso pivot above the feet; every skin places "Body" here.</summary>
    public const float BodyHeight = 0.62f;

    /// <summary>Seconds of one stride at the normal run speed ("Speed" 1).</summary>
    public const float StrideTime = 0.46f;

    public static AnimationClip Idle()
    {
        var clip = new AnimationClip("idle", 2f, loop: true);
        Pos(clip, Body, (0f, BodyHeight), (1f, BodyHeight + 0.025f), (2f, BodyHeight));
        Euler(clip, Head, (0f, 0f, 0f, 0f), (1f, 4f, 0f, 3f), (2f, 0f, 0f, 0f));
        Euler(clip, ArmL, (0f, 0f, 0f, -6f), (1f, 0f, 0f, -10f), (2f, 0f, 0f, -6f));
        Euler(clip, ArmR, (0f, 0f, 0f, 6f), (1f, 0f, 0f, 10f), (2f, 0f, 0f, 6f));
        return clip;
    }

    public static AnimationClip Run()
    {
        const float t = StrideTime, h = StrideTime * 0.5f, q = StrideTime * 0.25f;
        var clip = new AnimationClip("run", t, loop: true);
        // Two bounces per stride, lowest when a foot passes under the body.
        Pos(clip, Body, (0f, BodyHeight), (q, BodyHeight + 0.06f), (h, BodyHeight), (h + q, BodyHeight + 0.06f), (t, BodyHeight));
        Euler(clip, Body, (0f, 10f, 0f, 0f), (h, 10f, 0f, 0f), (t, 10f, 0f, 0f));
        Euler(clip, LegL, (0f, -45f, 0f, 0f), (h, 40f, 0f, 0f), (t, -45f, 0f, 0f));
        Euler(clip, LegR, (0f, 40f, 0f, 0f), (h, -45f, 0f, 0f), (t, 40f, 0f, 0f));
        Euler(clip, ArmL, (0f, 40f, 0f, -8f), (h, -50f, 0f, -8f), (t, 40f, 0f, -8f));
        Euler(clip, ArmR, (0f, -50f, 0f, 8f), (h, 40f, 0f, 8f), (t, -50f, 0f, 8f));
        return clip;
    }

    /// <summary>Take-off: knees up, arms thrown up and out; holds its last pose until the fall.</summary>
    public static AnimationClip Jump()
    {
        var clip = new AnimationClip("jump", 0.3f, loop: false);
        Pos(clip, Body, (0f, BodyHeight), (0.3f, BodyHeight + 0.08f));
        Euler(clip, Body, (0f, 10f, 0f, 0f), (0.3f, -6f, 0f, 0f));
        Euler(clip, LegL, (0f, 0f, 0f, 0f), (0.3f, -70f, 0f, 0f));
        Euler(clip, LegR, (0f, 0f, 0f, 0f), (0.3f, -20f, 0f, 0f));
        Euler(clip, ArmL, (0f, 0f, 0f, -10f), (0.3f, -20f, 0f, -140f));
        Euler(clip, ArmR, (0f, 0f, 0f, 10f), (0.3f, -20f, 0f, 140f));
        return clip;
    }

    /// <summary>The double jump: a tucked forward somersault around the torso.</summary>
    public static AnimationClip Flip()
    {
        var clip = new AnimationClip("flip", 0.55f, loop: false);
        clip.AddCurve(Body, AnimationProperty.LocalEuler, CurveInterpolation.Smooth,
            new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.55f, 360f, 0f, 0f));
        Pos(clip, Body, (0f, BodyHeight), (0.27f, BodyHeight + 0.2f), (0.55f, BodyHeight));
        Euler(clip, LegL, (0f, 0f, 0f, 0f), (0.12f, -95f, 0f, 0f), (0.43f, -95f, 0f, 0f), (0.55f, -10f, 0f, 0f));
        Euler(clip, LegR, (0f, 0f, 0f, 0f), (0.12f, -95f, 0f, 0f), (0.43f, -95f, 0f, 0f), (0.55f, -10f, 0f, 0f));
        Euler(clip, ArmL, (0f, 0f, 0f, -10f), (0.12f, -80f, 0f, 20f), (0.43f, -80f, 0f, 20f), (0.55f, -20f, 0f, -120f));
        Euler(clip, ArmR, (0f, 0f, 0f, 10f), (0.12f, -80f, 0f, -20f), (0.43f, -80f, 0f, -20f), (0.55f, -20f, 0f, 120f));
        return clip;
    }

    /// <summary>Falling: arms up and waving, legs pedalling a little.</summary>
    public static AnimationClip Fall()
    {
        var clip = new AnimationClip("fall", 0.6f, loop: true);
        Euler(clip, ArmL, (0f, -10f, 0f, -150f), (0.3f, -10f, 0f, -120f), (0.6f, -10f, 0f, -150f));
        Euler(clip, ArmR, (0f, -10f, 0f, 120f), (0.3f, -10f, 0f, 150f), (0.6f, -10f, 0f, 120f));
        Euler(clip, LegL, (0f, -25f, 0f, 0f), (0.3f, 10f, 0f, 0f), (0.6f, -25f, 0f, 0f));
        Euler(clip, LegR, (0f, 10f, 0f, 0f), (0.3f, -25f, 0f, 0f), (0.6f, 10f, 0f, 0f));
        Pos(clip, Body, (0f, BodyHeight + 0.05f), (0.6f, BodyHeight + 0.05f));
        return clip;
    }

    private static void Pos(AnimationClip clip, string path, params (float Time, float Y)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < k.Length; i++) k[i] = new Keyframe(keys[i].Time, new Vector3(0f, keys[i].Y, 0f));
        clip.AddCurve(path, AnimationProperty.LocalPosition, CurveInterpolation.Smooth, k);
    }

    private static void Euler(AnimationClip clip, string path, params (float Time, float X, float Y, float Z)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < k.Length; i++) k[i] = new Keyframe(keys[i].Time, keys[i].X, keys[i].Y, keys[i].Z);
        clip.AddCurve(path, AnimationProperty.LocalEuler, CurveInterpolation.Smooth, k);
    }
}
