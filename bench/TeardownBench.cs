using System.Diagnostics;
using System.Globalization;
using System.Text;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Bench;

/// <summary>
/// Rebuilding a made-up level of plain boards at two sizes, the way a player waits for it (back to the menu,
/// the old level goes, the file is read and built, the frame that spawns the character). Time per 10k boards
/// stays the same at both sizes when building and teardown are linear in the level's size.
/// </summary>
public static class TeardownBench
{
    private const int Small = 10_000;
    private const int Large = 100_000;

    public static IEnumerable<Row> Run(bool quick)
    {
        var dir = Path.Combine(Path.GetTempPath(), "huedasher-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var smallFile = WriteLevel(dir, Small);
            var largeFile = WriteLevel(dir, Large);
            using var host = new HeadlessHost(new HostOptions { Seed = 1 });
            host.Log.Enabled = false;
            GameScene.Build(host.Scene, new GameSceneOptions { LevelFile = smallFile });
            host.Step(3);
            FrameMeter.WarmUp(() => LevelBench.RebuildOnce(host));
            // The sizes are timed in turn and compared within each pair, seconds apart, as this machine's
            // speed drifts over minutes. A small rebuild may or may not set off a collection, which alone can
            // double its time, while a large one always sets off several: each small sample is ten rebuilds
            // in a row, so both sizes build as many boards per sample and share the collector's work alike.
            int pairs = quick ? 3 : 9;
            var small = new List<double>(pairs);
            var large = new List<double>(pairs);
            var ratios = new List<double>(pairs);
            double SmallSample() => PerTenThousand(host, smallFile, Small, Large / Small);
            double LargeSample() => PerTenThousand(host, largeFile, Large, 1);
            for (int i = 0; i < pairs; i++)
            {
                // Which size goes first alternates, so a steady drift does not favour one of them.
                double s, l;
                if (i % 2 == 0) { s = SmallSample(); l = LargeSample(); }
                else { l = LargeSample(); s = SmallSample(); }
                small.Add(s);
                large.Add(l);
                ratios.Add(l / s);
            }
            yield return Informational($"rebuild a level of {Small / 1000}k boards, per 10k boards, median", Median(small));
            yield return Informational($"rebuild a level of {Large / 1000}k boards, per 10k boards, median", Median(large));
            yield return Row.AtMost($"rebuild time per board, {Large / 1000}k boards against {Small / 1000}k", Median(ratios), 1.5, "×", "0.00");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Row Informational(string name, double ms) =>
        new(name, ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms", "none", "-", true);

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static string WriteLevel(string dir, int boards)
    {
        var file = Path.Combine(dir, "Boards" + boards.ToString(CultureInfo.InvariantCulture) + ".json");
        File.WriteAllText(file, BoardLevel(boards));
        return file;
    }

    /// <summary>
    /// One sample of <paramref name="rebuilds"/> rebuilds of the level in <paramref name="file"/>, in ms per
    /// 10k boards. The first rebuild after switching files tears down the other size's level, so it is not
    /// timed.
    /// </summary>
    private static double PerTenThousand(HeadlessHost host, string file, int boards, int rebuilds)
    {
        LevelManager.Instance!.levelFileOverride = file;
        LevelBench.RebuildOnce(host);
        host.Step();
        var sw = new Stopwatch();
        for (int k = 0; k < rebuilds; k++)
        {
            sw.Start();
            LevelBench.RebuildOnce(host);
            sw.Stop();
            host.Step();
        }
        return sw.Elapsed.TotalMilliseconds / rebuilds * 10_000 / boards;
    }

    /// <summary>A level template of <paramref name="boards"/> yellow boards in a row, each with its collider and mesh.</summary>
    private static string BoardLevel(int boards)
    {
        var sb = new StringBuilder(boards * 340);
        sb.Append("{\"name\":\"Boards\",\"components\":[{\"type\":\"LevelControl\"}],\"children\":[");
        sb.Append("{\"name\":\"bornPos\",\"transform\":{\"position\":[0,0.1,0]}}");
        for (int i = 0; i < boards; i++)
        {
            sb.Append(",{\"name\":\"Board").Append(i).Append("\",\"layer\":\"Terrain\",\"transform\":{\"position\":[0,0,").Append(i * 4).Append("]},");
            sb.Append("\"components\":[{\"type\":\"BoxCollider\",\"Center\":[0,-0.2,0],\"Size\":[3,0.4,4]},{\"type\":\"ColorBoard\"}],");
            sb.Append("\"children\":[{\"name\":\"Mesh\",\"transform\":{\"position\":[0,-0.2,0],\"scale\":[3,0.4,4]},");
            sb.Append("\"components\":[{\"type\":\"MeshRenderer\",\"MaterialPath\":\"Materials/board_y\"}]}]}");
        }
        return sb.Append("]}").ToString();
    }
}
