/*
 * Drives a headless game through simulated taps and frames, then checks what the main menu and HUD
 * show. Most tests build a RunHarness with startRun false, step frames until the menu has settled,
 * tap a UI path and step again, because a queued tap takes effect over the following frames. State
 * is read back through scene lookups by path and through shared singletons such as MainUi,
 * AudioManager and UserDataManager, so a harness must exist before they are used.
 */
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The main menu and the HUD, played through their controls as a player taps them.</summary>
public class ScreenMenuTests
{
    private const string Menu = "UIRoot/MainUi/mainUiContainer";

    private static bool MusicPlaying(string name) => AudioManager.Instance!.IsNamedPlaying(name);

    /// <summary>
    /// The gaming track's name is built from the current level's transform, so it is worked out on
    /// each call and needs a level to be loaded.
    /// </summary>
    private static bool GamingPlaying(RunHarness run) =>
        MusicPlaying(AudioManager.Instance!.PathName(AudioNameConst.GAMING, run.Level!.Transform));

    [Fact]
    public void The_menu_is_up_with_its_music_and_the_runner_waits()
    {
        using var run = new RunHarness("straight", startRun: false);
        run.Step(60);
        Assert.True(MainUi.Instance!.IsMainUiShown);
        // The lookup also returns inactive objects, so finding a path proves nothing about
        // visibility; ActiveInHierarchy does that, here and for the hidden HUD on the next line.
        Assert.True(run.Scene.FindIncludingInactive(Menu)!.ActiveInHierarchy);
        Assert.False(run.Scene.FindIncludingInactive("UIRoot/MainUi/gameUi")!.ActiveInHierarchy);
        Assert.True(MusicPlaying(AudioNameConst.MAIN));
        Assert.False(run.Level!.IsLevelStart);
        Assert.InRange(run.Position.Z, 1f, 3f);
    }

    [Fact]
    public void The_first_tap_on_the_menu_starts_the_run_and_switches_the_music_without_switching_colour()
    {
        using var run = new RunHarness("straight", startRun: false);
        run.Step(60);
        // The colour is read before the tap. The tap that starts the run must not also count as a
        // colour switch, which the later comparison would reveal.
        var colour = run.Colour.curColorType;
        run.Host.TapUi(Menu);
        run.Step(3);
        Assert.True(run.Level!.IsLevelStart);
        Assert.False(MusicPlaying(AudioNameConst.MAIN));
        Assert.True(GamingPlaying(run));
        Assert.Equal(colour, run.Colour.curColorType);
        // The menu is still fading just after the tap, so its own active flag is checked after
        // another 40 frames.
        run.Step(40);
        Assert.False(run.Scene.FindIncludingInactive(Menu)!.ActiveSelf);
        Assert.True(run.Scene.FindIncludingInactive("UIRoot/MainUi/gameUi/pauseButton")!.ActiveInHierarchy);
        // A waiting runner stands between 1 and 3 on Z, so passing 3 shows that it has moved.
        Assert.True(run.Position.Z > 3f);
    }

    [Theory]
    [InlineData("UIRoot/MainUi/mainUiContainer/settingButton")]
    [InlineData("UIRoot/MainUi/mainUiContainer/shopButton")]
    public void A_tap_on_a_menu_control_does_not_start_the_run(string path)
    {
        using var run = new RunHarness("straight", startRun: false);
        run.Step(60);
        run.Host.TapUi(path);
        run.Step(10);
        Assert.False(run.Level!.IsLevelStart);
        Assert.True(MainUi.Instance!.IsMainUiShown);
    }

