using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>Lines of one text ready for raylib: null-terminated UTF-8 and measured widths.</summary>
public sealed class TextLayout
{
    public TextLayout(byte[][] lines, float[] widths, float lineHeight)
    {
        Lines = lines;
        Widths = widths;
        LineHeight = lineHeight;
    }

    public byte[][] Lines { get; }
    public float[] Widths { get; }
    public float LineHeight { get; }
    public float Height => Lines.Length * LineHeight;
}

/// <summary>
/// Wrapped and measured text by (text, font, size, wrap width). A steady frame finds every label here and
/// allocates nothing; the cache is dropped wholesale if changing texts ever grow it past a bound.
/// </summary>
public sealed unsafe class TextLayoutCache
{
    public const float LineSpacing = 1.2f;
    private const int MaxEntries = 2048;

    private readonly record struct Key(string Text, uint FontId, float Size, float Width);

    private readonly Dictionary<Key, TextLayout> layouts = new();
    private readonly List<string> lineScratch = new();

    public int Count => layouts.Count;

    /// <summary>The layout of <paramref name="text"/>; <paramref name="wrapWidth"/> ≤ 0 means no wrapping.</summary>
    public TextLayout Get(string text, Font font, float size, float spacing, float wrapWidth)
    {
        var key = new Key(text, font.Texture.Id, size, wrapWidth > 0f ? wrapWidth : -1f);
        if (layouts.TryGetValue(key, out var layout)) return layout;
        if (layouts.Count >= MaxEntries) layouts.Clear();
        layout = Build(text, font, size, spacing, wrapWidth);
        layouts[key] = layout;
        return layout;
    }

    // Kept apart from Get: the measuring lambda's closure would otherwise be allocated on every hit too.
    private TextLayout Build(string text, Font font, float size, float spacing, float wrapWidth)
    {
        TextWrapper.Wrap(text, wrapWidth > 0f ? wrapWidth : float.PositiveInfinity, s => Measure(font, s, size, spacing).X, lineScratch);
        var lines = new byte[lineScratch.Count][];
        var widths = new float[lineScratch.Count];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = NullTerminated(lineScratch[i]);
            widths[i] = Measure(font, lines[i], size, spacing).X;
        }
        return new TextLayout(lines, widths, size * LineSpacing);
    }

    public static byte[] NullTerminated(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    private static Vector2 Measure(Font font, string s, float size, float spacing) => Measure(font, NullTerminated(s), size, spacing);

    private static Vector2 Measure(Font font, byte[] utf8, float size, float spacing)
    {
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }
}
