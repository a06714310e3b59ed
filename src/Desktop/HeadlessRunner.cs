using System.Diagnostics;
using Huedasher.Engine;

namespace Huedasher.Desktop;

/// <summary>Runs a scene on the headless host: no window, no sound device, fixed 1/60 s frames.</summary>
public static class HeadlessRunner
{
    public static int Run(LaunchOptions options, string dataDir, Log log, Action<Scene> populate)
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
}
