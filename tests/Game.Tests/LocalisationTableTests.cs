/*
 * Checks the shipped translation table straight from the content folder, so that a missing or
 * malformed text shows up as a failed test. UsedKeys gathers the keys by reflection and by
 * searching content and source text, and xUnit runs one case for each. The table checks take their
 * rows from ShippedRows and need no scene, while the last test asks a real LanguageManager in a
 * headless host. The tests share only the content path, so they can run in any order.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The shipped translation table against the keys the game and its content use.</summary>
public partial class LocalisationTableTests
{
    /// <summary>
    /// Resolved once for the class; without a content folder the initialiser throws and the tests
    /// that need the path cannot run.
    /// </summary>
    private static readonly string ContentRoot = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("content folder");

    /// <summary>
    /// Loads the table anew on each call with its own store and log. That log is not inspected, so
    /// a failed load appears here only as a null table.
    /// </summary>
    internal static List<LanguageData> ShippedRows()
    {
        var rows = new ResourceStore(ContentRoot, new Log()).Load<LanguageObject>(LanguageManager.TablePath);
        Assert.NotNull(rows);
        return rows.GetCurLanguageList();
    }

    /// <summary>
    /// Taken from the enum, so a language added there is at once demanded of the rows checked
    /// below.
    /// </summary>
    internal static IEnumerable<LanguageType> AllLanguages => Enum.GetValues<LanguageType>();

    /// <summary>
    /// Every key the game can ask for: the text-key constants of the manager, keys named in content
    /// templates ("descLanguageKey" of the swipe tutorials), and literal keys passed in game code.
    /// </summary>
    public static TheoryData<string> UsedKeys()
    {
        // A key found in several places becomes one case, and ordinal order keeps keys apart that
        // differ only in case.
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in typeof(LanguageManager).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // The name pattern leaves out mixed-case constants such as MissingKeyText, which are
            // not keys. CUR_LANGUAGE_TYPE fits the pattern but names a stored preference, so it is
            // excluded by hand.
            if (f.IsLiteral && f.FieldType == typeof(string) && UpperSnake().IsMatch(f.Name) && f.Name != nameof(LanguageManager.CUR_LANGUAGE_TYPE))
                keys.Add((string)f.GetRawConstantValue()!);
        }
        // Searches the raw text, so a key counts wherever it is nested in a template.
        foreach (var file in Directory.EnumerateFiles(ContentRoot, "*.json", SearchOption.AllDirectories))
            foreach (Match m in TemplateKey().Matches(File.ReadAllText(file))) keys.Add(m.Groups[1].Value);
        // The sources are looked for beside the content folder. Where they are absent, the literal
        // keys are skipped and the other two origins still give cases.
        var source = Path.Combine(Path.GetDirectoryName(ContentRoot)!, "src", "Game");
        if (Directory.Exists(source))
        {
            foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
                foreach (Match m in LiteralKey().Matches(File.ReadAllText(file))) keys.Add(m.Groups[1].Value);
        }
        var data = new TheoryData<string>();
        foreach (var k in keys) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(UsedKeys))]
    public void Every_key_the_game_uses_has_a_text_in_all_nine_languages(string key)
    {
        var row = ShippedRows().FirstOrDefault(r => r.key == key);
        Assert.True(row != null, $"the table has no row '{key}'");
        // Collects the languages before asserting, so one failure names them all. A text of spaces
        // only counts as missing.
        var missing = AllLanguages.Where(l => string.IsNullOrWhiteSpace(row.GetText(l))).ToList();
        Assert.True(missing.Count == 0, $"'{key}' has no text in {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_table_holds_the_screens_keys_each_once()
    {
        var rows = ShippedRows();
        // Lookup answers from the first row of a key, so a second row would be text that no screen
        // shows.
        var duplicates = rows.GroupBy(r => r.key).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(duplicates);
        // The keys stored content and the screens name, letter for letter.
        string[] expected =
        [
            "setting", "sound", "vibrate", "language", "shop", "double_reward", "tap_to_continue", "skip", "ok", "share",
            "operate_tip", "Level_Complete", "level_failed", "Get", "unlock_random", "relive", "continue", "no_thanks",
            "pause", "main_menue", "resume", "slide_up_jump", "slide_down_discolor", "slide_up_twice_jump_two",
            "tap_to_discolor", "tap_to_start",
        ];
        // Except works one way: a missing expected key fails, while further rows in the table are
        // allowed.
        Assert.Empty(expected.Except(rows.Select(r => r.key)));
    }

    [Fact]
    public void Texts_are_clean_and_break_lines_only_with_the_marker()
    {
        // Faults are gathered over the whole table, so one run lists every cell to mend.
        var problems = new List<string>();
        foreach (var row in ShippedRows())
        {
            foreach (var language in AllLanguages)
            {
                // A missing cell passes as empty here; whether a text must exist is the concern of
                // the key test.
                var text = row.GetText(language) ?? "";
                var where = $"{row.key}/{language}: \"{text}\"";
                if (text != text.Trim()) problems.Add(where + " has outer spaces");
                if (text.Contains(" <n") || text.Contains("<n ")) problems.Add(where + " has a space beside a line break");
                if (text.Any(char.IsControl)) problems.Add(where + " has a raw control character");
                // With whole markers removed, a remaining '<' belongs to a damaged one: "a<nb"
                // becomes "ab" and passes, "a< nb" keeps its '<' and is reported.
                if (text.Replace(LanguageManager.LineBreakMarker, "").Contains('<')) problems.Add(where + " has a broken marker");
            }
        }
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(LanguageManager.MULTIPLY_REWARD)]
    [InlineData(LanguageManager.LEVEL_NUMBER)]
    [InlineData(LanguageManager.LEVEL_COMPLETE_NUMBER)]
    public void Texts_that_carry_a_number_have_its_slot_once_in_every_language(string key)
    {
        var row = ShippedRows().First(r => r.key == key);
        foreach (var language in AllLanguages)
        {
            var text = row.GetText(language) ?? "";
            // Splitting gives one part more than there are slots: a text with one slot gives two
            // parts, so 2 - 1 = 1. A missing cell gives 0 and fails.
            int slots = text.Split(LanguageManager.NumberSlot).Length - 1;
            Assert.True(slots == 1, $"{key}/{language}: \"{text}\" has {slots} number slots");
            // An opening brace that is left over points to a mistyped slot, which would be shown
            // to the player as it stands.
            Assert.DoesNotContain("{", text.Replace(LanguageManager.NumberSlot, ""));
        }
    }

    [Fact]
    public void The_shipped_table_loads_cleanly_and_answers_in_each_script()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowExceptions = true });
        var manager = host.Scene.CreateObject("Managers").AddComponent<LanguageManager>();
        manager.SetCurLanguage(LanguageType.GERMAN);
        Assert.Equal("Einstellungen", manager.GetLanguageByKey(LanguageManager.SETTING));
        manager.SetCurLanguage(LanguageType.CHINESE);
        Assert.Equal("点击开始", manager.GetLanguageByKey(LanguageManager.TAP_TO_START));
        manager.SetCurLanguage(LanguageType.TRADITIONCN);
        Assert.Equal("繁體中文", manager.GetLanguageByKey(LanguageManager.LANGUAGE_NAME));
        // Wrapped hints reach the label as two lines.
        manager.SetCurLanguage(LanguageType.ENGLISH);
        Assert.Equal(2, manager.GetLanguageByKey(LanguageManager.SLIDE_UP_TWICE_JUMP_TWO).Split('\n').Length);
        // Comes last so that it covers the load and every lookup above; an entry of any level
        // fails it.
        Assert.Empty(host.Log.Entries);
    }

    /// <summary>
    /// Accepts capitals and underscores after a leading capital, so LEVEL_NUMBER matches, while a
    /// name with a digit or a small letter does not.
    /// </summary>
    [GeneratedRegex("^[A-Z][A-Z_]*$")]
    private static partial Regex UpperSnake();

    [GeneratedRegex("\"descLanguageKey\"\\s*:\\s*\"([^\"]*)\"")]
    private static partial Regex TemplateKey();

    /// <summary>
    /// Finds only a literal written directly as the first argument; keys passed as constants come
    /// in through reflection instead.
    /// </summary>
    [GeneratedRegex("GetLanguageByKey\\(\\s*\"([^\"]*)\"")]
    private static partial Regex LiteralKey();
}
