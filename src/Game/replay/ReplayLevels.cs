using System.Globalization;
using System.Security.Cryptography;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Which level a run is on, as a replay names it, and how a replay's game is set up again: the same level,
/// level number, skin, language and switches, in a game that keeps no saves.
/// </summary>
public static class ReplayLevels
{
    private static readonly Dictionary<string, string> hashes = new(StringComparer.Ordinal);

    /// <summary>
    /// The level <paramref name="manager"/> has just built, or null (with the reason) for one that cannot be
    /// replayed: a level the manager did not build from a file, the content folder or the day's composition.
    /// </summary>
    public static ReplayLevel? Identify(LevelManager manager, LevelControl level, out string problem)
    {
        problem = "";
        var resources = manager.Scene.Resources;
        // First: the menu's daily button builds the day's level also in a session that plays a level file.
        if (manager.CurDailyDate is { } day)
        {
            var build = manager.CurDailyBuild;
            var name = DailyLevel.NamePrefix + DailyLevel.DateKey(day);
            if (build == null || build.Date != day || level.Name != name)
            {
                problem = $"level '{LogText.Clip(level.Name)}' is not the level of the day {name}";
                return null;
            }
            return ReplayLevel.OfDay(day, build.Sha256);
        }
        if (manager.levelFileOverride is { } file)
        {
            var full = Path.GetFullPath(file);
            var sha = HashOf(full, out problem);
            return sha == null ? null : new ReplayLevel(ReplayLevelKind.File, full, 0, 0, sha);
        }
        ReplayLevelKind kind;
        int number, slot = 0;
        if (level.levelType == LevelType.reward && manager.SessionLevel == 0 && manager.IsRewardLevelNext())
        {
            kind = ReplayLevelKind.Bonus;
            slot = LevelManager.TotalFinishLevel + 1;
            number = manager.GetRewardLevelByNum(slot);
        }
        else
        {
            kind = ReplayLevelKind.Sequence;
            number = LevelManager.CurLevel;
        }
        var path = (kind == ReplayLevelKind.Bonus ? LevelManager.BonusLevelPathPrefix : LevelManager.LevelPathPrefix) + number.ToString(CultureInfo.InvariantCulture);
        // A level built some other way (not from this template) would be mistaken for it.
        if (number < 1 || level.Name != path[(path.LastIndexOf('/') + 1)..])
        {
            problem = $"level '{LogText.Clip(level.Name)}' is not the template {path}";
            return null;
        }
        var hash = HashOf(ContentFile(resources, path), out problem);
        return hash == null ? null : new ReplayLevel(kind, path, number, slot, hash);
    }

    public static string ContentFile(ResourceStore resources, string path) =>
        Path.Combine(resources.ContentRoot, path.Replace('/', Path.DirectorySeparatorChar) + ".json");

    /// <summary>SHA-256 of the file's bytes as 64 lower-case hex digits, or null with the reason. Kept per path for the session.</summary>
    public static string? HashOf(string file, out string problem)
    {
        problem = "";
        lock (hashes)
        {
            if (hashes.TryGetValue(file, out var known)) return known;
        }
        var bytes = GuardedFile.ReadAll(file, GuardedFile.ContentLimit, out problem);
        if (bytes == null) return null;
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
        lock (hashes) hashes[file] = hash;
        return hash;
    }

