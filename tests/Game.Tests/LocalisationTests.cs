/*
 * Tests how the language manager looks up texts, falls back, reports faults and stores the chosen
 * language. TableScene gives a bare scene with a small table written to a throwaway folder, for
 * exact control of the cells; GameHost builds the whole game on a data folder, for what a player's
 * install keeps. The manager keeps its choice in the scene's preferences, so a second host on the
 * same data folder acts as a restart. Hosts are disposed before the folders they use.
 */
using System.Text;
using System.Text.Json;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>A throwaway folder for a content root or a data directory.</summary>
internal sealed class LocalisationTempDir : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps tests from sharing a folder. The initialiser runs before
    /// the constructor body, which needs the path to create the directory.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "huedasher-l10n-" + Guid.NewGuid().ToString("N"));

    public LocalisationTempDir() => Directory.CreateDirectory(Root);

    /// <summary>
    /// Creates the folders in between, so a nested path such as "ScriptObjects/LanguageObject.json"
    /// can be written at once. Encoding.UTF8 puts a byte order mark at the start of the file.
    /// </summary>
    public void Write(string relative, string text)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text, Encoding.UTF8);
    }

    /// <summary>
    /// Cleaning up is best effort: a file that is still held or protected leaves the folder behind
    /// rather than failing a test that passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

public class LocalisationTests
{
    /// <summary>A small table with the awkward cells: markers, an empty cell, missing cells, a duplicate key.</summary>
    private const string TestTable = """
        { "languageDataList": [
          { "key": "lines", "English": "Tap<nhere", "Chinese": "点击<n这里", "French": "", "Japan": "a<n<nb",
            "TraiditionCn": "點擊", "Korea": "탭", "Portuguese": "Toque", "Spanish": "Toca" },
          { "key": "dup", "English": "first", "German": "erste" },
          { "key": "dup", "English": "second", "German": "zweite" },
          { "key": "no_english", "French": "seulement" },
          null
        ] }
        """;

