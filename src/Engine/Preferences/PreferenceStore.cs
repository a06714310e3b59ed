using System.Globalization;

namespace Huedasher.Engine;

/// <summary>
/// Typed key-value store of the player's data (ints, floats, strings), kept in prefs.json in
/// <see cref="DataDirectory"/>, or only in memory when that is null.
/// A value keeps the kind it was set with: <see cref="GetFloat"/> also reads an int, but
/// <see cref="GetInt"/> of a float or string, and <see cref="GetString"/> of a number, give the default.
/// Changes are written by <see cref="Flush"/> (end of every frame) and <see cref="FlushAtExit"/> only when
/// something changed, atomically: temp file flushed to disk, previous good file kept as prefs.json.bak, a
/// rename, then the folder itself synced so the rename survives a power cut. Only regular files are read, at
/// most <see cref="GuardedFile.PreferencesLimit"/> bytes; anything else at the store's names is set aside.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private const long RetryMilliseconds = 1000;

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private bool mainFileIsGood;
    // What prefs.json holds while it is good: the next save's backup is written from these bytes.
    private byte[]? mainFileBytes;
    private long? lastFailure;
    private bool failureLogged;
    private bool syncFailureLogged;

    public PreferenceStore(string? dataDirectory, Log log)
    {
        DataDirectory = dataDirectory;
        Log = log;
        if (dataDirectory != null)
        {
            FilePath = Path.Combine(dataDirectory, FileName);
            Open();
        }
    }

    public string? DataDirectory { get; }
    public Log Log { get; }

    /// <summary>prefs.json in the data directory, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>Something changed since the last successful write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Every key, sorted ordinally.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = new string[values.Count];
            values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>Writes so far (tests check that an unchanged store does not write).</summary>
    internal int WriteCount { get; private set; }

    /// <summary>Called with the temp file's path after it is on disk and before it replaces prefs.json (crash tests).</summary>
    internal Action<string>? BeforeCommit { get; set; }

    /// <summary>
    /// Called between the steps of a write (temp file on disk, backup copied, backup in place), so a crash
    /// test can widen each window in which a kill may land.
    /// </summary>
    internal Action? BetweenCommitSteps { get; set; }

    /// <summary>Milliseconds of wall clock; spaces out retries after a failed write.</summary>
    internal Func<long> Clock { get; set; } = static () => Environment.TickCount64;

    /// <summary>Flushes the folder's entries to disk after a rename; null when done, else the reason.</summary>
    internal Func<string, string?> SyncDirectory { get; set; } = NativeFiles.SyncDirectory;

    private string TempPath => FilePath + ".tmp";
    private string BackupPath => FilePath + ".bak";

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        return v.Kind switch
        {
            PreferenceKind.Float => v.Float,
            PreferenceKind.Int => v.Int,
            _ => defaultValue,
        };
    }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Stores a float; NaN and infinities have no JSON form and are refused with a logged warning.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference '{key}' not set: {value.ToString(CultureInfo.InvariantCulture)} cannot be saved");
            return;
        }
        Set(key, PreferenceValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        IsDirty = true;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        IsDirty = true;
    }

    /// <summary>
    /// Writes pending changes. A failed write is logged once, stays pending and is tried again on a later
    /// flush, at most once a second, so a broken disk does not cost every frame. Never throws.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty || FilePath == null) return;
        if (lastFailure is { } failed && Clock() - failed < RetryMilliseconds) return;
        TrySave(out _);
    }

    /// <summary>
    /// The save before the process ends: tried at once even inside the pause after a failed write, since
    /// there is no later one, and a failure is reported again. True when nothing is left unsaved.
    /// </summary>
    public bool FlushAtExit()
    {
        if (!IsDirty || FilePath == null) return true;
        if (TrySave(out var error)) return true;
        Log.Error($"Preferences not saved at exit, the changes since the last save are lost: cannot write '{FilePath}': {error}");
        return false;
    }

    private bool TrySave(out string error)
    {
        error = "";
        try
        {
            Commit();
            IsDirty = false;
            if (failureLogged) Log.Info($"Preferences saved to '{FilePath}' again");
            lastFailure = null;
            failureLogged = false;
            return true;
        }
        catch (Exception ex)
        {
            error = ex.Message;
            lastFailure = Clock();
            if (!failureLogged)
            {
                failureLogged = true;
                Log.Error($"Cannot save preferences to '{FilePath}': {ex.Message} (will retry)");
            }
            return false;
        }
    }

    private void Commit()
    {
        Directory.CreateDirectory(DataDirectory!);
        var bytes = PreferenceFile.Write(values);
        // Written larger than it may be read, the file would be refused at the next start.
        if (bytes.Length > GuardedFile.PreferencesLimit)
            throw new IOException($"the preferences take {bytes.Length} bytes, more than the {GuardedFile.SizeText(GuardedFile.PreferencesLimit)} the file may hold");
        WriteNew(TempPath, bytes);
        BeforeCommit?.Invoke(TempPath);
        BetweenCommitSteps?.Invoke();
        if (mainFileIsGood && mainFileBytes != null)
        {
            // Written from what prefs.json holds, not moved away, so prefs.json exists whole at every moment.
            var backupTemp = BackupPath + ".tmp";
            WriteNew(backupTemp, mainFileBytes);
            BetweenCommitSteps?.Invoke();
            ClearForRename(BackupPath);
            File.Move(backupTemp, BackupPath, overwrite: true);
            BetweenCommitSteps?.Invoke();
        }
        ClearForRename(FilePath!);
        File.Move(TempPath, FilePath!, overwrite: true);
        mainFileIsGood = true;
        mainFileBytes = bytes;
        WriteCount++;
        if (SyncDirectory(DataDirectory!) is { } notSynced && !syncFailureLogged)
        {
            syncFailureLogged = true;
            Log.Warning($"Preferences saved, but the folder '{DataDirectory}' could not be synced to disk: {notSynced}");
        }
    }

    /// <summary>A fresh file with <paramref name="bytes"/>, on disk before this returns; whatever had the name is gone or set aside.</summary>
    private void WriteNew(string file, byte[] bytes)
    {
        ClearLeftover(file);
        // CreateNew: never through a link or into a pipe that appeared at the name meanwhile.
        using var fs = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(true);
    }

    /// <summary>A rename replaces a file or a link but not a folder; anything but a regular file there is set aside.</summary>
    private void ClearForRename(string file)
    {
        var kind = GuardedFile.KindOf(file, out var what);
        if (kind is not (FileKind.Missing or FileKind.Regular)) SetAsideNotAFile(file, what);
    }

    private void SetAsideNotAFile(string file, string what)
    {
        var aside = SetAside(file);
        Log.Warning($"Preferences: '{file}' is {what}, not a regular file; moved to '{aside ?? "(could not move)"}'");
    }

    /// <summary>prefs.json, else its backup, else defaults; unreadable files are set aside with a warning.</summary>
    private void Open()
    {
        // Left by a write that never reached its rename; the file it would have replaced is intact.
        ClearLeftover(TempPath);
        ClearLeftover(BackupPath + ".tmp");

        if (GuardedFile.KindOf(FilePath!) != FileKind.Missing)
        {
            if (TryLoad(FilePath!, out var bytes, out var error))
            {
                mainFileIsGood = true;
                mainFileBytes = bytes;
                return;
            }
            var aside = SetAside(FilePath!);
            Log.Warning($"Preferences file '{FilePath}' is unreadable ({error}); moved to '{aside ?? "(could not move)"}', trying the backup");
        }
        if (GuardedFile.KindOf(BackupPath) != FileKind.Missing)
        {
            if (TryLoad(BackupPath, out _, out var error))
            {
                Log.Info($"Preferences loaded from backup '{BackupPath}'");
                return;
            }
            var aside = SetAside(BackupPath);
            Log.Warning($"Preferences backup '{BackupPath}' is unreadable too ({error}); moved to '{aside ?? "(could not move)"}', starting from defaults");
        }
        values.Clear();
    }

    private bool TryLoad(string file, out byte[]? bytes, out string error)
    {
        bytes = GuardedFile.ReadAll(file, GuardedFile.PreferencesLimit, out error);
        if (bytes != null && PreferenceFile.TryRead(bytes, values, out error)) return true;
        values.Clear();
        return false;
    }

    /// <summary>A leftover temp file (or a link) is deleted; a folder, pipe or device at its name is set aside.</summary>
    private void ClearLeftover(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (info.LinkTarget != null || GuardedFile.KindOf(file) == FileKind.Regular)
            {
                info.Delete();
                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        if (GuardedFile.KindOf(file, out var what) != FileKind.Missing) SetAsideNotAFile(file, what);
    }

    /// <summary>Renames a bad file (or folder) to name.corrupt-UTCSTAMP (with a counter if taken); null if that failed.</summary>
    private static string? SetAside(string file)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 1000; n++)
        {
            var target = n == 1 ? $"{file}.corrupt-{stamp}" : $"{file}.corrupt-{stamp}-{n}";
            if (Path.Exists(target)) continue;
            try
            {
                if (Directory.Exists(file) && new FileInfo(file).LinkTarget == null) Directory.Move(file, target);
                else File.Move(file, target, overwrite: false);
                return target;
            }
            catch (IOException) when (Path.Exists(target)) { }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
