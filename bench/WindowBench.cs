using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Huedasher.Desktop;
using Huedasher.Engine;
using Huedasher.Game;
using Raylib_cs;

namespace Huedasher.Bench;

/// <summary>
/// The real window host at 720×1280 playing the minute-long level from its first running frame, without
/// the frame cap, so each frame's time is its work: input, the scene's frame, audio, draw and the swap.
/// The same window then draws the picture of each of those frames again with bare raylib calls (boxes,
/// their mirror image, the sky gradient, the sea sheet, billboards and glyphs, see <see cref="BarePicture"/>),
/// and the level's boards alone as cubes on a cleared screen, through the cameras the game used: the
/// floor this machine's GL sets for that picture. Then the bot plays the largest shipped level in the
/// same window, to its finish, for the frame cost of a level with everything in it. That is one round;
/// the rows are the medians of three.
/// </summary>
public static class WindowBench
{
    private const int Width = 720;
    private const int Height = 1280;
    private const double BudgetMs = 1000.0 / 60.0;
    private const int MaxFrames = 60 * 120;
    private const double FrameTarget = 0.3;
    private const double BareTarget = 1.5;
    private const double LengthTarget = 1.1;
    private const double SlowShareTarget = 1.0;
    // Allocation rows count from the tenth second of the run, and in the menu after two seconds of rest.
    private const int AllocFrom = 600;
    private const int MenuFrom = 120;
    // Paired rounds of the frame rows (one with --quick).
    private const int Rounds = 3;

    /// <summary>Lines printed under the table: the largest level's frame-time histogram.</summary>
    public static List<string> Notes { get; } = new();

    // Meshes the last played level drew over its timed frames, and the instanced GL draws that carried them.
    private static long meshesDrawn, glDraws;

