using System.Text.RegularExpressions;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// On Mesa's software rasteriser the window hands its GL calls to the driver's own thread, which Mesa names
/// after the process with a ":gl" suffix; a player's own setting of the option wins.
/// </summary>
public partial class DriverThreadingTests
{
    [DisplayTheory]
    [InlineData("1", null, true)]
    [InlineData("1", "false", false)]
    // Without the software flag the driver is left as it comes.
    [InlineData(null, null, false)]
    public void The_driver_thread_runs_only_under_software_GL_and_when_the_player_left_it_unset(string? software, string? playerSetting, bool expected)
    {
        using var dir = new TempDir();
        using var game = new GameSession(["--windowed", "360x640", "--data-dir", dir.Path],
            new Dictionary<string, string?>
            {
                [WindowHost.FirstFrameVariable] = "1",
                ["LIBGL_ALWAYS_SOFTWARE"] = software,
                [DriverThreading.Variable] = playerSetting,
            });
        // The GL context, and with it the driver's thread, exists before the first frame is drawn.
        game.WaitFor(WindowHost.FirstFrameLine);
        var threads = ThreadNames(game.Id);
        Assert.Equal(0, game.Stop());
        Assert.True(expected == threads.Exists(n => GlThread().IsMatch(n)), string.Join(", ", threads));
        // Mesa announces an option taken from the environment; the game's own choice goes unannounced.
        if (playerSetting == null) Assert.DoesNotContain("overridden by environment", game.Output);
    }

    private static List<string> ThreadNames(int pid)
    {
        var names = new List<string>();
        foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            try { names.Add(File.ReadAllText(Path.Combine(task, "comm")).Trim()); }
            catch (IOException) { } // a thread that ended while we looked
        }
        return names;
    }

    [GeneratedRegex(@":gl\d+$")]
    private static partial Regex GlThread();
}
