/*
 * Starts the built game as real processes to check which data folder it uses, that a second copy
 * is turned away from a folder in use, and that unusable paths end in a one-line error.
 * RunningCopy holds a folder for as long as a test needs it: its constructor returns only once the
 * game has printed its save path, and Kill or Dispose ends it. The other runs go through
 * GameProcess.Run, which hands back the exit code and both outputs. Each test works in its own
 * temporary folders, so no test's lock can meet another's.
 */
using System.Diagnostics;

namespace Huedasher.Desktop.Tests;

/// <summary>The data folder as the built game picks it and holds it: one running copy per folder, never a shared one.</summary>
public class DataFolderTests
{
    /// <summary>A copy of the game that plays on until killed, once it has said where it saves (so it holds the folder).</summary>
    private sealed class RunningCopy : IDisposable
    {
        private readonly Process process;

        /// <summary>
        /// Blocks until the copy reports its save path; a test that went on sooner could start its
        /// second copy before the first held the lock.
        /// </summary>
        public RunningCopy(string dataDir)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { GameProcess.GameDll, "--headless", "--autoplay", "--data-dir", dataDir }) info.ArgumentList.Add(a);
            process = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
            // The error text is thrown away but must still be read, or a full pipe would stall the
            // game.
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
            // The lock is taken before the first line is printed.
            string? line;
            // ReadLine gives null once the copy closes its output, so a copy that dies early ends
            // the loop and fails the assert below instead of hanging the test.
            while ((line = process.StandardOutput.ReadLine()) != null && !line.StartsWith("Saves: ", StringComparison.Ordinal)) { }
            Assert.True(line != null, $"the first copy ended before it said where it saves (exit {(process.HasExited ? process.ExitCode : 0)})");
            // Keeps draining the output in the background, as this copy plays on without a frame
            // limit and would block on a full pipe.
            _ = process.StandardOutput.ReadToEndAsync();
        }

        /// <summary>SIGKILL: nothing of the game runs to release anything.</summary>
        public void Kill()
        {
            process.Kill();
            // Kill only requests the end; waiting makes sure the process is gone, and its hold on
            // the folder with it, before the caller starts another copy.
            process.WaitForExit();
        }

        public void Dispose()
        {
            // A test may have killed the copy already, so only a live one is killed here.
            if (!process.HasExited) Kill();
            process.Dispose();
        }
    }

    [Theory]
    [InlineData("--headless", "--frames", "5")]
    [InlineData("--headless", "--autoplay", "--level", "3", "--frames", "5")]
    [InlineData("--frames", "1")]
    [InlineData("--demo", "--frames", "1")]
    public void A_second_copy_on_the_same_folder_says_in_one_line_that_it_is_in_use_and_exits_1(params string[] args)
    {
        using var dir = new TempDir();
        // Declared after the folder, so it is disposed first: the game is dead before its folder
        // is cleaned up.
        using var first = new RunningCopy(dir.Path);

        // Without a display: a window run must be turned away before it tries to open one.
        var second = GameProcess.Run([.. args, "--data-dir", dir.Path], withoutDisplay: true);

        Assert.Equal(1, second.ExitCode);
        // Compares the whole error output, so a second line or a stack trace fails the test as
        // well.
        Assert.Equal($"error: the data folder '{dir.Path}' is in use by another running copy of the game", second.Stderr.TrimEnd('\n'));
        Assert.Equal("", second.Stdout);
    }

    [Fact]
    public void A_killed_copy_leaves_no_stale_lock_and_copies_on_other_folders_run_side_by_side()
    {
        using var dir = new TempDir();
        using var other = new TempDir();
        using var first = new RunningCopy(dir.Path);

        var beside = GameProcess.Run("--headless", "--frames", "5", "--data-dir", other.Path);
        Assert.True(beside.ExitCode == 0, beside.Stderr);

        first.Kill();
        var after = GameProcess.Run("--headless", "--frames", "5", "--data-dir", dir.Path);
        Assert.True(after.ExitCode == 0, after.Stderr);
        Assert.Contains("Saves: " + dir.File("prefs.json"), after.Stdout);
    }

    [Theory]
    [InlineData("missing home", false, false)]
    [InlineData("missing home, --data-dir", true, false)]
    [InlineData("missing home, XDG_DATA_HOME", false, true)]
    public void A_missing_home_folder_is_refused_unless_a_folder_is_given(string what, bool dataDirGiven, bool xdgGiven)
    {
        using var dir = new TempDir();
        var home = dir.File("no-such-home");
        // The home path is never created, so only --data-dir or XDG_DATA_HOME can supply a folder.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdgGiven ? dir.File("xdg") : null };
        string[] args = dataDirGiven ? ["--headless", "--frames", "2", "--data-dir", dir.File("given")] : ["--headless", "--frames", "2"];

        var run = GameProcess.Run(args, withoutDisplay: false, environment: env);

        if (!dataDirGiven && !xdgGiven)
        {
            Assert.Equal(1, run.ExitCode);
            Assert.Equal($"error: no folder for the saves: the home folder '{home}' does not exist; give one with --data-dir DIR or set XDG_DATA_HOME",
                run.Stderr.TrimEnd('\n'));
            Assert.Equal("", run.Stdout);
            // The refusal must not create the missing home folder as a side effect.
            Assert.False(Directory.Exists(home), what);
            return;
        }
        Assert.True(run.ExitCode == 0, $"{what}: {run.Stderr}");
        // A folder given by --data-dir is used as it is, while XDG_DATA_HOME gets a huedasher
        // folder beneath it.
        var expected = dataDirGiven ? dir.File("given/prefs.json") : dir.File("xdg/huedasher/prefs.json");
        Assert.Contains("Saves: " + expected, run.Stdout);
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(expected)!, "analytics.jsonl")), what);
    }

    [Theory]
    [InlineData("zero", "a character device")]
    [InlineData("fifo", "a named pipe")]
    [InlineData("directory", "a directory")]
    public void A_level_file_that_is_no_regular_file_is_refused_in_one_line(string kind, string what)
    {
        using var dir = new TempDir();
        var file = dir.File("level.json");
        // Reading /dev/zero never ends and opening a pipe without a writer blocks, so the game has
        // to look at the kind of file before reading it.
        switch (kind)
        {
            case "zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "fifo":
                using (var p = Process.Start("mkfifo", [file])) p.WaitForExit();
                break;
            default: Directory.CreateDirectory(file); break;
        }

        var run = GameProcess.Run("--headless", "--frames", "5", "--level-file", file, "--data-dir", dir.File("data"));

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"error: level file '{file}' is not a regular file ({what})", run.Stderr.TrimEnd('\n'));
    }
}
