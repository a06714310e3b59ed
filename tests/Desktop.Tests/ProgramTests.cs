/*
 * Starts the built game through GameProcess.Run and judges it from outside, by exit code, printed
 * text and the files it leaves. Exit code 0 is a clean run, 2 a command line that is refused, and
 * 1 a run that fails later, such as on a missing level or display. Saves go to temporary folders,
 * given by --data-dir or by XDG_DATA_HOME where the option is left out. The headless tool tests
 * also run from a copied install, because the tools write into the content folder beside the game.
 */
namespace Huedasher.Desktop.Tests;

/// <summary>The built game run as a process, without a window.</summary>
public class ProgramTests
{
    /// <summary>
    /// Searched for as plain text in the help output, so "--tool generator" must appear there with
    /// that single space.
    /// </summary>
    private static readonly string[] Options =
    [
        "--level", "--level-file", "--seed", "--data-dir", "--autoplay", "--headless",
        "--frames", "--screenshot", "--tool generator", "--tool levels", "--windowed", "--demo", "--help",
    ];

    [Fact]
    public void Help_exits_zero_and_lists_every_option()
    {
        var run = GameProcess.Run("--help");
        Assert.Equal(0, run.ExitCode);
        foreach (var option in Options) Assert.Contains(option, run.Stdout);
    }

