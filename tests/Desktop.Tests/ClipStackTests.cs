/*
 * Checks that pushing a clip returns its overlap with the enclosing one, and that popping hands
 * back the outer clip until none is left.
 */
namespace Huedasher.Desktop.Tests;

public class ClipStackTests
{
    [Fact]
    public void Nested_clips_intersect_and_pop_back_to_the_outer_one()
    {
        var clips = new ClipStack();
        Assert.Equal((10, 20, 100, 50), clips.Push(10, 20, 100, 50));
        // Spans meet at x 50 to 110 and y 20 to 50, hence 60 by 30.
        Assert.Equal((50, 20, 60, 30), clips.Push(50, 0, 200, 50));
        Assert.True(clips.Pop(out var outer));
        Assert.Equal((10, 20, 100, 50), outer);
        Assert.False(clips.Pop(out _));
        Assert.Equal(0, clips.Depth);
    }

    /// <summary>
    /// Disjoint clips give zero size, and 0.5 to 9.5 widens outward to 0 to 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 10f, 20f, 20f, 5f, 5f, 0, 0)]
    [InlineData(0f, 0f, 10f, 10f, 5f, 5f, 10f, 10f, 5, 5)]
    [InlineData(0.5f, 0.5f, 9f, 9f, 0f, 0f, 100f, 100f, 10, 10)]
    public void Inner_clip_size_is_the_overlap(float ox, float oy, float ow, float oh, float ix, float iy, float iw, float ih, int w, int h)
    {
        var clips = new ClipStack();
        clips.Push(ox, oy, ow, oh);
        var r = clips.Push(ix, iy, iw, ih);
        Assert.Equal((w, h), (r.W, r.H));
    }
}
