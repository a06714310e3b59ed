using System.Numerics;

namespace Huedasher.Engine;

/// <summary>One animated value in a pose: <see cref="Vector"/> for position and scale, <see cref="Rotation"/> for Euler curves.</summary>
internal struct TargetPose
{
    public Vector3 Vector;
    public Quaternion Rotation;
}

/// <summary>
/// The transform values one animating component drives, each (object, property) once, with the value it
/// had when first bound. Values no playing clip drives return to that rest value, so a pose never sticks
/// from a state left behind. Targets only grow, so rebinding never mistakes an animated pose for rest.
/// </summary>
internal sealed class AnimationTargets
{
    private readonly List<Transform> transforms = new();
    private readonly List<AnimationProperty> properties = new();
    private readonly HashSet<string> warnedPaths = new(StringComparer.Ordinal);
    private TargetPose[] rest = Array.Empty<TargetPose>();

    public int Count => transforms.Count;

    /// <summary>Target index of each curve of <paramref name="clip"/>, -1 where the path is missing (warned once).</summary>
    public int[] Bind(Transform root, AnimationClip? clip, Log log)
    {
        if (clip == null) return Array.Empty<int>();
        var map = new int[clip.Curves.Count];
        for (int i = 0; i < map.Length; i++)
        {
            var curve = clip.Curves[i];
            var t = curve.Path.Length == 0 ? root : root.Find(curve.Path);
            if (t == null)
            {
                map[i] = -1;
                if (warnedPaths.Add(curve.Path))
                    log.Warning($"Animation '{clip.Name}' on '{root.GetPath()}': no child '{curve.Path}', its curves are skipped.");
                continue;
            }
            map[i] = IndexOf(t, curve.Property);
        }
        return map;
    }

    private int IndexOf(Transform t, AnimationProperty property)
    {
        for (int i = 0; i < transforms.Count; i++)
            if (transforms[i] == t && properties[i] == property) return i;
        transforms.Add(t);
        properties.Add(property);
        Array.Resize(ref rest, transforms.Count);
        rest[^1] = property switch
        {
            AnimationProperty.LocalPosition => new TargetPose { Vector = t.LocalPosition, Rotation = Quaternion.Identity },
            AnimationProperty.LocalScale => new TargetPose { Vector = t.LocalScale, Rotation = Quaternion.Identity },
            _ => new TargetPose { Rotation = t.LocalRotation },
        };
        return transforms.Count - 1;
    }

    /// <summary>Grows a pose buffer to the target count (setup only).</summary>
    public void Fit(ref TargetPose[] pose)
    {
        if (pose.Length < transforms.Count) Array.Resize(ref pose, transforms.Count);
    }

    public void LoadRest(TargetPose[] pose) => Array.Copy(rest, pose, rest.Length);

    /// <summary>Writes the clip's values at play time <paramref name="time"/> over <paramref name="pose"/>.</summary>
    public static void Sample(AnimationClip? clip, int[] map, float time, TargetPose[] pose)
    {
        if (clip == null) return;
        float t = clip.WrapTime(time);
        var curves = clip.Curves;
        int n = Math.Min(map.Length, curves.Count);
        for (int i = 0; i < n; i++)
        {
            int target = map[i];
            if (target < 0) continue;
            var curve = curves[i];
            var v = curve.Evaluate(t);
            if (curve.Property == AnimationProperty.LocalEuler) pose[target].Rotation = MathUtil.Euler(v);
            else pose[target].Vector = v;
        }
    }

    /// <summary>Blends <paramref name="a"/> toward <paramref name="b"/> by <paramref name="weight"/> into <paramref name="into"/>.</summary>
    public void Blend(TargetPose[] a, TargetPose[] b, float weight, TargetPose[] into)
    {
        float w = Math.Clamp(weight, 0f, 1f);
        for (int i = 0; i < transforms.Count; i++)
        {
            into[i].Vector = Vector3.Lerp(a[i].Vector, b[i].Vector, w);
            into[i].Rotation = Quaternion.Slerp(a[i].Rotation, b[i].Rotation, w);
        }
    }

    /// <summary>Writes the pose to the transforms, skipping unchanged values so transform versions stay put.</summary>
    public void Apply(TargetPose[] pose)
    {
        for (int i = 0; i < transforms.Count; i++)
        {
            var t = transforms[i];
            if (t.GameObject.IsDestroyed) continue;
            switch (properties[i])
            {
                case AnimationProperty.LocalPosition:
                    if (t.LocalPosition != pose[i].Vector) t.LocalPosition = pose[i].Vector;
                    break;
                case AnimationProperty.LocalScale:
                    if (t.LocalScale != pose[i].Vector) t.LocalScale = pose[i].Vector;
                    break;
                default:
                    if (t.LocalRotation != pose[i].Rotation) t.LocalRotation = pose[i].Rotation;
                    break;
            }
        }
    }
}
