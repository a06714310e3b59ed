/*
 * Runs the built game scene headless and checks what it leaves outside itself: journal lines on
 * disk, log entries, clipboard text, saved preferences and the camera's position. A test sets
 * preferences or static hooks first, then starts the game, acts through a manager or a tap, steps
 * frames, and only then compares; 60 steps make one second. The managers are reached through
 * static instances that belong to a started scene, so nothing may touch them before the start. The
 * journal tests hand the game a temporary folder and read the files there while it still runs. The
 * vibration tests use a RunHarness and compare the camera with its anchor frame by frame.
 */
using System.Numerics;
using System.Text.Json;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The analytics journal, the social and cloud bridges and the native activity, in the real game scene.</summary>
public class ServicesTests
{
    private static string JournalPath(string dir) => Path.Combine(dir, AnalyticsJournal.FileName);

    /// <summary>
    /// A missing file gives an empty array, so "nothing written" can be compared like any other
    /// result. Each line is parsed by itself, so a broken or half-written line throws here and
    /// fails the test that reads it.
    /// </summary>
    private static JsonElement[] JournalLines(string dir)
    {
        var path = JournalPath(dir);
        if (!File.Exists(path)) return [];
        // Clone detaches the element from its JsonDocument, so it stays readable after the
        // document is gone.
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();
    }

    /// <summary>The analytics events of the journal as "NAME=value".</summary>
    private static string[] JournalEvents(string dir) => JournalLines(dir)
        .Where(e => e.GetProperty("name").GetString()!.StartsWith("TK_", StringComparison.Ordinal))
        .Select(e => e.GetProperty("name").GetString() + "=" + e.GetProperty("value").GetString())
        .ToArray();

    /// <summary>From the menu's tap, two seconds of level 1, then a death: too short for a relive, so the failure screen opens.</summary>
    private static void FailShortRun(GameKit game)
    {
        // The game must have been started at the menu, because the tap on the container is what
        // begins the level. The last wait is 121 frames, one more than the two seconds before the
        // end screen comes.
        game.Host.Step(30);
        game.Host.TapUi("UIRoot/MainUi/mainUiContainer");
        game.Host.Step(120);
        game.Player.PlayerDied();
        game.Host.Step(121);
        Assert.Equal(UIType.UI_END, UIManager.Instance!.PeekUi()!.type);
    }

