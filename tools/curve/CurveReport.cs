/*
 * Formats measured level rows as text, returning strings and writing nothing itself. Text and
 * Markdown both ask Marked for the elements column first, then pair its entries with the rows by
 * index, so Marked must return one entry per row in the same order. Numbers go through F, and
 * Decades formats its averages separately.
 */
using System.Globalization;
using System.Text;
using Huedasher.Game;

namespace Huedasher.Curve;

/// <summary>The curve as text: an aligned table for the terminal, a Markdown table for the README.</summary>
public static class CurveReport
{
    /// <summary>
    /// NaN stands for a value that does not exist and prints as "-"; the invariant culture keeps
    /// the decimal point on every machine.
    /// </summary>
    private static string F(float v, string format) => float.IsNaN(v) ? "-" : v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>Element kinds a row uses that no earlier numbered level used, marked with a '+'.</summary>
    private static List<string> Marked(IReadOnlyList<LevelCurveRow> rows)
    {
        // Shared across rows, so the marks depend on row order: the first numbered row to name a
        // kind gets the '+'.
        var seen = new HashSet<string>();
        var marked = new List<string>();
        foreach (var r in rows)
        {
            var parts = new List<string>();
            bool numbered = !r.Level.StartsWith("LevelBonus", StringComparison.Ordinal);
            foreach (var kind in r.Elements.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                parts.Add(numbered && seen.Add(kind) ? "+" + kind : kind);
            marked.Add(string.Join(' ', parts));
        }
        return marked;
    }

    public static string Text(IReadOnlyList<LevelCurveRow> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("level         s  switches per 10 s  react s  gap s  elements (+ first use)");
        var marked = Marked(rows);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            // Padding sets minimum widths and never cuts, so a name over 11 characters shifts the
            // rest of its line.
            sb.Append(r.Level.PadRight(11)).Append(F(r.Seconds, "0.0").PadLeft(6))
                .Append(r.Switches.Count.ToString(CultureInfo.InvariantCulture).PadLeft(6))
                .Append(F(r.SwitchesPer10Seconds, "0.00").PadLeft(10)).Append(F(r.ShortestReaction, "0.00").PadLeft(9))
                .Append(F(r.ShortestGap, "0.00").PadLeft(7)).Append("  ").Append(r.Finished ? marked[i] : $"NOT FINISHED: stopped at {r.End}").AppendLine();
        }
        return sb.ToString();
    }

    public static string Markdown(IReadOnlyList<LevelCurveRow> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| level | s | switches | per 10 s | reaction s | gap s | elements (+ first use) |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        var marked = Marked(rows);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            // Drops the first five characters, so "Level12" becomes "12"; a name shorter than that
            // throws.
            sb.Append("| ").Append(r.Level["Level".Length..]).Append(" | ").Append(F(r.Seconds, "0.0")).Append(" | ")
                .Append(r.Switches.Count.ToString(CultureInfo.InvariantCulture)).Append(" | ").Append(F(r.SwitchesPer10Seconds, "0.00"))
                .Append(" | ").Append(F(r.ShortestReaction, "0.00")).Append(" | ").Append(F(r.ShortestGap, "0.00")).Append(" | ")
                .Append(r.Finished ? marked[i] : "not finished").AppendLine(" |");
        }
        return sb.ToString();
    }

    public static string Decades(IReadOnlyList<float> decades)
    {
        var sb = new StringBuilder("ten-level averages of switches per 10 s:");
        // Index 0 is labelled 1-10 and index 1 is labelled 11-20.
        for (int d = 0; d < decades.Count; d++)
            sb.Append(' ').Append(d * 10 + 1).Append('-').Append(d * 10 + 10).Append(": ").Append(F(decades[d], "0.00"));
        return sb.AppendLine().ToString();
    }
}
