using System.Diagnostics;
using System.Globalization;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Bench;

/// <summary>Building level objects: the largest shipped level from its template, and a batch of the generator tool.</summary>
public static class LevelBench
{
    private static readonly string[] ToolFolders = { "module", "Water", "WaterMaterial", "Frames", "Beijing" };

    public static IEnumerable<Row> Run(bool quick)
    {
        var content = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("content folder");
        yield return InstantiateLargest(content, quick);
        yield return Rebuild(content, quick);
        foreach (var row in MemoryGrowth()) yield return row;
        yield return GenerateBatch(content, quick ? 20 : 100);
    }

    private static string LargestLevel(string content) =>
        Directory.GetFiles(Path.Combine(content, "Levels"), "Level*.json").OrderByDescending(f => new FileInfo(f).Length).First();

    /// <summary>The largest numbered level, played from the sequence as the game loads it (by resource path).</summary>
    private static (string Name, int Number) LargestSequenceLevel(string content)
    {
        var best = Directory.GetFiles(Path.Combine(content, "Levels"), "Level*.json")
            .Where(f => int.TryParse(Path.GetFileNameWithoutExtension(f)["Level".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out _))
            .OrderByDescending(f => new FileInfo(f).Length).First();
        var name = Path.GetFileNameWithoutExtension(best);
        return (name, int.Parse(name["Level".Length..], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The rebuild a player waits for after the complete screen: back to the menu (the old level goes, the
    /// template is read and built) and the frame that starts the new level (the character, its animation
    /// and effects).
    /// </summary>
    private static Row Rebuild(string content, bool quick)
    {
        var (name, number) = LargestSequenceLevel(content);
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        host.Log.Enabled = false;
        GameScene.Build(host.Scene, new GameSceneOptions { StartLevel = number });
        host.Step(3);
        var times = new List<double>();
        int rounds = quick ? 10 : 40;
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < rounds || warm.Elapsed < FrameMeter.WarmupTime; i++)
        {
            var sw = Stopwatch.StartNew();
            RebuildOnce(host);
            sw.Stop();
            host.Step();
            if (warm.Elapsed >= FrameMeter.WarmupTime) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return Row.AtMost($"rebuild the largest shipped level ({name}): menu return and its first frame, median", times[times.Count / 2], 5, "ms", "0.00");
    }

    internal static void RebuildOnce(HeadlessHost host)
    {
        UIManager.Instance!.BackMainMenue();
        host.Step();
        if (LevelManager.Instance?.CurLevelControl?.curPlayer == null) throw new InvalidOperationException("the rebuilt level has no character");
    }

    public const string MemoryChildFlag = "--memory-child";

    /// <summary>
    /// Resident memory after 100 rebuilds against after the first, measured in a fresh process so the other
    /// rows' warm-up does not hide the growth (no target: it is the warm-up of the scene's pools and the
    /// collector's budget); and after 300 against after 100, once those have settled, which is where a leak
    /// would show.
    /// </summary>
    private static IEnumerable<Row> MemoryGrowth()
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(LevelBench).Assembly.Location);
        start.ArgumentList.Add(MemoryChildFlag);
        // Tiered compilation goes on swapping in optimised code for a thousand methods between the two later
        // counts, at a pace set by its own timers, which alone moved the second row from 3 % to 8 %. Compiled
        // once, at the first call, the code stays put and the counts show the game's memory.
        start.Environment["DOTNET_TieredCompilation"] = "0";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the memory run did not start");
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var parts = output.Trim().Split(' ');
        if (child.ExitCode != 0 || parts.Length != 9) throw new InvalidOperationException("the memory run failed: " + output);
        var f = parts.Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        // The first hundred rebuilds grow the scene's pools to their working size and the collector's young
        // budget: shown for reading, while a leak of the game's would go on growing past them.
        yield return GrowthRow("resident memory after 100 level rebuilds against after 1, growth (the warm-up)", f.AsSpan(0, 3), f.AsSpan(3, 3)) with
        {
            Target = "-", Ratio = "-", Ok = true,
        };
        yield return GrowthRow("resident memory after 300 level rebuilds against after 100, growth", f.AsSpan(3, 3), f.AsSpan(6, 3));
    }

    /// <summary>Resident growth, with the managed heap and the scene's object count beside it (a leak grows those too).</summary>
    private static Row GrowthRow(string name, ReadOnlySpan<double> first, ReadOnlySpan<double> last)
    {
        double growth = (last[0] - first[0]) / first[0] * 100.0;
        var row = Row.AtMost(name, growth, 5, "%", "0.0");
        return row with
        {
            Value = F(first[0] / 1048576.0) + " → " + F(last[0] / 1048576.0) + " MiB = " + growth.ToString("0.0", CultureInfo.InvariantCulture)
                + " % (managed heap " + F(first[1] / 1048576.0) + " → " + F(last[1] / 1048576.0) + " MiB, scene objects "
                + first[2].ToString(CultureInfo.InvariantCulture) + " → " + last[2].ToString(CultureInfo.InvariantCulture) + ")",
        };
    }

    private static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>The child side of <see cref="MemoryGrowth"/>: prints the resident bytes after rebuilds 1, 100 and 300.</summary>
    public static int MemoryChild()
    {
        var content = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("content folder");
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        host.Log.Enabled = false;
        GameScene.Build(host.Scene, new GameSceneOptions { StartLevel = LargestSequenceLevel(content).Number });
        host.Step(3);
        var figures = new List<long>(9);
        for (int i = 1; i <= 300; i++)
        {
            RebuildOnce(host);
            host.Step(2);
            if (i is not (1 or 100 or 300)) continue;
            figures.Add(Resident());
            figures.Add(GC.GetTotalMemory(false));
            figures.Add(host.Scene.CountObjects());
        }
        Console.WriteLine(string.Join(' ', figures.Select(r => r.ToString(CultureInfo.InvariantCulture))));
        return 0;
    }

    private static long Resident()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Hands back the collector's free space too, which it otherwise keeps in an amount of its own choosing.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    private static Row InstantiateLargest(string content, bool quick)
    {
        var largest = LargestLevel(content);
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        host.Log.Enabled = false;
        GameScene.Build(host.Scene, new GameSceneOptions());
        host.Step(2);
        var template = host.Scene.Resources.LoadTemplateFile(largest) ?? throw new InvalidDataException(largest);
        // Built under an inactive holder: the time is the tree and its components, not a run starting.
        var holder = host.Scene.CreateObject("bench holder");
        holder.SetActive(false);
        var times = new List<double>();
        int rounds = quick ? 10 : 40;
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < rounds || warm.Elapsed < FrameMeter.WarmupTime; i++)
        {
            var sw = Stopwatch.StartNew();
            var level = host.Scene.Instantiate(template, holder.Transform);
            sw.Stop();
            if (level != null) host.Scene.Destroy(level);
            host.Step();
            if (warm.Elapsed >= FrameMeter.WarmupTime) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        var name = Path.GetFileNameWithoutExtension(largest);
        return Row.AtMost($"build the largest shipped level ({name}) from its template, median", times[times.Count / 2], 5, "ms", "0.00");
    }

    private static Row GenerateBatch(string content, int count)
    {
        var root = Path.Combine(Path.GetTempPath(), "huedasher-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var folder in ToolFolders)
            {
                Directory.CreateDirectory(Path.Combine(root, folder));
                foreach (var f in Directory.EnumerateFiles(Path.Combine(content, folder)))
                    File.Copy(f, Path.Combine(root, folder, Path.GetFileName(f)));
            }
            using var host = new HeadlessHost(new HostOptions { Seed = 2026, ContentRoot = root });
            host.Log.Enabled = false;
            var tool = GeneratorScene.Build(host.Scene, new GeneratorSceneOptions { CreateLevelNum = count });
            host.Step();
            var sw = Stopwatch.StartNew();
            tool.BuildBatch();
            sw.Stop();
            return new Row($"generate and save a batch of {count} levels with the tool", sw.Elapsed.TotalSeconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s", "none", "-", true);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
