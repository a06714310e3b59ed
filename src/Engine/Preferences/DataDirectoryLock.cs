namespace Huedasher.Engine;

/// <summary>
/// Keeps a data directory to one running copy of the game: an exclusive lock on <see cref="FileName"/> in
/// it, held for the whole session. Two copies on one directory would each keep their own balance and the
/// last to save would silently win. The system drops the lock when the process ends, however it ends, so a
/// kill never leaves a stale one; the empty file itself stays.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "huedasher.lock";

    private readonly FileStream stream;

    private DataDirectoryLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock; null when another process holds it (<paramref name="inUse"/>) or the lock file cannot
    /// be made (<paramref name="problem"/> says why).
    /// </summary>
    public static DataDirectoryLock? TryTake(string directory, out bool inUse, out string problem)
    {
        inUse = false;
        problem = "";
        var path = Path.Combine(directory, FileName);
        if (GuardedFile.KindOf(path, out var what) is FileKind.Directory or FileKind.Other)
        {
            problem = $"'{path}' is {GuardedFile.NotRegular(what)}";
            return null;
        }
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021))
        {
            // EWOULDBLOCK on Linux and macOS, sharing and lock violations on Windows.
            inUse = true;
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
        }
        return null;
    }

    public void Dispose() => stream.Dispose();
}
