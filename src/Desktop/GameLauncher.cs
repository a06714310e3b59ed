using Huedasher.Engine;

namespace Huedasher.Desktop;

/// <summary>
/// Seam between the command line and what runs. The game itself is not built yet, so every launch
/// shows the engine demo; options that need the game are accepted and reported as not available.
/// </summary>
public static class GameLauncher
{
    public const string DemoTexts = DemoTitle.Text;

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
            Console.Out.WriteLine($"Not available yet: {missing} (the game is still being built); showing the engine demo.");

        return options.Headless
            ? HeadlessRunner.Run(options, dataDir, log, DemoScene.Build)
            : WindowHost.Run(options, dataDir, log, DemoScene.Build, new DemoTitle());
    }

    /// <summary>The given options that only the game can honour, or null when there are none.</summary>
    public static string? UnavailableOptions(LaunchOptions options)
    {
        var names = new List<string>(4);
        if (options.Level != null) names.Add("--level");
        if (options.LevelFile != null) names.Add("--level-file");
        if (options.Autoplay) names.Add("--autoplay");
        if (options.Tool != null) names.Add("--tool " + options.Tool);
        return names.Count == 0 ? null : string.Join(", ", names);
    }
}
