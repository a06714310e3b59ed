using System.Diagnostics;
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
        yield return GenerateBatch(content, quick ? 20 : 100);
    }

    private static Row InstantiateLargest(string content, bool quick)
    {
        var largest = Directory.GetFiles(Path.Combine(content, "Levels"), "Level*.json").OrderByDescending(f => new FileInfo(f).Length).First();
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
