/*
 * Plays whole sessions in a headless game and checks what they leave in the preferences, the
 * labels and the level manager. Menu starts a game without a run and fixes the player's clock,
 * TapDaily presses the button, and StepUntil then advances frames until a screen or level state
 * appears or the frame limit is reached. Where the bot is added, it does the playing and presses
 * through the screens, so those tests only wait and compare. The helpers find the running game
 * through static instances such as UIManager.Instance and GameContext.Scene, so they need a
 * started game.
 */
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// The level of the day played through the menu's button, frame by frame: it books only its date's best, pays
/// as a level does, leaves the numbered progress and the bonus slots alone, and the menu comes back with the
/// numbered level.
/// </summary>
public class DailyRunTests
{
    /// <summary>
    /// Scene path of the button. The tests append "/Best", "/Title" and "/diamond" to it to reach
    /// its parts, so renaming an object in the menu breaks these lookups.
    /// </summary>
    private const string Button = "UIRoot/MainUi/mainUiContainer/dailyButton";
    private static readonly DateOnly Day = DailyLevelTests.Date("2026-03-14");
    private static readonly string DayKey = "DAILY_BEST_20260314";

    /// <summary>
    /// The keys that hold numbered progress and failures. A daily run must neither change nor
    /// create them.
    /// </summary>
    private static readonly string[] SequenceKeys =
        ["CUR_LEVEL", "HAVE_FINISH_MOST_LEVEL", "TOTAL_FINISH_LEVEL", "LAST_FAIL_LEVEL", "CONTINUE_FAILE_TIME"];

    /// <summary>
    /// The screen on top of the UI stack, or null when none is open. The tests combine null with
    /// IsMainUiShown to recognise the menu.
    /// </summary>
    private static UIClass? Top => UIManager.Instance!.PeekUi();

    private static DailyButton DailyButton => MainUi.Instance!.dailyButton!;

    private static string Text(string path) => GameContext.Scene.FindIncludingInactive(path)!.GetComponent<Label>()!.Text ?? "";

    /// <summary>The menu is up at <paramref name="now"/> on the player's clock, with a bot that plays what is started and presses on through the screens.</summary>
    private static GameKit Menu(Action<PreferenceStore>? prefs = null, DateTime? now = null, bool bot = true, string? dataDir = null)
    {
        var game = GameKit.Start(prefs, dataDir: dataDir, startRun: false);
        var clock = now ?? Day.ToDateTime(new TimeOnly(10, 0));
        // The lambda returns one fixed moment, so the date cannot roll over during a long run. A
        // test that needs moving time assigns LocalNow again after calling Menu.
        GameContext.LocalNow = () => clock;
        if (bot) game.Scene.CreateObject("Bot").AddComponent<AutoPlayer>();
        game.Host.Step(60);
        return game;
    }

    private static void TapDaily(GameKit game)
    {
        game.Host.TapUi(Button);
        game.Host.Step(3);
    }

    /// <summary>
    /// Keys that are not stored are left out instead of read as 0, so a daily run that writes a new
    /// key makes the before and after dictionaries differ even if the value is 0.
    /// </summary>
    private static Dictionary<string, int> Sequence(PreferenceStore prefs) =>
        SequenceKeys.Where(prefs.HasKey).ToDictionary(k => k, k => prefs.GetInt(k));

    private static Dictionary<string, int> BonusSlots(PreferenceStore prefs) =>
        prefs.Keys.Where(k => k.StartsWith("RewardLevelIndex", StringComparison.Ordinal)).ToDictionary(k => k, k => prefs.GetInt(k));

