using System.Globalization;
using System.Text;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The translation table and the chosen language. Texts are pulled: a screen asks for its texts when it
/// builds itself, and the settings screen refreshes the labels that stay up across a change. The language
/// lives only in the preference store and is read on every lookup, so there is nothing to keep in step.
/// </summary>
public class LanguageManager : Component
{
    public const string CUR_LANGUAGE_TYPE = "CUR_LANGUAGE_TYPE";
    public const string TablePath = "ScriptObjects/LanguageObject";

    /// <summary>Shown in place of a key the table does not have.</summary>
    public const string MissingKeyText = "不存在的多语言key";

    /// <summary>Shown when asked for a language that is none of the nine.</summary>
    public const string MissingLanguageText = "不存在的语言类型";

    /// <summary>The two characters that mark a line break inside a cell.</summary>
    public const string LineBreakMarker = "<n";

    public const string SETTING = "setting";
    public const string SOUND = "sound";
    public const string VIBRATE = "vibrate";
    public const string LANGUAGE = "language";
    public const string SHOP = "shop";
    public const string DOUBLE_REWARD = "double_reward";
    public const string TAP_TO_CONTINUE = "tap_to_continue";
    public const string SKIP = "skip";
    public const string OK = "ok";
    public const string SHARE = "share";
    public const string OPERATE_TIP = "operate_tip";
    public const string LEVEL_COMPLETE = "Level_Complete";
    public const string LEVEL_FAILED = "level_failed";
    public const string GET = "Get";
    public const string UNLOCK_RANDOM = "unlock_random";
    public const string RELIVE = "relive";
    public const string CONTINUE = "continue";
    public const string NO_THANKS = "no_thanks";
    public const string PAUSE = "pause";
    public const string MAIN_MENUE = "main_menue";
    public const string RESUME = "resume";
    public const string SLIDE_UP_JUMP = "slide_up_jump";
    public const string SLIDE_DOWN_DISCOLOR = "slide_down_discolor";
    public const string SLIDE_UP_TWICE_JUMP_TWO = "slide_up_twice_jump_two";
    public const string TAP_TO_DISCOLOR = "tap_to_discolor";
    public const string TAP_TO_START = "tap_to_start";

    /// <summary>The menu's button for the level of the day, and the HUD's label while it is played.</summary>
    public const string DAILY_LEVEL = "daily_level";

    /// <summary>The daily button's best line: not played yet, finished, or how far in percent ({0}).</summary>
    public const string DAILY_NOT_PLAYED = "daily_not_played";
    public const string DAILY_BEST_FINISHED = "daily_best_finished";
    public const string DAILY_BEST_PROGRESS = "daily_best_progress";

    /// <summary>Each language's own name, for the settings screen's language buttons (drawn in that language's font).</summary>
    public const string LANGUAGE_NAME = "language_name";

    /// <summary>The toast after the share text was put on the clipboard.</summary>
    public const string COPIED = "copied";

    /// <summary>Texts with a number: "{0}" stands where the number goes (<see cref="NumberSlot"/>).</summary>
    public const string NumberSlot = "{0}";

    /// <summary>The complete screen's bonus button: the reward times {0}.</summary>
    public const string MULTIPLY_REWARD = "multiply_reward";

    /// <summary>The HUD's level label: level {0}.</summary>
    public const string LEVEL_NUMBER = "level_number";

    /// <summary>The complete screen's title: level {0} complete.</summary>
    public const string LEVEL_COMPLETE_NUMBER = "level_complete_number";

    /// <summary>The shop's note when a random unlock costs more than the balance.</summary>
    public const string NOT_ENOUGH_DIAMONDS = "not_enough_diamonds";

    /// <summary>The shop's unlock button once every skin is owned.</summary>
    public const string ALL_SKINS_OWNED = "all_skins_owned";

    /// <summary>The settings screen's row of the colour-blind aid (patterns on the boards and the runner).</summary>
    public const string COLOR_AID = "color_aid";

    public const string DefaultFontPath = "Fonts/NotoSans-UI";

    // Indexed by the enumeration's value; the stored form of the setting.
    private static readonly string[] LanguageNames =
        ["ENGLISH", "CHINESE", "TRADITIONCN", "FRENCH", "JAPAN", "KOREA", "PORTUGUESE", "SPANISH", "GERMAN"];

    public static LanguageManager? Instance { get; private set; }

    /// <summary>The table's rows: the data asset's own list, shared and never changed here.</summary>
    public List<LanguageData> curLanguageData = new();

    private string? warnedStoredValue;
    private readonly HashSet<(string key, LanguageType language)> warnedMissingCells = new();

    /// <summary>
    /// The display language, read from the preference store on every access (English until the player
    /// picks one). Writing stores the value's name.
    /// </summary>
    public LanguageType curLanugageType
    {
        get => ReadLanguage(Scene.Preferences.GetString(CUR_LANGUAGE_TYPE, LanguageNames[0]));
        set
        {
            if (!IsLanguage(value))
            {
                Scene.Log.Warning($"Language {(int)value} is not one of the game's languages; the setting is unchanged");
                return;
            }
            Scene.Preferences.SetString(CUR_LANGUAGE_TYPE, LanguageNames[(int)value]);
        }
    }

