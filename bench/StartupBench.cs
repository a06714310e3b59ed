using System.Diagnostics;
using System.Globalization;
using Huedasher.Desktop;

namespace Huedasher.Bench;

/// <summary>
/// Cold start of the real game: a new process of the window host, from launch until it reports its first
/// drawn frame (the main menu over the first level). The first launch only fills the disk cache; the
/// median of the next ones is the figure.
/// </summary>
public static class StartupBench
{
    public static Row Run(bool quick)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Huedasher.exe" : "Huedasher");
        if (!File.Exists(exe)) throw new FileNotFoundException("the game executable is not next to the bench", exe);
        var times = new List<double>();
        int launches = quick ? 3 : 6;
        for (int i = 0; i < launches; i++)
        {
            double ms = LaunchOnce(exe);
            if (i > 0) times.Add(ms);
        }
        times.Sort();
        double median = times[times.Count / 2] / 1000.0;
        return Row.AtMost("cold start of the game window to its first drawn menu frame, median", median, 1, "s", "0.00");
    }

    private static double LaunchOnce(string exe)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "huedasher-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDir);
            // A scripted run ends by itself should the line never come.
            start.ArgumentList.Add("--frames");
            start.ArgumentList.Add("600");
            start.Environment[WindowHost.FirstFrameVariable] = "1";
            var sw = Stopwatch.StartNew();
            using var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
            game.ErrorDataReceived += static (_, _) => { };
            game.BeginErrorReadLine();
            double ms = -1;
            string? line;
            while ((line = game.StandardOutput.ReadLine()) != null)
            {
                if (line != WindowHost.FirstFrameLine) continue;
                ms = sw.Elapsed.TotalMilliseconds;
                break;
            }
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
            if (ms < 0) throw new InvalidOperationException("the game ended without drawing a frame (exit code " + game.ExitCode.ToString(CultureInfo.InvariantCulture) + ")");
            return ms;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
