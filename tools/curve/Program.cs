using System.Globalization;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Curve;

/// <summary>
/// Plays every shipped level with the bot and prints the difficulty curve: per level its length, colour
/// switches per 10 s, the shortest reaction time and the shortest gap between two needed taps, and the
/// track elements it uses; then the ten-level averages and whether the curve meets its targets (exit code 1
/// when not). `--png FILE` also draws the plot, `--markdown` prints the table for the README. Level files
/// named on the command line are measured instead of the shipped levels (no targets then).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? png = null;
        bool markdown = false;
        var files = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--png" && i + 1 < args.Length) png = args[++i];
            else if (args[i] == "--markdown") markdown = true;
            else if (!args[i].StartsWith('-') && File.Exists(args[i])) files.Add(Path.GetFullPath(args[i]));
            else
            {
                Console.Error.WriteLine(args[i].StartsWith('-') ? "usage: Huedasher.Curve [--png FILE] [--markdown] [LEVEL-FILE ...]" : $"error: no level file '{args[i]}'");
                return 2;
            }
        }
        if (files.Count > 0)
        {
            var played = files.ConvertAll(static f => LevelCurve.MeasureFile(f));
            Console.Write(markdown ? CurveReport.Markdown(played) : CurveReport.Text(played));
            return played.TrueForAll(static r => r.Finished) ? 0 : 1;
        }
        var root = ContentPaths.FindContentRoot();
        if (root == null)
        {
            Console.Error.WriteLine("error: no content folder found above the tool or the working folder");
            return 1;
        }
        var rows = new List<LevelCurveRow>();
        foreach (var name in LevelCurve.ShippedLevelNames(root)) rows.Add(LevelCurve.MeasureShipped(name, root));
        var numbered = rows.FindAll(static r => !r.Level.StartsWith("LevelBonus", StringComparison.Ordinal));
        var decades = LevelCurve.DecadeAverages(rows);

        Console.Write(markdown ? CurveReport.Markdown(rows) : CurveReport.Text(rows));
        Console.WriteLine();
        var failures = LevelCurve.MissedTargets(rows);
        Console.Write(CurveReport.Decades(decades));
        foreach (var f in failures) Console.WriteLine("target missed: " + f);
        if (failures.Count == 0) Console.WriteLine("targets met: every level finished, the ten-level averages rise, no needed tap leaves under "
            + LevelCurve.ReactionFloor.ToString("0.00", CultureInfo.InvariantCulture) + " s");
        if (png != null)
        {
            File.WriteAllBytes(png, CurvePlot.Png(numbered, decades, LevelCurve.ReactionFloor));
            Console.WriteLine("plot written to " + png);
        }
        return failures.Count == 0 ? 0 : 1;
    }
}
