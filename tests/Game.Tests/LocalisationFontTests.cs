/*
 * Checks the shipped fonts against the localisation table by comparing the characters of the texts
 * with the code points each font maps to a glyph. CmapReader gets those code points straight from
 * the font's bytes, and Missing lists the characters that are not among them. The reader is itself
 * tested, on a shipped font with known contents and on a small font that SyntheticFont assembles
 * byte by byte. That builder and the reader must agree on every offset, so a change to one has to
 * be checked against the other.
 */
using System.Buffers.Binary;
using System.Text;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>Every character the table can show is a glyph of the font its language is drawn in.</summary>
public class LocalisationFontTests
{
    private static readonly string ContentRoot = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("content folder");

    private static string FontFile(string resourcePath) => Path.Combine(ContentRoot, resourcePath + ".otf");

    public static TheoryData<LanguageType> Languages()
    {
        // Taken from the enum, so a new language is tested as soon as it is added.
        var data = new TheoryData<LanguageType>();
        foreach (var l in Enum.GetValues<LanguageType>()) data.Add(l);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_font_of_each_language_has_every_character_of_its_texts(LanguageType language)
    {
        var path = LanguageManager.GetFontPath(language);
        var file = FontFile(path);
        Assert.True(File.Exists(file), $"{language} is drawn with {path}, which is not shipped");
        var cmap = CmapReader.Read(File.ReadAllBytes(file));

        // Its own column, every language's own name (the settings buttons) and the fixed fallback texts.
        var text = new StringBuilder(LanguageManager.MissingKeyText).Append(LanguageManager.MissingLanguageText);
        foreach (var row in LocalisationTableTests.ShippedRows())
        {
            text.Append(row.GetText(language));
            // The language names appear together whichever language is active, so each font also
            // needs the characters of all the others' names.
            if (row.key == LanguageManager.LANGUAGE_NAME)
                foreach (var l in LocalisationTableTests.AllLanguages) text.Append(row.GetText(l));
        }
        var missing = Missing(cmap, text.ToString());
        Assert.True(missing.Length == 0, $"{path} lacks {missing} — run tools/fonts/make-font-subsets.sh");
    }

    [Fact]
    public void The_ui_font_draws_every_latin_script_language()
    {
        var cmap = CmapReader.Read(File.ReadAllBytes(FontFile(LanguageManager.DefaultFontPath)));
        var text = new StringBuilder();
        // Checked against the default font whatever GetFontPath returns for these five languages.
        foreach (var row in LocalisationTableTests.ShippedRows())
            foreach (var l in new[] { LanguageType.ENGLISH, LanguageType.FRENCH, LanguageType.PORTUGUESE, LanguageType.SPANISH, LanguageType.GERMAN })
                text.Append(row.GetText(l));
        Assert.Equal("", Missing(cmap, text.ToString()));
    }

    [Fact]
    public void The_reader_tells_present_glyphs_from_absent_ones_in_a_shipped_font()
    {
        var cmap = CmapReader.Read(File.ReadAllBytes(FontFile("Fonts/NotoSans-KR")));
        Assert.Contains((int)'A', cmap);
        Assert.Contains((int)'한', cmap);
        // A subset holds only what the game draws: a rare Han character and an emoji are left out.
        Assert.DoesNotContain(0x9F98, cmap);
        Assert.DoesNotContain(0x1F600, cmap);
    }

    [Fact]
    public void The_reader_reads_format_4_segments_and_format_12_groups()
    {
        var cmap = CmapReader.Read(SyntheticFont());
        // U+0101 must be absent because its glyph is 0, and U+FFFF because it only closes the
        // segment list.
        Assert.Equal(new[] { 0x41, 0x42, 0x43, 0x100, 0x1F600, 0x1F601 }, cmap.Order());
    }

    /// <summary>
    /// The two inputs fail at different points: the empty one when the table count at byte 4 is
    /// read, the six-byte one because it declares 0 tables and so has no cmap.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0 })]
    public void A_file_that_is_not_a_font_is_refused(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => CmapReader.Read(bytes));

    private static string Missing(HashSet<int> cmap, string text)
    {
        // A sorted set names each missing character once and in a stable order.
        var missing = new SortedSet<int>();
        // Runes join surrogate pairs into one code point, which is the form the reader returns.
        // Control characters such as line breaks are skipped because they need no glyph.
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune) && !cmap.Contains(rune.Value)) missing.Add(rune.Value);
        return string.Concat(missing.Select(c => char.ConvertFromUtf32(c) + $"(U+{c:X4}) "));
    }

    /// <summary>
    /// A font with only a cmap: a format 4 subtable with a delta segment (A–C), an indexed segment
    /// (U+0100 → glyph 5, U+0101 → glyph 0, so unmapped) and the closing segment; a format 12 subtable
    /// with one group (U+1F600–U+1F601).
    /// </summary>
    private static byte[] SyntheticFont()
    {
        var f4 = new List<byte>();
        // Font files store numbers with the high byte first.
        void U16(List<byte> b, int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }
        void U32(List<byte> b, long v) { U16(b, (int)(v >> 16)); U16(b, (int)(v & 0xFFFF)); }
        // Deltas are added modulo 65536: -0x40 is stored as 0xFFC0, and 0x41 + 0xFFC0 leaves 1, so
        // A to C become glyphs 1 to 3. The range offset 4 counts from the second of three two-byte
        // entries and so lands just behind the third, on the glyph array.
        int[] end = [0x43, 0x101, 0xFFFF], start = [0x41, 0x100, 0xFFFF], delta = [-0x40 & 0xFFFF, 0, 1], rangeOffset = [0, 4, 0];
        // The length is 16 fixed bytes, 8 for each of 3 segments and 4 for the glyph array, 44 in
        // all. The 6 is the segment count doubled; the reader skips the three search fields after
        // it.
        U16(f4, 4); U16(f4, 16 + 8 * 3 + 4); U16(f4, 0); U16(f4, 6); U16(f4, 4); U16(f4, 1); U16(f4, 2);
        foreach (var v in end) U16(f4, v);
        // Padding between the end and start codes, which the reader steps over with its extra 2.
        U16(f4, 0);
        foreach (var v in start) U16(f4, v);
        foreach (var v in delta) U16(f4, v);
        foreach (var v in rangeOffset) U16(f4, v);
        // The glyph array: U+0100 gets 5 and U+0101 gets 0.
        U16(f4, 5); U16(f4, 0);

        var f12 = new List<byte>();
        // The length 28 is a 16-byte header plus one 12-byte group.
        U16(f12, 12); U16(f12, 0); U32(f12, 28); U32(f12, 0); U32(f12, 1);
        U32(f12, 0x1F600); U32(f12, 0x1F601); U32(f12, 7);

        var cmap = new List<byte>();
        U16(cmap, 0); U16(cmap, 2);
        // Subtable offsets count from the start of cmap: 4 header bytes and two 8-byte records put
        // the first at 20 and the second at 20 + 44 = 64.
        U16(cmap, 3); U16(cmap, 1); U32(cmap, 4 + 16);
        U16(cmap, 3); U16(cmap, 10); U32(cmap, 4 + 16 + f4.Count);
        cmap.AddRange(f4);
        cmap.AddRange(f12);

        var font = new List<byte>();
        U32(font, 0x4F54544F); U16(font, 1); U16(font, 16); U16(font, 0); U16(font, 0);
        // The table starts at byte 28, after the 12-byte header and this single 16-byte record.
        // The checksum stays 0, as the reader does not look at it.
        font.AddRange("cmap"u8.ToArray()); U32(font, 0); U32(font, 12 + 16); U32(font, cmap.Count);
        font.AddRange(cmap);
        return font.ToArray();
    }
}

