using System.Diagnostics;
using Huedasher.Engine;

namespace Huedasher.Desktop;

/// <summary>Runs a scene on the headless host: no window, no sound device, fixed 1/60 s frames.</summary>
public static class HeadlessRunner
{
    /// <summary>Runs until the frame limit, a quit request or a stop signal; a null data folder keeps preferences in memory (the tools).</summary>
    public static int Run(LaunchOptions options, string? dataDir, Log log, Action<Scene> populate)
    {
        HeadlessHost host;
        try
        {
            host = new HeadlessHost(new HostOptions { DataDirectory = dataDir, Seed = options.Seed ?? 1, Log = log });
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return Program.ExitFailure;
        }

        SlowSavesForCrashTests(host.Scene.Preferences);
        using var stop = new StopSignal();
        using (host)
        {
            populate(host.Scene);
            int limit = options.Frames ?? 0;
            // Bounded runs go as fast as they can (batch checks); unbounded ones keep real time so a
            // server does not spin a core at full speed.
            var clock = limit > 0 ? null : Stopwatch.StartNew();
            for (int frame = 0; limit == 0 || frame < limit; frame++)
            {
                if (stop.Requested || host.Scene.QuitRequested) break;
                host.Step();
                if (clock != null)
                {
                    var ahead = TimeSpan.FromSeconds((frame + 1) * (double)HeadlessHost.FrameStep) - clock.Elapsed;
                    if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
                }
            }
        }
        return Program.ExitOk;
    }

    /// <summary>Name of the environment variable that pauses each step of a save by that many milliseconds.</summary>
    public const string SavePauseVariable = "HUEDASHER_SAVE_PAUSE_MS";

    /// <summary>
    /// The crash test kills the game at random moments; a save takes microseconds between its renames, so
    /// without a pause almost no kill would land inside one. Not for players: it slows every save.
    /// </summary>
    private static void SlowSavesForCrashTests(PreferenceStore prefs)
    {
        var text = Environment.GetEnvironmentVariable(SavePauseVariable);
        if (string.IsNullOrEmpty(text)) return;
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int ms) || ms > 1000) return;
        prefs.BetweenCommitSteps = () => Thread.Sleep(ms);
    }
}
