using System.Text;

namespace Huedasher.Engine;

/// <summary>
/// An append-only text file in the data directory, one line per entry, written at once (entries are rare).
/// A failed write never reaches the caller: the first failure of an outage is logged as one warning, the
/// lines wait in memory (the oldest are dropped beyond <see cref="MaxPending"/>) and go out with a later
/// append, tried at most every <see cref="RetryMilliseconds"/> ms. A write that would take the file past
/// <see cref="RotateBytes"/> first renames it to name.1 (replacing the one before), so two files at most
/// are kept, whatever the length of play.
/// </summary>
public sealed class JournalFile
{
    public const int MaxPending = 1000;
    public const long RetryMilliseconds = 30_000;
    public const long RotateBytes = 1L << 20;

    private readonly Queue<string> pending = new();
    private readonly Log log;
    private readonly StringBuilder batch = new(256);
    // Set from the first failed write of an outage until a write succeeds again.
    private long? lastFailure;

    /// <param name="path">The file; null keeps nothing (the journal is switched off).</param>
    public JournalFile(string? path, Log log)
    {
        FilePath = path;
        this.log = log;
    }

    public string? FilePath { get; }

    /// <summary>Where the full file goes when it is rotated: name.1.</summary>
    public string? RotatedPath => FilePath == null ? null : FilePath + ".1";

    /// <summary>Lines not yet on disk.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Milliseconds of wall clock; spaces out retries after a failed write.</summary>
    internal Func<long> Clock { get; set; } = static () => Environment.TickCount64;

    /// <summary>Appends one line (without its line break); true when it, and everything before it, is on disk.</summary>
    public bool Append(string line)
    {
        if (FilePath == null) return false;
        if (pending.Count == MaxPending) pending.Dequeue();
        pending.Enqueue(line);
        long now = Clock();
        if (lastFailure is { } failed && now - failed < RetryMilliseconds) return false;
        try
        {
            batch.Clear();
            foreach (var l in pending) batch.Append(l).Append('\n');
            var bytes = Encoding.UTF8.GetBytes(batch.ToString());
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Opening a pipe to append would wait for a reader; a folder or a device is no journal either.
            var kind = GuardedFile.KindOf(FilePath, out var what);
            if (kind is FileKind.Directory or FileKind.Other) throw new IOException(GuardedFile.NotRegular(what));
            if (kind == FileKind.Regular && new FileInfo(FilePath).Length is > 0 and var length && length + bytes.Length > RotateBytes)
                File.Move(FilePath, RotatedPath!, overwrite: true);
            using (var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                fs.Write(bytes);
                fs.Flush();
            }
            pending.Clear();
            if (lastFailure != null) log.Info($"Journal '{FilePath}' is written again");
            lastFailure = null;
            return true;
        }
        catch (Exception ex)
        {
            if (lastFailure == null)
                log.Warning($"Cannot write the journal '{FilePath}': {ex.Message} (the game goes on; will retry)");
            lastFailure = now;
            return false;
        }
    }
}
