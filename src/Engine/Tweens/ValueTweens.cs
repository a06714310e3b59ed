/*
 * Supplies the arithmetic that lets the shared tween base move floats, vectors, colours and
 * rotations. The base calls Add to resolve a relative end or start, Lerp for progress strictly
 * between or beyond the two ends, and Shift to move both ends along for incremental loops after
 * the first. The classes hold no state of their own; start, end and setter stay in the base.
 */
using System.Numerics;

namespace Huedasher.Engine;

// The concrete value kinds. Small enough to live together.

internal sealed class FloatTween : ValueTween<float>
{
    public FloatTween(TweenManager m, Func<float>? get, Action<float> set, float end, float duration) : base(m, get, set, end, duration) { }
    private protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    private protected override float Add(float a, float b) => a + b;
    /// <summary>
    /// From 10 to 15, loop 2 runs from 20 (times 2) to 25 (times 3), starting where loop 1 ended.
    /// </summary>
    private protected override float Shift(float a, float b, int times) => a + (b - a) * times;
}

internal sealed class Vector2Tween : ValueTween<Vector2>
{
    public Vector2Tween(TweenManager m, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) : base(m, get, set, end, duration) { }
    private protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    private protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    private protected override Vector2 Shift(Vector2 a, Vector2 b, int times) => a + (b - a) * times;
}

internal sealed class Vector3Tween : ValueTween<Vector3>
{
    public Vector3Tween(TweenManager m, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) : base(m, get, set, end, duration) { }
    private protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    private protected override Vector3 Shift(Vector3 a, Vector3 b, int times) => a + (b - a) * times;
}

internal sealed class ColorTween : ValueTween<Color>
{
    public ColorTween(TweenManager m, Func<Color> get, Action<Color> set, Color end, float duration) : base(m, get, set, end, duration) { }
    private protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    /// <summary>
    /// Alpha is summed too, so a relative colour needs A = 0 to keep the start's alpha.
    /// </summary>
    private protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    private protected override Color Shift(Color a, Color b, int times) => Color.LerpUnclamped(a, b, times);
}

/// <summary>Rotations take the short way (slerp); relative ends turn about the start's own axes.</summary>
internal sealed class QuaternionTween : ValueTween<Quaternion>
{
    public QuaternionTween(TweenManager m, Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) : base(m, get, set, end, duration) { }

    private protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Slerp(a, b, t);
    private protected override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);

    private protected override Quaternion Shift(Quaternion a, Quaternion b, int times)
    {
        // The turn from a to b, repeated: scale its angle rather than multiplying many times.
        var turn = Quaternion.Normalize(b * Quaternion.Inverse(a));
        // q and -q are the same rotation; W >= 0 picks the turn of at most 180 degrees.
        if (turn.W < 0f) turn = -turn;
        float half = MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        float sin = MathF.Sin(half);
        // With almost no turn the axis below would be a division by nearly zero.
        if (sin < 1e-6f) return a;
        var axis = new Vector3(turn.X, turn.Y, turn.Z) / sin;
        // The turn goes on the left because it was taken as b * inverse(a). A 90 degree turn has
        // half = 45, so times 3 gives 270.
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, 2f * half * times) * a);
    }

    // System.Numerics clamps t to 0..1; back and elastic eases need to overshoot, so this one does not.
    private static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float cos = Quaternion.Dot(a, b);
        if (cos < 0f)
        {
            b = -b;
            cos = -cos;
        }
        // Nearly equal rotations make sin(angle) vanish, so blend linearly; this also keeps a cos
        // rounded above 1 out of Acos.
        if (cos > 0.9995f) return Quaternion.Normalize(a * (1f - t) + b * t);
        float angle = MathF.Acos(cos);
        float sin = MathF.Sin(angle);
        // Past the end a weight turns negative: angle 90 degrees and t = 1.1 give wa = sin(-9) =
        // -0.16.
        float wa = MathF.Sin((1f - t) * angle) / sin;
        float wb = MathF.Sin(t * angle) / sin;
        return Quaternion.Normalize(a * wa + b * wb);
    }
}
