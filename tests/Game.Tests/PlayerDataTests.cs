/*
 * Tests what the game keeps for a player: diamonds, switches, level progress, skins and the
 * preference keys they are stored under. A test seeds the store either through the callback of
 * GameKit.Start or by writing a preference file that the game then opens, the second being the way
 * to bring in damaged values. The managers are static and read the store of the running scene, so
 * a game has to be started before they are asked. Restarts are two games on one data folder, the
 * first disposed before the second begins.
 */
using System.Text.Json;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// The store is read and seeded with literal key names, so a changed constant makes these tests
/// fail instead of changing along with them.
/// </summary>
public class PlayerDataTests
{
    [Fact]
    public void The_preference_keys_are_spelled_as_stored()
    {
        // A key is the only link to a value already saved, so even an odd spelling such as FAILE
        // has to stay, or the player's value would no longer be found.
        Assert.Equal("LOCAL_DIAMOND_NUM", PrefKeys.LOCAL_DIAMOND_NUM);
        Assert.Equal("IS_CLOSE_VOICE", PrefKeys.IS_CLOSE_VOICE);
        Assert.Equal("IS_CLOSE_SHAKE", PrefKeys.IS_CLOSE_SHAKE);
        Assert.Equal("CUR_LANGUAGE_TYPE", PrefKeys.CUR_LANGUAGE_TYPE);
        Assert.Equal("CUR_LEVEL", PrefKeys.CUR_LEVEL);
        Assert.Equal("HAVE_FINISH_MOST_LEVEL", PrefKeys.HAVE_FINISH_MOST_LEVEL);
        Assert.Equal("TOTAL_FINISH_LEVEL", PrefKeys.TOTAL_FINISH_LEVEL);
        Assert.Equal("LAST_FAIL_LEVEL", PrefKeys.LAST_FAIL_LEVEL);
        Assert.Equal("CONTINUE_FAILE_TIME", PrefKeys.CONTINUE_FAILE_TIME);
        Assert.Equal("CUR_SELECTED_SKIN", PrefKeys.CUR_SELECTED_SKIN);
        Assert.Equal("NEXT_AD_REWARD_TIME", PrefKeys.NEXT_AD_REWARD_TIME);
        // Keys for one reward level or one skin are the base name with the number appended,
        // without a separator.
        Assert.Equal("RewardLevelIndex11", PrefKeys.RewardLevelIndex(11));
        Assert.Equal("IS_SKIN_UNLOCKED3", PrefKeys.IsSkinUnlocked(3));
        Assert.NotEqual(PrefKeys.IsSkinUnlocked(1), PrefKeys.IsSkinUnlocked(12));
        Assert.Equal("IS_SKIN_UNLOCKED12", PrefKeys.IsSkinUnlocked(12));
        // The owners' constants are the same keys.
        Assert.Equal(PrefKeys.IS_CLOSE_VOICE, UserDataManager.IS_CLOSE_VOICE);
        Assert.Equal(PrefKeys.IS_CLOSE_SHAKE, UserDataManager.IS_CLOSE_SHAKE);
        Assert.Equal(PrefKeys.LOCAL_DIAMOND_NUM, UserDataManager.LOCAL_DIAMOND_NUM);
        Assert.Equal(PrefKeys.CUR_SELECTED_SKIN, SkinDataManager.CUR_SELECTED_SKIN);
        Assert.Equal(PrefKeys.IS_SKIN_UNLOCKED, SkinDataManager.IS_SKIN_UNLOCKED);
        Assert.Equal(PrefKeys.CONTINUE_FAILE_TIME, LevelManager.CONTINUE_FAILE_TIME);
    }

    [Fact]
    public void A_fresh_install_reads_the_defaults_and_writes_nothing()
    {
        using var game = GameKit.Start(startRun: false);
        var data = UserDataManager.Instance;
        Assert.Same(data, UserDataManager.Instance);
        Assert.Equal(0, data.DiamondNum);
        Assert.False(data.IsCloseVoice);
        Assert.False(data.IsCloseShake);
        Assert.Equal(1, LevelManager.CurLevel);
        Assert.Equal(0, LevelManager.HaveFinishMostLevel);
        Assert.Equal(0, LevelManager.LastFailLevel);
        var skins = SkinDataManager.Instance!;
        Assert.Equal(1, skins.GetCurSelectSkinId());
        // The skin flags all read as locked, although the selected id is 1: the default choice
        // does not depend on an unlock flag.
        Assert.All(skins.GetSinDataList(), s => Assert.False(skins.IsSkinUnlocked(s.id)));
        Assert.Equal(0, MainUi.Instance!.ShownDiamondNum);
        // Comes last so that it covers the start of the game and every read above; a default must
        // not be written back.
        Assert.Empty(game.Prefs.Keys);
    }

