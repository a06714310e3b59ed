/*
 * Plays 500 runs in a headless host on a temporary store and keeps its own books, which the stored
 * values must match at the end. The main loop picks the runs that get a menu visit, PlayOne steps
 * one level to its end, and PlayOne and VisitMenus both write into the same Books object. Auto
 * start must be off before the run ahead of a visit and on again after it. Object counts taken
 * after 20 runs are the baseline for those taken after the last.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;
using Xunit.Abstractions;

namespace Huedasher.Game.Tests;

/// <summary>
/// A long session as a player would have it: the bot plays the real level sequence, the test adds
/// mistakes (early deaths without a relive, late deaths with one, a second death after the relive) and
/// visits the settings and the shop between runs. Nothing may pile up and the stored state must add up.
/// </summary>
public class SoakMarathonTests(ITestOutputHelper output)
{
    /// <summary>
    /// Visits come before runs 25, 50 and so on up to 500, so this count gives 20 of them.
    /// </summary>
    private const int Levels = 500;

    /// <summary>
    /// One instance is passed by reference to the helpers, which add to it as things happen; the
    /// final sums use nothing else.
    /// </summary>
    private sealed class Books
    {
        public int Finishes, Failures, Relives, EarlyDeaths, LateDeaths, SecondDeaths, SettingsVisits, ShopVisits;
        /// <summary>
        /// In the final balance an unlock costs 500 diamonds and a free grant adds 150.
        /// </summary>
        public int Unlocks, FreeGrants;
        public long Rewards;
    }

    [Fact]
    public void Five_hundred_levels_in_a_row_leave_nothing_behind_and_the_store_adds_up()
    {
        // Declared before the host so that it is disposed after it, when the host no longer uses
        // the folder.
        using var data = new TempDataDir();
        using var host = new HeadlessHost(new HostOptions { Seed = 500, RethrowExceptions = true, DataDirectory = data.Path });
        GameScene.Build(host.Scene, new GameSceneOptions { Autoplay = true });
        host.Step(2);
        var scene = host.Scene;
        var autoStart = scene.FindObjectOfType<RunAutoStart>() ?? throw new InvalidOperationException("no RunAutoStart");
        var books = new Books();
        Snapshot? early = null;

        for (int played = 1; played <= Levels; played++)
        {
            // Every 25th level: settings and shop first; the run was held back on the menu.
            if (played % 25 == 0) VisitMenus(host, autoStart, books);
            var level = LevelManager.Instance!.CurLevelControl!;
            // Switched off before run 24, 49 and so on, so that the level after it stays on the
            // menu until VisitMenus turns auto start on again.
            if ((played + 1) % 25 == 0) autoStart.Enabled = false;
            PlayOne(host, level, played, books);
            // The baseline falls after several deaths and relives but before the first visit at
            // 25, so whatever the visits leave behind counts as growth.
            if (played == 20) early = Snapshot.Take(scene);
        }

        var late = Snapshot.Take(scene);
        output.WriteLine($"finishes {books.Finishes}, failures {books.Failures}, relives {books.Relives}, deaths early/late/second " +
            $"{books.EarlyDeaths}/{books.LateDeaths}/{books.SecondDeaths}, visits {books.SettingsVisits}+{books.ShopVisits}, " +
            $"unlocks {books.Unlocks}, free grants {books.FreeGrants}, rewards {books.Rewards}\n{late}");
        Assert.NotNull(early);
        late.AssertNoGrowthOver(early!.Value);

        // Every death was one of the three kinds, and each kind happened.
        Assert.True(books.EarlyDeaths > 0 && books.LateDeaths > 0 && books.SecondDeaths > 0, $"{books.EarlyDeaths}/{books.LateDeaths}/{books.SecondDeaths}");
        Assert.True(books.SettingsVisits >= Levels / 25 && books.ShopVisits >= Levels / 25);
        // A level that ends finished without its complete panel having been seen is booked as
        // neither, and this sum then falls short.
        Assert.Equal(Levels, books.Finishes + books.Failures);

        // The store holds exactly what was booked.
        var prefs = scene.Preferences;
        Assert.Equal(books.Finishes, prefs.GetInt(PrefKeys.TOTAL_FINISH_LEVEL, 0));
        // With rewards of 3000, 2 unlocks and 4 grants this gives 3000 - 1000 + 600 = 2600; the
        // balance of a new store counts as zero.
        var expected = books.Rewards - 500L * books.Unlocks + 150L * books.FreeGrants;
        Assert.Equal(expected, UserDataManager.Instance.DiamondNum);
        // The 1 is the skin owned before anything is bought.
        Assert.Equal(1 + books.Unlocks, SkinDataManager.Instance!.GetUnlockSkinNum());
        Assert.Equal(LevelManager.ShippedLevelNum, LevelManager.HaveFinishMostLevel);
        Assert.Equal(1f, scene.Time.TimeScale);

        // And a restart reads the same.
        scene.Preferences.Flush();
        // Starts on the same folder, so the flush has to come first or values not yet written
        // could be missing. No run is started, which keeps the totals still.
        using var again = GameKit.Start(dataDir: data.Path, startRun: false);
        Assert.Equal(expected, UserDataManager.Instance.DiamondNum);
        Assert.Equal(books.Finishes, LevelManager.TotalFinishLevel);
    }

    /// <summary>Plays one level to the finish or to the failure screen's return; mistakes by the level's number.</summary>
    private static void PlayOne(HeadlessHost host, LevelControl level, int played, Books books)
    {
        // Level 1 of a fresh install only takes taps in its tutorial, so no mistakes there.
        int kind = LevelManager.TapsNeedTutorial ? 0 : played % 9;
        // Of each nine runs, remainder 2 dies early, 5 dies late, and 7 dies late and then again
        // after the relive. Run 16 gives 7, so it should book one late and one second death.
        bool earlyDeath = kind == 2, lateDeath = kind == 5 || kind == 7, secondDeath = kind == 7;
        bool died = false, relived = false, diedAgain = false;
        int relivedAtFrame = 0;
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            // Looked at before anything else in the pass, because a failed run shows itself only
            // by its level being destroyed or replaced. A finished run normally leaves through the
            // complete panel below.
            if (level.IsDestroyed || LevelManager.Instance!.CurLevelControl != level)
            {
                // Back on the menu with a new level object: the run is over.
                if (!level.IsLevelFinish) books.Failures++;
                return;
            }
            var top = UIManager.Instance!.PeekUi();
            // A panel entry can be on the stack while its object is null; such a pass just steps
            // on and looks again.
            if (top?.type == UIType.UI_COMPLETE && top.obj != null)
            {
                var panel = top.obj.GetComponent<CompletePanel>()!;
                // The reward is paid when the panel starts.
                Assert.True(host.StepUntil(() => panel.diamondReward > 0, 5));
                books.Rewards += panel.diamondReward;
                books.Finishes++;
                // Returning while the old level is still current would hand it to the next
                // PlayOne, which would find the same panel and book its reward twice.
                WaitForNewLevel(host, level);
                return;
            }
            var player = level.curPlayer?.GetComponent<PlayerMove>();
            // A mistake is only tried while the player runs on the ground with no panel open, so
            // the tap reaches the run and not a screen.
            if (player != null && level.IsLevelStart && player.curStatus == PlayerStatus.RUN_STATUS && player.CheckIsGround() != null
                && UIManager.Instance.PeekUi() == null)
            {
                float t = host.Scene.Time.Time - level.startTime;
                // The late tap waits one second past gameTimeForRelive, so a limit of 10 would
                // mean after 11 seconds. The died flags keep a mistake from repeating after the
                // relive, when t is still past its limit. The second death waits 120 frames from
                // the relive.
                bool tapNow = (earlyDeath && !died && t > 1f)
                    || (lateDeath && !died && t > LevelManager.Instance.gameTimeForRelive + 1f)
                    || (secondDeath && relived && !diedAgain && host.Scene.Time.FrameCount - relivedAtFrame > 2 * 60);
                if (tapNow)
                {
                    host.TapAt(new Vector2(540, 960));
                    host.Step(3);
                    // A tap that leaves the player alive books nothing and changes no flag, so a
                    // later pass can try again.
                    if (player.curStatus == PlayerStatus.DIED_STATUS)
                    {
                        if (!died)
                        {
                            died = true;
                            if (earlyDeath) books.EarlyDeaths++;
                            else books.LateDeaths++;
                        }
                        else
                        {
                            diedAgain = true;
                            books.SecondDeaths++;
                        }
                    }
                    // The tap has already advanced the host by three frames, so the single step at
                    // the end of the loop is skipped.
                    continue;
                }
            }
            // HaveRelive alone is not enough: the player must be running again before the 120
            // frames to the second mistake start to count.
            if (died && !relived && level.HaveRelive && player?.curStatus == PlayerStatus.RUN_STATUS)
            {
                relived = true;
                books.Relives++;
                relivedAtFrame = host.Scene.Time.FrameCount;
            }
            host.Step(1);
        }
        Assert.Fail($"level {played} ({level.Name}) neither finished nor failed within ten minutes");
    }

    private static void WaitForNewLevel(HeadlessHost host, LevelControl finished)
    {
        // Both conditions are needed, since the next run or menu visit expects a new level with no
        // panel over it. The limit is 1800 frames.
        Assert.True(host.StepUntil(() => LevelManager.Instance!.CurLevelControl != finished && UIManager.Instance!.PeekUi() == null, 60 * 30),
            $"no return to the menu after {finished.Name}");
    }

    private static void VisitMenus(HeadlessHost host, RunAutoStart autoStart, Books books)
    {
        try
        {
            Assert.True(host.StepUntil(() => MainUi.Instance!.IsMainUiShown && UIManager.Instance!.PeekUi() == null, 60 * 10), "no menu");
            host.Step(40);
            const string menu = "UIRoot/MainUi/mainUiContainer/";

            host.TapUi(menu + "settingButton");
            Assert.True(host.StepUntil(() => UIManager.Instance!.PeekUi()?.type == UIType.UI_SETTING, 30), "no settings");
            books.SettingsVisits++;
            host.Step(30);
            // The path is built from the panel on top, so it can only be read once the wait above
            // has seen the settings open.
            var settings = PanelPath() + "/settingImage/";
            // Pressed here and again below, so that a switch ends in the position it started from.
            host.TapUi(settings + "AllContain/Vibrate/vibrateButton");
            host.Step(3);
            host.TapUi(settings + "AllContain/Vibrate/vibrateButton");
            host.Step(3);
            host.TapUi(settings + "closeButton");
            Assert.True(host.StepUntil(() => UIManager.Instance!.PeekUi() == null, 30), "settings did not close");

            host.TapUi(menu + "shopButton");
            Assert.True(host.StepUntil(() => UIManager.Instance!.PeekUi()?.type == UIType.UI_SHOP, 30), "no shop");
            books.ShopVisits++;
            host.Step(60);
            var shop = PanelPath() + "/bg/";
            var skins = SkinDataManager.Instance!;
            // Both are read before buying, as the checks below compare against them.
            int before = UserDataManager.Instance.DiamondNum, owned = skins.GetUnlockSkinNum();
            if (before >= 500 && !skins.HaveUnlockAllSkin())
            {
                host.TapUi(shop + "unlockButton");
                // The fixed steps let the unlock get going first; a mask that is still off right
                // after the tap would end the wait below at once.
                host.Step(150);
                Assert.True(host.StepUntil(() => UIManager.Instance!.PeekUi()!.obj!.GetComponent<ShopPanel>()!.animMask is { ActiveSelf: false }, 60 * 5));
                Assert.Equal(owned + 1, skins.GetUnlockSkinNum());
                books.Unlocks++;
                // The ad check below needs the balance after the purchase: 720 becomes 220, and
                // the ad must then leave either 370 or 220.
                before -= 500;
            }
            host.TapUi(shop + "adButton");
            // The flight and the count-up hold the panel's input behind the mask until they end.
            var panel = UIManager.Instance!.PeekUi()!.obj!.GetComponent<ShopPanel>()!;
            host.Step(10);
            Assert.True(host.StepUntil(() => panel.animMask is { ActiveSelf: false } && !panel.isStartRefreshDiamond, 60 * 5), "the free diamonds never arrived");
            int after = UserDataManager.Instance.DiamondNum;
            // An ad may grant nothing, but then the balance must not have moved; any other amount
            // fails.
            if (after == before + 150) books.FreeGrants++;
            else Assert.Equal(before, after);
            host.TapUi(shop + "closeButton");
            Assert.True(host.StepUntil(() => UIManager.Instance!.PeekUi() == null, 60), "shop did not close");
        }
        finally
        {
            // Runs even when a check above throws. The level held on the menu depends on it to
            // start.
            autoStart.Enabled = true;
        }
    }

    /// <summary>
    /// Needs an open panel with an object, so call it only after waiting for one.
    /// </summary>
    private static string PanelPath() => UIManager.Instance!.PeekUi()!.obj!.Transform.GetPath();

    /// <summary>
    /// What lives outside the current level (levels differ in size) and outside the effect pool (which keeps
    /// as many spare effects as were ever alive at once), how many levels there are, and the pool's size.
    /// </summary>
    private readonly record struct Snapshot(int Objects, int Components, int LevelObjects, int PooledEffects, int Tweens, int Sources, int Invokes, int Routines, string Census)
    {
        public static Snapshot Take(Scene s)
        {
            int objects = 0;
            var components = new List<Component>();
            var levels = s.Find("Levels")!.Transform;
            var pool = EffectPool.Instance!.Transform;
            for (int i = 0; i < s.RootCount; i++) Walk(s.GetRoot(i).Transform);
            var census = SoakTests.Census(components, 10);
            return new(objects, components.Count, levels.ChildCount, EffectPool.Instance.FreeCount, s.Tweens.ActiveCount, s.Audio.Sources.Count,
                s.Scheduler.PendingInvokes, s.Scheduler.RunningCoroutines, census);

            // Skips a destroyed object together with its children. The level root and the pool
            // root are counted themselves, but the walk stops there, so their contents stay out of
            // both totals.
            void Walk(Transform t)
            {
                if (t.GameObject.IsDestroyed) return;
                objects++;
                t.GameObject.GetComponents(components);
                if (t == levels || t == pool) return;
                for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
            }
        }

        /// <summary>
        /// The limits are one-sided, so shrinking passes. The small slack covers snapshots taken at
        /// different moments, while a leak of one object per run would add 480 between run 20 and
        /// run 500.
        /// </summary>
        public void AssertNoGrowthOver(Snapshot early)
        {
            var why = $"after 20 levels {early}\nafter {Levels}: {this}";
            Assert.Equal(1, LevelObjects);
            // Has a fixed limit and not the early count, because the pool grows with the busiest
            // moment so far and later levels may be busier.
            Assert.InRange(PooledEffects, 0, 80);
            Assert.True(Objects <= early.Objects + 5, why);
            Assert.True(Components <= early.Components + 5, why);
            Assert.True(Tweens <= early.Tweens + 5, why);
            Assert.True(Sources <= early.Sources + 3, why);
            Assert.True(Invokes <= early.Invokes + 3, why);
            Assert.True(Routines <= early.Routines + 3, why);
        }
    }
}
