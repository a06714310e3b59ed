/*
 * Follows what happens after a death: the relive offer, its countdown, accepting or declining it,
 * and the failure screen that leads back to the menu. DieAfterLongRun and FromMenu bring a GameKit
 * to the wanted point, after which the tests tap the top panel and step frames, 60 to a second. A
 * six second run earns the relive offer, while a short run or a second death goes to the failure
 * screen. Top, TopPath and Text read the shared UI stack and scene, so they describe the panel on
 * top at the moment of the call.
 */
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The relive offer and the failure screen after real deaths on level 1.</summary>
public class ScreenReliveTests
{
    /// <summary>
    /// Null when no panel is open, which the tests use to tell that a screen has closed.
    /// </summary>
    private static UIClass? Top => UIManager.Instance!.PeekUi();

    /// <summary>
    /// Needs an open panel. An empty child gives the path of the panel's root, which is where the
    /// "tap anywhere" taps go.
    /// </summary>
    private static string TopPath(string child = "") => Top!.obj!.Transform.GetPath() + (child.Length == 0 ? "" : "/" + child);

    private static string Text(string path) => GameContext.Scene.FindIncludingInactive(path)!.GetComponent<Label>()!.Text ?? "";

    /// <summary>
    /// Events collect in a static list, so tests take this count first and compare the difference.
    /// </summary>
    private static int PlayGameEvents() => TalkingDataManager.Events.Count(e => e.Name == TalkingDataManager.TK_PLAY_GAME);

    /// <summary>Starts on the menu and taps it, so a return to the menu waits there for the next tap.</summary>
    private static GameKit FromMenu(Action<PreferenceStore>? prefs = null)
    {
        var game = GameKit.Start(prefs, startRun: false);
        game.Host.Step(30);
        game.Host.TapUi("UIRoot/MainUi/mainUiContainer");
        game.Host.Step(3);
        return game;
    }

    /// <summary>Level 1 needs no switch for its first eight seconds: run six, die on the spot, and wait for the screen.</summary>
    internal static GameKit DieAfterLongRun(int seconds = 6)
    {
        // Six seconds are 360 frames. The 121 frames after the death are one more than two
        // seconds, enough for the screen that follows to be open.
        var game = FromMenu();
        game.Host.Step(seconds * 60);
        game.Player.PlayerDied();
        game.Host.Step(121);
        return game;
    }

    [Fact]
    public void A_death_after_a_long_run_offers_the_relive_with_its_texts_and_total()
    {
        using var game = DieAfterLongRun();
        Assert.Equal(UIType.UI_RELIVE, Top!.type);
        var panel = Top.obj!.GetComponent<RelivePanel>()!;
        Assert.Same(game.Level, panel.levelControl);
        var lang = LanguageManager.Instance!;
        Assert.Equal(lang.GetLanguageByKey("continue"), Text(TopPath("title")));
        Assert.Equal(lang.GetLanguageByKey("relive"), Text(TopPath("reliveButton/Text")));
        Assert.Equal(lang.GetLanguageByKey("no_thanks"), Text(TopPath("noThanks")));
        Assert.Equal(UserDataManager.Instance.DiamondNum.ToString(), Text(TopPath("diamond/diamondNum")));
        // The offer shows the picture without an advert, and the decline text starts fully
        // transparent because it appears only later.
        Assert.False(panel.adImage!.ActiveSelf);
        Assert.True(panel.noAdImage!.ActiveSelf);
        Assert.Equal(0f, panel.noReliveText!.Color.A);
    }

    [Fact]
    public void A_short_run_goes_straight_to_the_failure_screen()
    {
        // Two seconds of running is too short for the offer, so the relive panel must not be
        // present anywhere in the stack either.
        using var game = DieAfterLongRun(seconds: 2);
        Assert.Equal(UIType.UI_END, Top!.type);
        Assert.Null(UIManager.Instance!.GetUiByType(UIType.UI_RELIVE));
    }