    /// <summary>
    /// The sum must not wrap: int.MaxValue - 5 plus 100 would turn negative in int arithmetic and
    /// then be cut to 0, which would wipe out a rich player's balance, so it stops at int.MaxValue
    /// instead. At the other end, 300 - 299 leaves 1, and 5 plus int.MinValue gives 0.
    /// </summary>
    [Theory]
    [InlineData(300, -500, 0)]
    [InlineData(300, -300, 0)]
    [InlineData(300, -299, 1)]
    [InlineData(300, 0, 300)]
    [InlineData(0, 20, 20)]
    [InlineData(0, -1, 0)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(5, int.MinValue, 0)]
    public void The_balance_changes_through_OperateDiamondNum_never_below_zero(int balance, int num, int expected)
    {
        using var game = GameKit.Start(p => p.SetInt("LOCAL_DIAMOND_NUM", balance), startRun: false);
        // The seed is in place before the game starts, so the menu counter shows it from the
        // beginning.
        Assert.Equal(balance, MainUi.Instance!.ShownDiamondNum);
        UserDataManager.Instance.OperateDiamondNum(num);
        // The default of -1 sets a stored 0 apart from a key that was never written.
        Assert.Equal(expected, game.Prefs.GetInt("LOCAL_DIAMOND_NUM", -1));
        Assert.Equal(expected, UserDataManager.Instance.DiamondNum);
        Assert.Equal(expected, MainUi.Instance.ShownDiamondNum);
    }

    [Fact]
    public void A_long_mix_of_rewards_and_spending_keeps_the_balance_at_or_above_zero()
    {
        using var game = GameKit.Start(startRun: false);
        // The fixed seed repeats the same sequence in each run, so a failure can be reproduced.
        var rng = new Random(5);
        long expected = 0;
        for (int i = 0; i < 500; i++)
        {
            // The upper bound is exclusive, so the amounts run from -600 to 399, about -100 on
            // average. The balance therefore keeps running into zero, the case being tested.
            int num = rng.Next(-600, 400);
            UserDataManager.Instance.OperateDiamondNum(num);
            // Clamps after every step, as the game must. Clamping only the final sum would differ:
            // from 0, -50 then +30 gives 30, not 0.
            expected = Math.Max(0, expected + num);
            Assert.Equal(expected, UserDataManager.Instance.DiamondNum);
        }
    }

    [Fact]
    public void OperateDiamondNum_with_zero_still_refreshes_the_menu_counter()
    {
        using var game = GameKit.Start(startRun: false);
        UserDataManager.Instance.DiamondNum = 42;
        // The raw write neither clamps nor refreshes.
        Assert.Equal(0, MainUi.Instance!.ShownDiamondNum);
        UserDataManager.Instance.DiamondNum = -5;
        Assert.Equal(-5, game.Prefs.GetInt("LOCAL_DIAMOND_NUM"));
        // Puts a positive balance back first, since a change of zero on -5 would clamp it to 0 and
        // the counter's refresh could not be seen.
        UserDataManager.Instance.DiamondNum = 42;
        UserDataManager.Instance.OperateDiamondNum(0);
        Assert.Equal(42, MainUi.Instance.ShownDiamondNum);
    }

    [Fact]
    public void The_switches_are_stored_as_one_or_zero_and_only_one_reads_as_true()
    {
        // The seeded 2 shows that the switch compares with 1 rather than testing for non-zero.
        using var game = GameKit.Start(p => p.SetInt("IS_CLOSE_VOICE", 2), startRun: false);
        var data = UserDataManager.Instance;
        Assert.False(data.IsCloseVoice);
        data.IsCloseVoice = true;
        Assert.Equal(1, game.Prefs.GetInt("IS_CLOSE_VOICE"));
        Assert.True(data.IsCloseVoice);
        data.IsCloseVoice = false;
        Assert.Equal(0, game.Prefs.GetInt("IS_CLOSE_VOICE"));
        data.IsCloseShake = true;
        Assert.Equal(1, game.Prefs.GetInt("IS_CLOSE_SHAKE"));
        data.IsCloseShake = false;
        Assert.Equal(0, game.Prefs.GetInt("IS_CLOSE_SHAKE"));
    }