/// <summary>The characters an OpenType font maps to a glyph, from its Unicode cmap subtables (formats 4 and 12).</summary>
internal static class CmapReader
{
    /// <summary>
    /// Returns the union of all Unicode subtables it can read, so a character counts as present
    /// when any one of them maps it.
    /// </summary>
    public static HashSet<int> Read(byte[] font)
    {
        var data = font.AsSpan();
        int tables = U16(data, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (data.Slice(record, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(data, record + 8);
        }
        if (cmap < 0) throw new InvalidDataException("no cmap table");

        var mapped = new HashSet<int>();
        int subtables = U16(data, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(data, record), encoding = U16(data, record + 2);
            // Platform 0 is Unicode in every encoding; on platform 3 (Windows), 1 is the basic
            // plane and 10 the full range. Others may number characters differently and would add
            // false entries.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int at = cmap + (int)U32(data, record + 4);
            // Subtables in other formats are passed over without an error.
            switch (U16(data, at))
            {
                case 4: ReadFormat4(data, at, mapped); break;
                case 12: ReadFormat12(data, at, mapped); break;
            }
        }
        return mapped;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> data, int at, HashSet<int> mapped)
    {
        int segments = U16(data, at + 6) / 2;
        // Four parallel arrays follow the 14-byte header. With 3 segments the ends start at 14,
        // the starts at 22 after the padding, the deltas at 28, the offsets at 34, and the glyph
        // array at 40.
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            int delta = U16(data, deltas + 2 * s), rangeOffset = U16(data, offsets + 2 * s);
            // 0xFFFF is left out because the closing segment uses it as an end mark.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from the segment's own idRangeOffset entry into the glyph array.
                    int index = U16(data, offsets + 2 * s + rangeOffset + 2 * (c - start));
                    // An entry of 0 means no glyph and must not have the delta added, which could
                    // make it look mapped. In the synthetic font U+0101 reads byte 34 + 2 + 4 + 2
                    // = 42, which holds 0.
                    glyph = index == 0 ? 0 : (index + delta) & 0xFFFF;
                }
                if (glyph != 0) mapped.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> data, int at, HashSet<int> mapped)
    {
        long groups = U32(data, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int group = at + 16 + (int)(12 * g);
            long start = U32(data, group), end = U32(data, group + 4), glyph = U32(data, group + 8);
            // Glyph numbers rise with the characters, so a group starting at glyph 7 gives U+1F600
            // glyph 7 and U+1F601 glyph 8. Just the character that lands on glyph 0 is left out.
            for (long c = start; c <= end; c++)
                if (glyph + (c - start) != 0) mapped.Add((int)c);
        }
    }

    /// <summary>
    /// Checks the range first, so that a read past the end is reported as invalid data with the
    /// byte it needed.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> data, int at) =>
        at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data[at..]) : throw new InvalidDataException($"font ends before byte {at + 2}");

    /// <summary>
    /// Returns a long so that values above int.MaxValue stay positive.
    /// </summary>
    private static long U32(ReadOnlySpan<byte> data, int at) =>
        at >= 0 && at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data[at..]) : throw new InvalidDataException($"font ends before byte {at + 4}");
}
