using System.Diagnostics;
using System.Globalization;

namespace Huedasher.Bench;

/// <summary>
/// Prints the engine's speed and memory figures as one table: each row a measure, its target and the
/// ratio of the two (below 1 is inside the target). Run it in Release: dotnet run -c Release --project bench
/// (add --window, under a display, for the window host's frame rows, or --window-frames for those rows alone;
/// --compare-shots BEFORE.png AFTER.png compares two screenshots of one frame)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        if (args.Contains(LevelBench.MemoryChildFlag)) return LevelBench.MemoryChild();
        int compare = Array.IndexOf(args, "--compare-shots");
        if (compare >= 0 && compare + 2 < args.Length) return ShotCompare.Run(args[compare + 1], args[compare + 2]);
        if (args.Contains("--profile-run"))
        {
            // A long loop of the game bench for an external sampling profiler.
            for (int r = 0; r < 30; r++) RunBench.Run(true).ToList();
            return 0;
        }
        var rows = new List<Row>();
        // --window-frames: the window frame rows alone, for trying a drawing change.
        bool windowOnly = args.Contains("--window-frames");
        if (!windowOnly)
        {
            rows.AddRange(BoardSceneBench.Run(quick));
            rows.AddRange(RunBench.Run(quick));
            rows.AddRange(ScreenBench.Run());
            rows.AddRange(LevelBench.Run(quick));
            rows.AddRange(TeardownBench.Run(quick));
        }
        // The window rows need a display; the default run stays headless.
        if (windowOnly) rows.AddRange(WindowBench.Run(quick));
        else if (args.Contains("--window"))
        {
            rows.AddRange(WindowBench.Run(quick));
            rows.Add(StartupBench.Run(quick));
        }

        Console.WriteLine($"Huedasher bench, {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores, .NET {Environment.Version}");
        Console.WriteLine();
        Console.WriteLine("| measure | value | target | ratio | within target |");
        Console.WriteLine("|---|---|---|---|---|");
        bool allOk = true;
        foreach (var r in rows)
        {
            allOk &= r.Ok;
            Console.WriteLine($"| {r.Name} | {r.Value} | {r.Target} | {r.Ratio} | {(r.Ok ? "yes" : "NO")} |");
        }
        if (WindowBench.Notes.Count > 0)
        {
            Console.WriteLine();
            foreach (var line in WindowBench.Notes) Console.WriteLine(line);
        }
        return allOk ? 0 : 1;
    }
}

/// <summary>One line of the result table.</summary>
public readonly record struct Row(string Name, string Value, string Target, string Ratio, bool Ok)
{
    public static Row AtLeast(string name, double value, double target, string unit, string format = "0.000")
    {
        string ratio = value > 0 ? (target / value).ToString("0.00", CultureInfo.InvariantCulture) : "inf";
        return new Row(name, value.ToString(format, CultureInfo.InvariantCulture) + " " + unit,
            "≥ " + target.ToString(format, CultureInfo.InvariantCulture) + " " + unit, ratio, value >= target);
    }

    public static Row AtMost(string name, double value, double target, string unit, string format = "0.000")
    {
        string ratio = target > 0 ? (value / target).ToString("0.00", CultureInfo.InvariantCulture) : (value == 0 ? "0.00" : "over");
        return new Row(name, value.ToString(format, CultureInfo.InvariantCulture) + " " + unit,
            "≤ " + target.ToString(format, CultureInfo.InvariantCulture) + " " + unit, ratio, value <= target);
    }
}

/// <summary>Times a loop of frames and counts what it allocates on this thread.</summary>
public static class FrameMeter
{
    /// <summary>Time the JIT needs to move hot code to its optimised tier; shorter warm-ups measure unoptimised code.</summary>
    public static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Repeats <paramref name="run"/> for <see cref="WarmupTime"/>, then until a run compiles no new code.
    /// The runtime holds back moving methods to their optimised tier while other methods are still being
    /// compiled, so short pauses let it catch up; without them a bench that builds a fresh scene per run
    /// would time code a long-running game has long since left behind.
    /// </summary>
    public static void WarmUp(Action run)
    {
        var warm = Stopwatch.StartNew();
        do run(); while (warm.Elapsed < WarmupTime);
        for (int quiet = 0, i = 0; quiet < 2 && i < 40; i++)
        {
            Thread.Sleep(150);
            long before = System.Runtime.JitInfo.GetCompiledMethodCount();
            run();
            quiet = System.Runtime.JitInfo.GetCompiledMethodCount() == before ? quiet + 1 : 0;
        }
    }

    public static (double msPerFrame, double bytesPerFrame) Measure(Action frame, int warmup, int frames)
    {
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < warmup || warm.Elapsed < WarmupTime; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds / frames, (double)bytes / frames);
    }
}
