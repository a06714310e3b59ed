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
}
