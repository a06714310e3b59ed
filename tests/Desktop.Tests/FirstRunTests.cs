/*
 * Starts the built game as a child process and checks what shows from outside: window properties,
 * console output, exit code and the save folder. The window test keeps a GameSession alive while
 * xprop queries the X server, since the window must still exist then; the other two let
 * GameProcess.Run wait for a run bounded by --frames. Each test has its own temporary data folder,
 * so no saves carry over.
 */
using System.Diagnostics;

namespace Huedasher.Desktop.Tests;

/// <summary>What a new player or a script sees first: the window's title and icon, where the saves go, a failed screenshot.</summary>
public class FirstRunTests
{
    [WindowPropertiesFact]
    public void The_window_carries_the_game_title_and_its_icon()
    {
        using var dir = new TempDir();
        using var game = new GameSession(["--windowed", "360x640", "--data-dir", dir.Path],
            new Dictionary<string, string?> { [WindowHost.FirstFrameVariable] = "1" });
        // The title and the icon are set as the window opens, before its first frame.
        game.WaitFor(WindowHost.FirstFrameLine);
        // Has to come before Stop: xprop looks the window up by title, and the window goes away
        // with the process.
        var properties = Xprop("-name", WindowHost.Title, "WM_NAME", "_NET_WM_ICON");
        Assert.Equal(0, game.Stop());
        Assert.Contains("WM_NAME(STRING) = \"Huedasher 3D\"", properties);
        Assert.Contains("Icon (128 x 128)", properties);
        Assert.DoesNotContain("No window icon", game.Output);
    }

    [Fact]
    public void The_first_line_of_a_first_start_says_where_the_saves_live()
    {
        using var dir = new TempDir();
        // Only the parent exists at this point, so the last assertion shows that the run itself
        // created the folder.
        var data = Path.Combine(dir.Path, "fresh");
        var run = GameProcess.Run("--headless", "--frames", "5", "--data-dir", data);
        Assert.Equal(0, run.ExitCode);
        var first = run.Stdout.Split('\n')[0].TrimEnd('\r');
        Assert.Equal("Saves: " + Path.Combine(data, "prefs.json"), first);
        Assert.True(Directory.Exists(data));
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        using var dir = new TempDir();
        // A plain file named as the screenshot's parent folder makes the path impossible to write,
        // whatever rights the test runs with.
        File.WriteAllText(dir.File("blocker"), "a file where the folder would go");
        var run = GameProcess.Run("--frames", "3", "--windowed", "360x640", "--data-dir", dir.Path, "--screenshot", Path.Combine(dir.Path, "blocker", "shot.png"));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("blocker", run.Stderr);
    }

    private static string Xprop(params string[] args)
    {
        var info = new ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(5000);
        return text;
    }
}