    /// <summary>
    /// The label shows the finished count plus one: a stored 9 must read "Level 10", which also
    /// covers the step to two digits.
    /// </summary>
    [Theory]
    [InlineData(0, LanguageType.ENGLISH, "Level 1")]
    [InlineData(1, LanguageType.ENGLISH, "Level 2")]
    [InlineData(9, LanguageType.ENGLISH, "Level 10")]
    [InlineData(1, LanguageType.CHINESE, "第2关")]
    [InlineData(4, LanguageType.JAPAN, "ステージ5")]
    [InlineData(0, LanguageType.KOREA, "레벨 1")]
    [InlineData(2, LanguageType.FRENCH, "Niveau 3")]
    public void The_HUD_label_counts_finished_levels_plus_one_in_the_players_language(int finished, LanguageType language, string expected)
    {
        // Both values are put in the preferences before the game starts, with the language stored
        // as its enum name.
        using var game = GameKit.Start(p =>
        {
            p.SetInt("TOTAL_FINISH_LEVEL", finished);
            p.SetString("CUR_LANGUAGE_TYPE", language.ToString());
        }, startRun: false);
        game.Host.Step(30);
        game.Host.TapUi(Menu);
        game.Host.Step(3);
        var label = game.Host.Scene.FindIncludingInactive("UIRoot/MainUi/gameUi/levelText")!.GetComponent<Label>()!;
        Assert.Equal(expected, label.Text);
        Assert.Equal(LanguageManager.GetFontPath(language), label.Font);
    }

    [Fact]
    public void The_counter_follows_every_change_of_the_balance()
    {
        using var run = new RunHarness("straight", startRun: false);
        var label = run.Scene.FindIncludingInactive("UIRoot/MainUi/mainUiContainer/diamond/diamondNum")!.GetComponent<Label>()!;
        // No frame is stepped between the change and the check, so the label must be updated
        // inside the call itself.
        UserDataManager.Instance.OperateDiamondNum(37);
        Assert.Equal("37", label.Text);
        // Taking 50 from 37 would give -13; the counter must stop at 0 instead.
        UserDataManager.Instance.OperateDiamondNum(-50);
        Assert.Equal("0", label.Text);
    }

    [Fact]
    public void Back_to_the_menu_during_the_fade_out_shows_it_at_full_alpha_taking_taps_again()
    {
        using var run = new RunHarness("straight", startRun: false);
        run.Step(30);
        run.Host.TapUi(Menu);
        // Five frames after the tap the menu is still fading out, and that is the moment the
        // return to the menu has to interrupt.
        run.Step(5);
        UIManager.Instance!.BackMainMenue();
        run.Step(2);
        var group = run.Scene.FindIncludingInactive(Menu)!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
        // Waiting well past the length of the fade shows that the interrupted one does not hide
        // the menu later.
        run.Step(60);
        Assert.True(run.Scene.FindIncludingInactive(Menu)!.ActiveInHierarchy);
        Assert.False(run.Level!.IsLevelStart);
        run.Host.TapUi(Menu);
        run.Step(3);
        Assert.True(run.Level!.IsLevelStart);
    }

    [Fact]
    public void The_menu_fits_a_720_by_1280_window_with_large_buttons()
    {
        using var run = new RunHarness("straight", startRun: false);
        run.Host.Input.ScreenSize = new System.Numerics.Vector2(720, 1280);
        run.Step(60);
        // The names are children of the menu container, and each rectangle must lie inside the
        // window on all four sides.
        foreach (var path in new[] { "settingButton", "shopButton", "diamond", "Text", "logo" })
        {
            var rect = run.Host.GetScreenRect(Menu + "/" + path);
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= 720 && rect.Y + rect.Height <= 1280, path + " leaves the window");
        }
        var setting = run.Host.GetScreenRect(Menu + "/settingButton");
        Assert.True(setting.Width >= 96 && setting.Height >= 96);
    }

    [Theory]
    [InlineData("UIRoot/MainUi/mainUiContainer/settingButton/Icon", "settings")]
    [InlineData("UIRoot/MainUi/mainUiContainer/shopButton/Icon", "shop")]
    [InlineData("UIRoot/MainUi/mainUiContainer/diamond/Icon", "diamond")]
    [InlineData("UIRoot/MainUi/gameUi/pauseButton/Icon", "pause")]
    public void The_icons_come_from_the_shipped_atlas(string path, string sprite)
    {
        using var run = new RunHarness("straight", startRun: false);
        var image = run.Scene.FindIncludingInactive(path)!.GetComponent<Image>()!;
        // The null-conditional read turns a missing sprite into a plain failed comparison before
        // the next line unwraps the value.
        Assert.Equal(sprite, image.Sprite?.Name);
        Assert.Equal(128f, image.Sprite!.Value.Width);
    }
}
