using System.Globalization;

namespace Huedasher.Engine;

/// <summary>
/// Typed key-value store of the player's data (ints, floats, strings), kept in prefs.json in
/// <see cref="DataDirectory"/>, or only in memory when that is null.
/// A value keeps the kind it was set with: <see cref="GetFloat"/> also reads an int, but
/// <see cref="GetInt"/> of a float or string, and <see cref="GetString"/> of a number, give the default.
/// Changes are written by <see cref="Flush"/> (end of every frame, and at exit) only when something changed,
/// atomically: temp file flushed to disk, previous good file kept as prefs.json.bak, then a rename.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private const long RetryMilliseconds = 1000;

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private bool mainFileIsGood;
    private long? lastFailure;
    private bool failureLogged;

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
        long now = Clock();
        if (lastFailure is { } failed && now - failed < RetryMilliseconds) return;
        try
        {
            Commit();
            IsDirty = false;
            if (failureLogged) Log.Info($"Preferences saved to '{FilePath}' again");
            lastFailure = null;
            failureLogged = false;
        }
        catch (Exception ex)
        {
            lastFailure = now;
            if (!failureLogged)
            {
                failureLogged = true;
                Log.Error($"Cannot save preferences to '{FilePath}': {ex.Message} (will retry)");
            }
        }
    }

    private void Commit()
    {
        Directory.CreateDirectory(DataDirectory!);
        var bytes = PreferenceFile.Write(values);
        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        BeforeCommit?.Invoke(TempPath);
        BetweenCommitSteps?.Invoke();
        if (mainFileIsGood && File.Exists(FilePath))
        {
            // Copy, not rename, so prefs.json exists whole at every moment.
            var backupTemp = BackupPath + ".tmp";
            File.Copy(FilePath!, backupTemp, overwrite: true);
            using (var fs = new FileStream(backupTemp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) fs.Flush(true);
            BetweenCommitSteps?.Invoke();
            File.Move(backupTemp, BackupPath, overwrite: true);
            BetweenCommitSteps?.Invoke();
        }
        File.Move(TempPath, FilePath!, overwrite: true);
        mainFileIsGood = true;
        WriteCount++;
    }

    /// <summary>prefs.json, else its backup, else defaults; unreadable files are set aside with a warning.</summary>
    private void Open()
    {
        // Left by a write that never reached its rename; the file it would have replaced is intact.
        TryDelete(TempPath);
        TryDelete(BackupPath + ".tmp");

        if (File.Exists(FilePath))
        {
            if (TryLoad(FilePath!, out var error)) { mainFileIsGood = true; return; }
            var aside = SetAside(FilePath!);
            Log.Warning($"Preferences file '{FilePath}' is unreadable ({error}); moved to '{aside ?? "(could not move)"}', trying the backup");
        }
        if (File.Exists(BackupPath))
        {
            if (TryLoad(BackupPath, out var error))
            {
                Log.Info($"Preferences loaded from backup '{BackupPath}'");
                return;
            }
            var aside = SetAside(BackupPath);
            Log.Warning($"Preferences backup '{BackupPath}' is unreadable too ({error}); moved to '{aside ?? "(could not move)"}', starting from defaults");
        }
        values.Clear();
    }

    private bool TryLoad(string file, out string error)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
        if (PreferenceFile.TryRead(bytes, values, out error)) return true;
        values.Clear();
        return false;
    }

    /// <summary>Renames a bad file to name.corrupt-UTCSTAMP (with a counter if taken); null if that failed.</summary>
    private static string? SetAside(string file)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 1000; n++)
        {
            var target = n == 1 ? $"{file}.corrupt-{stamp}" : $"{file}.corrupt-{stamp}-{n}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(file, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
