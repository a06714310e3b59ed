/*
 * Checks an append-only line file that keeps lines in memory while its disk fails and rotates
 * itself at a size limit. The tests break the disk by putting a directory, pipe or device where
 * the file should be, and move a clock of their own past the retry pause instead of waiting.
 * Append returns true only when the line, along with those waiting before it, has reached the
 * file. The size tests work with a fixed line of known length, so the limit can be hit to the
 * byte.
 */
namespace Huedasher.Engine.Tests;

public class JournalFileTests
{
    [Fact]
    public void Lines_are_appended_one_per_line_and_kept_across_reopens()
    {
        using var dir = new TempContent();
        var path = dir.PathOf("sub/j.jsonl");
        Assert.True(new JournalFile(path, new Log()).Append("{\"a\":1}"));
        Assert.True(new JournalFile(path, new Log()).Append("{\"b\":\"ü\"}"));
        Assert.Equal("{\"a\":1}\n{\"b\":\"ü\"}\n", File.ReadAllText(path));
    }

    /// <summary>
    /// The clock starts at 0 and stands at 10 when the directory is removed, so "three" falls into
    /// the pause and is queued without touching the disk. One retry period later "four" brings the
    /// whole queue out in order.
    /// </summary>
    [Fact]
    public void A_failing_file_warns_once_keeps_its_lines_and_writes_them_in_order_at_a_later_retry()
    {
        using var dir = new TempContent();
        var path = dir.PathOf("j.jsonl");
        // A directory at the file's own path makes opening it for writing fail.
        Directory.CreateDirectory(path);
        var log = new Log();
        long now = 0;
        var journal = new JournalFile(path, log) { Clock = () => now };
        Assert.False(journal.Append("one"));
        now += 10;
        Assert.False(journal.Append("two"));
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal(2, journal.PendingCount);

        // Fixed, but too soon for a retry: the line waits with the others.
        Directory.Delete(path);
        Assert.False(journal.Append("three"));
        Assert.False(File.Exists(path));

        now += JournalFile.RetryMilliseconds;
        Assert.True(journal.Append("four"));
        Assert.Equal("one\ntwo\nthree\nfour\n", File.ReadAllText(path));
        Assert.Equal(0, journal.PendingCount);
        Assert.True(log.Contains(LogLevel.Info, "written again"));
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_long_outage_keeps_only_the_newest_lines_and_a_switched_off_journal_writes_nothing()
    {
        using var dir = new TempContent();
        var path = dir.PathOf("j.jsonl");
        Directory.CreateDirectory(path);
        long now = 0;
        var journal = new JournalFile(path, new Log()) { Clock = () => now };
        for (int i = 0; i < JournalFile.MaxPending + 5; i++) journal.Append("line " + i);
        Assert.Equal(JournalFile.MaxPending, journal.PendingCount);
        Directory.Delete(path);
        now += JournalFile.RetryMilliseconds;
        journal.Append("last");
        var lines = File.ReadAllLines(path);
        Assert.Equal(JournalFile.MaxPending, lines.Length);
        Assert.Equal("line 6", lines[0]);
        Assert.Equal("last", lines[^1]);

        // A null path switches the journal off: lines are refused and not queued, so they cannot
        // pile up in memory.
        var off = new JournalFile(null, new Log());
        Assert.False(off.Append("x"));
        Assert.Equal(0, off.PendingCount);
    }

    private const string Line = "{\"name\":\"TK_WIN_GAME\",\"value\":\"\"}";

    /// <summary>
    /// A file may fill the limit exactly: with 34 bytes free the 34-byte line still goes in, with
    /// 33 free it would end one byte over and the file is moved first.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1000, false, false)]
    [InlineData((int)JournalFile.RotateBytes - 34, false, false)]
    [InlineData((int)JournalFile.RotateBytes - 33, false, true)]
    [InlineData((int)JournalFile.RotateBytes - 33, true, true)]
    [InlineData((int)JournalFile.RotateBytes + 5000, false, true)]
    public void A_write_that_would_pass_the_limit_first_moves_the_file_to_name_1(int startBytes, bool olderRotated, bool rotates)
    {
        using var dir = new TempContent();
        var path = dir.PathOf("analytics.jsonl");
        var start = new string('x', Math.Max(0, startBytes - 1)) + (startBytes > 0 ? "\n" : "");
        if (startBytes > 0) File.WriteAllText(path, start);
        if (olderRotated) File.WriteAllText(path + ".1", "older\n");

        // The rows' limits count on a line of 34 bytes with its line break.
        Assert.Equal(34, Line.Length + 1);

        Assert.True(new JournalFile(path, new Log()).Append(Line));

        Assert.Equal(rotates ? Line + "\n" : start + Line + "\n", File.ReadAllText(path));
        // After a move the rotated file holds the former content and replaces an older one;
        // without a move an older one stays as it was.
        Assert.Equal(rotates ? start : olderRotated ? "older\n" : null, File.Exists(path + ".1") ? File.ReadAllText(path + ".1") : null);
    }

    [Fact]
    public void A_long_session_keeps_two_files_of_at_most_the_limit()
    {
        using var dir = new TempContent();
        var path = dir.PathOf("analytics.jsonl");
        var journal = new JournalFile(path, new Log());
        // Three times the limit forces more than one rotation, so an older rotated file has to
        // give way for two files to remain.
        for (long written = 0; written < 3 * JournalFile.RotateBytes; written += Line.Length + 1) journal.Append(Line);

        Assert.Equal([path, path + ".1"], Directory.GetFiles(dir.Root).Order(StringComparer.Ordinal));
        Assert.InRange(new FileInfo(path).Length, 1, JournalFile.RotateBytes);
        // The file was moved because 34 more bytes did not fit, so it is at most 33 bytes, the
        // line without its break, short of the limit.
        Assert.InRange(new FileInfo(path + ".1").Length, JournalFile.RotateBytes - Line.Length, JournalFile.RotateBytes);
    }

    [Theory]
    [InlineData("fifo", "a named pipe")]
    [InlineData("zero", "a character device")]
    public void A_journal_that_is_no_regular_file_fails_like_a_broken_disk_without_waiting(string kind, string what)
    {
        using var dir = new TempContent();
        var path = dir.Place("analytics.jsonl", kind);
        var log = new Log();

        // Opening a pipe that nobody reads can block forever, so the call runs under a guard
        // against hanging.
        Assert.False(dir.WithoutHanging(() => new JournalFile(path, log).Append(Line)));
        Assert.True(log.Contains(LogLevel.Warning, "not a regular file (" + what + ")"), string.Join("\n", log.Entries));
    }
}