    public static List<Row> Run(bool quick)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("--window needs a display (run it under xvfb-run)");
        var contentRoot = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("no content folder");
        var log = new Log { Enabled = false };
        var resources = new ResourceStore(contentRoot, log);
        var dataDir = Path.Combine(Path.GetTempPath(), "huedasher-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dataDir);
        try
        {
            using var host = new WindowHost(Width, Height, contentRoot, dataDir, GameLauncher.FontTexts(resources), null, log);
            // Work only: no 60 fps wait and no swap interval.
            Raylib.SetTargetFPS(0);
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            host.FixedStep = 1f / 60f;

            var times = new double[MaxFrames];
            var cameras = new Camera3D[MaxFrames];
            var bare = new double[MaxFrames];
            var largestTimes = new double[MaxFrames];
            var minute = new GameSceneOptions { LevelFile = RunBench.FixturePath, StartRunImmediately = true };
            // The largest shipped level, with everything a level shows (turns, boosts, deadly boards,
            // decorations, the sea, the finish gate): the bot plays it, as its taps are needed to get through.
            var (largestName, largestFile) = LargestShippedLevel();
            var largest = new GameSceneOptions { LevelFile = largestFile, Autoplay = true };
            // A first run of each level warms the JIT, the pools and the GL driver; the rounds after it are measured.
            PlayLevel(host, resources, dataDir, log, minute, times, cameras, quick ? 300 : MaxFrames, null);
            PlayLevel(host, resources, dataDir, log, largest, largestTimes, new Camera3D[MaxFrames], quick ? 300 : MaxFrames, null);
            var dot = ParticleDot.Load();
            var font = Raylib.GetFontDefault();

            // Each round plays the minute-long level, then draws its bare picture and its cubes, then plays the
            // largest level, so the numbers a ratio compares are taken seconds apart; a machine shared with
            // other work drifts by more than that between the start and the end of a run. Each row is the
            // median of its rounds, and a ratio is taken within its round before the median.
            int roundCount = quick ? 1 : Rounds;
            var rounds = new List<Round>(roundCount);
            BarePicture? picture = null;
            List<Cube> boards = new();
            for (int r = 0; r < roundCount; r++)
            {
                picture = new BarePicture();
                int frames = PlayLevel(host, resources, dataDir, log, minute, times, cameras, MaxFrames, picture, out boards);
                if (frames < 60) throw new InvalidOperationException("the window bench played too few frames");
                var game = Percentiles(times, frames);
                double meshesPerFrame = (double)meshesDrawn / frames, drawsPerFrame = (double)glDraws / frames;

                if (r == 0) picture.Draw(font, dot, bare, Math.Min(frames, quick ? 120 : 300));
                picture.Draw(font, dot, bare, frames);
                var floor = Percentiles(bare, frames);
                if (r == 0) BareLoop(boards, cameras, bare, Math.Min(frames, quick ? 120 : 300));
                BareLoop(boards, cameras, bare, frames);
                var cubes = Percentiles(bare, frames);

                int largestFrames = PlayLevel(host, resources, dataDir, log, largest, largestTimes, new Camera3D[MaxFrames], MaxFrames, null);
                if (largestFrames < 60) throw new InvalidOperationException("the window bench played too few frames of " + largestName);
                var shipped = Percentiles(largestTimes, largestFrames);
                int slow = CountOver(largestTimes, largestFrames, 2 * shipped.P50);
                rounds.Add(new Round(game, floor, cubes, shipped, meshesPerFrame, drawsPerFrame, slow, largestFrames));
                if (r == roundCount / 2)
                {
                    Notes.Clear();
                    Notes.Add($"Window frame times of {largestName} ({largestFrames.ToString(CultureInfo.InvariantCulture)} frames, round {(r + 1).ToString(CultureInfo.InvariantCulture)} of {roundCount.ToString(CultureInfo.InvariantCulture)}), median {F(shipped.P50)} ms:");
                    Notes.AddRange(Histogram(largestTimes, largestFrames));
                }
            }
            Raylib.UnloadTexture(dot);

            // Allocations last, on a host that has drawn everything above once: steady state, not first use.
            double levelBytes = BytesPerFrame(host, resources, dataDir, log, minute, AllocFrom, MaxFrames);
            double menuBytes = BytesPerFrame(host, resources, dataDir, log, new GameSceneOptions(), MenuFrom, MenuFrom + (quick ? 120 : 600));

            double Median(Func<Round, double> of)
            {
                var values = new double[rounds.Count];
                for (int i = 0; i < values.Length; i++) values[i] = of(rounds[i]);
                Array.Sort(values);
                return values[values.Length / 2];
            }
            var gameP50 = Median(x => x.Game.P50);
            var gameP99 = Median(x => x.Game.P99);
            var shippedP50 = Median(x => x.Shipped.P50);
            var shippedP99 = Median(x => x.Shipped.P99);

            var rows = new List<Row>(12);
            string size = Width.ToString(CultureInfo.InvariantCulture) + "×" + Height.ToString(CultureInfo.InvariantCulture);
            rows.Add(OfBudget($"window frame p50, {size} software GL, minute-long level", gameP50));
            rows.Add(OfBudget($"window frame p99, {size} software GL, minute-long level", gameP99));
            string boxes = picture!.FirstBoxes.ToString(CultureInfo.InvariantCulture);
            rows.Add(OfBare($"window frame p50, times a bare loop of the same picture ({boxes} boxes, mirrored, sky, sea, particles, glyphs)",
                Median(x => x.Game.P50 / x.Floor.P50), Median(x => x.Floor.P50), true));
            rows.Add(OfBare("window frame p99, times the bare loop of the same picture", Median(x => x.Game.P99 / x.Floor.P99), Median(x => x.Floor.P99), true));
            rows.Add(new Row("meshes drawn per frame of the minute-long level (mirror images included), and the instanced GL draws carrying them and their outlines",
                Median(x => x.Meshes).ToString("0", CultureInfo.InvariantCulture) + " in " + Median(x => x.Draws).ToString("0", CultureInfo.InvariantCulture) + " draws", "-", "-", true));
            string n = boards.Count.ToString(CultureInfo.InvariantCulture);
            rows.Add(OfBare($"window frame p50, times a bare loop of the level's {n} boards as cubes on a cleared screen", Median(x => x.Game.P50 / x.Cubes.P50), Median(x => x.Cubes.P50), false));
            rows.Add(OfBare("window frame p99, times the bare loop of cubes", Median(x => x.Game.P99 / x.Cubes.P99), Median(x => x.Cubes.P99), false));
            rows.Add(Row.AtMost("bytes allocated per steady-state window frame while running, a minute-long level", levelBytes, 0, "B", "0.0"));
            rows.Add(Row.AtMost("bytes allocated per window frame in the main menu", menuBytes, 0, "B", "0.0"));
            rows.Add(OfBudget($"window frame p50, {size} software GL, the largest shipped level ({largestName})", shippedP50));
            rows.Add(OfBudget($"window frame p99, {size} software GL, the largest shipped level ({largestName})", shippedP99));
            double growth = Median(x => x.Shipped.P50 / x.Game.P50);
            rows.Add(new Row($"window frame p50, the largest shipped level against the minute-long level",
                F(shippedP50) + " / " + F(gameP50) + " ms, " + F(growth) + "×", "≤ " + F(LengthTarget) + "×", F(growth / LengthTarget), growth <= LengthTarget));
            double slowShare = Median(x => 100.0 * x.Slow / x.LargestFrames);
            var middle = rounds[rounds.Count / 2];
            rows.Add(new Row($"frames of the largest shipped level longer than twice its median ({F(2 * shippedP50)} ms)",
                F(slowShare) + " % (" + middle.Slow.ToString(CultureInfo.InvariantCulture) + " of " + middle.LargestFrames.ToString(CultureInfo.InvariantCulture) + " in round " + (rounds.Count / 2 + 1).ToString(CultureInfo.InvariantCulture) + ")",
                "≤ " + F(SlowShareTarget) + " %", F(slowShare / SlowShareTarget), slowShare <= SlowShareTarget));
            return rows;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>The largest numbered level by its file (the most pieces), by name and file.</summary>
    private static (string Name, string File) LargestShippedLevel()
    {
        var content = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("no content folder");
        string best = "";
        long size = -1;
        for (int n = 1; n <= ShippedLevels.LevelCount; n++)
        {
            var file = Path.Combine(content, "Levels", "Level" + n.ToString(CultureInfo.InvariantCulture) + ".json");
            long length = new FileInfo(file).Length;
            if (length > size) (best, size) = (file, length);
        }
        return (Path.GetFileNameWithoutExtension(best), best);
    }

    /// <summary>One round's figures: the minute-long level, its bare picture and cubes right after, then the largest level.</summary>
    private readonly record struct Round((double P50, double P99) Game, (double P50, double P99) Floor, (double P50, double P99) Cubes,
        (double P50, double P99) Shipped, double Meshes, double Draws, int Slow, int LargestFrames);

    private static int PlayLevel(WindowHost host, ResourceStore resources, string dataDir, Log log, GameSceneOptions options,
        double[] times, Camera3D[] cameras, int frameLimit, BarePicture? picture) =>
        PlayLevel(host, resources, dataDir, log, options, times, cameras, frameLimit, picture, out _);

    /// <summary>
    /// Plays the level to its finish (or the frame limit) and returns how many frames were timed. A frame's
    /// time runs from one presented frame to the next; the bench's own notes on a frame are taken after
    /// the clock is read and before it starts again, so they are not counted.
    /// </summary>
    private static int PlayLevel(WindowHost host, ResourceStore resources, string dataDir, Log log, GameSceneOptions options,
        double[] times, Camera3D[] cameras, int frameLimit, BarePicture? picture, out List<Cube> boards)
    {
        var scene = BuildScene(resources, dataDir, log, options);

        int count = 0;
        long previous = 0;
        meshesDrawn = 0;
        glDraws = 0;
        bool done = false;
        var found = new List<Cube>();
        host.FramePresented = () =>
        {
            long now = Stopwatch.GetTimestamp();
            if (done) return;
            if (previous != 0 && count < times.Length)
            {
                times[count] = Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds;
                cameras[count] = host.SceneRenderer.LastCamera;
                picture?.Record(scene, host.SceneRenderer.LastCamera, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                meshesDrawn += host.SceneRenderer.LastDrawCount;
                glDraws += host.SceneRenderer.LastBatchCount;
                count++;
            }
            else if (previous == 0)
            {
                CollectBoards(found);
            }
            var level = LevelManager.Instance?.CurLevelControl;
            if ((level != null && level.IsLevelFinish) || count >= frameLimit)
            {
                done = true;
                scene.RequestQuit();
            }
            previous = Stopwatch.GetTimestamp();
        };
        using (var stop = new StopSignal()) host.Loop(scene, MaxFrames + 2, null, stop);
        host.FramePresented = null;
        boards = found;
        return count;
    }

    /// <summary>
    /// Bytes the window thread allocates per frame (input, the scene's frame, sound, draw and swap) from
    /// frame <paramref name="from"/> to the level's finish or <paramref name="frameLimit"/>. The finish
    /// frame, which books the level and opens the fade, is left out. raylib mixes the sound on a native
    /// thread with no managed callback, so the window thread's own counter sees all the frame's work.
    /// </summary>
    private static double BytesPerFrame(WindowHost host, ResourceStore resources, string dataDir, Log log, GameSceneOptions options,
        int from, int frameLimit)
    {
        var scene = BuildScene(resources, dataDir, log, options);
        int frame = 0, counted = 0;
        long previous = 0, bytes = 0;
        bool done = false;
        host.FramePresented = () =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (done) return;
            frame++;
            // Steps of 0.9 to 1.1 times 1/60 s instead of the fixed step of the runs before: a real clock never
            // repeats a frame's time, so an animated label (a pulse, a pop) takes sizes no run has shown yet.
            host.FixedStep = (1f + 0.05f * (frame % 5 - 2)) / 60f;
            var level = LevelManager.Instance?.CurLevelControl;
            if ((level != null && level.IsLevelFinish) || frame >= frameLimit)
            {
                done = true;
                scene.RequestQuit();
                return;
            }
            if (frame > from)
            {
                bytes += now - previous;
                counted++;
            }
            previous = GC.GetAllocatedBytesForCurrentThread();
        };
        using (var stop = new StopSignal()) host.Loop(scene, MaxFrames + 2, null, stop);
        host.FramePresented = null;
        host.FixedStep = 1f / 60f;
        if (counted < 60) throw new InvalidOperationException("the window allocation run counted too few frames");
        return (double)bytes / counted;
    }

    /// <summary>The game in a fresh scene the size of the window, seeded alike for every play.</summary>
    private static Scene BuildScene(ResourceStore resources, string dataDir, Log log, GameSceneOptions options)
    {
        var scene = new Scene(new SceneOptions
        {
            Seed = 1,
            Log = log,
            Resources = resources,
            Preferences = new PreferenceStore(dataDir, log),
            ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
        });
        GameScene.Build(scene, options);
        return scene;
    }

    /// <summary>Every board of the level (coloured and deadly) as the axis-aligned box it covers.</summary>
    private static void CollectBoards(List<Cube> into)
    {
        var root = LevelManager.Instance?.CurLevelControl?.GameObject ?? throw new InvalidOperationException("no level");
        var colour = new List<ColorBoard>();
        var deadly = new List<DiedBoard>();
        root.GetComponentsInChildren(colour);
        root.GetComponentsInChildren(deadly);
        foreach (var b in colour) Add(b.GameObject, new Raylib_cs.Color(255, 220, 40, 255));
        foreach (var b in deadly) Add(b.GameObject, new Raylib_cs.Color(20, 20, 20, 255));

        void Add(GameObject board, Raylib_cs.Color tint)
        {
            var mesh = board.GetComponentInChildren<MeshRenderer>();
            var m = (mesh?.Transform ?? board.Transform).LocalToWorld;
            into.Add(new Cube(DisplaySpace.MirrorPoint(m.Translation), BarePicture.Bounds(m), tint));
        }
    }

    /// <summary>One immediate-mode cube per board, through the camera of the game's frame of the same index.</summary>
    private static void BareLoop(List<Cube> boards, Camera3D[] cameras, double[] times, int frames)
    {
        long previous = Stopwatch.GetTimestamp();
        var sky = new Raylib_cs.Color(48, 76, 120, 255);
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            EarlyFlush.AfterBackdrop();
            Raylib.BeginMode3D(cameras[f]);
            for (int i = 0; i < boards.Count; i++)
            {
                var b = boards[i];
                Raylib.DrawCube(b.Center, b.Size.X, b.Size.Y, b.Size.Z, b.Tint);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            times[f] = Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds;
            previous = now;
        }
    }

    private static (double P50, double P99) Percentiles(double[] times, int count)
    {
        var sorted = times.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        return (sorted[(int)(0.50 * (count - 1))], sorted[(int)Math.Ceiling(0.99 * (count - 1))]);
    }

    private static int CountOver(double[] times, int count, double limit)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (times[i] > limit) n++;
        return n;
    }

    /// <summary>Frame counts in 1 ms bins up to 12 ms, then wider ones, each with a bar scaled to the fullest bin.</summary>
    private static IEnumerable<string> Histogram(double[] times, int count)
    {
        double[] edges = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 16, 20, 33.3, double.PositiveInfinity];
        var bins = new int[edges.Length - 1];
        for (int i = 0; i < count; i++)
        {
            int b = 0;
            while (times[i] >= edges[b + 1]) b++;
            bins[b]++;
        }
        int first = Array.FindIndex(bins, c => c > 0), last = Array.FindLastIndex(bins, c => c > 0);
        int most = bins.Max();
        for (int b = first; b <= last && b >= 0; b++)
        {
            string range = double.IsPositiveInfinity(edges[b + 1]) ? $"≥ {edges[b]:0.#} ms" : $"{edges[b]:0.#}–{edges[b + 1]:0.#} ms";
            int width = bins[b] == 0 ? 0 : Math.Max(1, (int)Math.Round(50.0 * bins[b] / most));
            yield return string.Create(CultureInfo.InvariantCulture, $"  {range,-12} {bins[b],5} {new string('#', width)}");
        }
    }

    private static Row OfBudget(string name, double ms)
    {
        double share = ms / BudgetMs;
        return new Row(name + ", share of the 16.7 ms budget",
            F(ms) + " ms = " + F(share), "≤ " + F(FrameTarget), F(share / FrameTarget), share <= FrameTarget);
    }

    /// <summary>The game's frame against a bare loop's; without a target the row is there to read, not to judge.</summary>
    /// <summary>A row of the game's frame time over a bare loop's (<paramref name="times"/>), with the bare loop's own time beside it.</summary>
    private static Row OfBare(string name, double times, double bareMs, bool judged)
    {
        string value = F(times) + "× (bare " + F(bareMs) + " ms)";
        return judged
            ? new Row(name, value, "≤ " + F(BareTarget) + "×", F(times / BareTarget), times <= BareTarget)
            : new Row(name, value, "-", "-", true);
    }

    private static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private readonly record struct Cube(Vector3 Center, Vector3 Size, Raylib_cs.Color Tint);
}
