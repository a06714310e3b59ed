using System.Globalization;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Desktop;

/// <summary>
/// --replay FILE: plays a recorded run back in the window or headless. The file is checked whole before
/// anything starts (a damaged or foreign file is one line and exit code 1); the game it plays in keeps no saves
/// and takes no data folder. Headless, the run is played as fast as it goes and the exit code says whether it
/// ended exactly as recorded.
/// </summary>
public static class ReplayLauncher
{
    public const string SameLine = "Replay: the run ended as recorded: ";
    public const string DifferentLine = "error: the replay did not play out as recorded: ";

    public static int Run(LaunchOptions options, Log log)
    {
        var file = options.ReplayFile!;
        var kind = GuardedFile.KindOf(file, out var what);
        if (kind != FileKind.Regular)
        {
            Console.Error.WriteLine(kind == FileKind.Missing
                ? $"error: replay file '{file}' does not exist"
                : $"error: replay file '{file}' is {GuardedFile.NotRegular(what)}");
            return Program.ExitFailure;
        }
        var replay = ReplayReader.ReadFile(file, out var problem);
        if (replay == null)
        {
            Console.Error.WriteLine($"error: replay file '{file}': {problem}");
            return Program.ExitFailure;
        }
        var content = ContentPaths.FindContentRoot();
        if (content == null)
        {
            Console.Error.WriteLine("error: no content folder found to play the replay's level in");
            return Program.ExitFailure;
        }
        // The level is checked before a window opens; the game's own store gets the same values below.
        if (ReplayLevels.Prepare(replay, new ResourceStore(content, log), new PreferenceStore(null, log), out problem) == null)
        {
            Console.Error.WriteLine($"error: replay file '{file}': {problem}");
            return Program.ExitFailure;
        }
        if (replay.GameVersion != RunReplay.CurrentGameVersion)
            Console.Error.WriteLine($"warning: the replay was recorded by version {LogText.Clip(replay.GameVersion, 60)} and this is {RunReplay.CurrentGameVersion}; it may play out differently");
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Replay: {ReplayLevels.Describe(replay.Level)}, recorded {replay.RecordedUtc:yyyy-MM-dd HH:mm} UTC: {replay.Outcome.Describe()}"));

        Scene? played = null;
        void Populate(Scene scene)
        {
            played = scene;
            GameScene.Build(scene, ReplayLevels.Prepare(replay, scene.Resources, scene.Preferences, out _, inWindow: !options.Headless, quitAfter: options.Headless)!);
        }

        int code;
        if (options.Headless)
        {
            // Bounded, so the runner goes as fast as it can; the player ends the session when the replay is over.
            int frames = options.Frames ?? replay.Prelude.Length + replay.Frames.Length + 2;
            code = HeadlessRunner.Run(options with { Frames = frames }, null, log, Populate);
        }
        else
        {
            // The recorded shape, no taller than the usual window: taps are scaled to the window's size.
            float scale = MathF.Min(1f, WindowHost.DefaultHeight / replay.Screen.Y);
            var sized = options.WindowWidth != null ? options
                : options with { WindowWidth = Math.Max(1, (int)MathF.Round(replay.Screen.X * scale)), WindowHeight = Math.Max(1, (int)MathF.Round(replay.Screen.Y * scale)) };
            code = WindowHost.Run(sized, null, log, Populate, null);
        }
        if (code != Program.ExitOk) return code;
        var player = played?.FindObjectOfType<ReplayPlayer>();
        if (player == null || !player.Done) return options.Headless ? Program.ExitFailure : code;
        if (player.Matches)
        {
            Console.Out.WriteLine(SameLine + player.Outcome!.Describe());
            return Program.ExitOk;
        }
        Console.Error.WriteLine(DifferentLine + (player.Problem ?? "") + "; it " + (player.Outcome?.Describe() ?? "did not end") + ", the recording " + replay.Outcome.Describe());
        return Program.ExitFailure;
    }
}
