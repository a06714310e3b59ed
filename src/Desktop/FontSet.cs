using System.Text;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// Fonts for text drawing, each loaded once at 64 px with exactly the codepoints the game can show:
/// ASCII, Latin-1 Supplement, Latin Extended-A and every character of the caller's text (later the
/// translation table). Raylib loads only ASCII by default and draws '?' for anything else.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const int BaseSize = 64;

    private readonly string fontFolder;
    private readonly Log log;
    private readonly int[] codepoints;
    private readonly Dictionary<string, Font> byKey = new(StringComparer.Ordinal);
    private readonly List<Font> loaded = new();
    private readonly HashSet<uint> ownedTextures = new();

    public FontSet(string contentRoot, string extraText, Log log)
    {
        fontFolder = Path.Combine(contentRoot, "Fonts");
        this.log = log;
        codepoints = BuildCodepoints(extraText);
        var first = FirstFontFile(fontFolder);
        Default = first != null ? LoadFile(first) : Raylib.GetFontDefault();
    }

    /// <summary>The UI font (Fonts/NotoSans-UI), else the first .otf/.ttf in content/Fonts, else raylib's built-in font.</summary>
    public Font Default { get; }

    public int CodepointCount => codepoints.Length;

    /// <summary>Glyph spacing: raylib's bitmap font needs a gap, real fonts carry their own.</summary>
    public float Spacing(Font font, float size) => ownedTextures.Contains(font.Texture.Id) ? 0f : size / 10f;

    /// <summary>A font by resource path ("Fonts/NotoSansSC" → .otf or .ttf under content), or the default for null.</summary>
    public Font Get(string? resourcePath)
    {
        if (resourcePath == null) return Default;
        if (byKey.TryGetValue(resourcePath, out var font)) return font;
        var baseName = Path.Combine(Path.GetDirectoryName(fontFolder) ?? "", resourcePath);
        string? file = null;
        foreach (var ext in FontExtensions)
            if (GuardedFile.Problem(baseName + ext, GuardedFile.ContentLimit) == null) { file = baseName + ext; break; }
        if (file == null) log.Warning($"Font '{resourcePath}' not found; using the default font");
        font = file != null ? LoadFile(file) : Default;
        byKey[resourcePath] = font;
        return font;
    }

    /// <summary>Loads a font file with the game's codepoints (one CJK subset per language is loaded this way).</summary>
    public Font LoadFile(string path)
    {
        if (byKey.TryGetValue(path, out var cached)) return cached;
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.Error($"Font file {path} could not be loaded; using the default font");
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            loaded.Add(font);
            ownedTextures.Add(font.Texture.Id);
        }
        byKey[path] = font;
        return font;
    }

    private static readonly string[] FontExtensions = [".otf", ".ttf"];

    private const string DefaultFontName = "NotoSans-UI";

    private static string? FirstFontFile(string folder)
    {
        if (!Directory.Exists(folder)) return null;
        // The per-language CJK subsets sort before it, but untagged labels want the UI font.
        foreach (var ext in FontExtensions)
        {
            var preferred = Path.Combine(folder, DefaultFontName + ext);
            if (GuardedFile.Problem(preferred, GuardedFile.ContentLimit) == null) return preferred;
        }
        var files = new List<string>();
        foreach (var f in Directory.EnumerateFiles(folder))
        {
            var ext = Path.GetExtension(f);
            if (ext.Equals(".otf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase)) files.Add(f);
        }
        files.Sort(StringComparer.Ordinal);
        return files.Count > 0 ? files[0] : null;
    }

    /// <summary>ASCII 32..126, U+00A0..U+017F and the distinct printable characters of <paramref name="extra"/>, ascending.</summary>
    public static int[] BuildCodepoints(string extra)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c <= 126; c++) set.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) set.Add(c);
        foreach (var rune in extra.EnumerateRunes())
            if (!Rune.IsControl(rune)) set.Add(rune.Value);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    public void Dispose()
    {
        for (int i = loaded.Count - 1; i >= 0; i--) Raylib.UnloadFont(loaded[i]);
        loaded.Clear();
        ownedTextures.Clear();
        byKey.Clear();
    }
}