    /// <summary>
    /// The numbers follow from the preferences set below: a stored total of 7 becomes 8, and level
    /// 5 beats the stored highest 4 while level 3 does not, so only the first case expects
    /// TK_MOST_FINISH_LEVEL. The bonus case expects none either, although its level 2 is above the
    /// stored 1. The skin case starts a run too and still expects no TK_PLAY_GAME, so a started run
    /// alone must not produce that event.
    /// </summary>
    [Theory]
    [InlineData("finish raising the highest level", new[] { "TK_MOST_FINISH_LEVEL=5", "TK_PLAY_GAME=", "TK_WIN_GAME=", "TK_TOTAL_FINISH_LEVEL=8" })]
    [InlineData("finish of a level played before", new[] { "TK_PLAY_GAME=", "TK_WIN_GAME=", "TK_TOTAL_FINISH_LEVEL=8" })]
    [InlineData("finish of a bonus level", new[] { "TK_PLAY_GAME=", "TK_WIN_GAME=", "TK_TOTAL_FINISH_LEVEL=11" })]
    [InlineData("failed level", new[] { "TK_PLAY_GAME=" })]
    [InlineData("skin unlocks", new[] { "TK_GET_SKIN=3", "TK_GET_SKIN=3" })]
    public void The_journal_holds_one_line_per_analytics_event_in_order(string what, string[] expected)
    {
        // Declared before the game, so it is disposed after it: the folder outlives everything
        // that writes into it.
        using var dir = new TempDataDir();
        Action<PreferenceStore> prefs = what switch
        {
            "finish raising the highest level" => p => { p.SetInt("CUR_LEVEL", 5); p.SetInt("HAVE_FINISH_MOST_LEVEL", 4); p.SetInt("TOTAL_FINISH_LEVEL", 7); },
            "finish of a level played before" => p => { p.SetInt("CUR_LEVEL", 3); p.SetInt("HAVE_FINISH_MOST_LEVEL", 4); p.SetInt("TOTAL_FINISH_LEVEL", 7); },
            "finish of a bonus level" => p => { p.SetInt("CUR_LEVEL", 2); p.SetInt("HAVE_FINISH_MOST_LEVEL", 1); p.SetInt("TOTAL_FINISH_LEVEL", 10); p.SetInt("RewardLevelIndex11", 1); },
            _ => _ => { },
        };
        // Only the failed level begins at the menu, since FailShortRun makes the starting tap
        // itself.
        using var game = GameKit.Start(prefs, dataDir: dir.Path, startRun: what != "failed level");
        switch (what)
        {
            case "failed level":
                FailShortRun(game);
                break;
            case "skin unlocks":
                // The starting skin sends nothing; another skin sends every time it is marked.
                SkinDataManager.Instance!.SetSkinUnlockSta(1, true);
                SkinDataManager.Instance.SetSkinUnlockSta(3, true);
                SkinDataManager.Instance.SetSkinUnlockSta(3, true);
                break;
            default:
                // Proves that the preferences really led to a bonus level; otherwise the case
                // would be checking an ordinary finish.
                if (what.Contains("bonus")) Assert.Equal(LevelType.reward, game.Level.levelType);
                game.Manager.FinishLevel(true);
                game.Host.Step(90);
                break;
        }
        // The game is still running here, so the lines must reach the file during play and not
        // first at shutdown.
        Assert.Equal(expected, JournalEvents(dir.Path));
        // The memory record the game keeps says the same.
        Assert.Equal(expected, game.Events());
    }

