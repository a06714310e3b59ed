/*
 * Turns progress through a loop into an eased fraction, with one formula for each Ease value.
 * Evaluate settles both ends before its switch, so the formulas only ever see t strictly between 0
 * and 1. Nothing is stored between calls. Back and elastic results can leave 0..1, which is why
 * Sequence clamps what it gets.
 */
namespace Huedasher.Engine;

/// <summary>
/// The ease curves, each mapping progress 0..1 to an eased 0..1 (back and elastic overshoot in between).
/// Endpoints are exact so a finished tween lands precisely on its end value.
/// </summary>
public static class EaseFunctions
{
    private const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// Sets how far the back curves overshoot. BackC3 is one more so that InBack ends on 1: 2.70158
    /// - 1.70158.
    /// </summary>
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    private const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// Sets the wobble's period: the sine takes 10t times this, so it repeats every 0.3 of t.
    /// ElasticC5 goes with 20t and repeats every 0.225.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // NaN falls into the first branch on purpose.
        if (!(t > 0f)) return 0f;
        // Needed because some formulas miss their ends: OutExpo at 1 would give 1 - 2^-10, about
        // 0.999.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return (1f - MathF.Cos(MathF.PI * t)) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - Sq(1f - t);
            // The InOut curves join two mirrored halves at 0.5: here 0.25 gives 0.125 and 0.75
            // gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(2f - 2f * t) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(2f - 2f * t) * 0.5f;
            case Ease.InQuart: return Sq(t * t);
            case Ease.OutQuart: return 1f - Sq(Sq(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(2f - 2f * t)) * 0.5f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, 10f - 20f * t)) * 0.5f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Sq(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Sq(2f * t))) * 0.5f
                    : (MathF.Sqrt(1f - Sq(2f - 2f * t)) + 1f) * 0.5f;
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: return 1f + BackC3 * Cube(t - 1f) + BackC1 * Sq(t - 1f);
            case Ease.InOutBack:
                // Both halves come to 0.5 at the middle, whatever BackC2 is, so the curve has no
                // step there.
                return t < 0.5f
                    ? Sq(2f * t) * ((BackC2 + 1f) * 2f * t - BackC2) * 0.5f
                    : (Sq(2f * t - 2f) * ((BackC2 + 1f) * (2f * t - 2f) + BackC2) + 2f) * 0.5f;
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticC4);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticC4) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) * 0.5f
                    : MathF.Pow(2f, 10f - 20f * t) * MathF.Sin((20f * t - 11.125f) * ElasticC5) * 0.5f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                // Each half is stretched to a full bounce: t = 0.25 gives (1 - OutBounce(0.5)) /
                // 2, about 0.117.
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            // An undefined Ease value plays as linear.
            default: return t;
        }
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    // Four parabolic hops, each lower than the last.
    private static float OutBounce(float t)
    {
        // n is d squared, so the first hop reaches 1 exactly at t = 1/d. Later branches shift t to
        // the middle of their hop and add its lowest value, and neighbouring hops meet at 1.
        // Example: 0.5 falls in the second hop, shifts to about -0.045 and gives 0.765625.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
