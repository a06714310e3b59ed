using System.Globalization;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The replays folder in the data directory: each run as "&lt;level&gt;-&lt;UTC time&gt;.json", the last
/// <see cref="RunsPerLevel"/> of each level kept, and the level's furthest run as "&lt;level&gt;-best.json" (the
/// ghost's). At most <see cref="MaxRunFiles"/> run files in all: the oldest go first, the bests stay, but of the
/// levels of the day only those of the <see cref="DailyBest.KeptDates"/> latest dates, as the saves keep them.
/// A replay that cannot be written costs a warning, never the game.
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const int RunsPerLevel = 5;
    public const int MaxRunFiles = 300;
    public const string BestSuffix = "-best.json";

    private static readonly Dictionary<string, RunReplay?> bests = new(StringComparer.Ordinal);

    public static string BestFile(string folder, string key) => Path.Combine(folder, key + BestSuffix);

    /// <summary>Writes the run, drops what is over the limits, and makes it the level's best when it got further.</summary>
    public static void Keep(string folder, RunReplay replay, Log log)
    {
        var key = replay.Level.Key;
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = ReplayWriter.Write(replay);
            var stamp = replay.RecordedUtc.ToUniversalTime().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
            var name = Path.Combine(folder, key + "-" + stamp + ".json");
            for (int n = 2; File.Exists(name); n++) name = Path.Combine(folder, key + "-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json");
            WriteWhole(name, bytes);
            var best = LoadBest(folder, key);
            // A best of the level as it was before it changed is no measure of this one.
            if (best != null && best.Level.Sha256 != replay.Level.Sha256) best = null;
            if (replay.Beats(best))
            {
                WriteWhole(BestFile(folder, key), bytes);
                lock (bests) bests[BestFile(folder, key)] = replay;
            }
            Prune(folder, key);
            if (replay.Level.Kind == ReplayLevelKind.Daily) PruneDailyBests(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The replay of this run could not be kept in {folder}: {LogText.Clip(e.Message)}");
        }
    }

    /// <summary>The level's furthest run, or null when there is none or it cannot be read (logged once as a warning).</summary>
    public static RunReplay? LoadBest(string folder, string key, Log? log = null)
    {
        var file = BestFile(folder, key);
        lock (bests)
        {
            if (bests.TryGetValue(file, out var known)) return known;
        }
        RunReplay? best = null;
        if (GuardedFile.KindOf(file) != FileKind.Missing)
        {
            best = ReplayReader.ReadFile(file, out var problem);
            if (best == null) log?.Warning($"Replay {file}: {problem}; it is not used");
            else if (best.Level.Key != key) best = null;
        }
        lock (bests) bests[file] = best;
        return best;
    }

    /// <summary>Forgets what was read (tests that change the folder behind the game's back).</summary>
    public static void ForgetCached()
    {
        lock (bests) bests.Clear();
    }

    private static void WriteWhole(string path, byte[] bytes)
    {
        // Written aside and renamed, so a crash leaves the old file or the new one, never half of one.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private static void Prune(string folder, string key)
    {
        var runs = RunFiles(folder);
        var mine = runs.Where(f => LevelOf(f) == key).ToList();
        for (int i = 0; i < mine.Count - RunsPerLevel; i++) TryDelete(mine[i]);
        runs = RunFiles(folder);
        if (runs.Count <= MaxRunFiles) return;
        // Oldest first across all levels: the time stamp is the second part of every run's name.
        runs.Sort(static (a, b) => string.CompareOrdinal(StampOf(a), StampOf(b)));
        for (int i = 0; i < runs.Count - MaxRunFiles; i++) TryDelete(runs[i]);
    }

    /// <summary>Deletes the bests of the levels of the day but those of the latest <see cref="DailyBest.KeptDates"/> dates.</summary>
    private static void PruneDailyBests(string folder)
    {
        var dated = new List<(DateOnly Date, string File)>();
        foreach (var file in Directory.GetFiles(folder, ReplayLevel.DailyKeyPrefix + "*" + BestSuffix))
        {
            var name = Path.GetFileName(file);
            var digits = name.AsSpan(ReplayLevel.DailyKeyPrefix.Length, name.Length - ReplayLevel.DailyKeyPrefix.Length - BestSuffix.Length);
            if (DateOnly.TryParseExact(digits, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) dated.Add((date, file));
        }
        if (dated.Count <= DailyBest.KeptDates) return;
        dated.Sort(static (a, b) => b.Date.CompareTo(a.Date));
        for (int i = DailyBest.KeptDates; i < dated.Count; i++)
        {
            TryDelete(dated[i].File);
            lock (bests) bests.Remove(dated[i].File);
        }
    }

    /// <summary>The folder's run files (not the bests), by name.</summary>
    private static List<string> RunFiles(string folder)
    {
        var list = Directory.GetFiles(folder, "*.json").Where(static f => !f.EndsWith(BestSuffix, StringComparison.Ordinal) && LevelOf(f) != null).ToList();
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private static string? LevelOf(string file)
    {
        // "<level>-<stamp>" or "<level>-<stamp>-<n>"; a file level's key holds a dash of its own.
        var name = Path.GetFileNameWithoutExtension(file);
        int stamp = StampStart(name);
        return stamp > 0 ? name[..(stamp - 1)] : null;
    }

    private static string StampOf(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        int at = StampStart(name);
        return at > 0 ? name[at..] : name;
    }

    /// <summary>Where "yyyyMMddTHHmmssfffZ" begins in a run's name, or -1.</summary>
    private static int StampStart(string name)
    {
        for (int i = name.Length - 19; i > 0; i--)
        {
            if (name[i - 1] != '-' || name[i + 8] != 'T' || name[i + 18] != 'Z') continue;
            bool digits = true;
            for (int k = 0; k < 18 && digits; k++) if (k != 8) digits = char.IsAsciiDigit(name[i + k]);
            if (digits) return i;
        }
        return -1;
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