    [Fact]
    public void The_vibration_switch_is_read_at_every_request()
    {
        using var game = GameKit.Start(startRun: false);
        // The request count is static and carries over from earlier tests, so only differences
        // from this value mean anything.
        int before = Vibration.RequestCount;
        Util.ShakeMobile();
        Assert.Equal(before + 1, Vibration.RequestCount);
        UserDataManager.Instance.IsCloseShake = true;
        Util.ShakeMobile();
        // While the switch is set, neither a direct request nor a colour change of the runner may
        // raise the count.
        game.Level.curPlayer!.GetComponent<ColorControl>()!.ChangeColor(false);
        Assert.Equal(before + 1, Vibration.RequestCount);
        UserDataManager.Instance.IsCloseShake = false;
        Util.ShakeMobile();
        Assert.Equal(before + 2, Vibration.RequestCount);
    }

    [Fact]
    public void The_player_data_follows_the_running_scene_and_caches_no_store()
    {
        // The single UserDataManager outlives scenes; it always reads the store of the scene that runs now.
        using var game = GameKit.Start(p => p.SetInt("LOCAL_DIAMOND_NUM", 7), startRun: false);
        Assert.Equal(7, UserDataManager.Instance.DiamondNum);
        // The first game is not disposed yet, so the same UserDataManager has two live stores to
        // choose from and must answer from the newer one.
        using var other = GameKit.Start(p => p.SetInt("LOCAL_DIAMOND_NUM", 9), startRun: false);
        Assert.Equal(9, UserDataManager.Instance.DiamondNum);
    }