    public static TheoryData<string, int, int, int, string> Progress() => new()
    {
        // A new player, on the tap tutorial's level: the day's level is no tutorial, so every tap switches.
        { "new player", 0, 0, 0, "Level1" },
        { "mid sequence", 7, 6, 6, "Level7" },
        // The next numbered level is a bonus one: the day's run draws no bonus layout and takes no slot.
        { "bonus next", 3, 2, 10, "LevelBonus" },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void The_button_plays_the_day_pays_its_diamonds_books_its_best_and_the_menu_comes_back_with_the_numbered_level(
        string who, int curLevel, int mostFinished, int totalFinished, string numberedAfter)
    {
        using var game = Menu(p =>
        {
            // A zero leaves the key unstored, so the new player case begins without progress keys,
            // as a first launch does.
            if (curLevel > 0) p.SetInt("CUR_LEVEL", curLevel);
            if (mostFinished > 0) p.SetInt("HAVE_FINISH_MOST_LEVEL", mostFinished);
            if (totalFinished > 0) p.SetInt("TOTAL_FINISH_LEVEL", totalFinished);
            p.SetInt("LOCAL_DIAMOND_NUM", 50);
        });
        // These are taken with the menu up and before the tap, so whatever the menu itself stores
        // at start is not blamed on the daily run.
        var before = Sequence(game.Prefs);
        var slots = BonusSlots(game.Prefs);
        var numbered = game.LevelName;
        Assert.Null(DailyButton.ShownBest);
        Assert.Equal("Not played yet", Text(Button + "/Best"));

        TapDaily(game);
        Assert.Equal("Daily20260314", game.LevelName);
        Assert.True(game.Level.IsLevelStart, who);
        Assert.False(MainUi.Instance!.IsMainUiShown);
        Assert.Equal("Level of the day", Text("UIRoot/MainUi/gameUi/levelText"));

        // The wait also ends on a death, so a failed run stops early and the next assertion can
        // report where the runner died. The limit of 60 * 60 frames is one minute of play.
        Assert.True(game.Host.StepUntil(() => game.Level.IsLevelFinish || game.Player.curStatus == PlayerStatus.DIED_STATUS, 60 * 60), who);
        Assert.True(game.Level.IsLevelFinish, $"{who}: the runner died at {game.Position}");
        // Read now, because the return to the menu replaces this level and the count is still
        // needed for the last assertions.
        int picked = game.Level.CurGetDiamond;
        Assert.True(game.Host.StepUntil(() => Top?.type == UIType.UI_COMPLETE, 120), "complete screen");
        game.Host.Step(2);
        var manager = game.Manager;
        // The payout is the 50 diamonds seeded above, the base reward, and the reward value for
        // each diamond picked up.
        Assert.Equal(50 + manager.baseRewardNum + picked * manager.oneRewardValue, UserDataManager.Instance.DiamondNum);
        // Progress is compared here, once the finish has been booked, and again in the menu, so a
        // write at either stage is noticed.
        Assert.Equal(before, Sequence(game.Prefs));
        Assert.Equal(slots, BonusSlots(game.Prefs));
        Assert.Equal($"100%,{picked}", game.Prefs.GetString(DayKey));

        // The bot takes the reward; the fade leads back to the menu.
        Assert.True(game.Host.StepUntil(() => Top == null && MainUi.Instance!.IsMainUiShown, 60 * 8), "back to the menu");
        game.Host.Step(2);
        Assert.StartsWith(numberedAfter, game.LevelName);
        // The prefix check shows that the expected kind of level is back. This one demands the
        // very level that stood there before, so a bonus level must also return with the same
        // layout.
        Assert.Equal(numbered, game.LevelName);
        Assert.False(game.Manager.IsDailyLevel);
        Assert.Equal(before, Sequence(game.Prefs));
        Assert.Equal(slots, BonusSlots(game.Prefs));
        Assert.Equal(new DailyResult(100, picked), DailyButton.ShownBest);
        Assert.Equal("Best: finished", Text(Button + "/Best"));
        Assert.Equal(picked.ToString(), Text(Button + "/diamond/Num"));
    }

    [Fact]
    public void A_death_keeps_how_far_the_run_got_counts_no_failure_and_the_failure_screen_returns_to_the_numbered_level()
    {
        // How long the bot needs for the whole track.
        int finishFrames;
        // The using statement ends with the assignment below, so the probe game is disposed before
        // Menu starts the second one.
        using (var probe = GameKit.Start(daily: Day))
            finishFrames = AutoPlayTests.Play(probe.Scene, () => probe.Level).Frames;

        using var game = Menu(p => { p.SetInt("CUR_LEVEL", 4); p.SetInt("HAVE_FINISH_MOST_LEVEL", 3); });
        TapDaily(game);
        // Half the frames of a full run should be about half the track, which is why the stored
        // percent is accepted anywhere from 35 to 65.
        game.Host.Step(finishFrames / 2);
        Assert.NotEqual(PlayerStatus.DIED_STATUS, game.Player.curStatus);
        // Read before the death is triggered, so the booked diamonds are compared with a count the
        // death handling cannot have touched.
        int picked = game.Level.CurGetDiamond;
        // With the level's relive used up, the death leads to the failure screen.
        game.Level.HaveRelive = true;
        game.Player.PlayerDied();
        game.Host.Step(1);

        // One frame after the death the best is already stored, before the failure screen opens.
        // Booking therefore does not depend on what the player presses there.
        Assert.True(DailyBest.TryParse(game.Prefs.GetString(DayKey), out var best), game.Prefs.GetString(DayKey));
        Assert.InRange(best.Percent, 35, 65);
        Assert.Equal(picked, best.Diamonds);
        Assert.False(game.Prefs.HasKey("LAST_FAIL_LEVEL"));
        Assert.False(game.Prefs.HasKey("CONTINUE_FAILE_TIME"));

        Assert.True(game.Host.StepUntil(() => Top?.type == UIType.UI_END, 150), "failure screen");
        Assert.True(game.Host.StepUntil(() => Top == null && MainUi.Instance!.IsMainUiShown, 60 * 8), "back to the menu");
        game.Host.Step(2);
        Assert.Equal("Level4", game.LevelName);
        Assert.Equal($"Best: {best.Percent}%", Text(Button + "/Best"));
        Assert.Equal(4, game.Prefs.GetInt("CUR_LEVEL"));
    }

    [Fact]
    public void A_relive_goes_on_in_the_same_level_and_its_finish_replaces_the_partial_best()
    {
        using var game = Menu();
        TapDaily(game);
        // Eight seconds in, the runner is well short of the finish, so the booked result must be a
        // partial one.
        game.Host.Step(8 * 60);
        var level = game.Level;
        game.Player.PlayerDied();
        game.Host.Step(1);
        Assert.True(DailyBest.TryParse(game.Prefs.GetString(DayKey), out var partial));
        Assert.False(partial.Finished);

        // The bot takes the relive the screen offers and plays on to the finish.
        Assert.True(game.Host.StepUntil(() => Top?.type == UIType.UI_RELIVE, 150), "relive offer");
        Assert.True(game.Host.StepUntil(() => Top == null, 200), "relive taken");
        // The same object must still be the current level. A restart would build another level and
        // lose the progress made so far.
        Assert.Same(level, game.Level);
        // The relive is now used up, the state the failure test sets by hand to skip this offer.
        Assert.True(game.Level.HaveRelive);
        Assert.True(game.Host.StepUntil(() => game.Level.IsLevelFinish || game.Player.curStatus == PlayerStatus.DIED_STATUS, 60 * 60));
        Assert.True(game.Level.IsLevelFinish, $"the runner died at {game.Position}");
        Assert.Equal($"100%,{game.Level.CurGetDiamond}", game.Prefs.GetString(DayKey));
    }

    [Fact]
    public void The_button_follows_the_calendar_past_midnight_and_plays_the_new_day()
    {
        DateTime now = Day.ToDateTime(new TimeOnly(23, 59, 58));
        using var game = Menu(p => p.SetString(DayKey, "64%,5"), bot: false);
        // This lambda captures the variable itself, so changing now later moves the game's clock
        // without another assignment.
        GameContext.LocalNow = () => now;
        game.Host.Step(1);
        Assert.Equal(Day, DailyButton.ShownDate);
        Assert.Equal(new DailyResult(64, 5), DailyButton.ShownBest);
        Assert.Equal("Best: 64%", Text(Button + "/Best"));
        Assert.Equal("5", Text(Button + "/diamond/Num"));

        // Four seconds after 23:59:58 is 00:00:02 on March 15, and the single frame stepped next
        // must be enough for the button to change over.
        now = now.AddSeconds(4);
        game.Host.Step(1);
        Assert.Equal(Day.AddDays(1), DailyButton.ShownDate);
        Assert.Null(DailyButton.ShownBest);
        Assert.Equal("Not played yet", Text(Button + "/Best"));
        // A date without a best hides the diamond part completely instead of showing a zero.
        Assert.False(GameContext.Scene.FindIncludingInactive(Button + "/diamond")!.ActiveSelf);
        TapDaily(game);
        Assert.Equal("Daily20260315", game.LevelName);
    }

    [Theory]
    [InlineData(LanguageType.ENGLISH, "Level of the day", "Best: 64%")]
    [InlineData(LanguageType.FRENCH, "Niveau du jour", "Record : 64 %")]
    [InlineData(LanguageType.JAPAN, "デイリーステージ", "ベスト：64%")]
    [InlineData(LanguageType.KOREA, "일일 레벨", "최고 기록: 64%")]
    [InlineData(LanguageType.TRADITIONCN, "每日關卡", "最佳：64%")]
    public void The_button_speaks_the_players_language_and_follows_a_change_at_once(LanguageType language, string title, string best)
    {
        using var game = Menu(p => p.SetString(DayKey, "64%,5"), bot: false);
        LanguageManager.Instance!.SetCurLanguage(language);
        // No frame is stepped between this call and the assertions, so RefreshLanguage has to
        // update the title, the best and the font itself.
        MainUi.Instance!.RefreshLanguage();
        Assert.Equal(title, Text(Button + "/Title"));
        Assert.Equal(best, Text(Button + "/Best"));
        Assert.Equal(LanguageManager.GetFontPath(language), GameContext.Scene.FindIncludingInactive(Button + "/Best")!.GetComponent<Label>()!.Font);
    }

    [Fact]
    public void A_daily_session_plays_its_date_after_every_return_and_its_button_shows_that_date()
    {
        var shared = DailyLevelTests.Date("2025-07-04");
        // The date comes from the session and not from the clock, which this test leaves alone.
        // The level of that date is therefore loaded before anything is tapped.
        using var game = GameKit.Start(daily: shared, startRun: false);
        game.Scene.CreateObject("Bot").AddComponent<AutoPlayer>();
        Assert.Equal("Daily20250704", game.LevelName);
        game.Host.Step(30);
        // Tapping the menu's container starts the loaded level, so this run does not go through
        // the daily button.
        game.Host.TapUi("UIRoot/MainUi/mainUiContainer");
        Assert.True(game.Host.StepUntil(() => game.Level.IsLevelFinish, 60 * 60), "finish");
        var first = game.Level;
        // The level after the return has the same name as the one just finished, so only a
        // different object proves that the menu has loaded it anew.
        Assert.True(game.Host.StepUntil(() => game.Level != first && MainUi.Instance!.IsMainUiShown, 60 * 8), "back to the menu");
        Assert.Equal("Daily20250704", game.LevelName);
        Assert.Equal(shared, DailyButton.ShownDate);
        Assert.True(DailyButton.ShownBest is { Finished: true });
        Assert.Empty(Sequence(game.Prefs));
    }

    [Fact]
    public void Leaving_through_the_pause_panel_books_nothing_and_the_menu_comes_back_with_the_numbered_level()
    {
        using var game = Menu(p => p.SetInt("CUR_LEVEL", 5), bot: false);
        TapDaily(game);
        game.Host.Step(60);
        game.Host.TapUi("UIRoot/MainUi/gameUi/pauseButton");
        Assert.True(game.Host.StepUntil(() => Top?.type == UIType.UI_PAUSE, 10), "pause panel");
        game.Host.Step(60);
        // The path is built from the panel that is really open, so the test does not depend on
        // where the UI manager places it.
        game.Host.TapUi(Top!.obj!.Transform.GetPath() + "/panelBg/homeButton");
        Assert.True(game.Host.StepUntil(() => Top == null && MainUi.Instance!.IsMainUiShown, 60), "back to the menu");
        game.Host.Step(2);
        Assert.Equal("Level5", game.LevelName);
        // Pausing and going home is neither a finish nor a death, so the date must stay unplayed
        // even though the runner covered some track.
        Assert.False(game.Prefs.HasKey(DayKey));
        Assert.Null(DailyButton.ShownBest);
    }

    [Theory]
    [InlineData("module/Start.json")]
    [InlineData("module/End_r.json", "module/End_y.json")]
    public void A_library_that_cannot_make_a_playable_track_keeps_the_numbered_level_and_says_why(params string[] missing)
    {
        // The files are deleted from a copy, so the content the other tests read stays complete.
        using var content = new TempDataDir();
        CopyFolder(ContentPaths.FindContentRoot()!, content.Path);
        foreach (var file in missing) File.Delete(Path.Combine(content.Path, file));
        // With RethrowExceptions on, an exception thrown while the level is composed fails the
        // test instead of ending up only in the log.
        using var host = new HeadlessHost(new HostOptions { Seed = 1, RethrowExceptions = true, ContentRoot = content.Path });
        GameScene.Build(host.Scene, new GameSceneOptions());
        host.Step(60);
        host.TapUi(Button);
        host.Step(3);
        var level = LevelManager.Instance!.CurLevelControl!;
        Assert.Equal("Level1", level.Name);
        Assert.False(level.IsLevelStart);
        Assert.False(LevelManager.Instance.IsDailyLevel);
        Assert.True(MainUi.Instance!.IsMainUiShown);
        Assert.True(host.Log.Contains(LogLevel.Error, "has no start or no finish"), string.Join("\n", host.Log.Entries.Select(e => e.Message)));
        // The refused tap must store nothing at all: no best, no progress and no diamonds.
        Assert.Empty(host.Scene.Preferences.Keys);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are created first because File.Copy does not create missing ones. File.Copy also
        // throws if the target exists, so the destination must hold none of these files.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [Fact]
    public void A_save_from_before_loads_unchanged_and_keeps_every_value_through_a_daily_run()
    {
        using var dir = new TempDataDir();
        var file = Path.Combine(dir.Path, "prefs.json");
        // The blank line before the closing quotes gives the text its final newline. The byte
        // comparison below needs the text to match exactly what the store would write.
        const string old = """
            {
              "CUR_LANGUAGE_TYPE": "GERMAN",
              "CUR_LEVEL": 12,
              "CUR_SELECTED_SKIN": 3,
              "HAVE_FINISH_MOST_LEVEL": 11,
              "IS_CLOSE_SHAKE": 1,
              "IS_SKIN_UNLOCKED1": 1,
              "IS_SKIN_UNLOCKED3": 1,
              "LOCAL_DIAMOND_NUM": 740,
              "NEXT_AD_REWARD_TIME": "2026-03-14 09:58:00",
              "RewardLevelIndex11": 2,
              "TOTAL_FINISH_LEVEL": 12
            }

            """;
        File.WriteAllText(file, old);
        var bytes = File.ReadAllBytes(file);
        using (var game = Menu(dataDir: dir.Path, bot: false))
        {
            Assert.Equal("Level12", game.LevelName);
            Assert.Equal("Noch nicht gespielt", Text(Button + "/Best"));
        }
        // The game has been disposed by now, so this covers shutdown too: opening the menu and
        // quitting must not change the file by a single byte.
        Assert.Equal(bytes, File.ReadAllBytes(file));

        using (var game = Menu(dataDir: dir.Path))
        {
            TapDaily(game);
            // TapDaily has already stepped three frames, so the daily level is running and this
            // cannot be met by the menu as it was before the tap.
            Assert.True(game.Host.StepUntil(() => Top == null && MainUi.Instance!.IsMainUiShown && !game.Manager.IsDailyLevel, 60 * 60), "a daily run and back");
        }
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
        using var before = System.Text.Json.JsonDocument.Parse(bytes);
        // Walks the old keys only, so new ones such as the day's best are allowed. The diamond
        // count is left out because the run pays a reward, and it is checked on its own below.
        foreach (var key in before.RootElement.EnumerateObject())
            if (key.Name != "LOCAL_DIAMOND_NUM") Assert.Equal(key.Value.ToString(), saved.RootElement.GetProperty(key.Name).ToString());
        Assert.True(saved.RootElement.GetProperty("LOCAL_DIAMOND_NUM").GetInt32() > 740);
        Assert.StartsWith("100%,", saved.RootElement.GetProperty(DayKey).GetString());
    }
}
