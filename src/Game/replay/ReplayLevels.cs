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
    /// replayed: a level the manager did not build from a file or the content folder.
    /// </summary>
    public static ReplayLevel? Identify(LevelManager manager, LevelControl level, out string problem)
    {
        problem = "";
        var resources = manager.Scene.Resources;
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
        string file = level.Kind == ReplayLevelKind.File ? level.Path : ContentFile(resources, level.Path);
        // The recorded hash is the level as it was; a fresh read tells whether it is still that level.
        var bytes = GuardedFile.ReadAll(file, GuardedFile.ContentLimit, out problem);
        if (bytes == null)
        {
            problem = $"its level {Describe(level)} cannot be read: {problem}";
            return null;
        }
        if (Convert.ToHexStringLower(SHA256.HashData(bytes)) != level.Sha256)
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
            case ReplayLevelKind.Bonus:
                // The bonus slot comes round again with its layout drawn already.
                prefs.SetInt(PrefKeys.TOTAL_FINISH_LEVEL, level.Slot - 1);
                prefs.SetInt(PrefKeys.RewardLevelIndex(level.Slot), level.Number);
                return new GameSceneOptions { Analytics = false, Replay = replay, ReplayFollowsWindow = inWindow, QuitAfterReplay = quitAfter };
            default:
                return new GameSceneOptions { StartLevel = level.Number, Analytics = false, Replay = replay, ReplayFollowsWindow = inWindow, QuitAfterReplay = quitAfter };
        }
    }

    public static string Describe(ReplayLevel level) => level.Kind == ReplayLevelKind.File ? "file " + level.Path : level.Path;
}
