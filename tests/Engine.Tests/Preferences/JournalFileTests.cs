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

    [Fact]
    public void A_failing_file_warns_once_keeps_its_lines_and_writes_them_in_order_at_a_later_retry()
    {
        using var dir = new TempContent();
        var path = dir.PathOf("j.jsonl");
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

        var off = new JournalFile(null, new Log());
        Assert.False(off.Append("x"));
        Assert.Equal(0, off.PendingCount);
    }
}