    [Fact]
    public void The_journal_starts_with_the_bridges_and_every_line_has_time_and_name()
    {
        using var dir = new TempDataDir();
        // One second of slack on each side keeps a time stamp written with coarser precision than
        // the clock inside the range.
        var before = DateTime.UtcNow.AddSeconds(-1);
        using var game = GameKit.Start(dataDir: dir.Path);
        game.Manager.FinishLevel(true);
        var lines = JournalLines(dir.Path);
        // The order matters for the next check as well: index 2 is the SetGameServer line, the one
        // that carries the version.
        Assert.Equal(["fb_activate_app", "cloud_dependency_check", "SetGameServer"], lines.Take(3).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(TalkingDataManager.AppVersion, lines[2].GetProperty("version").GetString());
        Assert.Matches(@"^\d+\.\d+\.\d+", TalkingDataManager.AppVersion);
        foreach (var line in lines)
        {
            // RoundtripKind keeps the UTC mark of the text. Without it Parse would convert to
            // local time and the Kind check would fail even for a correct line.
            var time = DateTime.Parse(line.GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            Assert.InRange(time, before, DateTime.UtcNow.AddSeconds(1));
        }
    }

    [Fact]
    public void The_other_native_calls_pass_their_arguments_in_their_own_types()
    {
        using var dir = new TempDataDir();
        using var game = GameKit.Start(dataDir: dir.Path);
        TalkingDataManager.TkGetVirtualMonney(2.5, "shop");
        TalkingDataManager.TkUseVirtualMonney("skin", 3, 1.25);
        TalkingDataManager.Instance!.SetTkName("Mio");
        FaceBookManager.Instance!.FbEvent("level_up", "5");
        // Takes the last four lines, which match the four calls above only if each call writes
        // exactly one line and nothing else is journalled in between.
        var tail = JournalLines(dir.Path)[^4..];
        Assert.Equal("GetVirtualMonney", tail[0].GetProperty("name").GetString());
        Assert.Equal(2.5, tail[0].GetProperty("amount").GetDouble());
        Assert.Equal("shop", tail[0].GetProperty("origin").GetString());
        // GetInt32 throws on text as well as on a number written as 3.0, so this also checks that
        // the count was written as an integer.
        Assert.Equal(3, tail[1].GetProperty("count").GetInt32());
        Assert.Equal(1.25, tail[1].GetProperty("price").GetDouble());
        Assert.Equal("Mio", tail[2].GetProperty("user").GetString());
        // The event's name becomes the key inside "parameters" and its value stays a string.
        Assert.Equal("5", tail[3].GetProperty("parameters").GetProperty("level_up").GetString());

        // A call the native class cannot take is the bridge's error: logged, and the game goes on.
        int lines = JournalLines(dir.Path).Length;
        // The count is passed as the double 3.0, which must be refused and not converted to an
        // int. The second call fails on the name alone. Neither may add a journal line.
        TalkingDataManager.Call("UseVirtualMonney", ["skin", 3.0, 1.25]);
        TalkingDataManager.Call("NoSuchMethod", []);
        Assert.True(game.Logged(LogLevel.Error, "UseVirtualMonney takes (string, int, double)"));
        Assert.True(game.Logged(LogLevel.Error, "has no method 'NoSuchMethod'"));
        Assert.Equal(lines, JournalLines(dir.Path).Length);
    }

    [Fact]
    public void An_unwritable_journal_warns_once_and_neither_stops_the_game_nor_costs_a_preference()
    {
        using var dir = new TempDataDir();
        // A folder where the file should be: every append fails, whoever runs the tests.
        Directory.CreateDirectory(JournalPath(dir.Path));
        using var game = GameKit.Start(p => { p.SetInt("CUR_LEVEL", 2); p.SetInt("HAVE_FINISH_MOST_LEVEL", 1); }, dataDir: dir.Path);
        game.Manager.FinishLevel(true);
        // Ten seconds of play between two finishes give the journal many chances to fail again, so
        // a warning repeated per attempt or per event would show in the count below.
        game.Host.Step(600);
        game.Manager.FinishLevel(true);
        game.Host.Step(10);

        Assert.Equal(1, game.Host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(AnalyticsJournal.FileName)));
        // Only the first finish is compared: level 2 beats the stored 1, and the total goes from
        // nothing to 1. Events of the second finish come after these four.
        Assert.Equal(["TK_MOST_FINISH_LEVEL=2", "TK_PLAY_GAME=", "TK_WIN_GAME=", "TK_TOTAL_FINISH_LEVEL=1"], game.Events().Take(4));
        // Events that could not be written stay pending and are not dropped.
        Assert.True(AnalyticsJournal.Current.PendingCount > 0);
        var saved = File.ReadAllText(Path.Combine(dir.Path, PreferenceStore.FileName));
        Assert.Contains("\"TOTAL_FINISH_LEVEL\": 2", saved);
        // The saved value is compared with the live one because the second finish may have raised
        // it further; the next assertion sets the lower limit, so two equal but lost values cannot
        // pass.
        Assert.Contains("\"HAVE_FINISH_MOST_LEVEL\": " + LevelManager.HaveFinishMostLevel, saved);
        Assert.True(LevelManager.HaveFinishMostLevel >= 2);
    }

    /// <summary>
    /// The three sizes are far below the limit, so close that any journal line of more than 10
    /// bytes would cross it, and already well past it.
    /// </summary>
    [Theory]
    [InlineData(1000, false)]
    [InlineData((int)JournalFile.RotateBytes - 10, true)]
    [InlineData((int)JournalFile.RotateBytes * 3, true)]
    public void A_full_journal_is_moved_to_analytics_jsonl_1_and_the_game_writes_on_in_a_fresh_one(int before, bool rotated)
    {
        using var dir = new TempDataDir();
        // The repeated line is 15 characters long, all ASCII, so characters equal bytes. For 1000
        // that makes 1000 / 15 + 1 = 67 lines or 1005 characters, cut back to 1000. The cut can
        // leave a broken last line, which is why this test compares raw text and does not use
        // JournalLines.
        var old = string.Concat(Enumerable.Repeat("{\"name\":\"old\"}\n", before / 15 + 1))[..before];
        File.WriteAllText(JournalPath(dir.Path), old);
        // An older moved file is already there: a rotation has to replace it, and without a
        // rotation it has to stay untouched.
        File.WriteAllText(JournalPath(dir.Path) + ".1", "{\"name\":\"older\"}\n");
        using var game = GameKit.Start(p => { p.SetInt("CUR_LEVEL", 2); p.SetInt("HAVE_FINISH_MOST_LEVEL", 1); }, dataDir: dir.Path);
        game.Manager.FinishLevel(true);
        game.Host.Step(10);

        var current = File.ReadAllText(JournalPath(dir.Path));
        Assert.Equal(rotated ? old : "{\"name\":\"older\"}\n", File.ReadAllText(JournalPath(dir.Path) + ".1"));
        Assert.Equal(!rotated, current.StartsWith(old, StringComparison.Ordinal));
        Assert.Contains("\"name\":\"TK_WIN_GAME\"", current);
        Assert.InRange(new FileInfo(JournalPath(dir.Path)).Length, 1, JournalFile.RotateBytes);
    }

    [Fact]
    public void Without_analytics_no_journal_is_written_but_the_game_still_counts_its_events()
    {
        using var dir = new TempDataDir();
        // The block disposes the host before the files are checked, so anything written only at
        // shutdown is on disk by then.
        using (var host = new HeadlessHost(new HostOptions { Seed = 1, RethrowExceptions = true, DataDirectory = dir.Path }))
        {
            GameScene.Build(host.Scene, new GameSceneOptions { StartRunImmediately = true, Analytics = false });
            host.Step(2);
            LevelManager.Instance!.FinishLevel(true);
            host.Step(60);
            Assert.Null(AnalyticsJournal.Current.FilePath);
            Assert.Contains(TalkingDataManager.Events, e => e.Name == TalkingDataManager.TK_WIN_GAME);
        }
        // The preferences file shows that the game did use this folder, so the missing journal
        // below is not just a wrong path.
        Assert.True(File.Exists(Path.Combine(dir.Path, PreferenceStore.FileName)));
        Assert.False(File.Exists(JournalPath(dir.Path)));
    }

    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.UnavailableUpdating, false)]
    [InlineData(DependencyStatus.UnavailableOther, false)]
    public async Task The_cloud_check_sets_its_flag_when_it_completes_and_only_when_available(DependencyStatus status, bool usable)
    {
        // With this option SetResult does not run the waiting continuations inline on the thread
        // that calls it.
        var check = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The hook is static, so it must be replaced before the start that begins the check, and
        // put back in the finally block, or later tests would wait on this test's task.
        CloudPlatform.Check = () => check.Task;
        try
        {
            using var game = GameKit.Start();
            var cloud = FireBaseManager.Instance!;
            game.Host.Step(30);
            // Thirty frames pass with the check unanswered: start-up must not block on it, and the
            // flag stays false until there is an answer.
            Assert.False(cloud.isFireBaseCanUse);
            // The answer comes from a worker thread, long after start-up.
            await Task.Run(() => check.SetResult(status));
            // Waits for the manager's own task, not for the source, so its handling of the answer
            // is over before the flag is read. For the unavailable cases this matters most, as the
            // flag was false all along. The timeout turns a hang into a failure.
            await cloud.CheckTask!.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(usable, cloud.isFireBaseCanUse);
        }
        finally
        {
            CloudPlatform.Check = CloudPlatform.DefaultCheck;
        }
    }

    [Fact]
    public async Task The_desktop_cloud_platform_reports_available_and_the_social_network_an_activation()
    {
        // The counter is static and keeps the starts of earlier tests, so only the difference can
        // be checked.
        int activations = SocialPlatform.ActivationCount;
        using var game = GameKit.Start();
        await FireBaseManager.Instance!.CheckTask!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(FireBaseManager.Instance.isFireBaseCanUse);
        Assert.True(SocialPlatform.IsInitialized);
        Assert.Equal(activations + 1, SocialPlatform.ActivationCount);
    }

    [Fact]
    public void A_second_native_utils_does_not_replace_the_first_and_both_reach_the_activity()
    {
        using var game = GameKit.Start();
        var first = AndroidNativeUtils.Instance!;
        Assert.Same(game.Scene, first.Scene);
        var second = game.Scene.CreateObject("MoreNative").AddComponent<AndroidNativeUtils>();
        // The new component gets a frame before the check. It must leave Instance alone and still
        // obtain its own currentActivity.
        game.Host.Step(1);
        Assert.Same(first, AndroidNativeUtils.Instance);
        Assert.NotNull(first.MainActivity);
        Assert.Equal(HostActivityClass.ClassName, second.currentActivity!.ClassName);

        // A new scene's first one takes over from the old scene's.
        using var next = GameKit.Start();
        // The first game is still undisposed here, so the takeover comes from the new scene's
        // start and not from the old scene's end.
        Assert.NotSame(first, AndroidNativeUtils.Instance);
        Assert.Same(next.Scene, AndroidNativeUtils.Instance!.Scene);
    }
}

