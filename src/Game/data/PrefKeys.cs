using System.Globalization;
using System.Runtime.CompilerServices;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Every preference key the game reads or writes, letter for letter: they are the contract with
/// the stored file. Two keys are composed with a decimal number appended, no separator, no padding.
/// </summary>
public static class PrefKeys
{
    public const string LOCAL_DIAMOND_NUM = "LOCAL_DIAMOND_NUM";
    public const string IS_CLOSE_VOICE = "IS_CLOSE_VOICE";
    public const string IS_CLOSE_SHAKE = "IS_CLOSE_SHAKE";
    public const string CUR_LANGUAGE_TYPE = "CUR_LANGUAGE_TYPE";
    public const string CUR_LEVEL = "CUR_LEVEL";
    public const string HAVE_FINISH_MOST_LEVEL = "HAVE_FINISH_MOST_LEVEL";
    public const string TOTAL_FINISH_LEVEL = "TOTAL_FINISH_LEVEL";
    public const string LAST_FAIL_LEVEL = "LAST_FAIL_LEVEL";
    public const string CONTINUE_FAILE_TIME = "CONTINUE_FAILE_TIME";
    public const string REWARD_LEVEL_INDEX = "RewardLevelIndex";
    public const string CUR_SELECTED_SKIN = "CUR_SELECTED_SKIN";
    public const string IS_SKIN_UNLOCKED = "IS_SKIN_UNLOCKED";
    public const string NEXT_AD_REWARD_TIME = "NEXT_AD_REWARD_TIME";

    /// <summary>1 hides the ghost of the level's furthest run; saves without the key show it.</summary>
    public const string IS_CLOSE_GHOST = "IS_CLOSE_GHOST";

    /// <summary>
    /// 1 draws a pattern on every coloured board and on the runner (stripes on yellow, dots on pink), so the
    /// colours differ in more than hue; saves without the key, and any other value, show none.
    /// </summary>
    public const string IS_COLOR_BLIND_AID = "IS_COLOR_BLIND_AID";

    /// <summary>
    /// The same end in universal time, written beside the local one; it wins when present, so moving the time
    /// zone or a daylight-saving change neither ends nor stretches the cooldown. Saves without it still load.
    /// </summary>
    public const string NEXT_AD_REWARD_TIME_UTC = "NEXT_AD_REWARD_TIME_UTC";

    /// <summary>"RewardLevelIndex" + n: the bonus layout drawn for the n-th finished level.</summary>
    public static string RewardLevelIndex(int n) => REWARD_LEVEL_INDEX + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"IS_SKIN_UNLOCKED" + id: skin id is owned.</summary>
    public static string IsSkinUnlocked(int id) => IS_SKIN_UNLOCKED + id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Reads stored values without trusting them. A value of the wrong kind is recovered when it plainly means a
/// number (150.0 or "150" read as 150, a decimal is cut towards zero), otherwise the default is used; a number
/// outside its range is brought back into it. Each problem is logged as a warning once per store, key and
/// stored value, and the store is left as it is: the next regular write replaces the bad value.
/// </summary>
public static class PrefValues
{
    private const string NotAString = "\u0001";

    private static readonly ConditionalWeakTable<PreferenceStore, HashSet<string>> warned = new();

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or unreadable.</summary>
    public static int ReadInt(PreferenceStore store, string key, int defaultValue) =>
        ReadInt(store, key, defaultValue, int.MinValue, int.MaxValue);

    /// <summary>
    /// Same, kept in [<paramref name="min"/>, <paramref name="max"/>]: a number outside is clamped, or replaced by
    /// <paramref name="defaultValue"/> when <paramref name="clamp"/> is false.
    /// </summary>
    public static int ReadInt(PreferenceStore store, string key, int defaultValue, int min, int max, bool clamp = true)
    {
        if (!store.HasKey(key)) return defaultValue;
        int low = store.GetInt(key, int.MinValue);
        int value;
        if (low != int.MinValue || store.GetInt(key, int.MaxValue) == int.MinValue)
        {
            value = low;
        }
        else if (!TryRecover(store, key, out value, out var stored))
        {
            Warn(store, key, stored, $"holds {stored}, not a whole number; using {Text(defaultValue)}");
            return defaultValue;
        }
        else
        {
            Warn(store, key, stored, $"holds {stored}, not a whole number; reading it as {Text(value)}");
        }

        if (value >= min && value <= max) return value;
        int fallback = clamp ? Math.Clamp(value, min, max) : defaultValue;
        Warn(store, key, Text(value), $"holds {Text(value)}, outside {Text(min)}..{Text(max)}; using {Text(fallback)}");
        return fallback;
    }

    /// <summary>A stored boolean: true only when the integer equals 1 (absent, 0 or any other number is false).</summary>
    public static bool ReadBool(PreferenceStore store, string key) => ReadInt(store, key, 0) == 1;

    public static void WriteBool(PreferenceStore store, string key, bool value) => store.SetInt(key, value ? 1 : 0);

    /// <summary>
    /// Logs a warning about stored data once per store, key and <paramref name="what"/>. Stored values in
    /// <paramref name="message"/> go through <see cref="LogText.Clip"/>: a hand edit can leave megabytes there.
    /// </summary>
    public static void Warn(PreferenceStore store, string key, string what, string message)
    {
        var seen = warned.GetOrCreateValue(store);
        if (seen.Add(LogText.Clip(key) + "\u0000" + LogText.Clip(what, 256))) store.Log.Warning($"Preference '{LogText.Clip(key)}' {message}.");
    }

    private static bool TryRecover(PreferenceStore store, string key, out int value, out string stored)
    {
        float f = store.GetFloat(key, float.NaN);
        if (!float.IsNaN(f))
        {
            stored = f.ToString("R", CultureInfo.InvariantCulture);
            value = (int)Math.Clamp(Math.Truncate((double)f), int.MinValue, int.MaxValue);
            return true;
        }
        var s = store.GetString(key, NotAString);
        stored = "\"" + LogText.Clip(s) + "\"";
        if (s != NotAString && int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        value = 0;
        return false;
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
