/*
 * Tests the easing curves as plain functions, without a scene: EaseFunctions.Evaluate maps an ease
 * and a progress to an eased progress. Theories fed by AllEases check what must hold for every
 * curve, its ends and its clamping. The others compare the in, out and in-out forms of a family
 * with each other, and check which curves may leave the range from 0 to 1.
 */
namespace Huedasher.Engine.Tests;

public class TweenEaseTests
{
    /// <summary>
    /// Reads the enum itself, so an ease added there is tested without changing this list.
    /// MemberData needs the member to be public and static.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ends_are_exact_and_the_curve_already_nears_them(Ease ease)
    {
        // The comparison is exact, so a tween that reaches full progress lands on its end value
        // without a rounding error.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // The endpoints are pinned, which would hide a formula that misses them; just inside, it must agree.
        // (Circ is steepest there: a vertical tangent puts it 0.014 in.)
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Out_of_range_progress_is_clamped(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -3f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 7f));
        // NaN must be handled separately, since a comparison with it is false and an ordinary
        // clamp would let it through.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, float.NaN));
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine, true)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, true)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, true)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart, true)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo, true)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc, true)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack, false)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic, false)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce, true)]
    public void Families_are_mirror_images(Ease inEase, Ease outEase, Ease inOutEase, bool inOutIsHalvedIn)
    {
        for (float t = 0.05f; t < 1f; t += 0.05f)
        {
            float i = EaseFunctions.Evaluate(inEase, t);
            // The out form is the in form turned by half a turn. For quad at 0.25, in gives 0.0625
            // and out at 0.75 gives 0.9375, which add up to 1. Writing 1.0 makes the sum a double,
            // for the double tolerance.
            Assert.Equal(i, 1.0 - EaseFunctions.Evaluate(outEase, 1f - t), 1e-4);
            // The in-out form must be symmetrical about its own middle. Its first half is normally
            // the in form at half size: for quad at 0.25, both 0.5 * 0.5 * 0.5 and the in-out form
            // give 0.125.
            Assert.Equal(EaseFunctions.Evaluate(inOutEase, t), 1.0 - EaseFunctions.Evaluate(inOutEase, 1f - t), 1e-4);
            // Back and elastic use a stronger constant for their in-out form.
            if (inOutIsHalvedIn && t < 0.5f)
                Assert.Equal(EaseFunctions.Evaluate(inEase, 2f * t) * 0.5, EaseFunctions.Evaluate(inOutEase, t), 1e-4);
        }
        Assert.Equal(0.5, EaseFunctions.Evaluate(inOutEase, 0.5f), 1e-4);
        // The two halves meet (circ is vertical there, hence the loose bound).
        Assert.Equal(EaseFunctions.Evaluate(inOutEase, 0.4999f), EaseFunctions.Evaluate(inOutEase, 0.5001f), 0.03);
    }

    [Fact]
    public void Back_and_elastic_overshoot_while_ordinary_eases_stay_inside()
    {
        float maxBack = 0f, maxElastic = 0f, minInBack = 0f, maxQuad = 0f;
        // Both ends are left out because they are pinned to 0 and 1. Only then can the quad
        // maximum be required to stay below 1; at 0.99 it is 0.9999.
        for (int i = 1; i < 100; i++)
        {
            float t = i / 100f;
            maxBack = MathF.Max(maxBack, EaseFunctions.Evaluate(Ease.OutBack, t));
            maxElastic = MathF.Max(maxElastic, EaseFunctions.Evaluate(Ease.OutElastic, t));
            minInBack = MathF.Min(minInBack, EaseFunctions.Evaluate(Ease.InBack, t));
            maxQuad = MathF.Max(maxQuad, EaseFunctions.Evaluate(Ease.OutQuad, t));
        }
        Assert.True(maxBack > 1.05f, $"OutBack peaks at {maxBack}");
        Assert.True(maxElastic > 1.05f, $"OutElastic peaks at {maxElastic}");
        Assert.True(minInBack < -0.05f, $"InBack dips to {minInBack}");
        Assert.True(maxQuad < 1f);
    }
}
