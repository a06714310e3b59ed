using System.Globalization;
using Huedasher.Game;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// Replays and the ghost through the built game: runs recorded headless into a data folder, played back
/// with --replay in the window and headless, and the ghost of a level's furthest run drawn beside a new one.
/// Everything happens at given frames (--frames with fixed steps), never after a wait on the clock.
/// </summary>
public class ReplayWindowTests
{
    private const int Width = 360, Height = 640;

    private static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "replay-shots");

    private static string Frames(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Level 3 played headless into <paramref name="data"/>: by the bot to the finish, or with no tap to the failure screen.</summary>
    private static string Record(TempDir data, bool bot, int frames)
    {
        var args = new List<string> { "--headless", "--level", "3", "--frames", Frames(frames), "--data-dir", data.Path, "--no-analytics" };
        if (bot) args.Add("--autoplay");
        var run = GameProcess.Run([.. args]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; stderr:\n{run.Stderr}");
        var runs = Directory.GetFiles(Path.Combine(data.Path, ReplayStore.FolderName), "Level3-2*.json");
        Assert.Single(runs);
        return runs[0];
    }

    [DisplayFact]
    public void A_run_recorded_headless_plays_back_in_the_window_to_the_same_end()
    {
        using var data = new TempDir();
        var replay = Record(data, bot: false, frames: 600);
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, "replayed-death.png");
        File.Delete(shot);
        // The recording ends when the failure screen opens, some 400 frames in; the window goes a little further.
        var run = GameProcess.Run("--replay", replay, "--windowed", $"{Width}x{Height}", "--frames", "480", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; stdout:\n{run.Stdout}\nstderr:\n{run.Stderr}");
        Assert.Contains(ReplayLauncher.SameLine, run.Stdout);
        var img = PngImage.Load(shot);
        Assert.Equal((Width, Height), (img.Width, img.Height));
        // The failure screen's pink title over its dark veil.
        Assert.True(ScreenShots.Count(img, ScreenShots.Pink, 0.2f, 0.25f, 0.8f, 0.4f) > 100, "no failure screen on the replay's last frame");
    }

    [Fact]
    public void Headless_a_replay_that_plays_out_differently_exits_with_1_and_says_how()
    {
        using var data = new TempDir();
        var replay = Record(data, bot: true, frames: 1400);
        var same = GameProcess.Run("--replay", replay, "--headless");
        Assert.True(same.ExitCode == 0, $"exit {same.ExitCode}; stderr:\n{same.Stderr}");
        Assert.Contains(ReplayLauncher.SameLine + "finished at frame", same.Stdout);

        // One tap less: the run now dies where the bot had switched.
        var text = File.ReadAllText(replay);
        int at = text.IndexOf("\"down\"", StringComparison.Ordinal);
        int start = text.LastIndexOf('[', at), end = text.IndexOf(']', at);
        var changed = data.File("changed.json");
        File.WriteAllText(changed, text.Remove(start, end - start + 2));
        var different = GameProcess.Run("--replay", changed, "--headless");
        Assert.Equal(1, different.ExitCode);
        Assert.Contains(ReplayLauncher.DifferentLine, different.Stderr);
        Assert.Contains("died", different.Stderr);
    }

    [DisplayFact]
    public void The_ghost_of_the_furthest_run_runs_on_see_through_where_the_new_run_died()
    {
        using var data = new TempDir();
        Record(data, bot: true, frames: 1400);
        using var off = new TempDir();
        CopyReplays(data.Path, off.Path);
        File.WriteAllText(Path.Combine(off.Path, "prefs.json"), "{\"" + GhostRunner.IS_CLOSE_GHOST + "\": 1}");

        // No taps: the runner dies at the first change of colour, some 4 s in, while the ghost runs on.
        var withGhost = Shoot(data, "ghost-on");
        var without = Shoot(off, "ghost-off");
        int changed = Differing(withGhost, without, Width / 4, Height / 6, Width * 3 / 4, Height / 2);
        // A runner's figure some way ahead: a few hundred pixels, and nothing else on the screen moved.
        Assert.True(changed > 150, $"only {changed} pixels show the ghost");
        Assert.True(Differing(withGhost, without, 0, Height * 3 / 4, Width, Height) < 40, "the ghost changed the picture below the runner");
    }

    private static PngImage Shoot(TempDir data, string name)
    {
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, name + ".png");
        File.Delete(shot);
        var run = GameProcess.Run("--level", "3", "--start-run", "--seed", "5", "--windowed", $"{Width}x{Height}", "--frames", "300",
            "--data-dir", data.Path, "--no-analytics", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; stderr:\n{run.Stderr}");
        return PngImage.Load(shot);
    }

    private static int Differing(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24) n++;
            }
        return n;
    }

    private static void CopyReplays(string from, string to)
    {
        var target = Path.Combine(to, ReplayStore.FolderName);
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(Path.Combine(from, ReplayStore.FolderName))) File.Copy(f, Path.Combine(target, Path.GetFileName(f)));
    }
}
