using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// The arrow keys (a pad's d-pad, as the host maps it) frame the buttons of what is on screen; Enter and
/// Space (the pad's south button) press the framed one; Space taps a screen that is one tap area.
/// </summary>
public class ScreenFocusTests
{
    private static UIClass? Top => UIManager.Instance!.PeekUi();

    private static ButtonFocus Focus => GameContext.Scene.Find("UIRoot")!.GetComponent<ScreenKeys>()!.Focus;

    private static void Press(RunHarness run, string keys)
    {
        foreach (var name in keys.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            run.Host.PressKey(Enum.Parse<Key>(name));
            run.Step(2);
        }
    }

    /// <summary>A run started from the menu (so a way back waits there), paused once the HUD's pause button has grown in.</summary>
    private static RunHarness Paused()
    {
        var run = new RunHarness("longrun", startRun: false);
        run.Step(30);
        Press(run, "Return");
        run.Step(60);
        run.Host.PressKey(Key.Escape);
        run.Step(30);
        Assert.Equal(UIType.UI_PAUSE, Top!.type);
        return run;
    }

    [Theory]
    [InlineData("Left", "resumeButton")]         // any first arrow frames the main button
    [InlineData("Down", "resumeButton")]
    [InlineData("Down;Down", "homeButton")]
    [InlineData("Down;Down;Down", "homeButton")] // nothing further down: the frame stays
    [InlineData("Down;Down;Up", "resumeButton")]
    public void Arrows_frame_the_pause_buttons_from_the_main_one(string arrows, string framed)
    {
        using var run = Paused();
        Press(run, arrows);
        Assert.Equal(framed, Focus.Focused?.Name);
        // The frame sits around the framed button, above the panel.
        var button = Focus.Focused!.GetComponent<RectTransform>()!.GetScreenRect();
        var bars = run.Scene.FindIncludingInactive("ButtonFocus")!;
        Assert.True(bars.ActiveSelf);
        var top = bars.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.InRange(top.YMax, button.Y - 30f, button.Y);
        Assert.Equal(button.Center.X, top.Center.X, 1f);
    }

    [Theory]
    [InlineData("Down;Down", "Return", false)]
    [InlineData("Down;Down", "Space", false)]
    [InlineData("Up", "Space", true)]
    [InlineData("Up", "KeypadEnter", true)]
    public void Enter_or_Space_press_the_framed_pause_button(string arrows, string press, bool resumed)
    {
        using var run = Paused();
        Press(run, arrows);
        Press(run, press);
        run.Step(5);
        Assert.Equal(1f, run.Scene.Time.TimeScale);
        Assert.Null(Top);
        Assert.Equal(!resumed, MainUi.Instance!.IsMainUiShown);
        Assert.Equal(resumed, run.Level!.IsLevelStart);
        // The frame went with the panel.
        Assert.Null(Focus.Focused);
        Assert.False(run.Scene.FindIncludingInactive("ButtonFocus")!.ActiveSelf);
    }

    [Fact]
    public void During_the_run_arrows_frame_nothing_and_Space_still_switches_the_colour()
    {
        using var run = new RunHarness("longrun");
        run.RunTo(3f);
        Press(run, "Up;Left;Space");
        Assert.Null(Focus.Focused);
        Assert.Null(Top);
        Assert.Equal(ColorType.PINK, run.Colour.curColorType);
    }

    [Fact]
    public void On_the_menu_the_arrows_reach_the_settings_button_and_Space_opens_the_settings()
    {
        using var run = new RunHarness("longrun", startRun: false);
        run.Step(60);
        // The shop button is the nearest to the middle; the share button sits left of the settings button.
        Press(run, "Up");
        Assert.Equal("shopButton", Focus.Focused?.Name);
        Press(run, "Up");
        Assert.Equal("shareButton", Focus.Focused?.Name);
        Press(run, "Right");
        Assert.Equal("settingButton", Focus.Focused?.Name);
        Press(run, "Space");
        run.Step(2);
        Assert.Equal(UIType.UI_SETTING, Top!.type);
        Assert.False(run.Level!.IsLevelStart);
    }

    [Fact]
    public void Going_down_the_shop_grid_scrolls_each_framed_cell_into_view()
    {
        using var game = ScreenShopTests.Menu();
        var shop = ScreenShopTests.OpenShop(game);
        var view = shop.viewPort!.GetScreenRect();
        int downs = 0;
        game.Host.Input.QueueKeyDown(Key.Down);
        game.Host.Input.QueueKeyUp(Key.Down);
        game.Host.Step(2);
        string first = Focus.Focused!.Name;
        while (downs++ < 8)
        {
            game.Host.PressKey(Key.Down);
            game.Host.Step(2);
            var cell = Focus.Focused!.GetComponent<RectTransform>()!.GetScreenRect();
            if (Focus.Focused.GetComponent<SkinUiItem>() == null) continue;
            Assert.InRange(cell.Y, view.Y - 0.5f, view.YMax);
            Assert.InRange(cell.YMax, view.Y, view.YMax + 0.5f);
        }
        Assert.NotEqual(first, Focus.Focused!.Name);
        Assert.True(shop.scrollSkinRoot!.AnchoredPosition.Y > 100f, $"grid at {shop.scrollSkinRoot.AnchoredPosition.Y}");
    }

    [Fact]
    public void Space_taps_the_failure_screen_once_its_tap_is_live_and_leaves_the_relive_offer_alone()
    {
        using var game = ScreenReliveTests.DieAfterLongRun();
        Assert.Equal(UIType.UI_RELIVE, Top!.type);
        game.Host.PressKey(Key.Space);
        game.Host.Step(60);
        Assert.Equal(UIType.UI_RELIVE, Top!.type);

        game.Host.StepUntil(() => Top?.type == UIType.UI_END, 400);
        // Before the continue tip shows, the screen takes no tap.
        game.Host.PressKey(Key.Space);
        game.Host.Step(3);
        Assert.Equal(UIType.UI_END, Top!.type);
        game.Host.Step(70);
        game.Host.PressKey(Key.Space);
        Assert.True(game.Host.StepUntil(() => Top == null && MainUi.Instance!.IsMainUiShown, 120), "back on the menu");
    }
}
