namespace Huedasher.Desktop.Tests;

public class TextLayoutTests
{
    // Every character is 10 units wide, spaces included.
    private static float Measure(string s) => s.Length * 10f;

    [Theory]
    [InlineData("hello world", 0f, new[] { "hello world" })]
    [InlineData("hello world", 200f, new[] { "hello world" })]
    [InlineData("hello world", 60f, new[] { "hello", "world" })]
    [InlineData("one two three", 80f, new[] { "one two", "three" })]
    [InlineData("a\nb c", 1000f, new[] { "a", "b c" })]
    [InlineData("abcdefgh", 30f, new[] { "abc", "def", "gh" })]
    [InlineData("ab 你好世界", 40f, new[] { "ab", "你好世界" })]
    [InlineData("你好世界再见", 40f, new[] { "你好世界", "再见" })]
    [InlineData("", 50f, new[] { "" })]
    public void Wraps_at_spaces_then_inside_words(string text, float width, string[] expected)
    {
        var lines = new List<string>();
        TextWrapper.Wrap(text, width, Measure, lines);
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Surrogate_pairs_are_never_split()
    {
        var lines = new List<string>();
        TextWrapper.Wrap("😀😀😀", 25f, s => System.Globalization.StringInfo.ParseCombiningCharacters(s).Length * 10f, lines);
        Assert.Equal(new[] { "😀😀", "😀" }, lines);
    }

    [Fact]
    public void Utf8_lines_end_with_a_zero_byte()
    {
        var bytes = TextLayoutCache.NullTerminated("é");
        Assert.Equal(new byte[] { 0xC3, 0xA9, 0 }, bytes);
    }

    // Half the size per byte, plus the spacing between glyphs: grows with the size as raylib's measure does.
    private static float Measure(Raylib_cs.Font font, byte[] utf8, float size, float spacing) =>
        (utf8.Length - 1) * (size * 0.5f + spacing) - spacing;

    [Theory]
    [InlineData(0f)]
    [InlineData(640f)]
    [InlineData(200f)]
    public void A_label_pulsing_in_size_is_laid_out_once(float wrapAtSize50)
    {
        // A pulse or pop scales the label's box with its font size; no frame of it may build a new layout.
        var cache = new TextLayoutCache(Measure);
        var first = cache.Get("Tap to start", default, 50f, 5f, wrapAtSize50);
        for (int frame = 1; frame <= 120; frame++)
        {
            float size = 50f * (1f + 0.2f * MathF.Sin(frame * 0.37f));
            var layout = cache.Get("Tap to start", default, size, size / 10f, wrapAtSize50 * size / 50f);
            Assert.Same(first, layout);
        }
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void Widths_and_wrapping_follow_the_size()
    {
        var cache = new TextLayoutCache(Measure);
        // 12 bytes: 12 * 30 - 5 = 355 at size 50; the box holds "Tap to" (6 * 30 - 5 = 175) but not all of it.
        var layout = cache.Get("Tap to start", default, 50f, 5f, 200f);
        Assert.Equal(2, layout.Lines.Length);
        Assert.Equal(175f, layout.Width(0, 50f), 3);
        Assert.Equal(350f, layout.Width(0, 100f), 3);
        Assert.Equal(2 * 50f * TextLayoutCache.LineSpacing, layout.Height(50f), 3);
    }
}
