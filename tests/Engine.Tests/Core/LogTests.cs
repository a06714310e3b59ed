/*
 * Checks that Log keeps each entry in memory whatever its level, while WriterLevel decides which
 * ones are also handed to the Writer callback.
 */
using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

public class LogTests
{
    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Warning, true)]
    [InlineData(LogLevel.Error, true)]
    public void By_default_only_problems_reach_the_writer_and_everything_stays_in_memory(LogLevel level, bool written)
    {
        var lines = new List<LogEntry>();
        var log = new Log { Writer = lines.Add };
        log.Write(level, "message");
        // Info must leave the list empty, while Warning and Error each add one line.
        Assert.Equal(written, lines.Count == 1);
        Assert.True(log.Contains(level, "message"));

        // A tool that wants its chatter lowers the bar.
        log.WriterLevel = LogLevel.Info;
        log.Write(level, "again");
        Assert.Contains(lines, e => e.Message == "again");
    }
}
