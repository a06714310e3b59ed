using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// Keys of one transform value of one object, addressed by a path from the animated object ("" is the
/// object itself, "Body/ArmL" a grandchild). Keys are sorted by time at construction; tangents for smooth
/// curves are worked out once here so sampling is a search and a few multiplies.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;
    private readonly Vector3[] tangents;

    public AnimationCurve(string path, AnimationProperty property, CurveInterpolation interpolation, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException($"Curve '{path}' {property} has no keys.", nameof(keys));
        foreach (var k in keys)
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value.X) || !float.IsFinite(k.Value.Y) || !float.IsFinite(k.Value.Z))
                throw new ArgumentException($"Curve '{path}' {property} has a key that is not a finite number.", nameof(keys));

        Path = path ?? "";
        Property = property;
        Interpolation = interpolation;
        this.keys = SortedCopy(keys);
        tangents = ComputeTangents(this.keys);
    }

    public string Path { get; }
    public AnimationProperty Property { get; }
    public CurveInterpolation Interpolation { get; }
    public ReadOnlySpan<Keyframe> Keys => keys;

    /// <summary>Time of the last key.</summary>
    public float EndTime => keys[^1].Time;

    /// <summary>The value at <paramref name="time"/>; before the first key or after the last it holds that key.</summary>
    public Vector3 Evaluate(float time)
    {
        var k = keys;
        if (time <= k[0].Time || k.Length == 1) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;

        // Largest i with k[i].Time <= time; the checks above keep it inside [0, n-2].
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[lo + 1];
        float span = b.Time - a.Time;
        if (span <= 0f || Interpolation == CurveInterpolation.Step) return a.Value;
        float u = (time - a.Time) / span;
        if (Interpolation == CurveInterpolation.Linear) return Vector3.Lerp(a.Value, b.Value, u);

        float u2 = u * u, u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return a.Value * h00 + tangents[lo] * (h10 * span) + b.Value * h01 + tangents[lo + 1] * (h11 * span);
    }

    private static Keyframe[] SortedCopy(Keyframe[] source)
    {
        // Insertion sort keeps keys with equal times in their given order (a deliberate jump).
        var k = (Keyframe[])source.Clone();
        for (int i = 1; i < k.Length; i++)
        {
            var item = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].Time > item.Time) { k[j + 1] = k[j]; j--; }
            k[j + 1] = item;
        }
        return k;
    }

    private static Vector3[] ComputeTangents(Keyframe[] k)
    {
        int n = k.Length;
        var m = new Vector3[n];
        if (n < 2) return m;
        for (int i = 1; i < n - 1; i++) m[i] = Slope(k[i - 1], k[i + 1]);

        // A curve that ends where it starts is a cycle: give both ends the slope across the seam
        // so a looping run has no kink. Otherwise the ends lean toward their neighbour.
        bool closed = n >= 3 && Vector3.DistanceSquared(k[0].Value, k[^1].Value) < 1e-8f;
        if (closed)
        {
            float dt = (k[1].Time - k[0].Time) + (k[^1].Time - k[^2].Time);
            var seam = dt > 0f ? (k[1].Value - k[^2].Value) / dt : Vector3.Zero;
            m[0] = seam;
            m[^1] = seam;
        }
        else
        {
            m[0] = Slope(k[0], k[1]);
            m[^1] = Slope(k[^2], k[^1]);
        }
        return m;
    }

    private static Vector3 Slope(in Keyframe a, in Keyframe b)
    {
        float dt = b.Time - a.Time;
        return dt > 0f ? (b.Value - a.Value) / dt : Vector3.Zero;
    }
}
