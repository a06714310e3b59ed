using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Desktop;

/// <summary>
/// Seam between the command line and what runs: the game (a level file, or the showcase level until the
/// numbered levels ship) or the engine demo. Options the game cannot honour yet are reported, not faked.
/// </summary>
public static class GameLauncher
{
    /// <summary>Level played when no level is named, until the numbered sequence ships.</summary>
    public const string ShowcaseLevel = "Levels/Showcase";

    public const string DemoTexts = DemoScene.Texts;

    public static int Run(LaunchOptions options)
    {
        var log = new Log { Writer = Log.ConsoleWriter };
        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(options.DataDirectory ?? ContentPaths.DefaultDataDirectory());
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot use the data folder: {e.Message}");
            return Program.ExitFailure;
        }
        Console.Out.WriteLine("Saves: " + Path.Combine(dataDir, "prefs.json"));

        var missing = UnavailableOptions(options);
        if (missing != null)
            Console.Out.WriteLine($"Not available yet: {missing} (the game is still being built; the numbered levels, the bot and the tools come later).");

        Action<Scene> populate;
        if (options.Demo || options.Tool != null)
        {
            populate = DemoScene.Build;
        }
        else
        {
            string? levelFile = options.LevelFile;
            if (levelFile != null && !File.Exists(levelFile))
            {
                Console.Error.WriteLine($"error: level file '{levelFile}' does not exist");
                return Program.ExitFailure;
            }
            levelFile = levelFile != null ? Path.GetFullPath(levelFile) : ShowcaseFile();
            if (levelFile == null)
            {
                Console.Error.WriteLine($"error: the content folder has no '{ShowcaseLevel}.json'");
                return Program.ExitFailure;
            }
            var gameOptions = new GameSceneOptions { LevelFile = levelFile, StartRunImmediately = options.Headless || options.StartRun };
            populate = scene => GameScene.Build(scene, gameOptions);
        }

        return options.Headless
            ? HeadlessRunner.Run(options, dataDir, log, populate)
            : WindowHost.Run(options, dataDir, log, populate, null);
    }

    private static string? ShowcaseFile()
    {
        var root = ContentPaths.FindContentRoot();
        if (root == null) return null;
        var file = Path.Combine(root, ShowcaseLevel.Replace('/', Path.DirectorySeparatorChar) + ".json");
        return File.Exists(file) ? file : null;
    }

    /// <summary>The given options that only later parts of the game can honour, or null when there are none.</summary>
    public static string? UnavailableOptions(LaunchOptions options)
    {
        var names = new List<string>(3);
        if (options.Level != null) names.Add("--level");
        if (options.Autoplay) names.Add("--autoplay");
        if (options.Tool != null) names.Add("--tool " + options.Tool);
        return names.Count == 0 ? null : string.Join(", ", names);
    }
}