    /// <summary>
    /// The cases cover an unknown option, values that do not parse or are out of range, missing
    /// values, a stray word, and options that do not go together or lack one they need.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("--level", "zero")]
    [InlineData("--frames", "0")]
    [InlineData("--windowed", "big")]
    [InlineData("--tool", "painter")]
    [InlineData("--seed")]
    [InlineData("--seed", "12x")]
    [InlineData("--data-dir")]
    [InlineData("play")]
    [InlineData("--demo", "--level", "2")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--headless", "--frames", "1", "--windowed", "360x640")]
    [InlineData("--windowed", "100000x100000", "--frames", "1")]
    [InlineData("--screenshot", "x.bmp", "--frames", "1")]
    [InlineData("--daily", "2026-13-01")]
    [InlineData("--daily", "2026-03-14", "--level", "3")]
    public void Bad_options_exit_two_with_usage_on_stderr(params string[] args)
    {
        var run = GameProcess.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("error:", run.Stderr);
        Assert.Contains("Usage:", run.Stderr);
        // The usage text belongs to the error here, so a script reading stdout must not receive
        // it.
        Assert.DoesNotContain("Usage:", run.Stdout);
    }

    [Fact]
    public void Headless_run_stops_after_its_frames()
    {
        using var dir = new TempDir();
        var run = GameProcess.Run("--headless", "--frames", "30", "--data-dir", dir.Path);
        Assert.Equal(0, run.ExitCode);
        // The printed path shows that --data-dir was really used for the saves.
        Assert.Contains("Saves: " + Path.Combine(dir.Path, "prefs.json"), run.Stdout);
    }

    [Fact]
    public void A_headless_run_keeps_the_analytics_journal_in_the_data_folder_unless_switched_off()
    {
        using var dir = new TempDir();
        var run = GameProcess.Run("--headless", "--frames", "30", "--data-dir", dir.Path);
        Assert.Equal(0, run.ExitCode);
        var journal = dir.File("analytics.jsonl");
        Assert.Contains("Analytics journal: " + journal, run.Stdout);
        // Matched as raw text, so the journal has to write its JSON without a space after the
        // colon.
        Assert.Contains("\"name\":\"SetGameServer\"", File.ReadAllText(journal));

        // A fresh folder, because the first one already holds a journal and would hide whether the
        // switch works.
        using var quiet = new TempDir();
        run = GameProcess.Run("--headless", "--frames", "30", "--data-dir", quiet.Path, "--no-analytics");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Analytics journal: off", run.Stdout);
        Assert.False(File.Exists(quiet.File("analytics.jsonl")));
    }

    [Fact]
    public void Autoplay_headless_plays_the_level_to_the_finish_and_books_it()
    {
        using var dir = new TempDir();
        var prefs = dir.File("prefs.json");
        // The save starts with only level 1 finished, so the value read back can reach 2 only if
        // this run books the level.
        File.WriteAllText(prefs, "{ \"CUR_LEVEL\": 2, \"HAVE_FINISH_MOST_LEVEL\": 1 }\n");
        var run = GameProcess.Run("--headless", "--frames", "3600", "--autoplay", "--level", "2", "--data-dir", dir.Path);
        Assert.Equal(0, run.ExitCode);
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        // Level 2 is booked; with time left the bot takes the reward and plays on.
        Assert.InRange(saved.RootElement.GetProperty("HAVE_FINISH_MOST_LEVEL").GetInt32(), 2, 60);
    }

    [DisplayFact]
    public void The_generator_tool_opens_in_the_window_and_writes_nothing_without_a_key()
    {
        using var dir = new TempDir();
        var generated = Path.Combine(Huedasher.Engine.ContentPaths.FindContentRoot()!, "LevelByGenerated");
        // Pairs each path with its write time, so an added, removed or rewritten file changes the
        // list. Sorting makes the two lists comparable, as GetFiles promises no order, and a
        // missing folder counts as empty.
        string[] Snapshot() => Directory.Exists(generated)
            ? Directory.GetFiles(generated).Order(StringComparer.Ordinal).Select(f => f + "@" + File.GetLastWriteTimeUtc(f).Ticks).ToArray()
            : [];
        // Has to be taken before the run, which works on the real content folder and not on a
        // copy.
        var before = Snapshot();
        var run = GameProcess.Run("--tool", "generator", "--frames", "5", "--windowed", "360x640", "--data-dir", dir.Path);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void Level_starts_there_and_leaves_the_saved_progress_alone()
    {
        using var dir = new TempDir();
        var prefs = dir.File("prefs.json");
        // All three values differ from the level 4 asked for below, so writing that level into the
        // save would show.
        File.WriteAllText(prefs, "{ \"CUR_LEVEL\": 2, \"HAVE_FINISH_MOST_LEVEL\": 1, \"LOCAL_DIAMOND_NUM\": 40 }\n");
        var run = GameProcess.Run("--headless", "--frames", "120", "--level", "4", "--data-dir", dir.Path);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Starting at level 4.", run.Stdout);
        Assert.DoesNotContain("Not available yet", run.Stdout);
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(2, saved.RootElement.GetProperty("CUR_LEVEL").GetInt32());
        Assert.Equal(1, saved.RootElement.GetProperty("HAVE_FINISH_MOST_LEVEL").GetInt32());
        Assert.Equal(40, saved.RootElement.GetProperty("LOCAL_DIAMOND_NUM").GetInt32());
    }

    [Fact]
    public void A_level_that_does_not_exist_is_an_error()
    {
        using var dir = new TempDir();
        var run = GameProcess.Run("--headless", "--frames", "2", "--level", "99", "--data-dir", dir.Path);
        // The code is 1 and not 2: 99 is a well-formed level number, and the run fails only
        // because no such level exists.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("there is no level 99", run.Stderr);
    }

    [Fact]
    public void Missing_data_dir_is_created()
    {
        using var dir = new TempDir();
        // Neither "a" nor "b" exists yet, so the game has to create the parent folder as well.
        var nested = Path.Combine(dir.Path, "a", "b");
        Assert.Equal(0, GameProcess.Run("--headless", "--frames", "1", "--data-dir", nested).ExitCode);
        Assert.True(Directory.Exists(nested));
    }

    [Fact]
    public void Window_without_a_display_fails_with_a_message_instead_of_crashing()
    {
        using var dir = new TempDir();
        var run = GameProcess.Run(["--frames", "1", "--data-dir", dir.Path], withoutDisplay: true);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display", run.Stderr);
    }

    /// <summary>A display name no X server answers on here.</summary>
    private static string SilentDisplay()
    {
        // Counts up from 4242 until a number has neither a socket nor a lock file, the two traces
        // a local X server leaves in /tmp. If 4242 has either one and 4243 has none, the result is
        // ":4243".
        for (int n = 4242; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData("--frames", "1")]
    [InlineData("--demo", "--frames", "1")]
    [InlineData("--tool", "generator", "--frames", "1")]
    public void A_display_that_does_not_answer_is_one_clear_line_and_exit_one(params string[] args)
    {
        using var data = new TempDir();
        // These arguments carry no --data-dir, so XDG_DATA_HOME points the default data folder at
        // a temporary one and keeps the user's own saves out of the test.
        var run = GameProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = SilentDisplay(), ["XDG_DATA_HOME"] = data.Path }, GameProcess.GameDll);
        Assert.Equal(1, run.ExitCode);
        // Single fails on a second non-blank line, so a stack trace or library log beside the
        // message breaks the test.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("error: cannot open the display ':", line);
    }

    [Theory]
    [InlineData("generator", "LevelByGenerated/Level20.json")]
    [InlineData("levels", "Levels/Level60.json")]
    public void A_headless_tool_run_writes_its_levels_and_exits_without_touching_the_data_folder(string tool, string written)
    {
        using var install = new TempDir();
        using var data = new TempDir();
        // Runs the copied dll, so the levels are written under the copy's content folder, where
        // the next check looks.
        var run = GameProcess.Run(["--tool", tool, "--headless"], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data.Path }, InstallForTools(install.Path));
        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(Path.Combine(install.Path, "content", written)), written + " was not written");
        // With XDG_DATA_HOME set, the default data folder would be "huedasher" beneath it; its
        // absence shows the tool never created it.
        Assert.False(Directory.Exists(Path.Combine(data.Path, "huedasher")), "the tool created the data folder");
        Assert.DoesNotContain("Saves:", run.Stdout);
    }

    [DisplayFact]
    public void The_generator_tool_window_does_not_touch_the_data_folder()
    {
        using var data = new TempDir();
        var run = GameProcess.Run(["--tool", "generator", "--frames", "3", "--windowed", "360x640"], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data.Path }, GameProcess.GameDll);
        Assert.Equal(0, run.ExitCode);
        Assert.False(Directory.Exists(Path.Combine(data.Path, "huedasher")), "the tool created the data folder");
    }

    /// <summary>
    /// The built game and the content its tools read, copied as an installed game with its content beside it,
    /// so a tool's output lands in the copy instead of the checkout. Returns the copy's Huedasher.dll.
    /// </summary>
    private static string InstallForTools(string root)
    {
        // An assembly that the game comes to need must be added here, or the copy will not run. A
        // listed file missing from the test output makes File.Copy throw.
        string[] binaries = ["Huedasher.dll", "Huedasher.deps.json", "Huedasher.runtimeconfig.json", "Huedasher.Engine.dll", "Huedasher.Game.dll", "Raylib-cs.dll"];
        foreach (var file in binaries) File.Copy(Path.Combine(AppContext.BaseDirectory, file), Path.Combine(root, file));
        var content = Huedasher.Engine.ContentPaths.FindContentRoot()!;
        var target = Directory.CreateDirectory(Path.Combine(root, "content")).FullName;
        File.Copy(Path.Combine(content, Huedasher.Engine.ContentPaths.Marker), Path.Combine(target, Huedasher.Engine.ContentPaths.Marker));
        // Levels and LevelByGenerated are left out on purpose of the check: a level file found in
        // the copy afterwards can only have been written by the tool.
        foreach (var folder in new[] { "module", "Water", "WaterMaterial", "Frames", "Beijing", "Effects" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(content, folder), "*", SearchOption.AllDirectories))
            {
                // The path relative to the content root keeps subfolders: content/Water/a/b.png
                // lands in the copy as content/Water/a/b.png. The folder is created first because
                // File.Copy does not make it.
                var copy = Path.Combine(target, Path.GetRelativePath(content, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
        return Path.Combine(root, "Huedasher.dll");
    }
}
