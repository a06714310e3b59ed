using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// Lines of one text ready for raylib: null-terminated UTF-8 and their widths per unit of font size (raylib's
/// measure grows linearly with the size, spacing included), so one layout serves every size of a label.
/// </summary>
public sealed class TextLayout
{
    public TextLayout(byte[][] lines, float[] unitWidths)
    {
        Lines = lines;
        UnitWidths = unitWidths;
    }

    public byte[][] Lines { get; }
    public float[] UnitWidths { get; }

    public float Width(int line, float fontSize) => UnitWidths[line] * fontSize;
    public static float LineHeight(float fontSize) => fontSize * TextLayoutCache.LineSpacing;
    public float Height(float fontSize) => Lines.Length * LineHeight(fontSize);
}

/// <summary>
/// Wrapped and measured text by (text, font, wrap width per unit of size). A label whose size is animated
/// (a pulse, a pop) keeps its wrap width in step with its size, so every frame of the animation finds the
/// one layout here and allocates nothing; the cache is dropped wholesale if changing texts ever grow it
/// past a bound.
/// </summary>
public sealed unsafe class TextLayoutCache
{
    public const float LineSpacing = 1.2f;
    private const int MaxEntries = 2048;
    // Layouts are measured at this size and scaled; wrap widths per unit size are kept to 1/1024, far
    // finer than a pixel at any size a label is drawn.
    private const float MeasureSize = 100f;
    private const float WrapSteps = 1024f;

    private readonly record struct Key(string Text, uint FontId, int Wrap);

    private readonly Dictionary<Key, TextLayout> layouts = new();
    private readonly List<string> lineScratch = new();
    private readonly Func<Font, byte[], float, float, float> measure;

    /// <summary>Measures with raylib, or with <paramref name="measure"/> (font, UTF-8 with its zero, size, spacing → width).</summary>
    public TextLayoutCache(Func<Font, byte[], float, float, float>? measure = null) => this.measure = measure ?? MeasureWidth;

    public int Count => layouts.Count;

    /// <summary>
    /// The layout of <paramref name="text"/> at <paramref name="size"/> with its glyph
    /// <paramref name="spacing"/>; <paramref name="wrapWidth"/> ≤ 0 means no wrapping.
    /// </summary>
    public TextLayout Get(string text, Font font, float size, float spacing, float wrapWidth)
    {
        int wrap = wrapWidth > 0f && size > 0f ? (int)MathF.Min(MathF.Round(wrapWidth / size * WrapSteps), int.MaxValue / 2) : -1;
        var key = new Key(text, font.Texture.Id, wrap);
        if (layouts.TryGetValue(key, out var layout)) return layout;
        if (layouts.Count >= MaxEntries) layouts.Clear();
        layout = Build(text, font, size > 0f ? spacing / size * MeasureSize : 0f, wrap);
        layouts[key] = layout;
        return layout;
    }

    // Kept apart from Get: the measuring lambda's closure would otherwise be allocated on every hit too.
    private TextLayout Build(string text, Font font, float spacing, int wrap)
    {
        float maxWidth = wrap > 0 ? wrap / WrapSteps * MeasureSize : float.PositiveInfinity;
        TextWrapper.Wrap(text, maxWidth, s => measure(font, NullTerminated(s), MeasureSize, spacing), lineScratch);
        var lines = new byte[lineScratch.Count][];
        var widths = new float[lineScratch.Count];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = NullTerminated(lineScratch[i]);
            widths[i] = measure(font, lines[i], MeasureSize, spacing) / MeasureSize;
        }
        return new TextLayout(lines, widths);
    }

    public static byte[] NullTerminated(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    private static float MeasureWidth(Font font, byte[] utf8, float size, float spacing)
    {
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }
}
