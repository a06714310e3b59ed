using System.Diagnostics;
using System.Globalization;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Bench;

/// <summary>
/// The real game on the headless host, run to the finish line: the minute-long test level, and the longest
/// shipped level. Shipped levels need taps, so the bot plays each one once to find the longest and to
/// note the frames it tapped on; the timed runs replay those taps without the bot, so its look-ahead
/// is not counted as simulation.
/// </summary>
public static class RunBench
{
    public static string FixturePath => FixtureFile("longrun");

    public static string FixtureFile(string name) => Path.Combine(FindRepoRoot(), "tests", "Game.Tests", "Fixtures", name + ".json");

    /// <summary>Allocations are counted from the tenth second on, once every kind of event (jump, boost, pickup) has happened once.</summary>
    private const int SteadyFrom = 600;
    private const int FrameLimit = 60 * 120;

    public static IEnumerable<Row> Run(bool quick)
    {
        foreach (var row in Measure("a minute-long level", FixturePath, Array.Empty<int>(), quick)) yield return row;
        var (file, taps, frames) = LongestShippedLevel();
        var name = Path.GetFileNameWithoutExtension(file) + ", " + (frames / 60.0).ToString("0.0", CultureInfo.InvariantCulture) + " s";
        foreach (var row in Measure("the longest shipped level (" + name + ")", file, taps, quick)) yield return row;
    }

    private static IEnumerable<Row> Measure(string what, string file, int[] taps, bool quick)
    {
        // Warm the code paths until the JIT has optimised them, then time fresh runs from spawn to finish.
        FrameMeter.WarmUp(() => RunOnce(file, taps, false));
        // A run lasts tens of milliseconds; the best of many is the figure least disturbed by other work on the machine.
        int rounds = quick ? 5 : 20;
        var best = new RunResult(double.MaxValue, 0, 0, 0);
        for (int i = 0; i < rounds; i++)
        {
            var r = RunOnce(file, taps, false);
            if (r.Ms < best.Ms) best = r;
        }
        double speed = best.Frames * HeadlessHost.FrameStep * 1000.0 / best.Ms;
        yield return Row.AtLeast("headless run of " + what + ", times real time", speed, 2000, "x", "0");
        // Counted in a run of its own: reading the allocation counter every frame is not free.
        var counted = RunOnce(file, taps, true);
        yield return Row.AtMost("bytes allocated per steady-state frame while running, " + what, counted.Bytes / (double)counted.SteadyFrames, 0, "B", "0.0");
    }

    private readonly record struct RunResult(double Ms, int Frames, long Bytes, int SteadyFrames);

    private static RunResult RunOnce(string file, int[] taps, bool countBytes)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        host.Log.Enabled = false;
        GameScene.Build(host.Scene, new GameSceneOptions { LevelFile = file, StartRunImmediately = true });
        host.Step(3);
        var level = LevelManager.Instance!.CurLevelControl!;
        var move = level.curPlayer!.GetComponent<PlayerMove>()!;
        var at = host.Input.ScreenSize * 0.5f;
        // Time from the first running frame: building the level is not part of the run. The frame that
        // reaches the finish books the level and opens the fade, which is not a steady-state frame.
        GC.Collect();
        var sw = Stopwatch.StartNew();
        int frames = 0, nextTap = 0, steadyFrames = 0;
        long steadyBytes = 0;
        while (!level.IsLevelFinish && frames < FrameLimit)
        {
            long frameStart = countBytes ? GC.GetAllocatedBytesForCurrentThread() : 0;
            host.Step();
            frames++;
            if (frames > SteadyFrom && !level.IsLevelFinish)
            {
                steadyFrames++;
                if (countBytes) steadyBytes += GC.GetAllocatedBytesForCurrentThread() - frameStart;
            }
            if (nextTap < taps.Length && taps[nextTap] == frames)
            {
                host.Input.QueuePointerDown(0, at);
                host.Input.QueuePointerUp(0, at);
                nextTap++;
            }
        }
        sw.Stop();
        if (!level.IsLevelFinish || move.curStatus == PlayerStatus.DIED_STATUS)
            throw new InvalidOperationException($"the bench run of {Path.GetFileName(file)} did not reach the finish");
        return new RunResult(sw.Elapsed.TotalMilliseconds, frames, steadyBytes, Math.Max(1, steadyFrames));
    }

    /// <summary>Plays every shipped level with the bot; the one that takes longest to finish, with the frames the bot tapped after.</summary>
    private static (string File, int[] Taps, int Frames) LongestShippedLevel()
    {
        var content = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("content folder");
        var files = new List<string>();
        for (int n = 1; n <= ShippedLevels.LevelCount; n++) files.Add(LevelFile(content, "Level", n));
        for (int n = 1; n <= ShippedLevels.BonusCount; n++) files.Add(LevelFile(content, "LevelBonus", n));
        (string File, int[] Taps, int Frames) longest = ("", Array.Empty<int>(), 0);
        var taps = new List<int>();
        foreach (var file in files)
        {
            int frames = PlayWithBot(file, taps);
            if (frames > longest.Frames) longest = (file, taps.ToArray(), frames);
        }
        return longest;
    }

    private static string LevelFile(string content, string prefix, int n) =>
        Path.Combine(content, "Levels", prefix + n.ToString(CultureInfo.InvariantCulture) + ".json");

    private static int PlayWithBot(string file, List<int> taps)
    {
        taps.Clear();
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        host.Log.Enabled = false;
        GameScene.Build(host.Scene, new GameSceneOptions { LevelFile = file, Autoplay = true });
        host.Step(3);
        var level = LevelManager.Instance!.CurLevelControl!;
        var bot = host.Scene.FindObjectOfType<AutoPlayer>()!;
        var move = level.curPlayer!.GetComponent<PlayerMove>()!;
        int frames = 0;
        while (!level.IsLevelFinish && move.curStatus != PlayerStatus.DIED_STATUS && frames < FrameLimit)
        {
            int before = bot.taps;
            host.Step();
            frames++;
            if (bot.taps != before) taps.Add(frames);
        }
        // A level the bot cannot finish is left out rather than timed to a death.
        return level.IsLevelFinish && move.curStatus != PlayerStatus.DIED_STATUS ? frames : 0;
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Huedasher.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Run the bench from inside the repository.");
    }
}
