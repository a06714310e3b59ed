/*
 * Tests --replay at two levels. The first test calls CommandLine.Parse in this process and checks
 * which option combinations are accepted; the second runs the built game on unusable files and
 * checks how it reports them.
 */
namespace Huedasher.Desktop.Tests;

/// <summary>--replay takes the run's level, seed and input from its file and keeps no saves: options it would ignore are errors.</summary>
public class ReplayCommandLineTests
{
    /// <summary>
    /// A null error means the line must be accepted; otherwise the text is a part of the expected
    /// message. Parsing does not need run.json to exist. With --tool or --demo the message names
    /// --replay as the option that does not fit; elsewhere it names the other option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--replay", "run.json" }, null)]
    [InlineData(new[] { "--replay", "run.json", "--headless", "--frames", "9" }, null)]
    [InlineData(new[] { "--replay", "run.json", "--windowed", "360x640", "--screenshot", "a.png" }, null)]
    [InlineData(new[] { "--replay" }, "--replay needs a value")]
    [InlineData(new[] { "--replay", "run.json", "--level", "3" }, "cannot be combined with --level")]
    [InlineData(new[] { "--level-file", "l.json", "--replay", "run.json" }, "cannot be combined with --level-file")]
    [InlineData(new[] { "--replay", "run.json", "--seed", "4" }, "cannot be combined with --seed")]
    [InlineData(new[] { "--replay", "run.json", "--autoplay" }, "cannot be combined with --autoplay")]
    [InlineData(new[] { "--replay", "run.json", "--start-run" }, "cannot be combined with --start-run")]
    [InlineData(new[] { "--replay", "run.json", "--data-dir", "d" }, "cannot be combined with --data-dir")]
    [InlineData(new[] { "--tool", "levels", "--replay", "run.json" }, "--tool levels runs a tool and cannot be combined with --replay")]
    [InlineData(new[] { "--demo", "--replay", "run.json" }, "cannot be combined with --replay")]
    public void Replay_options_are_read_or_refused(string[] args, string? error)
    {
        var parsed = CommandLine.Parse(args);
        if (error == null)
        {
            Assert.Null(parsed.Error);
            Assert.Equal("run.json", parsed.Options!.ReplayFile);
        }
        else
        {
            Assert.NotNull(parsed.Error);
            Assert.Contains(error, parsed.Error);
        }
    }

    [Theory]
    [InlineData("missing.json", "does not exist")]
    [InlineData("", "is not a regular file (a directory)")]
    [InlineData("foreign.json", "field 'format'")]
    [InlineData("empty.json", "not JSON")]
    public void A_bad_replay_file_is_one_line_and_exit_code_1(string name, string fragment)
    {
        using var dir = new TempDir();
        // Valid JSON without a "format" field, so it gets past the parser and fails on the field
        // check, while empty.json already fails as JSON.
        File.WriteAllText(dir.File("foreign.json"), "{\"name\": \"Level3\", \"components\": []}");
        File.WriteAllText(dir.File("empty.json"), "");
        // A name of length 0 passes the folder itself as the replay file. missing.json is never
        // written, so its path leads nowhere.
        var run = GameProcess.Run(["--replay", name.Length == 0 ? dir.Path : dir.File(name), "--headless"], withoutDisplay: true);
        Assert.Equal(1, run.ExitCode);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The whole report must fit on one line, so a stack trace after the message would fail
        // here.
        Assert.Single(lines);
        Assert.StartsWith("error: replay file", lines[0]);
        Assert.Contains(fragment, lines[0]);
    }
}
