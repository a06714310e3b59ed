/*
 * Checks the code point list FontSet.BuildCodepoints returns, both for an empty text and for one
 * that adds characters outside the fixed Latin ranges.
 */
namespace Huedasher.Desktop.Tests;

public class FontCodepointTests
{
    [Theory]
    [InlineData(' ')]
    [InlineData('~')]
    [InlineData('é')]
    [InlineData('ÿ')]
    [InlineData('ő')]
    [InlineData('ſ')]
    public void Latin_ranges_are_always_loaded(char c) =>
        Assert.Contains((int)c, FontSet.BuildCodepoints(""));

    [Fact]
    public void Extra_text_adds_each_character_once_in_order()
    {
        var points = FontSet.BuildCodepoints("颜色颜色 한국어\n😀");
        Assert.Contains(0x989C, points);
        Assert.Contains(0xD55C, points);
        Assert.Contains(0x1F600, points);
        Assert.DoesNotContain('\n', points);
        Assert.Equal(points.Distinct().Count(), points.Length);
        Assert.Equal(points.Order(), points);
        // 95 for space to '~', 224 for 0xA0 to 0x17F, and 6 new characters, the emoji's surrogate
        // pair counting as one: 325.
        Assert.Equal(95 + (0x17F - 0xA0 + 1) + 6, points.Length);
    }
}
