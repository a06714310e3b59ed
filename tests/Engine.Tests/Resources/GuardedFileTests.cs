/*
 * Checks that GuardedFile.ReadAll returns a file's bytes, or null with a reason, and that KindOf
 * reports what sits at the path. TempContent sets up the links, pipes, devices and oversized files
 * the cases need.
 */
namespace Huedasher.Engine.Tests;

public class GuardedFileTests
{
    [Theory]
    [InlineData("regular", "", "{}")]
    [InlineData("link", "", "{}")]
    [InlineData("missing", "not found", null)]
    [InlineData("dangling", "not found", null)]
    [InlineData("directory", "not a regular file (a directory)", null)]
    [InlineData("fifo", "not a regular file (a named pipe)", null)]
    [InlineData("zero", "not a regular file (a character device)", null)]
    [InlineData("big", "larger than the 1 MiB a file may have (1048577 bytes)", null)]
    public void Only_regular_files_under_the_limit_are_read(string kind, string problem, string? text)
    {
        using var dir = new TempContent();
        var file = kind switch
        {
            "regular" => dir.Write("f.json", "{}"),
            "missing" => dir.PathOf("f.json"),
            _ => dir.Place("f.json", kind, GuardedFile.PreferencesLimit, "{}"),
        };

        // Opening a pipe nobody writes to can block for good, hence the guard around the read.
        var (bytes, said) = dir.WithoutHanging(() => (GuardedFile.ReadAll(file, GuardedFile.PreferencesLimit, out var p), p));

        Assert.Equal(text, bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes));
        Assert.Equal(problem, said);
        // A link counts as its target, so a dangling one is missing. "big" is still Regular,
        // because size concerns ReadAll alone.
        Assert.Equal(kind is "regular" or "link" ? FileKind.Regular
            : kind is "missing" or "dangling" ? FileKind.Missing
            : kind == "directory" ? FileKind.Directory
            : kind == "big" ? FileKind.Regular : FileKind.Other, GuardedFile.KindOf(file));
    }

    [Fact]
    public void A_file_exactly_at_the_limit_is_read_whole()
    {
        using var dir = new TempContent();
        // The limit is inclusive: 1048576 bytes pass, while 1048577 are refused above.
        var file = dir.Write("f", new byte[GuardedFile.PreferencesLimit]);
        Assert.Equal(GuardedFile.PreferencesLimit, GuardedFile.ReadAll(file, GuardedFile.PreferencesLimit, out _)!.Length);
    }
}
