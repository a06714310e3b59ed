namespace Huedasher.Engine;

public enum LogLevel { Debug = -1, Info = 0, Warning = 1, Error = 2 }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// Debug, info, warning and error messages with one off switch. The last messages are kept in memory so
/// tests and the crash message can show them; an optional writer (console, file) receives those at or above
/// <see cref="WriterLevel"/>, by default only warnings and errors: a player's terminal shows real problems.
/// </summary>
public sealed class Log
{
    private const int Keep = 512;
    private readonly Queue<LogEntry> recent = new();
    private readonly object gate = new();

    /// <summary>When false, nothing is recorded or written.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Receives every message at or above <see cref="WriterLevel"/> while <see cref="Enabled"/>; null writes nowhere but memory.</summary>
    public Action<LogEntry>? Writer { get; set; }

    /// <summary>Messages below this level are kept in memory but not handed to <see cref="Writer"/>.</summary>
    public LogLevel WriterLevel { get; set; } = LogLevel.Warning;

    /// <summary>Developer chatter: kept in memory, written only where a writer asks for debug lines.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            if (recent.Count == Keep) recent.Dequeue();
            recent.Enqueue(entry);
        }
        if (level >= WriterLevel) Writer?.Invoke(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return recent.ToArray(); }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (gate)
        {
            foreach (var e in recent)
                if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Clear()
    {
        lock (gate) recent.Clear();
    }

    /// <summary>Writer for a terminal: warnings and errors to stderr, info and debug lines to stdout.</summary>
    public static void ConsoleWriter(LogEntry e)
    {
        var w = e.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        w.WriteLine(e.Level switch { LogLevel.Debug => "debug: ", LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + e.Message);
    }
}