/// <summary>The share button of the main menu and what the share menu logs for each outcome.</summary>
public class ShareTests
{
    private const string ShareButton = "UIRoot/MainUi/mainUiContainer/shareButton";

    /// <summary>
    /// Stays at the menu, because the share button is part of it, and lets one second pass before
    /// the first tap. The caller disposes the game.
    /// </summary>
    private static GameKit Menu()
    {
        var game = GameKit.Start(startRun: false);
        game.Host.Step(60);
        return game;
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the current game; it throws if no game has been
    /// started.
    /// </summary>
    private static ShareSDK Sdk => ShareManager.Instance!.ssdk!;

    [Fact]
    public void Pressing_share_twice_asks_twice_with_the_same_invitation_copied_and_a_toast()
    {
        using var game = Menu();
        int diamonds = UserDataManager.Instance.DiamondNum;
        game.Host.TapUi(ShareButton);
        game.Host.Step(3);
        game.Host.TapUi(ShareButton);
        game.Host.Step(3);

        Assert.Equal(2, Sdk.Requests.Count);
        var content = Sdk.Requests[0].Content;
        Assert.Equal(content, Sdk.Requests[1].Content);
        Assert.Equal("Switch to the ground color while jumping on the platform. Sounds easy?", content.Text);
        Assert.Equal("Huedasher 3D", content.Title);
        Assert.Equal(ShareSettings.StorePageUrl, content.TitleUrl);
        Assert.Equal(ShareSettings.StorePageUrl, content.Url);
        Assert.Equal(ShareSettings.PromoImageUrl, content.ImageUrl);
        Assert.Equal(2, content.ShareType);
        Assert.All(Sdk.Requests, r => Assert.Equal((null, 100, 100), (r.Platforms, r.X, r.Y)));

        var clipboard = Assert.IsType<MemoryClipboard>(game.Scene.Clipboard);
        Assert.Equal(2, clipboard.SetCount);
        Assert.Equal(content.Text + "\n" + ShareSettings.StorePageUrl, clipboard.Text);
        Assert.Equal(2, game.Host.Log.Entries.Count(e => e.Message == "share result :"));

        // The toast is up in the player's language; the menu still waits for its tap, and nothing was granted.
        Assert.True(MainUi.Instance!.IsToastShown);
        Assert.Equal(LanguageManager.Instance!.GetLanguageByKey(LanguageManager.COPIED), MainUi.Instance.toastText!.Text);
        // The share button is a child of mainUiContainer, and a tap on that container starts the
        // level. The button must therefore keep its tap from reaching the container.
        Assert.False(game.Level.IsLevelStart);
        Assert.True(MainUi.Instance.IsMainUiShown);
        Assert.Equal(diamonds, UserDataManager.Instance.DiamondNum);
        // Two and a half seconds later the toast must have gone by itself.
        game.Host.Step(150);
        Assert.False(MainUi.Instance.IsToastShown);
    }

    [Fact]
    public void The_toast_speaks_the_chosen_language()
    {
        using var game = GameKit.Start(p => p.SetString(LanguageManager.CUR_LANGUAGE_TYPE, "GERMAN"), startRun: false);
        game.Host.Step(60);
        game.Host.TapUi(ShareButton);
        game.Host.Step(3);
        Assert.Equal("In die Zwischenablage kopiert", MainUi.Instance!.toastText!.Text);
    }

    /// <summary>
    /// Attribute arguments cannot hold a dictionary, so the table is passed as a flat list:
    /// "platform", "mail", "id", "7" becomes platform=mail and id=7. The list needs an even length,
    /// or the loop reads past its end.
    /// </summary>
    [Theory]
    [InlineData(ResponseState.Cancel, new string[0], new[] { "cancel !" })]
    [InlineData(ResponseState.Fail, new[] { "error_msg", "no network", "error_code", "404" }, new[] { "fail! error code = 404; error msg = no network" })]
    [InlineData(ResponseState.Success, new[] { "platform", "mail", "id", "7" }, new[] { "share result :", "{\"platform\":\"mail\",\"id\":\"7\"}" })]
    [InlineData(ResponseState.Begin, new[] { "a", "b" }, new string[0])]
    [InlineData(ResponseState.BeginUPLoad, new[] { "a", "b" }, new string[0])]
    public void Each_outcome_is_logged_as_the_sdk_reports_it_and_changes_nothing(ResponseState state, string[] pairs, string[] expected)
    {
        using var game = Menu();
        var table = new Dictionary<string, object?>();
        for (int i = 0; i < pairs.Length; i += 2) table[pairs[i]] = pairs[i + 1];
        int diamonds = UserDataManager.Instance.DiamondNum;
        // Drops the start-up entries, so whatever is in the log afterwards comes from this one
        // report.
        game.Host.Log.Clear();
        Sdk.Report(3, state, PlatformType.Clipboard, table);
        // The outcome arrives through the frame loop, not inside the call.
        Assert.Empty(game.Host.Log.Entries);
        game.Host.Step(1);
        Assert.Equal(expected, game.Host.Log.Entries.Select(e => e.Message));
        Assert.All(game.Host.Log.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
        Assert.Equal(diamonds, UserDataManager.Instance.DiamondNum);
        Assert.True(MainUi.Instance!.IsMainUiShown);
    }

    [Fact]
    public void A_clipboard_that_refuses_the_text_reports_a_failed_share_and_shows_no_toast()
    {
        var host = new HeadlessHost(new HostOptions { Seed = 1, RethrowExceptions = true });
        // The host supplies only the log and resources; the game is built in this second scene,
        // which has the refusing clipboard, and its frames are therefore advanced directly.
        var scene = new Scene(new SceneOptions { Seed = 1, Log = host.Log, Resources = host.Scene.Resources, Clipboard = new RefusingClipboard(), RethrowExceptions = true });
        GameScene.Build(scene);
        for (int i = 0; i < 60; i++) scene.Frame(HeadlessHost.FrameStep);
        ShareManager.Instance!.ShowShareMenue();
        // The failure, like any outcome, is delivered by the frame loop, so one frame must pass
        // before the log is read.
        scene.Frame(HeadlessHost.FrameStep);
        Assert.Contains(host.Log.Entries, e => e.Message == "fail! error code = 1; error msg = the clipboard did not take the text");
        Assert.False(MainUi.Instance!.IsToastShown);
    }

    private sealed class RefusingClipboard : IClipboard
    {
        public bool SetText(string text) => false;
    }

    [Fact]
    public void The_custom_share_invites_to_the_other_game_without_a_content_type()
    {
        // This is static and needs no running game. Unlike the invitation, whose ShareType is 2,
        // it leaves the type null.
        var other = ShareManager.GetCustomShare();
        Assert.Equal(("this is a good game", "Orbitfell 3D"), (other.Text, other.Title));
        Assert.Equal(other.TitleUrl, other.Url);
        Assert.NotEqual(ShareSettings.StorePageUrl, other.Url);
        Assert.Null(other.ShareType);
    }
}

/// <summary>The desktop's vibration: a short camera shake on top of the followed anchor.</summary>
public class VibrationShakeTests
{
    private static Transform CameraOf(RunHarness run) => run.Scene.Find("Main Camera")!.Transform;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vibration_shakes_the_camera_for_a_few_frames_unless_switched_off(bool switchedOff)
    {
        using var run = new RunHarness("straight", startRun: false);
        run.Step(10);
        UserDataManager.Instance.IsCloseShake = switchedOff;
        // The camera follows this child of the player, so the distance between the two is the
        // shake alone, even if the player moves.
        var anchor = run.PlayerObject.Transform.Find("cameraPos")!;
        var camera = CameraOf(run);
        Util.ShakeMobile();
        int moved = 0, lastMoved = -1;
        float largest = 0f;
        for (int frame = 0; frame < 40; frame++)
        {
            run.Step(1);
            float off = Vector3.Distance(anchor.Position, camera.Position);
            largest = MathF.Max(largest, off);
            // The small threshold keeps rounding in the positions from counting as movement.
            if (off > 1e-4f) { moved++; lastMoved = frame; }
        }
        if (switchedOff)
        {
            Assert.Equal(0, moved);
            return;
        }
        // A few frames of a small tremble, then exactly back on the anchor.
        Assert.InRange(moved, 5, 20);
        // Holds only if the shake began in frame 0 and had no gap: 8 moved frames must be frames 0
        // to 7, so the last is 7.
        Assert.Equal(moved - 1, lastMoved);
        Assert.InRange(largest, 0.02f, 0.2f);
        // Exact equality on purpose: the offset must not add up in the camera's position and leave
        // a drift behind.
        Assert.Equal(anchor.Position, camera.Position);
    }

    [Fact]
    public void A_colour_switch_in_the_run_shakes_the_camera()
    {
        using var run = new RunHarness("straight");
        run.Step(30);
        var shake = CameraOf(run).GameObject.GetComponent<CameraShake>()!;
        // Rules out a shake left from the start of the run, so the one seen after the tap comes
        // from the colour switch.
        Assert.False(shake.IsShaking);
        run.Tap();
        run.Step(2);
        Assert.True(shake.IsShaking);
        Assert.NotEqual(Vector3.Zero, shake.Offset);
    }

    [Fact]
    public void Without_an_anchor_the_camera_comes_back_to_where_it_rested()
    {
        using var run = new RunHarness("straight");
        run.Step(20);
        // Destroying the player takes the cameraPos anchor with it, so the camera has nothing left
        // to bring it back each frame and the shake must restore the position itself.
        run.Scene.Destroy(run.PlayerObject);
        run.Step(2);
        var camera = CameraOf(run);
        var rest = camera.Position;
        Util.ShakeMobile();
        // Three frames fall inside the shake, which lasts at least 5 by the first test here; the
        // 30 that follow exceed its limit of 20.
        run.Step(3);
        Assert.NotEqual(rest, camera.Position);
        run.Step(30);
        Assert.Equal(rest, camera.Position);
    }
}
