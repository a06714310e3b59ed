/*
 * Writes small material files to temporary content, loads them through a ResourceStore and
 * compares the result with the store's log. Bad input falls into two groups: a number that is no
 * pattern, or a bad size, still yields a material with a default in that field, while an unknown
 * pattern name makes the whole load return null.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

/// <summary>A material file's pattern: its kind by name, the cell's size and the marks' colour, and what a bad one reads as.</summary>
public class MaterialPatternTests
{
    /// <summary>
    /// A pattern may be given by name in any of the letter cases shown, or by number. A bad size is
    /// replaced as a pair: [0, 3] reads as 1 by 1, and the valid 3 is not kept.
    /// </summary>
    [Theory]
    [InlineData("", SurfacePattern.None, 1f, 1f, "#000000", null)]
    [InlineData("\"pattern\": \"stripes\", \"patternSize\": [0.75, 3], \"patternColor\": \"#9C5400\"", SurfacePattern.Stripes, 0.75f, 3f, "#9C5400", null)]
    [InlineData("\"pattern\": \"Dots\", \"patternSize\": [0.2, 0.2]", SurfacePattern.Dots, 0.2f, 0.2f, "#000000", null)]
    [InlineData("\"pattern\": 2", SurfacePattern.Dots, 1f, 1f, "#000000", null)]
    [InlineData("\"pattern\": 7", SurfacePattern.None, 1f, 1f, "#000000", "pattern 7 is not a pattern")]
    [InlineData("\"pattern\": \"stripes\", \"patternSize\": [0, 3]", SurfacePattern.Stripes, 1f, 1f, "#000000", "patternSize must be two positive numbers")]
    [InlineData("\"pattern\": \"stripes\", \"patternSize\": [-1, -1]", SurfacePattern.Stripes, 1f, 1f, "#000000", "patternSize must be two positive numbers")]
    public void A_material_reads_its_pattern_and_a_bad_one_is_reported_and_drawn_safely(
        string fields, SurfacePattern pattern, float across, float along, string colour, string? error)
    {
        using var content = new TempContent();
        // The comma goes in only when fields follow, so the empty row is still valid JSON.
        content.Write("Materials/m.json", "{ \"color\": \"#FFB300\"" + (fields.Length > 0 ? ", " + fields : "") + " }");
        var store = content.Store();
        var m = store.LoadMaterial("Materials/m");
        Assert.NotNull(m);
        Assert.Equal((pattern, new Vector2(across, along), colour), (m.Pattern, m.PatternSize, m.PatternColor.ToHex()));
        if (error == null) Assert.Empty(store.Log.Entries);
        else Assert.Contains(store.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Materials/m.json") && e.Message.Contains(error));
    }

    [Fact]
    public void An_unknown_pattern_name_is_a_bad_file_named_in_the_log()
    {
        using var content = new TempContent();
        content.Write("Materials/m.json", "{ \"pattern\": \"zigzag\" }");
        var store = content.Store();
        Assert.Null(store.LoadMaterial("Materials/m"));
        Assert.Contains(store.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Materials/m.json"));
    }
}