    [Theory]
    [InlineData("relive")]
    [InlineData("failure")]
    [InlineData("complete")]
    public void Nothing_on_the_panel_but_its_backdrop_covers_the_HUD_level_label(string screen)
    {
        // The three screens come from helpers with different results, so only IDisposable is kept,
        // and the scene is reached through GameContext below.
        IDisposable owner;
        if (screen == "complete")
        {
            owner = ScreenCompleteTests.FinishWith(7, LevelType.reward);
        }
        else
        {
            var kit = DieAfterLongRun(screen == "relive" ? 6 : 2);
            // One more second lets the panel's intro finish, so the rectangles are measured at
            // their final size.
            kit.Host.Step(60);
            owner = kit;
        }
        using var game = owner;
        var hud = GameContext.Scene.FindIncludingInactive("UIRoot/MainUi/gameUi/levelText")!;
        Assert.True(hud.ActiveInHierarchy);
        var label = hud.GetComponent<RectTransform>()!.GetScreenRect();
        var panel = Top!.obj!;
        var graphics = new List<Graphic>();
        panel.GetComponentsInChildren(graphics);
        foreach (var g in graphics)
        {
            // The panel's root is the backdrop, which may cover the label; disabled graphics draw
            // nothing and are skipped too.
            if (g.GameObject == panel || !g.Enabled) continue;
            var rect = g.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(rect.Overlaps(label), $"'{g.Transform.GetPath()}' ({rect}) lies over the level label ({label})");
        }
    }

    [Fact]
    public void The_failure_title_pops_in_on_one_in_quad_timeline_of_four_tenths_of_a_second()
    {
        using var game = FromMenu();
        // One second of running keeps this death below the relive offer, so the failure screen
        // opens directly.
        game.Host.Step(60);
        game.Player.PlayerDied();
        Assert.True(game.Host.StepUntil(() => Top?.type == UIType.UI_END, 130));
        var group = Top!.obj!.Transform.Find("titleBg")!;
        var label = Top.obj.Transform.Find("titleBg/Text")!;
        // Stepping until the group first has a size fixes the start of the intro to within a
        // frame; the frame counts below are measured from there.
        Assert.True(game.Host.StepUntil(() => group.LocalScale.X > 0f, 3));
        // 0.2 s into the intro the timeline has covered a quarter of its length, so the group is still growing.
        game.Host.Step(11);
        Assert.InRange(group.LocalScale.X, 0.5f, 0.9f);
        Assert.Equal(0f, label.LocalScale.X);
        // The label follows the group and the intro ends at 0.4 s.
        game.Host.Step(6);
        // About 18 frames, or 0.3 s, have passed. In-quad easing gives (0.3 / 0.4) squared, about
        // 0.56 of the timeline, by which point the group's part must be finished.
        Assert.Equal(1f, group.LocalScale.X);
        game.Host.Step(4);
        // At about 22 frames the eased value is near 0.84, so the label is partly grown; three
        // more frames pass the 0.4 s end.
        Assert.InRange(label.LocalScale.X, 0.05f, 0.99f);
        game.Host.Step(3);
        Assert.Equal((1f, 1f), (group.LocalScale.X, label.LocalScale.X));
    }

    [Fact]
    public void The_countdown_shows_five_to_one_then_the_failure_screen_replaces_the_panel()
    {
        using var game = DieAfterLongRun();
        int events = PlayGameEvents();
        var seen = new List<string>();
        // The path is taken while the relive panel is on top, since TopPath would name a different
        // panel once it is replaced.
        var path = TopPath("reliveAngle/time");
        // The text is sampled once a frame. The limit of 400 ends the loop if the countdown never
        // closes the panel.
        while (Top?.type == UIType.UI_RELIVE && seen.Count < 400)
        {
            seen.Add(Text(path));
            game.Host.Step();
        }
        // Distinct yields the values in the order they were first seen, so this checks the
        // sequence as well as the numbers.
        Assert.Equal(["5", "4", "3", "2", "1"], seen.Distinct().ToArray());
        // Five seconds at 60 frames are 300 samples, with two frames of slack either way.
        Assert.InRange(seen.Count, 298, 302);
        Assert.Equal(UIType.UI_END, Top!.type);
        // A count of one means the relive panel was replaced and does not remain underneath the
        // failure screen.
        Assert.Equal(1, UIManager.Instance!.Count);
        // The failure screen sends the event, the relive panel does not.
        Assert.Equal(events + 1, PlayGameEvents());
        game.Host.Step(60);
        Assert.Equal(UIType.UI_END, Top!.type);
    }

