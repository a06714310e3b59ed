using Huedasher.Engine;

namespace Huedasher.Desktop;

/// <summary>The session's data folder: chosen, created and locked before anything reads or writes in it.</summary>
public static class DataFolder
{
    /// <summary>
    /// The lock on <paramref name="given"/> (else the default folder), held until the session ends; null after a
    /// one-line error on stderr when there is no folder, it cannot be made, or another copy of the game holds it.
    /// </summary>
    public static DataDirectoryLock? Take(string? given, out string dataDir)
    {
        dataDir = "";
        string noHome = "";
        var chosen = given ?? ContentPaths.DefaultDataDirectory(out noHome);
        if (chosen == null)
        {
            Console.Error.WriteLine($"error: no folder for the saves: {noHome}; give one with --data-dir DIR or set XDG_DATA_HOME");
            return null;
        }
        try
        {
            dataDir = Path.GetFullPath(chosen);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot use the data folder: {e.Message}");
            return null;
        }
        // A second copy on the same folder would keep its own balance and overwrite this one's progress.
        var taken = DataDirectoryLock.TryTake(dataDir, out bool inUse, out var problem);
        if (taken == null)
        {
            Console.Error.WriteLine(inUse
                ? $"error: the data folder '{dataDir}' is in use by another running copy of the game"
                : $"error: cannot lock the data folder '{dataDir}': {problem}");
        }
        return taken;
    }
}