    protected override void Awake()
    {
        Instance = this;
        InitLanguageData();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void InitLanguageData()
    {
        var asset = Scene.Resources.Load<LanguageObject>(TablePath);
        curLanguageData = asset?.GetCurLanguageList() ?? new List<LanguageData>();
    }

    /// <summary>Stores the language. Labels already on screen keep their text until their screen refreshes them.</summary>
    public void SetCurLanguage(LanguageType languageType) => curLanugageType = languageType;

    /// <summary>The first row, in table order, whose key equals <paramref name="_key"/> exactly.</summary>
    public LanguageData? GetLanguageDataByKey(string _key)
    {
        var rows = curLanguageData;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row != null && string.Equals(row.key, _key, StringComparison.Ordinal)) return row;
        }
        return null;
    }

    /// <summary>The display text of a key in the current language, with "<n" turned into line breaks.</summary>
    public string GetLanguageByKey(string _key) => GetLanguageByKey(_key, curLanugageType);

    /// <summary>
    /// The display text of a key in a given language. A cell the row lacks falls back to English (logged
    /// once); a cell left empty on purpose stays empty.
    /// </summary>
    public string GetLanguageByKey(string _key, LanguageType language)
    {
        var row = GetLanguageDataByKey(_key);
        string text;
        if (row == null) text = MissingKeyText;
        else if (!IsLanguage(language)) text = MissingLanguageText;
        else text = row.GetText(language) ?? FallbackText(row, language);
        return ToDisplayText(text);
    }

    /// <summary>Turns every "<n" marker into a line feed; a text without markers comes back as the same instance.</summary>
    public static string ToDisplayText(string text) => text.Replace(LineBreakMarker, "\n", StringComparison.Ordinal);

    /// <summary>The font resource for a language: each CJK language draws in its own regional face.</summary>
    public static string GetFontPath(LanguageType language) => language switch
    {
        LanguageType.JAPAN => "Fonts/NotoSans-JP",
        LanguageType.KOREA => "Fonts/NotoSans-KR",
        LanguageType.CHINESE => "Fonts/NotoSans-SC",
        LanguageType.TRADITIONCN => "Fonts/NotoSans-TC",
        _ => DefaultFontPath,
    };

    /// <summary>The font resource for the current language, for labels that show translated text.</summary>
    public string GetCurFontPath() => GetFontPath(curLanugageType);

    public static bool IsLanguage(LanguageType language) => (uint)language < (uint)LanguageNames.Length;

    /// <summary>The stored name of a language ("FRENCH"), or null for a value that is none of the nine.</summary>
    public static string? GetLanguageName(LanguageType language) => IsLanguage(language) ? LanguageNames[(int)language] : null;

    /// <summary>The language whose exact name (case-sensitive, "FRENCH") is <paramref name="name"/>; numbers are not names.</summary>
    public static bool TryGetLanguageByName(string? name, out LanguageType language)
    {
        for (int i = 0; i < LanguageNames.Length; i++)
        {
            if (string.Equals(name, LanguageNames[i], StringComparison.Ordinal))
            {
                language = (LanguageType)i;
                return true;
            }
        }
        language = LanguageType.ENGLISH;
        return false;
    }

    /// <summary>
    /// Parses a stored language: an exact name, else a decimal number 0 to 8. Anything else (a
    /// hand-edited or damaged save) is read as English rather than blanking every label.
    /// </summary>
    public static bool TryParseLanguage(string stored, out LanguageType language)
    {
        if (TryGetLanguageByName(stored, out language)) return true;
        if (int.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) && IsLanguage((LanguageType)number))
        {
            language = (LanguageType)number;
            return true;
        }
        language = LanguageType.ENGLISH;
        return false;
    }

    /// <summary>
    /// Every character the table can show, plus the fixed fallback texts, so a host can load exactly
    /// those glyphs. Empty when the table cannot be read (the reason is logged by the store).
    /// </summary>
    public static string AllTableText(ResourceStore resources)
    {
        var asset = resources.Load<LanguageObject>(TablePath);
        var text = new StringBuilder(MissingKeyText).Append(MissingLanguageText);
        if (asset == null) return text.ToString();
        foreach (var row in asset.GetCurLanguageList())
        {
            if (row == null) continue;
            for (int i = 0; i < LanguageNames.Length; i++) text.Append(row.GetText((LanguageType)i));
        }
        return text.ToString();
    }

    private LanguageType ReadLanguage(string stored)
    {
        if (TryParseLanguage(stored, out var language)) return language;
        if (!string.Equals(stored, warnedStoredValue, StringComparison.Ordinal))
        {
            warnedStoredValue = stored;
            Scene.Log.Warning($"Stored language '{LogText.Clip(stored)}' under {CUR_LANGUAGE_TYPE} is not a language name; showing English");
        }
        return LanguageType.ENGLISH;
    }

    private string FallbackText(LanguageData row, LanguageType language)
    {
        if (warnedMissingCells.Add((row.key, language)))
            Scene.Log.Warning(language == LanguageType.ENGLISH || row.English == null
                ? $"Text '{row.key}' has no {LanguageNames[(int)language]} cell in {TablePath}.json; showing nothing"
                : $"Text '{row.key}' has no {LanguageNames[(int)language]} translation in {TablePath}.json; showing English");
        return row.English ?? "";
    }
}