    [Fact]
    public void The_balance_the_switches_and_the_progress_survive_a_restart()
    {
        using var dir = new TempDataDir();
        // The block disposes the game before the file is read, so the checks see what a closed
        // game leaves on disk.
        using (var game = GameKit.Start(dataDir: dir.Path, startRun: false))
        {
            UserDataManager.Instance.OperateDiamondNum(135);
            UserDataManager.Instance.IsCloseVoice = true;
            UserDataManager.Instance.IsCloseShake = true;
            // Finishing level 1 as a success moves the current level to 2, sets the furthest and
            // total counts to 1 and resets the run of failures to 0. The diamonds stay at 135.
            game.Manager.FinishLevel(true);
        }
        var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.Path, "prefs.json"))).RootElement;
        Assert.Equal(135, file.GetProperty("LOCAL_DIAMOND_NUM").GetInt32());
        Assert.Equal(1, file.GetProperty("IS_CLOSE_VOICE").GetInt32());
        Assert.Equal(2, file.GetProperty("CUR_LEVEL").GetInt32());
        Assert.Equal(1, file.GetProperty("HAVE_FINISH_MOST_LEVEL").GetInt32());
        Assert.Equal(1, file.GetProperty("TOTAL_FINISH_LEVEL").GetInt32());
        Assert.Equal(0, file.GetProperty("CONTINUE_FAILE_TIME").GetInt32());

        using (var game = GameKit.Start(dataDir: dir.Path, startRun: false))
        {
            Assert.Equal(135, UserDataManager.Instance.DiamondNum);
            Assert.Equal(135, MainUi.Instance!.ShownDiamondNum);
            Assert.True(UserDataManager.Instance.IsCloseVoice);
            Assert.True(UserDataManager.Instance.IsCloseShake);
            Assert.Equal("Level2", game.LevelName);
        }
    }

    /// <summary>Hand-edited or damaged values: the game starts, uses a sound value, warns, and keeps the diamonds.</summary>
    [Theory]
    [InlineData("\"250\"", 250, "not a whole number")]
    [InlineData("250.0", 250, "not a whole number")]
    [InlineData("250.9", 250, "not a whole number")]
    [InlineData("-40", 0, "outside")]
    [InlineData("\"lots\"", 0, "not a whole number")]
    [InlineData("1e12", int.MaxValue, "not a whole number")]
    public void A_bad_stored_balance_is_read_soundly_and_the_next_reward_adds_to_it(string stored, int read, string warning)
    {
        // Text holding a number is read as that number, and a fraction is cut off, so 250.9 gives
        // 250. The value 1e12 stops at int.MaxValue, -40 is raised to 0, and "lots" holds no
        // number and gives 0.
        using var dir = new TempDataDir();
        // The stored value goes into the JSON as it stands, so the quotes inside a case decide
        // whether the file holds text or a number.
        WritePrefs(dir, $"{{ \"LOCAL_DIAMOND_NUM\": {stored} }}");
        using var game = GameKit.Start(dataDir: dir.Path, startRun: false);
        Assert.Equal(read, UserDataManager.Instance.DiamondNum);
        Assert.True(game.Logged(LogLevel.Warning, "Preference 'LOCAL_DIAMOND_NUM' "), string.Join("\n", game.Host.Log.Entries));
        Assert.True(game.Logged(LogLevel.Warning, warning));
        UserDataManager.Instance.OperateDiamondNum(10);
        // Adds in long, since int.MaxValue + 10 would overflow in int. The reward builds on the
        // value as read, so a stored -40 ends at 10, not at -30.
        Assert.Equal((int)Math.Min((long)read + 10, int.MaxValue), game.Prefs.GetInt("LOCAL_DIAMOND_NUM", -1));
    }

    [Fact]
    public void A_bad_value_is_warned_about_once_however_often_it_is_read()
    {
        using var dir = new TempDataDir();
        WritePrefs(dir, "{ \"LOCAL_DIAMOND_NUM\": \"12\" }");
        using var game = GameKit.Start(dataDir: dir.Path, startRun: false);
        // The text "12" is understood on each of the 50 reads, yet the log may hold only one
        // warning, including the reads made while the game started.
        for (int i = 0; i < 50; i++) Assert.Equal(12, UserDataManager.Instance.DiamondNum);
        Assert.Single(game.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("LOCAL_DIAMOND_NUM", StringComparison.Ordinal));
        // Reading repairs nothing; the next regular write does.
        Assert.Equal("12", game.Prefs.GetString("LOCAL_DIAMOND_NUM"));
    }

    /// <summary>
    /// Levels outside the sequence go to its nearer end, so 99 builds level 60 and -3 builds level
    /// 1; "3" and 4.0 count as numbers, and "three" falls back to level 1. A total of 10 makes the
    /// next one the 11th, a bonus level, whose choice is kept under RewardLevelIndex11. A bad total
    /// counts as no bonus due, so level 2 is built.
    /// </summary>
    [Theory]
    [InlineData("{ \"CUR_LEVEL\": 99 }", "Level60", "CUR_LEVEL")]
    [InlineData("{ \"CUR_LEVEL\": 0 }", "Level1", "CUR_LEVEL")]
    [InlineData("{ \"CUR_LEVEL\": -3 }", "Level1", "CUR_LEVEL")]
    [InlineData("{ \"CUR_LEVEL\": \"3\" }", "Level3", "CUR_LEVEL")]
    [InlineData("{ \"CUR_LEVEL\": 4.0 }", "Level4", "CUR_LEVEL")]
    [InlineData("{ \"CUR_LEVEL\": \"three\" }", "Level1", "CUR_LEVEL")]
    [InlineData("{ \"CUR_LEVEL\": 2, \"TOTAL_FINISH_LEVEL\": -7 }", "Level2", "TOTAL_FINISH_LEVEL")]
    [InlineData("{ \"CUR_LEVEL\": 2, \"TOTAL_FINISH_LEVEL\": \"ten\" }", "Level2", "TOTAL_FINISH_LEVEL")]
    [InlineData("{ \"CUR_LEVEL\": 2, \"TOTAL_FINISH_LEVEL\": 10, \"RewardLevelIndex11\": 9 }", "LevelBonus", "RewardLevelIndex11")]
    [InlineData("{ \"CUR_LEVEL\": 2, \"TOTAL_FINISH_LEVEL\": 10, \"RewardLevelIndex11\": 0 }", "LevelBonus", "RewardLevelIndex11")]
    [InlineData("{ \"CUR_LEVEL\": 2, \"TOTAL_FINISH_LEVEL\": 10, \"RewardLevelIndex11\": \"x\" }", "LevelBonus", "RewardLevelIndex11")]
    public void Bad_stored_progress_builds_a_sound_level_with_a_warning(string prefs, string levelPrefix, string key)
    {
        using var dir = new TempDataDir();
        WritePrefs(dir, prefs);
        using var game = GameKit.Start(dataDir: dir.Path, startRun: false);
        Assert.StartsWith(levelPrefix, game.LevelName);
        Assert.True(game.Logged(LogLevel.Warning, $"Preference '{key}'"), string.Join("\n", game.Host.Log.Entries));
        // The bonus choice is also repaired in the store: 9, 0 and "x" are each replaced by a
        // valid index, 1 or 2.
        if (key.StartsWith("RewardLevelIndex", StringComparison.Ordinal))
            Assert.InRange(game.Prefs.GetInt(key, -1), 1, 2);
    }

    [Fact]
    public void A_furthest_level_beyond_the_sequence_counts_as_all_done()
    {
        using var dir = new TempDataDir();
        WritePrefs(dir, "{ \"CUR_LEVEL\": 3, \"HAVE_FINISH_MOST_LEVEL\": 99 }");
        using var game = GameKit.Start(dataDir: dir.Path, startRun: false);
        // The stored 99 is cut to the length of the sequence on reading, which is enough for the
        // game to count as completed.
        Assert.Equal(LevelManager.ShippedLevelNum, LevelManager.HaveFinishMostLevel);
        Assert.True(game.Manager.HaveFinishAllLevel);
        game.Manager.FinishLevel(true);
        // Once all levels are done, the next one is picked from level 2 to the last, and it must
        // differ from level 3, which was just finished.
        Assert.InRange(LevelManager.CurLevel, 2, LevelManager.ShippedLevelNum);
        Assert.NotEqual(3, LevelManager.CurLevel);
    }

    [Fact]
    public void Switches_and_skin_flags_stored_as_text_or_decimals_read_as_the_number_they_hold()
    {
        using var dir = new TempDataDir();
        // "1" and 1.0 both hold the number 1 and switch their flags on. "yes" holds none, so skin
        // 4 stays locked and a warning names its key.
        WritePrefs(dir, "{ \"IS_CLOSE_SHAKE\": \"1\", \"IS_CLOSE_VOICE\": 1.0, \"IS_SKIN_UNLOCKED3\": \"1\", \"IS_SKIN_UNLOCKED4\": \"yes\" }");
        using var game = GameKit.Start(dataDir: dir.Path, startRun: false);
        Assert.True(UserDataManager.Instance.IsCloseShake);
        Assert.True(UserDataManager.Instance.IsCloseVoice);
        Assert.True(SkinDataManager.Instance!.IsSkinUnlocked(3));
        Assert.False(SkinDataManager.Instance.IsSkinUnlocked(4));
        Assert.True(game.Logged(LogLevel.Warning, "Preference 'IS_SKIN_UNLOCKED4'"));
    }

    [Fact]
    public void A_worn_skin_missing_from_the_catalogue_dresses_the_runner_in_the_origin_skin()
    {
        using var dir = new TempDataDir();
        WritePrefs(dir, "{ \"CUR_SELECTED_SKIN\": 77, \"LOCAL_DIAMOND_NUM\": 500 }");
        using var game = GameKit.Start(dataDir: dir.Path);
        var skins = SkinDataManager.Instance!;
        // The strict getter reports the unknown id as null, while the one with a default falls
        // back to skin 1, which the runner's material then shows.
        Assert.Null(skins.GetCurSelectSkin());
        Assert.Equal(1, SkinDataManager.GetCurSelectSkinIdOrDefault());
        var body = game.Level.curPlayer!.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal("skin1_y", body.Material!.Name);
        Assert.True(game.Logged(LogLevel.Warning, "The worn skin 77 is not in the catalogue"));
        // The fallback is chosen before a material is loaded, so nothing is ever requested for
        // skin 77.
        Assert.False(game.Logged(LogLevel.Error, "Materials/skin77"));
        // The stored choice and the diamonds are left alone; the run goes on.
        Assert.Equal(77, game.Prefs.GetInt("CUR_SELECTED_SKIN"));
        Assert.Equal(500, UserDataManager.Instance.DiamondNum);
        // Runs on for 120 steps to show that the fallback runner is playable, not merely created.
        game.Host.Step(120);
        Assert.NotEqual(PlayerStatus.DIED_STATUS, game.Player.curStatus);
    }

    [Fact]
    public void A_damaged_preference_file_starts_from_defaults_without_a_crash()
    {
        using var dir = new TempDataDir();
        // The JSON breaks off after the first value and there is no backup beside it. The 12 that
        // could still be read is not rescued: the whole file is dropped and the balance starts at
        // 0.
        WritePrefs(dir, "{ \"LOCAL_DIAMOND_NUM\": 12, ");
        using var game = GameKit.Start(dataDir: dir.Path);
        Assert.Equal("Level1", game.LevelName);
        Assert.Equal(0, UserDataManager.Instance.DiamondNum);
    }

    /// <summary>
    /// The first three files hold half of a surrogate pair, as a value, as a property name, and
    /// followed by a plain letter. The escapes are well-formed JSON but do not make valid text, so
    /// the file is refused and the backup's 12 diamonds and level 3 are used. The fourth file only
    /// starts with a byte order mark, which must be accepted, so its own 30 diamonds and level 4
    /// count.
    /// </summary>
    [Theory]
    [InlineData("{ \"LOCAL_DIAMOND_NUM\": 30, \"CUR_LEVEL\": 4, \"X\": \"\\ud800\" }", false, 12, "Level3")]
    [InlineData("{ \"\\udc00\": 1, \"LOCAL_DIAMOND_NUM\": 30, \"CUR_LEVEL\": 4 }", false, 12, "Level3")]
    [InlineData("{ \"LOCAL_DIAMOND_NUM\": 30, \"CUR_LEVEL\": 4, \"X\": \"\\ud800\\u0041\" }", false, 12, "Level3")]
    [InlineData("{ \"LOCAL_DIAMOND_NUM\": 30, \"CUR_LEVEL\": 4, \"HAVE_FINISH_MOST_LEVEL\": 3 }", true, 30, "Level4")]
    public void A_hand_edited_save_the_parser_refuses_starts_the_game_from_its_backup(string json, bool byteOrderMark, int diamonds, string level)
    {
        using var dir = new TempDataDir();
        var file = Path.Combine(dir.Path, PreferenceStore.FileName);
        // The mark's three bytes are put in front by hand, because GetBytes does not add them.
        File.WriteAllBytes(file, [.. (byteOrderMark ? new byte[] { 0xEF, 0xBB, 0xBF } : []), .. System.Text.Encoding.UTF8.GetBytes(json)]);
        File.WriteAllText(file + ".bak", "{ \"LOCAL_DIAMOND_NUM\": 12, \"CUR_LEVEL\": 3, \"HAVE_FINISH_MOST_LEVEL\": 2 }");

        using var game = GameKit.Start(dataDir: dir.Path);

        Assert.Equal(level, game.LevelName);
        Assert.Equal(diamonds, UserDataManager.Instance.DiamondNum);
        Assert.Equal(diamonds, MainUi.Instance!.ShownDiamondNum);
        // A refused file is set aside under a new name, exactly once, so the player's data is not
        // lost; an accepted one leaves no such copy.
        Assert.Equal(byteOrderMark ? 0 : 1, Directory.GetFiles(dir.Path, "prefs.json.corrupt-*").Length);
    }

    [Theory]
    [InlineData("LOCAL_DIAMOND_NUM")]
    [InlineData("CUR_LEVEL")]
    [InlineData("CUR_LANGUAGE_TYPE")]
    [InlineData("CUR_SELECTED_SKIN")]
    [InlineData("NEXT_AD_REWARD_TIME")]
    [InlineData("NEXT_AD_REWARD_TIME_UTC")]
    public void A_huge_stored_value_is_cut_to_a_readable_length_in_its_one_warning(string key)
    {
        // Ten million digits test the length limit, and the line break near the front tests that a
        // message stays on one line.
        var garbage = "junk\n" + new string('9', 10_000_000);
        using var game = GameKit.Start(p => p.SetString(key, garbage), startRun: false);
        // Some keys are read at the start and others only by the shop, so both have to happen
        // before the log is examined.
        game.Host.Step(30);
        // The shop reads the cooldown's end and the balance.
        ScreenShopTests.OpenShop(game);

        var warnings = game.Host.Log.Entries.Where(e => e.Message.Contains(key, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(warnings);
        // The limits hold for the whole log, not just for entries about this key, so the value
        // cannot slip out through another message.
        Assert.All(game.Host.Log.Entries, e =>
        {
            Assert.InRange(e.Message.Length, 1, 400);
            Assert.DoesNotContain('\n', e.Message);
        });
    }

    /// <summary>
    /// Must run before GameKit.Start opens the same folder. The text is written unchecked and
    /// without a byte order mark, so a test can store JSON that is broken on purpose.
    /// </summary>
    private static void WritePrefs(TempDataDir dir, string json) => File.WriteAllText(Path.Combine(dir.Path, PreferenceStore.FileName), json);
}