    /// <summary>A bare scene on its own content with only the language manager.</summary>
    private static (HeadlessHost host, LanguageManager manager) TableScene(LocalisationTempDir content, string? table)
    {
        content.Write("content.json", "{}");
        if (table != null) content.Write("ScriptObjects/LanguageObject.json", table);
        var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, RethrowExceptions = true });
        var manager = host.Scene.CreateObject("Managers").AddComponent<LanguageManager>();
        return (host, manager);
    }

    /// <summary>
    /// Builds the full game on the fixture level and runs one step before handing it over. Two
    /// calls with the same folder, the first host disposed in between, make up a restart.
    /// </summary>
    private static HeadlessHost GameHost(string dataDir)
    {
        var host = new HeadlessHost(new HostOptions { DataDirectory = dataDir, RethrowExceptions = true });
        GameScene.Build(host.Scene, new GameSceneOptions { LevelFile = RunHarness.FixturePath("straight") });
        host.Step(1);
        return host;
    }

    /// <summary>
    /// Counts over the host's whole log, so a later call includes the warnings already seen by an
    /// earlier one.
    /// </summary>
    private static int Warnings(HeadlessHost host) => host.Log.Entries.Count(e => e.Level == LogLevel.Warning);

    [Fact]
    public void A_fresh_install_shows_english_and_stores_nothing_until_a_language_is_picked()
    {
        using var data = new LocalisationTempDir();
        using var host = GameHost(data.Root);
        var manager = LanguageManager.Instance!;
        Assert.Equal(LanguageType.ENGLISH, manager.curLanugageType);
        Assert.Equal("Tap to start", manager.GetLanguageByKey(LanguageManager.TAP_TO_START));
        host.Step(2);
        // English is only the default for an absent key. Had reading it stored it, an untouched
        // install would look like one where English was picked.
        Assert.False(host.Scene.Preferences.HasKey(LanguageManager.CUR_LANGUAGE_TYPE));
    }

    [Fact]
    public void The_chosen_language_is_stored_by_name_and_survives_a_restart()
    {
        using var data = new LocalisationTempDir();
        // The block ends the first game before its file is read and before the second game opens
        // the same folder.
        using (var first = GameHost(data.Root))
        {
            LanguageManager.Instance!.SetCurLanguage(LanguageType.FRENCH);
            // The very next lookup follows the change: nothing is cached.
            Assert.Equal("Boutique", LanguageManager.Instance.GetLanguageByKey(LanguageManager.SHOP));
            first.Step(1);
        }
        // The file holds the enum's name as text, not its number, so reordering the enum would not
        // change what a saved choice means.
        using (var saved = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data.Root, PreferenceStore.FileName))))
            Assert.Equal("FRENCH", saved.RootElement.GetProperty(LanguageManager.CUR_LANGUAGE_TYPE).GetString());

        using var second = GameHost(data.Root);
        // Instance has to be fetched again, since the manager used above belonged to the disposed
        // host.
        var manager = LanguageManager.Instance!;
        Assert.Equal(LanguageType.FRENCH, manager.curLanugageType);
        Assert.Equal("Boutique", manager.GetLanguageByKey(LanguageManager.SHOP));
        manager.SetCurLanguage(LanguageType.JAPAN);
        Assert.Equal("JAPAN", second.Scene.Preferences.GetString(LanguageManager.CUR_LANGUAGE_TYPE));
        Assert.Equal("ショップ", manager.GetLanguageByKey(LanguageManager.SHOP));
    }

    /// <summary>
    /// Names must match exactly, and numbers must lie in 0 to 8: "3" gives FRENCH, while "9" is one
    /// past the last. " FRENCH" and "FRENCH, GERMAN" are forms that .NET's enum parsing accepts by
    /// itself, trimming the one and combining the other, so the reader has to refuse them
    /// explicitly.
    /// </summary>
    [Theory]
    [InlineData("GERMAN", LanguageType.GERMAN, false)]
    [InlineData("TRADITIONCN", LanguageType.TRADITIONCN, false)]
    [InlineData("3", LanguageType.FRENCH, false)]
    [InlineData("0", LanguageType.ENGLISH, false)]
    [InlineData("french", LanguageType.ENGLISH, true)]
    [InlineData(" FRENCH", LanguageType.ENGLISH, true)]
    [InlineData("FRENCH, GERMAN", LanguageType.ENGLISH, true)]
    [InlineData("9", LanguageType.ENGLISH, true)]
    [InlineData("-1", LanguageType.ENGLISH, true)]
    [InlineData("", LanguageType.ENGLISH, true)]
    public void A_stored_language_is_read_as_a_name_or_number_and_anything_else_as_english(string stored, LanguageType expected, bool warns)
    {
        using var content = new LocalisationTempDir();
        var (host, manager) = TableScene(content, TestTable);
        using var _ = host;
        // Written straight to the store, past SetCurLanguage, which would not accept such values.
        host.Scene.Preferences.SetString(LanguageManager.CUR_LANGUAGE_TYPE, stored);

        Assert.Equal(expected, manager.curLanugageType);
        Assert.Equal(expected, manager.curLanugageType);
        // A damaged value is reported once, not on every lookup, and is left as it was.
        Assert.Equal(warns ? 1 : 0, Warnings(host));
        Assert.Equal(stored, host.Scene.Preferences.GetString(LanguageManager.CUR_LANGUAGE_TYPE));
    }

    /// <summary>
    /// Each marker becomes one line break, so "a&lt;n&lt;nb" gives an empty line in the middle. An
    /// empty French cell stays empty, but the missing German cell falls back to English;
    /// "no_english" in Spanish has neither and gives an empty text. Of two "dup" rows the first
    /// wins. Keys match letter for letter, so "Lines" and "lines " are unknown, and a language
    /// outside the nine gives its own fallback text.
    /// </summary>
    [Theory]
    [InlineData("lines", LanguageType.ENGLISH, "Tap\nhere")]
    [InlineData("lines", LanguageType.CHINESE, "点击\n这里")]
    [InlineData("lines", LanguageType.JAPAN, "a\n\nb")]
    [InlineData("lines", LanguageType.FRENCH, "")]
    [InlineData("lines", LanguageType.GERMAN, "Tap\nhere")]
    [InlineData("dup", LanguageType.ENGLISH, "first")]
    [InlineData("dup", LanguageType.GERMAN, "erste")]
    [InlineData("no_english", LanguageType.FRENCH, "seulement")]
    [InlineData("no_english", LanguageType.SPANISH, "")]
    [InlineData("missing", LanguageType.ENGLISH, LanguageManager.MissingKeyText)]
    [InlineData("Lines", LanguageType.ENGLISH, LanguageManager.MissingKeyText)]
    [InlineData("lines ", LanguageType.ENGLISH, LanguageManager.MissingKeyText)]
    [InlineData("lines", (LanguageType)9, LanguageManager.MissingLanguageText)]
    [InlineData("lines", (LanguageType)(-1), LanguageManager.MissingLanguageText)]
    public void A_key_gives_its_text_with_line_breaks_and_the_fallbacks(string key, LanguageType language, string expected)
    {
        using var content = new LocalisationTempDir();
        var (host, manager) = TableScene(content, TestTable);
        using var _ = host;
        // A value outside the nine cannot become the current language, so it is asked for only
        // through the overload that takes a language.
        if (LanguageManager.IsLanguage(language))
        {
            manager.SetCurLanguage(language);
            Assert.Equal(expected, manager.GetLanguageByKey(key));
        }
        Assert.Equal(expected, manager.GetLanguageByKey(key, language));
    }

    [Fact]
    public void Only_a_missing_cell_is_reported_and_only_once()
    {
        using var content = new LocalisationTempDir();
        var (host, manager) = TableScene(content, TestTable);
        using var _ = host;
        manager.SetCurLanguage(LanguageType.GERMAN);
        // The row has no German cell, so each of the three lookups falls back to English, yet only
        // one warning is logged.
        for (int i = 0; i < 3; i++) manager.GetLanguageByKey("lines");
        Assert.Equal(1, Warnings(host));
        Assert.True(host.Log.Contains(LogLevel.Warning, "'lines' has no GERMAN"));

        // An empty cell, an unknown key and a present cell are not faults of the moment: nothing more is logged.
        manager.SetCurLanguage(LanguageType.FRENCH);
        manager.GetLanguageByKey("lines");
        manager.GetLanguageByKey("nowhere");
        manager.GetLanguageByKey("no_english");
        // Still 1 because the count includes the German warning above; the three French lookups
        // added none.
        Assert.Equal(1, Warnings(host));
    }

    [Fact]
    public void A_language_that_is_none_of_the_nine_is_not_stored()
    {
        using var content = new LocalisationTempDir();
        var (host, manager) = TableScene(content, TestTable);
        using var _ = host;
        // A valid choice goes first, so the test can tell that the refused value 42 left it in
        // place instead of clearing it or putting the default there.
        manager.SetCurLanguage(LanguageType.KOREA);
        manager.SetCurLanguage((LanguageType)42);
        Assert.Equal("KOREA", host.Scene.Preferences.GetString(LanguageManager.CUR_LANGUAGE_TYPE));
        Assert.Equal(1, Warnings(host));
    }

    /// <summary>
    /// The three cases are no file at all, valid JSON with a number where the key's text belongs,
    /// and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"languageDataList\": [ { \"key\": 5 } ] }")]
    [InlineData("not json")]
    public void A_missing_or_broken_table_leaves_every_key_unknown_with_the_fault_logged(string? table)
    {
        using var content = new LocalisationTempDir();
        var (host, manager) = TableScene(content, table);
        using var _ = host;
        // The list is empty, not null, so callers can loop over it without a check.
        Assert.Empty(manager.curLanguageData);
        Assert.Equal(LanguageManager.MissingKeyText, manager.GetLanguageByKey(LanguageManager.SHOP));
        Assert.True(host.Log.Contains(LogLevel.Error, "LanguageObject"));
        // With no rows, the font text still holds both fallback texts, because those are what the
        // screens will then show.
        Assert.Equal(LanguageManager.MissingKeyText + LanguageManager.MissingLanguageText, LanguageManager.AllTableText(host.Scene.Resources));
    }

    [Fact]
    public void The_table_text_for_the_window_fonts_holds_every_cell_and_the_fallback_texts()
    {
        using var content = new LocalisationTempDir();
        var (host, manager) = TableScene(content, TestTable);
        using var _ = host;
        // The text is the raw cells, with markers not yet turned into line breaks. It includes
        // "zweite" from the second "dup" row, which no lookup returns, and the table's null row is
        // passed over.
        var all = LanguageManager.AllTableText(host.Scene.Resources);
        foreach (var s in new[] { "点击<n这里", "點擊", "탭", "seulement", "zweite", LanguageManager.MissingKeyText, LanguageManager.MissingLanguageText })
            Assert.Contains(s, all);
        // Keys are never drawn, so the fonts need no glyphs for them.
        Assert.DoesNotContain("no_english", all);
        // The window asks before the scene is built; the manager then shares the cached table.
        Assert.Same(host.Scene.Resources.Load<LanguageObject>(LanguageManager.TablePath)!.languageDataList, manager.curLanguageData);
    }
}