    /// <summary>
    /// Checks that the replay's level is here unchanged and returns how to build the game that plays it; null
    /// with a one-line reason otherwise. <paramref name="prefs"/> must be a store that saves nothing: it gets
    /// the values the run was played with. In a window the recorded taps follow its size; headless the
    /// session can end with the replay.
    /// </summary>
    public static GameSceneOptions? Prepare(RunReplay replay, ResourceStore resources, PreferenceStore prefs, out string problem,
        bool inWindow = false, bool quitAfter = false)
    {
        var level = replay.Level;
        // The recorded hash is the level as it was; a fresh read (or composition) tells whether it is still that level.
        var sha = CurrentHash(level, resources, out problem);
        if (sha == null) return null;
        if (sha != level.Sha256)
        {
            problem = $"its level {Describe(level)} has changed since the run was recorded";
            return null;
        }
        prefs.SetInt(PrefKeys.CUR_LEVEL, replay.CurLevel);
        prefs.SetInt(PrefKeys.TOTAL_FINISH_LEVEL, replay.TotalFinished);
        prefs.SetInt(PrefKeys.CUR_SELECTED_SKIN, replay.Skin);
        prefs.SetInt(PrefKeys.IsSkinUnlocked(replay.Skin), 1);
        prefs.SetInt(PrefKeys.LOCAL_DIAMOND_NUM, replay.DiamondTotal);
        prefs.SetString(PrefKeys.CUR_LANGUAGE_TYPE, replay.Language);
        PrefValues.WriteBool(prefs, PrefKeys.IS_CLOSE_VOICE, replay.SoundOff);
        PrefValues.WriteBool(prefs, PrefKeys.IS_CLOSE_SHAKE, replay.VibrationOff);
        switch (level.Kind)
        {
            case ReplayLevelKind.File:
                return new GameSceneOptions { LevelFile = level.Path, Analytics = false, Replay = replay, ReplayFollowsWindow = inWindow, QuitAfterReplay = quitAfter };
            case ReplayLevelKind.Daily:
                return new GameSceneOptions { DailyDate = level.Date, Analytics = false, Replay = replay, ReplayFollowsWindow = inWindow, QuitAfterReplay = quitAfter };
            case ReplayLevelKind.Bonus:
                // The bonus slot comes round again with its layout drawn already.
                prefs.SetInt(PrefKeys.TOTAL_FINISH_LEVEL, level.Slot - 1);
                prefs.SetInt(PrefKeys.RewardLevelIndex(level.Slot), level.Number);
                return new GameSceneOptions { Analytics = false, Replay = replay, ReplayFollowsWindow = inWindow, QuitAfterReplay = quitAfter };
            default:
                return new GameSceneOptions { StartLevel = level.Number, Analytics = false, Replay = replay, ReplayFollowsWindow = inWindow, QuitAfterReplay = quitAfter };
        }
    }

    /// <summary>SHA-256 of the replay's level as this game has it now, or null with the reason.</summary>
    private static string? CurrentHash(ReplayLevel level, ResourceStore resources, out string problem)
    {
        problem = "";
        if (level.Kind == ReplayLevelKind.Daily)
        {
            // Composed as the game composes it, from templates of the game's own components and layers. The store is
            // a quiet one of its own, so what the composition reports becomes the one-line reason.
            var log = new Log();
            var store = new ResourceStore(resources.ContentRoot, log);
            store.Components.RegisterAssembly(typeof(ReplayLevels).Assembly);
            TagsAndLayers.Register();
            var build = DailyLevel.Compose(store, log, level.Date!.Value);
            if (build != null) return build.Sha256;
            var why = "the generator built nothing";
            foreach (var entry in log.Entries)
                if (entry.Level == LogLevel.Error) why = entry.Message;
            problem = $"its level {Describe(level)} cannot be composed: {LogText.Clip(why, 200)}";
            return null;
        }
        string file = level.Kind == ReplayLevelKind.File ? level.Path : ContentFile(resources, level.Path);
        var bytes = GuardedFile.ReadAll(file, GuardedFile.ContentLimit, out problem);
        if (bytes == null)
        {
            problem = $"its level {Describe(level)} cannot be read: {problem}";
            return null;
        }
        return Convert.ToHexStringLower(SHA256.HashData(bytes));
    }

    public static string Describe(ReplayLevel level) => level.Kind switch
    {
        ReplayLevelKind.File => "file " + level.Path,
        ReplayLevelKind.Daily => level.Path + " (the level of the day " + level.Date!.Value.ToString(DailyLevel.DateFormat, CultureInfo.InvariantCulture) + ")",
        _ => level.Path,
    };
}