    [Fact]
    public void The_relive_button_brings_the_runner_back_on_the_nearest_relive_board_and_the_run_goes_on()
    {
        using var game = DieAfterLongRun();
        // The expected board is read before the tap, while the runner still lies where it died.
        var expected = game.Level.GetRelivePos()!.Position;
        game.Host.TapUi(TopPath("reliveButton"));
        // Pressed on the next frame, released (the click) on the one after.
        game.Host.Step(2);
        Assert.Null(Top);
        Assert.Equal(PlayerStatus.RUN_STATUS, game.Player.curStatus);
        Assert.True(game.Level.HaveRelive);
        Assert.True(MainUi.Instance!.IsPauseButtonShown);
        Assert.True(System.Numerics.Vector3.Distance(expected, game.Position) < 0.5f, $"runner at {game.Position}, board at {expected}");
        var at = game.Position;
        // Two seconds of running from the board shows that the runner is moving and does not die
        // at once after returning.
        game.Host.Step(120);
        Assert.Equal(PlayerStatus.RUN_STATUS, game.Player.curStatus);
        Assert.True(System.Numerics.Vector3.Distance(at, game.Position) > 2f);
        // No time-out follows the relive.
        game.Host.Step(300);
        Assert.Null(UIManager.Instance!.GetUiByType(UIType.UI_END));
    }

    [Fact]
    public void A_second_death_in_the_level_goes_straight_to_the_failure_screen()
    {
        using var game = DieAfterLongRun();
        game.Host.TapUi(TopPath("reliveButton"));
        // The second run is as long as the one that earned the offer, so it is the relive already
        // used, not a short run, that rules out another.
        game.Host.Step(6 * 60);
        game.Player.PlayerDied();
        game.Host.Step(121);
        Assert.Equal(UIType.UI_END, Top!.type);
        Assert.Equal(1, UIManager.Instance!.Count);
    }

    [Fact]
    public void Declining_waits_two_seconds_then_fades_back_to_the_menu_with_the_same_level()
    {
        using var game = DieAfterLongRun();
        var before = game.Level;
        int events = PlayGameEvents();
        // This tap comes too early: ten frames later the panel is still up, no fading mask exists
        // and no event has been sent.
        game.Host.TapUi(TopPath());
        game.Host.Step(10);
        Assert.Equal(UIType.UI_RELIVE, Top!.type);
        Assert.Null(GameContext.Scene.FindIncludingInactive(TopPath("mask")));
        Assert.Equal(events, PlayGameEvents());

        // Together with the ten frames above this makes 120, the two second wait; the 30 frames
        // after it let the decline text fade in fully.
        game.Host.Step(2 * 60 - 10);
        var panel = Top.obj!.GetComponent<RelivePanel>()!;
        game.Host.Step(30);
        Assert.Equal(1f, panel.noReliveText!.Color.A, 3);
        game.Host.TapUi(TopPath());
        game.Host.Step(3);
        // The accepted tap stops the countdown and marks the panel as returning to the menu.
        Assert.False(panel.isTiming);
        Assert.True(panel.isBackMain);
        // A second tap during the fade must not decline again, so the event count rises by one and
        // no further.
        game.Host.TapUi(TopPath());
        game.Host.Step(3);
        Assert.Equal(events + 1, PlayGameEvents());
        // The stopped countdown never opens the failure screen.
        Assert.True(game.Host.StepUntil(() => Top == null, 80));
        game.Host.Step(2);
        Assert.Null(UIManager.Instance!.GetUiByType(UIType.UI_END));
        Assert.True(MainUi.Instance!.IsMainUiShown);
        // A different object with the same name: the level was rebuilt, and the player did not
        // move on to another.
        Assert.NotSame(before, game.Level);
        Assert.Equal(before.Name, game.LevelName);
        Assert.Equal(events + 1, PlayGameEvents());
    }

