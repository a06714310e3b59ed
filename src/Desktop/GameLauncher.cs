using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Desktop;

/// <summary>
/// Seam between the command line and what runs: the game (a level of the numbered sequence with --level, a
/// level file, a date's level of the day, or else the numbered sequence from the stored progress), the level
/// generator tool or the engine demo.
/// </summary>
public static class GameLauncher
{
    public const string DemoTexts = DemoScene.Texts;

    /// <summary>Every character the window may draw: the whole translation table and the demo's lines.</summary>
    public static string FontTexts(ResourceStore resources) => LanguageManager.AllTableText(resources) + DemoTexts;

    public static int Run(LaunchOptions options)
    {
        var log = new Log { Writer = Log.ConsoleWriter };
        if (options.Tool != null) return RunTool(options, log);
        if (options.ReplayFile != null) return ReplayLauncher.Run(options, log);
        using var dataLock = DataFolder.Take(options.DataDirectory, out var dataDir);
        if (dataLock == null) return Program.ExitFailure;
        Console.Out.WriteLine("Saves: " + Path.Combine(dataDir, "prefs.json"));
        bool analytics = !options.NoAnalytics;
        // Every run is recorded there; the window shows the ghost of each level's furthest one.
        var replays = Path.Combine(dataDir, ReplayStore.FolderName);
        Console.Out.WriteLine("Analytics journal: " + (analytics ? Path.Combine(dataDir, AnalyticsJournal.FileName) : "off"));

        Action<Scene> populate;
        // Only the game reports its screens; the demo and the tools have none.
        GameEventReport? report = null;
        if (options.Demo)
        {
            populate = DemoScene.Build;
        }
        else if (options.Level is int level)
        {
            int shipped = Math.Min(ShippedLevelCount(), LevelManager.ShippedLevelNum);
            if (level > shipped)
            {
                Console.Error.WriteLine(shipped == 0
                    ? $"error: there is no level {level} (the content folder holds no numbered levels)"
                    : $"error: there is no level {level} (the game has levels 1 to {shipped})");
                return Program.ExitFailure;
            }
            // The session starts there; stored progress changes only when a level is finished and booked.
            Console.Out.WriteLine($"Starting at level {level}.");
            var gameOptions = new GameSceneOptions { StartLevel = level, StartRunImmediately = options.Headless || options.StartRun, Autoplay = options.Autoplay, Analytics = analytics, ReplayFolder = replays, Ghost = !options.Headless };
            populate = scene => GameScene.Build(scene, gameOptions);
        }
        else if (options.DailyDate is DateOnly day)
        {
            Console.Out.WriteLine($"Playing the level of the day of {day.ToString(DailyLevel.DateFormat, System.Globalization.CultureInfo.InvariantCulture)}.");
            var gameOptions = new GameSceneOptions { DailyDate = day, StartRunImmediately = options.Headless || options.StartRun, Autoplay = options.Autoplay, Analytics = analytics, ReplayFolder = replays, Ghost = !options.Headless };
            populate = scene => GameScene.Build(scene, gameOptions);
            report = GameEventReport.FromEnvironment();
        }
        else
        {
            string? levelFile = options.LevelFile;
            string what = "";
            var kind = levelFile == null ? FileKind.Regular : GuardedFile.KindOf(levelFile, out what);
            if (kind != FileKind.Regular)
            {
                // A pipe or a device would hang the game or fill its memory; /dev/stdin gives its level only once.
                Console.Error.WriteLine(kind == FileKind.Missing
                    ? $"error: level file '{levelFile}' does not exist"
                    : $"error: level file '{levelFile}' is {GuardedFile.NotRegular(what)}");
                return Program.ExitFailure;
            }
            // Without a level file the game plays its numbered sequence from the stored progress.
            if (levelFile != null) levelFile = Path.GetFullPath(levelFile);
            var gameOptions = new GameSceneOptions { LevelFile = levelFile, StartRunImmediately = options.Headless || options.StartRun, Autoplay = options.Autoplay, Analytics = analytics, ReplayFolder = replays, Ghost = !options.Headless };
            populate = scene => GameScene.Build(scene, gameOptions);
            report = GameEventReport.FromEnvironment();
        }

        return options.Headless
            ? HeadlessRunner.Run(options, dataDir, log, populate)
            : WindowHost.Run(options, dataDir, log, populate, null, report == null ? null : report.AfterFrame);
    }

    /// <summary>The level generator's tools. They keep no saves, so they neither create nor touch the data folder.</summary>
    private static int RunTool(LaunchOptions options, Log log)
    {
        bool shipped = options.Tool == CommandLine.LevelsTool;
        var toolOptions = new GeneratorSceneOptions { BuildBatchAtStart = options.Headless && !shipped, BuildShippedAtStart = shipped };
        Action<Scene> populate = scene => GeneratorScene.Build(scene, toolOptions);
        // Headless there are no keys to press: the levels are built and saved on the first frame, and the run ends there.
        return options.Headless
            ? HeadlessRunner.Run(options with { Frames = options.Frames ?? 1 }, null, log, populate)
            : WindowHost.Run(options, null, log, populate, null);
    }

    /// <summary>How many numbered levels the content folder holds: Level1, Level2, … without a gap.</summary>
    public static int ShippedLevelCount()
    {
        var root = ContentPaths.FindContentRoot();
        if (root == null) return 0;
        int n = 0;
        while (File.Exists(Path.Combine(root, "Levels", "Level" + (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json"))) n++;
        return n;
    }
}
