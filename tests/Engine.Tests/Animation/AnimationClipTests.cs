/*
 * Checks how clips and curves turn a time into a value, without a scene, an animator or a running
 * clock. A clip is built from keys or read from JSON, the time is passed through WrapTime where it
 * may lie outside the clip, and the curve's Evaluate gives the value to compare. The last tests
 * cover the JSON form, both written and read back and rejected when malformed.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

public class AnimationClipTests
{
    /// <summary>
    /// X climbs from 0 to 10 in the first second and y from 0 to 20 in the second, so a sample
    /// shows which segment it came from. The length passed is 0, and the last key sets it to 2: a
    /// loop sampled at 2.5 wraps to 0.5 and gives x 5, and one sampled at -0.5 wraps to 1.5 and
    /// gives (10, 10).
    /// </summary>
    private static AnimationClip Ramp(bool loop, CurveInterpolation interpolation = CurveInterpolation.Linear) =>
        new AnimationClip("ramp", 0f, loop).AddCurve("", AnimationProperty.LocalPosition, interpolation,
            new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 10f, 0f, 0f), new Keyframe(2f, 10f, 20f, 0f));

    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 1f, 10f, 0f)]      // on a key
    [InlineData(false, 0.25f, 2.5f, 0f)]  // between keys
    [InlineData(false, 1.5f, 10f, 10f)]
    [InlineData(false, -1f, 0f, 0f)]      // before the start holds the first key
    [InlineData(false, 3f, 10f, 20f)]     // a one-shot holds its last pose
    [InlineData(true, 2.5f, 5f, 0f)]      // a loop wraps
    [InlineData(true, 4.25f, 2.5f, 0f)]
    [InlineData(true, -0.5f, 10f, 10f)]
    public void Linear_clip_samples_at_keys_between_them_and_past_the_end(bool loop, float time, float x, float y)
    {
        var clip = Ramp(loop);
        var v = clip.Curves[0].Evaluate(clip.WrapTime(time));
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    public void Smooth_curve_passes_through_its_keys(float time, float x)
    {
        var clip = Ramp(false, CurveInterpolation.Smooth);
        Assert.Equal(x, clip.Curves[0].Evaluate(time).X, 4);
    }

    [Fact]
    public void Smooth_curve_eases_where_linear_would_kink()
    {
        // A straight line would give 0.9 at time 0.9, so the 0.95 limit only passes if the curve
        // flattens towards its peak.
        var bump = new AnimationCurve("", AnimationProperty.LocalPosition, CurveInterpolation.Smooth,
            new Keyframe(0f, Vector3.Zero), new Keyframe(1f, Vector3.UnitY), new Keyframe(2f, Vector3.Zero));
        // Flat at the peak: just either side of it the curve is almost at the top, unlike a straight line.
        Assert.True(bump.Evaluate(0.9f).Y > 0.95f);
        Assert.Equal(bump.Evaluate(0.9f).Y, bump.Evaluate(1.1f).Y, 4);
        Assert.InRange(bump.Evaluate(0.5f).Y, 0.5f, 1f);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_length_defaults_to_the_last_key()
    {
        // The later key is given first. Once sorted, time 0.4 is halfway from 0 to 0.8, so the
        // scale is halfway from 1 to 2.
        var clip = new AnimationClip("c").AddCurve("", AnimationProperty.LocalScale, CurveInterpolation.Linear,
            new Keyframe(0.8f, Vector3.One * 2f), new Keyframe(0f, Vector3.One));
        Assert.Equal(0.8f, clip.Length);
        Assert.Equal(1.5f, clip.Curves[0].Evaluate(0.4f).X, 4);
    }

    [Fact]
    public void Json_round_trip_keeps_every_curve()
    {
        const string json = """
            { "name": "spin", "loop": true, "length": 2,
              "curves": [ { "path": "Gem", "property": "LocalEuler", "interpolation": "Linear",
                            "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 2, "value": [0, 360, 0] } ] } ] }
            """;
        var clip = AnimationClip.FromJson(json);
        // Only the second parse is checked, so a field lost in reading or in writing shows up
        // here.
        var again = AnimationClip.FromJson(clip.ToJson());
        Assert.Equal("spin", again.Name);
        Assert.True(again.Loop);
        Assert.Equal(2f, again.Length);
        var curve = Assert.Single(again.Curves);
        Assert.Equal("Gem", curve.Path);
        Assert.Equal(AnimationProperty.LocalEuler, curve.Property);
        // Half a second is a quarter of the 2 s clip, and a quarter of 360° is 90°.
        Assert.Equal(90f, curve.Evaluate(0.5f).Y, 3);
    }

    [Theory]
    [InlineData("""{ "curves": [ { "keys": [ { "time": 0, "value": [1, 2] } ] } ] }""", "key 0")]
    [InlineData("""{ "curves": [ { "keys": [] } ] }""", "no keys")]
    [InlineData("""{ "curves": [ { "property": "Colour", "keys": [] } ] }""", "malformed")]
    [InlineData("""{ "name": "x", """, "malformed")]
    public void Bad_clip_json_is_a_format_error_that_says_where(string json, string fragment)
    {
        // Assert.Throws accepts the exact type only, so a raw JSON parser exception getting out
        // would fail the test.
        var ex = Assert.Throws<FormatException>(() => AnimationClip.FromJson(json));
        Assert.Contains(fragment, ex.Message);
    }
}