    [Fact]
    public void The_failure_screen_takes_taps_after_a_second_and_returns_once_to_the_menu_with_the_same_level()
    {
        // The stored value 2 loads "Level2", so returning to the same level cannot be confused
        // with falling back to the first one.
        using var game = FromMenu(p => p.SetInt("CUR_LEVEL", 2));
        game.Host.Step(60);
        int events = PlayGameEvents();
        game.Player.PlayerDied();
        game.Host.Step(121);
        Assert.Equal(UIType.UI_END, Top!.type);
        Assert.Equal(events + 1, PlayGameEvents());
        var lang = LanguageManager.Instance!;
        Assert.Equal(lang.GetLanguageByKey("level_failed"), Text(TopPath("titleBg/Text")));
        Assert.Equal(lang.GetLanguageByKey("tap_to_continue"), Text(TopPath("continueText")));
        var label = Top.obj!.Transform.Find("continueText")!.GameObject.GetComponent<RectTransform>()!;
        var start = Top.obj.Transform.Find("startPos")!.GameObject.GetComponent<RectTransform>()!;
        var end = Top.obj.Transform.Find("endPos")!.GameObject.GetComponent<RectTransform>()!;
        // The label begins at the height of startPos; positions are compared in canvas space, to
        // one decimal.
        Assert.Equal(UiPlace.CanvasCenter(start).Y, UiPlace.CanvasCenter(label).Y, 1);

        // Tapped straight after the screen opens, within the first second, so half a second later
        // there must be no mask.
        game.Host.TapUi(TopPath());
        game.Host.Step(30);
        Assert.Null(GameContext.Scene.FindIncludingInactive(TopPath("mask")));
        game.Host.Step(30 + 50);
        // The label has slid up to the height of endPos and kept its place across.
        Assert.Equal(UiPlace.CanvasCenter(end).Y, UiPlace.CanvasCenter(label).Y, 1);
        Assert.Equal(UiPlace.CanvasCenter(start).X, UiPlace.CanvasCenter(label).X, 1);

        var before = game.Level;
        // Three taps four frames apart all land while the first fade is running. They must lead to
        // one rebuild and one event.
        for (int i = 0; i < 3; i++)
        {
            game.Host.TapUi(TopPath());
            game.Host.Step(4);
        }
        Assert.True(game.Host.StepUntil(() => Top == null, 80));
        // The level is noted as soon as the panel closes, so a second rebuild during the next 60
        // frames would show up as a different object.
        var after = game.Level;
        // The masks still fading went with the panel: the menu is rebuilt once.
        game.Host.Step(60);
        Assert.Same(after, game.Level);
        Assert.NotSame(before, after);
        Assert.Equal("Level2", game.LevelName);
        Assert.True(MainUi.Instance!.IsMainUiShown);
        Assert.Null(GameContext.Scene.FindIncludingInactive("UIRoot/mask"));
        Assert.Equal(events + 1, PlayGameEvents());
    }

    [Fact]
    public void The_bot_takes_the_relive_then_taps_the_failure_screen_back_to_the_menu()
    {
        using var game = GameKit.Start();
        // The bot is a component added to the scene, and from here on it does the tapping. The
        // test itself causes only the deaths.
        game.Scene.CreateObject("Bot").AddComponent<AutoPlayer>();
        game.Host.Step(6 * 60);
        game.Player.PlayerDied();
        Assert.True(game.Host.StepUntil(() => Top?.type == UIType.UI_RELIVE, 130));
        // The countdown lasts about 300 frames, so a panel gone within 150 was closed by the bot
        // and not by the time-out.
        Assert.True(game.Host.StepUntil(() => Top == null, 150));
        Assert.Equal(PlayerStatus.RUN_STATUS, game.Player.curStatus);
        var level = game.Level;
        // The relive has been used in this level, so even this short run leads to the failure
        // screen.
        game.Host.Step(60);
        game.Player.PlayerDied();
        Assert.True(game.Host.StepUntil(() => Top?.type == UIType.UI_END, 130));
        Assert.True(game.Host.StepUntil(() => Top == null, 200));
        game.Host.Step(2);
        Assert.NotSame(level, game.Level);
        Assert.Equal("Level1", game.LevelName);
    }
}
