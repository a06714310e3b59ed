/*
 * Runs the whole game scene on a headless host and checks how finishes, failures and relives
 * change the stored progress and which level is built next. GameKit fills the preference store,
 * builds the scene and steps it; a test then acts through the level manager, the level or the
 * runner and reads the result from the store, the built level's name and the recorded events. A
 * finish or a failure only updates stored or session values, so a test calls Rebuild, or goes back
 * through the menu, to see the next level. The managers are reached through static instances, so
 * one kit is disposed before the next one starts. TempDataDir gives successive kits a common
 * folder, which stands for restarting the game.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The real game scene on the headless host, with stored data prepared before it is built.</summary>
internal sealed class GameKit : IDisposable
{
    /// <summary>
    /// Private, so a kit comes only from Start, after the scene is built and its first frames have
    /// run.
    /// </summary>
    private GameKit(HeadlessHost host) => Host = host;

    /// <summary>
    /// Builds the game scene (numbered sequence unless <paramref name="levelFile"/>), after <paramref name="prefs"/>
    /// has prepared the store, and steps until the runner exists.
    /// </summary>
    public static GameKit Start(Action<PreferenceStore>? prefs = null, string? dataDir = null, int seed = 1,
        bool startRun = true, int? startLevel = null, string? levelFile = null, DateOnly? daily = null)
    {
        // Game exceptions are to be rethrown so that they fail the test. The seed fixes the random
        // level draws, and a data directory is passed only by tests that need progress to outlive
        // the host.
        var host = new HeadlessHost(new HostOptions { Seed = seed, RethrowExceptions = true, DataDirectory = dataDir });
        // Must run before the scene is built: the level to build is chosen from these values, so
        // keys set later would not affect the first level.
        prefs?.Invoke(host.Scene.Preferences);
        GameScene.Build(host.Scene, new GameSceneOptions { StartRunImmediately = startRun, StartLevel = startLevel, LevelFile = levelFile, DailyDate = daily });
        // The accessors below dereference curPlayer without a null check, so tests can use them
        // straight after Start only because these frames have run.
        host.Step(2);
        return new GameKit(host);
    }

    /// <summary>Starts on a shipped level by name through the stored progress: "Level3", or "LevelBonus2" at the first bonus slot.</summary>
    public static GameKit StartAt(string name, int seed = 1)
    {
        const string bonus = "LevelBonus";
        if (name.StartsWith(bonus, StringComparison.Ordinal))
        {
            // The bonus prefix has to be tested first, because "LevelBonus2" also begins with
            // "Level" and the parse further down would then fail on "Bonus2". Here the remainder
            // "2" gives n = 2.
            int n = int.Parse(name[bonus.Length..]);
            return Start(p =>
            {
                // A total of 10 makes the first bonus slot due. The slot's key ends in total + 1,
                // hence 11, and storing n there in advance replaces the random draw, so the
                // requested layout is built.
                p.SetInt("CUR_LEVEL", 2);
                p.SetInt("HAVE_FINISH_MOST_LEVEL", 1);
                p.SetInt("TOTAL_FINISH_LEVEL", 10);
                p.SetInt("RewardLevelIndex11", n);
            }, seed: seed);
        }
        int level = int.Parse(name["Level".Length..]);
        return Start(p =>
        {
            p.SetInt("CUR_LEVEL", level);
            // Everything before the requested level counts as finished, which makes it the next
            // one of the sequence: "Level3" stores 3 and 2, "Level1" stores 1 and 0.
            p.SetInt("HAVE_FINISH_MOST_LEVEL", level - 1);
        }, seed: seed);
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public PreferenceStore Prefs => Host.Scene.Preferences;
    public LevelManager Manager => LevelManager.Instance!;
    /// <summary>
    /// Throws with a clear message when no level is built; the runner accessors below go through
    /// here and fail the same way.
    /// </summary>
    public LevelControl Level => Manager.CurLevelControl ?? throw new InvalidOperationException("no level is built");
    /// <summary>
    /// Looked up again on each read, because a rebuild or a skin change replaces the runner. A test
    /// that keeps the returned component across such a step holds the old one.
    /// </summary>
    public PlayerMove Player => Level.curPlayer!.GetComponent<PlayerMove>()!;
    public ColorControl Colour => Level.curPlayer!.GetComponent<ColorControl>()!;
    public Rigidbody Body => Level.curPlayer!.GetComponent<Rigidbody>()!;
    public Vector3 Position => Level.curPlayer!.Transform.Position;

    /// <summary>Name of the level template now built ("Level3", "LevelBonus1").</summary>
    public string LevelName => Level.Name;

    /// <summary>The return to the main menu after a panel: the next level is built and spawns its runner.</summary>
    public void Rebuild()
    {
        // Building comes first and the frames after it, as in Start, so the runner accessors work
        // again as soon as this returns.
        Manager.CreateLevel();
        Host.Step(2);
    }

    /// <summary>Every analytics event recorded so far, as "NAME=value".</summary>
    public string[] Events() => TalkingDataManager.Events.Select(e => e.Name + "=" + e.Value).ToArray();

    public bool Logged(LogLevel level, string fragment) => Host.Log.Contains(level, fragment);

    public void Dispose() => Host.Dispose();
}

/// <summary>A fresh folder for a preference file, removed afterwards.</summary>
internal sealed class TempDataDir : IDisposable
{
    public TempDataDir()
    {
        // The random name keeps tests that run at the same time out of each other's folder.
        // System.IO.Path is written in full because the property Path hides the class name here.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "huedasher-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Tests declare the folder before any kit that uses it, so by the reverse order of disposal
    /// the hosts are closed before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        // Cleanup is best effort: an IOException, such as a file still in use or a folder already
        // gone, must not fail a test that passed. Other exception types still get out.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// Two views of progress are compared here: the stored keys read through Prefs, and the
/// LevelManager properties. They normally agree, but in a session begun with startLevel CurLevel is
/// the session's level while CUR_LEVEL keeps the stored one. Reads with a default of -1 tell a
/// stored 0 from a missing key.
/// </summary>
public class ProgressionTests
{
    [Fact]
    public void A_fresh_install_builds_level_1_with_nothing_finished()
    {
        using var game = GameKit.Start();
        Assert.Equal("Level1", game.LevelName);
        // No key is stored at this point, so these values are the defaults of the properties:
        // level 1, and 0 for the counters.
        Assert.Equal(1, LevelManager.CurLevel);
        Assert.Equal(0, LevelManager.HaveFinishMostLevel);
        Assert.Equal(0, LevelManager.TotalFinishLevel);
        Assert.Equal(0, LevelManager.LastFailLevel);
        Assert.Equal(0, LevelManager.ContinueFailTime);
        Assert.False(game.Manager.HaveFinishAllLevel);
        Assert.False(game.Manager.IsRewardLevelNext());
        // Reading wrote nothing.
        Assert.Empty(game.Prefs.Keys);
    }

    /// <summary>
    /// Other tests build on these numbers: the bonus offset of 10 puts the first slot at a total of
    /// 10, the five seconds divide relive from failure screen, and the limit of 5 is the failure
    /// streak checked below.
    /// </summary>
    [Fact]
    public void The_tuning_defaults_are_the_shipped_ones()
    {
        using var game = GameKit.Start();
        var m = game.Manager;
        Assert.Equal(10, m.rewardLevelOff);
        Assert.Equal(ShippedLevels.BonusCount, m.totalRewardLevel);
        Assert.Equal(5f, m.gameTimeForRelive);
        Assert.Equal(1, m.guideLevelNum);
        Assert.Equal(5, m.FAIL_TIME_LIMIT);
        Assert.Equal(ShippedLevels.LevelCount, m.levelNum);
        Assert.True(m.baseRewardNum > 0 && m.oneRewardValue > 0);
    }

    /// <summary>
    /// Twenty-four finishes from a fresh install: the sequence 1..5, then random levels 2..5 never repeating the
    /// last one, with bonus levels at T = 10 and T = 21 (slot keys 11 and 22). After each finish the test returns
    /// to the menu and checks what is built next and what is stored.
    /// </summary>
    [Fact]
    public void A_sequence_of_finishes_crosses_the_end_of_the_sequence_and_two_bonus_slots()
    {
        using var game = GameKit.Start(seed: 7);
        var m = game.Manager;
        // A short sequence of the hand-made levels, so two dozen finishes cross its end.
        m.levelNum = 5;
        string lastNormal = "";
        for (int finish = 1; finish <= 24; finish++)
        {
            // The number of finishes before this one, which decides the slot. Finish 11 is played
            // with a total of 10 and finish 22 with 21: a bonus finish raises the total too, so
            // slots lie eleven apart.
            int total = finish - 1;
            bool bonus = total == 10 || total == 21;
            string built = game.LevelName;
            int curBefore = LevelManager.CurLevel;
            if (bonus)
            {
                Assert.StartsWith("LevelBonus", built);
                Assert.Equal(LevelType.reward, game.Level.levelType);
                // The draw must have been stored by the time the level was built; a missing key
                // reads as -1 and fails the range check.
                int drawn = game.Prefs.GetInt("RewardLevelIndex" + (total + 1), -1);
                Assert.InRange(drawn, 1, ShippedLevels.BonusCount);
                Assert.Equal("LevelBonus" + drawn, built);
            }
            else
            {
                Assert.Equal("Level" + curBefore, built);
                // No draw is stored ahead of time: the key for this total must be absent while an
                // ordinary level is played.
                Assert.False(game.Prefs.HasKey("RewardLevelIndex" + (total + 1)));
            }

            // The event list keeps growing over the session, so its length is noted and only the
            // entries added by this finish are compared.
            var before = TalkingDataManager.Events.Count;
            m.FinishLevel(true);
            var events = TalkingDataManager.Events.Skip(before).Select(e => e.Name + "=" + e.Value).ToArray();

            Assert.Equal(finish, game.Prefs.GetInt("TOTAL_FINISH_LEVEL", -1));
            Assert.Equal(0, game.Prefs.GetInt("LAST_FAIL_LEVEL", -1));
            Assert.Equal(0, game.Prefs.GetInt("CONTINUE_FAILE_TIME", -1));
            int most = game.Prefs.GetInt("HAVE_FINISH_MOST_LEVEL", 0);
            int cur = game.Prefs.GetInt("CUR_LEVEL", 1);
            if (bonus)
            {
                // A bonus level changes the total and the failure counters only.
                Assert.Equal(curBefore, cur);
                Assert.Equal(["TK_PLAY_GAME=", "TK_WIN_GAME=", "TK_TOTAL_FINISH_LEVEL=" + finish], events);
            }
            else if (curBefore <= 5 && most <= 5 && finish <= 5)
            {
                // Finishes 1 to 5 each raise the furthest level. Finish 3, for example, leaves 3
                // as the furthest and 4 as the current level. Finish 5 has no successor, so cur is
                // compared with itself here and the range check further down covers the drawn
                // level.
                Assert.Equal(finish, most);
                Assert.Equal(finish < 5 ? finish + 1 : cur, cur);
                Assert.Equal(["TK_MOST_FINISH_LEVEL=" + finish, "TK_PLAY_GAME=", "TK_WIN_GAME=", "TK_TOTAL_FINISH_LEVEL=" + finish], events);
            }
            else
            {
                // Past the end of the sequence the furthest level stays at 5, so the
                // TK_MOST_FINISH_LEVEL event no longer appears.
                Assert.Equal(["TK_PLAY_GAME=", "TK_WIN_GAME=", "TK_TOTAL_FINISH_LEVEL=" + finish], events);
            }
            if (!bonus && most >= 5)
            {
                // After the sequence: a random level, never the tutorial level, never the one just played.
                Assert.InRange(cur, 2, 5);
                Assert.NotEqual(curBefore, cur);
                lastNormal = built;
            }

            // The finish froze the runner.
            Assert.True(game.Level.IsLevelFinish);
            game.Host.Step(30);
            game.Rebuild();
        }
        Assert.Equal(5, LevelManager.HaveFinishMostLevel);
        // Assigned only where a drawn level is checked, so a non-empty value proves that the loop
        // got past the end of the sequence.
        Assert.NotEqual("", lastNormal);
    }

    /// <summary>
    /// A slot is due when total + 1 is a multiple of 11: totals 10, 21 and 32 give 11, 22 and 33.
    /// The neighbours 9, 11, 20 and 33 are there to catch a slot that comes one finish early or
    /// late.
    /// </summary>
    [Theory]
    // total finished, expected next template (by stored CUR_LEVEL 3 and bonus draw 2 where a slot is due)
    [InlineData(0, "Level3")]
    [InlineData(9, "Level3")]
    [InlineData(10, "LevelBonus2")]
    [InlineData(11, "Level3")]
    [InlineData(20, "Level3")]
    [InlineData(21, "LevelBonus2")]
    [InlineData(32, "LevelBonus2")]
    [InlineData(33, "Level3")]
    public void Bonus_slots_follow_every_ten_finished_levels(int total, string expected)
    {
        using var game = GameKit.Start(p =>
        {
            p.SetInt("CUR_LEVEL", 3);
            p.SetInt("HAVE_FINISH_MOST_LEVEL", 2);
            p.SetInt("TOTAL_FINISH_LEVEL", total);
            // Stored for totals without a slot as well, which shows that a remembered draw alone
            // does not bring up a bonus level.
            p.SetInt("RewardLevelIndex" + (total + 1), 2);
        });
        Assert.Equal(expected, game.LevelName);
    }

    [Fact]
    public void The_bonus_draw_is_remembered_across_a_restart_and_a_failed_bonus_level_keeps_its_layout()
    {
        using var dir = new TempDataDir();
        int drawn;
        string built;
        // This kit is disposed at the end of the block, before the loop opens the same folder
        // again. Only the progress is prepared; the draw itself is left to the game.
        using (var game = GameKit.Start(p =>
               {
                   p.SetInt("CUR_LEVEL", 4);
                   p.SetInt("HAVE_FINISH_MOST_LEVEL", 3);
                   p.SetInt("TOTAL_FINISH_LEVEL", 10);
               }, dataDir: dir.Path, seed: 3))
        {
            drawn = game.Prefs.GetInt("RewardLevelIndex11", -1);
            Assert.InRange(drawn, 1, ShippedLevels.BonusCount);
            built = game.LevelName;
            Assert.Equal("LevelBonus" + drawn, built);

            // A failure in the bonus level counts against level 4 and rebuilds the same layout.
            game.Player.PlayerDied();
            // The current level stays 4 while the bonus level is played, so that is the number the
            // failure is booked under.
            Assert.Equal(4, LevelManager.LastFailLevel);
            Assert.Equal(1, LevelManager.ContinueFailTime);
            game.Rebuild();
            Assert.Equal(built, game.LevelName);
        }
        // Other seeds would draw differently; the stored draw wins.
        for (int seed = 10; seed < 16; seed++)
        {
            // No values are prepared here, so everything comes from the folder. The failure left
            // the total at 10, which keeps the same slot due for each of the six seeds.
            using var again = GameKit.Start(dataDir: dir.Path, seed: seed);
            Assert.Equal(built, again.LevelName);
            Assert.Equal(drawn, again.Prefs.GetInt("RewardLevelIndex11", -1));
        }
    }

    /// <summary>
    /// Repeats the finish 200 times, so that each of the four allowed levels turns up while no draw
    /// equals the one before it.
    /// </summary>
    [Fact]
    public void The_draws_after_the_sequence_cover_every_non_tutorial_level_and_never_repeat()
    {
        using var game = GameKit.Start(p =>
        {
            p.SetInt("CUR_LEVEL", 5);
            p.SetInt("HAVE_FINISH_MOST_LEVEL", 4);
            p.SetInt("TOTAL_FINISH_LEVEL", 4);
        }, seed: 11);
        // The hand-made five as the whole sequence, so its end is one finish away.
        game.Manager.levelNum = 5;
        var seen = new HashSet<int>();
        // The first finish is that of level 5, so the first draw must already differ from 5.
        int last = 5;
        // Finishes without rebuilding: only the stored values matter here. Bonus slots do not change CUR_LEVEL.
        game.Manager.rewardLevelOff = 1000;
        for (int i = 0; i < 200; i++)
        {
            game.Manager.FinishLevel(false);
            int cur = LevelManager.CurLevel;
            Assert.InRange(cur, 2, 5);
            Assert.NotEqual(last, cur);
            seen.Add(cur);
            last = cur;
        }
        // A HashSet promises no order, so the values are sorted before the comparison.
        Assert.Equal([2, 3, 4, 5], seen.Order());
        Assert.Equal(5, LevelManager.HaveFinishMostLevel);
        // The 4 finishes stored at the start plus the 200 of the loop.
        Assert.Equal(204, LevelManager.TotalFinishLevel);
    }

    [Fact]
    public void The_complete_screen_is_created_by_kind()
    {
        using var game = GameKit.Start(startRun: false);
        game.Manager.ShowCompletePanel();
        var top = UIManager.Instance!.PeekUi();
        Assert.Equal(UIType.UI_COMPLETE, top?.type);
        Assert.NotNull(top!.obj!.GetComponent<CompletePanel>());
    }

    /// <summary>
    /// Level 2 is finished while 3 is the furthest. The next level is the furthest plus one, 4, and
    /// not 2 + 1 = 3; since the furthest level does not rise, its event must not be sent.
    /// </summary>
    [Fact]
    public void Finishing_a_level_behind_the_furthest_one_returns_to_the_furthest()
    {
        using var game = GameKit.Start(p =>
        {
            p.SetInt("CUR_LEVEL", 2);
            p.SetInt("HAVE_FINISH_MOST_LEVEL", 3);
        });
        game.Manager.FinishLevel(true);
        Assert.Equal(4, LevelManager.CurLevel);
        Assert.Equal(3, LevelManager.HaveFinishMostLevel);
        Assert.DoesNotContain(game.Events(), e => e.StartsWith("TK_MOST_FINISH_LEVEL", StringComparison.Ordinal));
    }

    [Fact]
    public void Raising_the_furthest_level_from_4_to_5_sends_the_events_in_order()
    {
        using var game = GameKit.Start(p =>
        {
            p.SetInt("CUR_LEVEL", 5);
            p.SetInt("HAVE_FINISH_MOST_LEVEL", 4);
            p.SetInt("TOTAL_FINISH_LEVEL", 6);
        });
        game.Manager.levelNum = 5;
        game.Manager.FinishLevel(true);
        // The whole event list is compared, so this also requires that starting the game recorded
        // no event of its own.
        Assert.Equal(["TK_MOST_FINISH_LEVEL=5", "TK_PLAY_GAME=", "TK_WIN_GAME=", "TK_TOTAL_FINISH_LEVEL=7"], game.Events());
        Assert.Equal(5, LevelManager.HaveFinishMostLevel);
        // Level 5 has just been played and level 1 is the tutorial, which leaves 2 to 4 for the
        // draw.
        Assert.InRange(LevelManager.CurLevel, 2, 4);
    }

    [Fact]
    public void Failures_count_a_streak_per_level_and_any_finish_resets_it()
    {
        // The run is not started, so the failures counted are those the test reports itself.
        using var game = GameKit.Start(p => p.SetInt("CUR_LEVEL", 4), startRun: false);
        var m = game.Manager;
        for (int i = 1; i <= 3; i++)
        {
            m.FailedThisLevel();
            Assert.Equal(4, game.Prefs.GetInt("LAST_FAIL_LEVEL"));
            Assert.Equal(i, game.Prefs.GetInt("CONTINUE_FAILE_TIME"));
        }
        // Three failures are below the limit of 5; the two that follow bring the streak to 5,
        // where the check turns true.
        Assert.False(m.IsFailOverTime());
        m.FailedThisLevel();
        m.FailedThisLevel();
        Assert.True(m.IsFailOverTime());

        // Moves the stored level without a finish. The streak belongs to one level, so the next
        // failure starts again at 1 under level 2 instead of reaching 6.
        game.Prefs.SetInt("CUR_LEVEL", 2);
        m.FailedThisLevel();
        Assert.Equal(2, LevelManager.LastFailLevel);
        Assert.Equal(1, LevelManager.ContinueFailTime);

        m.FinishLevel(true);
        Assert.Equal(0, game.Prefs.GetInt("LAST_FAIL_LEVEL", -1));
        Assert.Equal(0, game.Prefs.GetInt("CONTINUE_FAILE_TIME", -1));

        // Makes the counters non-zero again, since the finish above has cleared them and
        // ClearFailData would otherwise have nothing to do.
        m.FailedThisLevel();
        m.ClearFailData();
        Assert.Equal(0, LevelManager.LastFailLevel);
        Assert.Equal(0, LevelManager.ContinueFailTime);
    }

    [Fact]
    public void A_failure_changes_neither_the_level_nor_the_total_and_rebuilds_the_same_level()
    {
        using var game = GameKit.Start(p =>
        {
            p.SetInt("CUR_LEVEL", 3);
            p.SetInt("HAVE_FINISH_MOST_LEVEL", 2);
            p.SetInt("TOTAL_FINISH_LEVEL", 2);
        });
        game.Player.PlayerDied();
        // Longer than the roughly 120 frames between a death and its screen, so the values are
        // checked after the whole failure sequence has run.
        game.Host.Step(130);
        Assert.Equal(3, LevelManager.CurLevel);
        Assert.Equal(2, LevelManager.TotalFinishLevel);
        game.Rebuild();
        Assert.Equal("Level3", game.LevelName);
    }

    /// <summary>
    /// The limit itself is excluded: exactly 5 seconds still leads to the failure screen, 5.01 to
    /// the relive offer.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    [InlineData(30f, true)]
    public void The_relive_is_offered_only_after_a_run_longer_than_gameTimeForRelive(float playTime, bool relive)
    {
        // With the run not started, the play time can be set by hand instead of being played out.
        using var game = GameKit.Start(p => p.SetInt("CUR_LEVEL", 2), startRun: false);
        // Nullable, so that an event that was never raised stays null and matches neither expected
        // value.
        bool? offered = null;
        game.Manager.OverPanelDue += o => offered = o;
        game.Level.playTime = playTime;
        game.Manager.ShowOverPanel();
        Assert.Equal(relive, offered);
        Assert.Equal(relive ? UIType.UI_RELIVE : UIType.UI_END, UIManager.Instance!.PeekUi()!.type);
        // Exactly one screen may be on the stack: the relive offer and the failure screen exclude
        // each other.
        Assert.Equal(1, UIManager.Instance.Count);
    }

    [Fact]
    public void A_run_is_relived_once_and_a_second_death_goes_to_the_failure_screen()
    {
        // Level 1 opens with eight seconds without a colour change: the runner lives until it is killed.
        using var game = GameKit.Start();
        var offers = new List<bool>();
        game.Manager.OverPanelDue += offers.Add;
        // Run six seconds, then die on the spot: longer than gameTimeForRelive.
        game.Host.Step(6 * 60);
        game.Player.PlayerDied();
        Assert.InRange(game.Manager.GetCurLevelPlayTime(), 5.9f, 6.1f);
        // Brackets the delay between a death and the offer: nothing after 119 frames, the offer
        // after 121, so about two seconds at 60 frames per second.
        game.Host.Step(119);
        Assert.Empty(offers);
        game.Host.Step(2);
        Assert.Equal([true], offers);

        game.Level.RelivePlayer();
        Assert.True(game.Level.HaveRelive);
        game.Host.Step(60);
        Assert.Equal(PlayerStatus.RUN_STATUS, game.Player.curStatus);
        game.Player.PlayerDied();
        game.Host.Step(121);
        Assert.Equal([true, false], offers);
        // Both deaths count: the relive does not take back the failure booked by the first one.
        Assert.Equal(2, LevelManager.ContinueFailTime);
    }

    /// <summary>
    /// Sixty frames are one second of play, below the five needed for a relive, so the single offer
    /// raised is false.
    /// </summary>
    [Fact]
    public void A_short_run_gets_the_failure_screen()
    {
        using var game = GameKit.Start(p => p.SetInt("CUR_LEVEL", 2));
        var offers = new List<bool>();
        game.Manager.OverPanelDue += offers.Add;
        game.Host.Step(60);
        game.Player.PlayerDied();
        game.Host.Step(121);
        Assert.Equal([false], offers);
    }

    [Fact]
    public void Start_level_plays_that_level_without_touching_stored_progress_until_a_finish()
    {
        // Four kits use this folder in turn, each going on from what the one before it stored, so
        // the order of the blocks matters.
        using var dir = new TempDataDir();
        using (var game = GameKit.Start(p =>
               {
                   p.SetInt("CUR_LEVEL", 2);
                   p.SetInt("HAVE_FINISH_MOST_LEVEL", 1);
                   p.SetInt("TOTAL_FINISH_LEVEL", 10);
               }, dataDir: dir.Path, startLevel: 4))
        {
            // Level 4 is played although a bonus slot is due; nothing is written.
            Assert.Equal("Level4", game.LevelName);
            Assert.Equal(4, LevelManager.CurLevel);
            Assert.Equal(2, game.Prefs.GetInt("CUR_LEVEL"));
            // A total of 10 would normally draw a bonus level for this key; with a start level
            // given, the draw must not even take place.
            Assert.False(game.Prefs.HasKey("RewardLevelIndex11"));
            // Taps count in level 4 even though the stored level is the tutorial's neighbour.
            Assert.False(LevelManager.TapsNeedTutorial);

            // A failure retries level 4 and counts against it.
            game.Player.PlayerDied();
            Assert.Equal(4, LevelManager.LastFailLevel);
            game.Rebuild();
            Assert.Equal("Level4", game.LevelName);
        }
        using (var game = GameKit.Start(dataDir: dir.Path, startLevel: 4))
        {
            // Finishing it books the finish by the usual rules (level 4 lies beyond the furthest one reached,
            // so the stored level stays 2), and the session goes on with level 5.
            game.Manager.FinishLevel(true);
            Assert.Equal(2, game.Prefs.GetInt("CUR_LEVEL"));
            Assert.Equal(1, LevelManager.HaveFinishMostLevel);
            // The total does rise, from 10 to 11, although the stored level does not. That also
            // puts the bonus slot behind, so the next start builds Level2 and not a bonus level.
            Assert.Equal(11, LevelManager.TotalFinishLevel);
            game.Rebuild();
            Assert.Equal("Level5", game.LevelName);
        }
        using (var game = GameKit.Start(dataDir: dir.Path))
        {
            // Without --level the stored progress decides.
            Assert.Equal("Level2", game.LevelName);
        }
        using (var game = GameKit.Start(dataDir: dir.Path, startLevel: 2))
        {
            // Starting at the furthest level reached and finishing it advances the sequence as usual.
            game.Manager.FinishLevel(true);
            Assert.Equal(3, game.Prefs.GetInt("CUR_LEVEL"));
            Assert.Equal(2, LevelManager.HaveFinishMostLevel);
            game.Rebuild();
            Assert.Equal("Level3", game.LevelName);
        }
    }

    /// <summary>
    /// The search includes inactive objects, so the label is found whether or not the HUD is
    /// showing. A label without text reads as an empty string.
    /// </summary>
    private static string HudLabel(GameKit game) =>
        game.Scene.FindIncludingInactive("UIRoot/MainUi/gameUi/levelText")!.GetComponent<Label>()!.Text ?? "";

    [Theory]
    [InlineData(3, "4,5")]
    [InlineData(58, "59,60")]
    public void A_session_started_at_a_level_goes_on_with_the_next_ones_and_the_HUD_names_each(int start, string next)
    {
        using var game = GameKit.Start(startRun: false, startLevel: start);
        // The start level followed by the listed ones: 3 with "4,5" gives 3, 4, 5, one finish for
        // each.
        var expected = new[] { start }.Concat(next.Split(',').Select(int.Parse)).ToArray();
        foreach (int level in expected)
        {
            Assert.Equal("Level" + level, game.LevelName);
            game.Host.Step(30);
            // The kit was started without a run, so this tap on the menu begins it; the HUD label
            // is read a few frames later.
            game.Host.TapUi("UIRoot/MainUi/mainUiContainer");
            game.Host.Step(3);
            Assert.Equal("Level " + level, HudLabel(game));
            game.Manager.FinishLevel(true);
            // The white fade opens the complete screen, whose Get leads back to the menu.
            Assert.True(game.Host.StepUntil(() => UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE) != null, 90));
            // Takes the player's way back, which builds the next level itself, so Rebuild is not
            // called; the top of the loop checks that level's name.
            UIManager.Instance!.BackMainMenue();
            game.Host.Step(2);
        }
        // Nothing finished in the session was the next level of the stored sequence, so it still starts at 1.
        Assert.Equal(1, game.Prefs.GetInt("CUR_LEVEL", 1));
        Assert.Equal(0, LevelManager.HaveFinishMostLevel);
        Assert.Equal(expected.Length, LevelManager.TotalFinishLevel);
    }

    [Fact]
    public void A_session_that_finishes_the_last_level_goes_on_with_a_drawn_level_that_is_no_tutorial()
    {
        using var game = GameKit.Start(startLevel: LevelManager.ShippedLevelNum);
        game.Manager.FinishLevel(true);
        game.Rebuild();
        // One finish is far from a bonus slot, so the name is "Level" plus a number and can be
        // parsed.
        int level = int.Parse(game.LevelName["Level".Length..]);
        // The lower bound leaves out the tutorial level, the upper bound the last level, which was
        // just played.
        Assert.InRange(level, game.Manager.guideLevelNum + 1, LevelManager.ShippedLevelNum - 1);
        Assert.Equal(level, LevelManager.CurLevel);
    }

    /// <summary>
    /// A number past the end is replaced by the last level and reported in the log, and the stored
    /// progress stays untouched.
    /// </summary>
    [Fact]
    public void Start_level_beyond_the_sequence_plays_the_last_level_with_a_warning()
    {
        using var game = GameKit.Start(startLevel: 99);
        Assert.Equal("Level" + LevelManager.ShippedLevelNum, game.LevelName);
        Assert.True(game.Logged(LogLevel.Warning, "There is no level 99"));
        Assert.False(game.Prefs.HasKey("CUR_LEVEL"));
    }

    [Fact]
    public void A_level_file_is_outside_the_sequence_and_books_nothing()
    {
        using var game = GameKit.Start(levelFile: RunHarness.FixturePath("straight"));
        game.Player.PlayerDied();
        game.Manager.FinishLevel(true);
        Assert.Empty(game.Prefs.Keys);
        // Only the play and win events remain. The total and furthest-level events are missing, in
        // line with the empty store.
        Assert.Equal(["TK_PLAY_GAME=", "TK_WIN_GAME="], game.Events());
        Assert.False(LevelManager.TapsNeedTutorial);
    }

    [Fact]
    public void In_level_1_taps_wait_for_a_tutorial_elsewhere_they_switch()
    {
        using (var game = GameKit.Start())
        {
            Assert.True(LevelManager.TapsNeedTutorial);
            game.Host.Step(30);
            game.Host.TapAt(new Vector2(540, 960));
            game.Host.Step(3);
            // The runner starts yellow, so an unchanged colour shows that the tap was ignored.
            Assert.Equal(ColorType.YELLOW, game.Colour.CurColorType);
        }
        using (var game = GameKit.StartAt("LevelBonus1"))
        {
            Assert.False(LevelManager.TapsNeedTutorial);
        }
    }

    [Fact]
    public void The_skin_change_replaces_the_runner_of_the_current_level()
    {
        using var game = GameKit.Start(startRun: false);
        // Kept so that the old runner can be checked after the swap: it must be destroyed, not
        // merely replaced in the level.
        var before = game.Level.curPlayer;
        SkinDataManager.Instance!.SelectSkin(3);
        game.Manager.RefreshLevelPlayer();
        game.Host.Step(2);
        Assert.NotSame(before, game.Level.curPlayer);
        Assert.True(before!.IsDestroyed);
        var body = game.Level.curPlayer!.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        // The material name carries the selected skin number, 3, which shows that the new runner
        // was built with the choice made before the refresh.
        Assert.Equal("skin3_y", body.Material!.Name);
    }
}
