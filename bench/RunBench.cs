using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Bench;

/// <summary>The real game on the headless host: a minute-long level run to its finish line.</summary>
public static class RunBench
{
    public static string FixturePath => Path.Combine(FindRepoRoot(), "tests", "Game.Tests", "Fixtures", "longrun.json");

    private const int SteadyFrom = 600;

    public static IEnumerable<Row> Run(bool quick)
    {
        // Warm the code paths until the JIT has optimised them, then time fresh runs from spawn to finish.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        do RunOnce(out _, out _); while (warm.Elapsed < FrameMeter.WarmupTime);
        int rounds = quick ? 2 : 5;
        double best = double.MaxValue, simulated = 0, bytesPerFrame = 0;
        for (int i = 0; i < rounds; i++)
        {
            var (ms, frames, bytes) = RunOnce(out var finished, out var seconds);
            if (!finished) throw new InvalidOperationException("the bench level was not finished");
            if (ms < best) { best = ms; simulated = seconds; bytesPerFrame = bytes / (double)(frames - SteadyFrom); }
        }
        double speed = simulated * 1000.0 / best;
        yield return Row.AtLeast("headless run of a minute-long level, times real time", speed, 2000, "x", "0");
        yield return Row.AtMost("bytes allocated per frame while running (game level)", bytesPerFrame, 0, "B", "0.0");
    }

    private static (double ms, int frames, long bytes) RunOnce(out bool finished, out float seconds)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        host.Log.Enabled = false;
        GameScene.Build(host.Scene, new GameSceneOptions { LevelFile = FixturePath, StartRunImmediately = true });
        host.Step(3);
        var level = LevelManager.Instance!.CurLevelControl!;
        // Time from the first running frame: building the level is not part of the run. Allocations are
        // counted from the tenth second on, once every kind of event (jump, boost, pickup) has happened once
        // and the lists that hold them have reached their size.
        GC.Collect();
        var sw = new System.Diagnostics.Stopwatch();
        sw.Start();
        int frames = 0;
        long before = 0;
        while (!level.IsLevelFinish && frames < 60 * 120)
        {
            if (frames == SteadyFrom) before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            frames++;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        finished = level.IsLevelFinish;
        seconds = frames * HeadlessHost.FrameStep;
        return (sw.Elapsed.TotalMilliseconds, frames, bytes);
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Huedasher.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Run the bench from inside the repository.");
    }
}
