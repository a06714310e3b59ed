/*
 * Exercises the level complete screen: the reward paid, the bonus that triples it, the diamond
 * flight and the way back to the menu. Most tests start from FinishWith, which plays a short level
 * to its end with a chosen pick-up count and returns once the panel has settled. They then tap
 * buttons by path and compare the labels with the stored balance, because the balance changes at
 * once while the labels follow later. Panel and PanelPath work only while the screen is open.
 */
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The level complete screen and its diamond flight, after a real finish.</summary>
public class ScreenCompleteTests
{
    /// <summary>
    /// Looks the panel up afresh on each call and dereferences the result without a check, so
    /// calling it after the screen has closed throws.
    /// </summary>
    internal static CompletePanel Panel() => UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE)!.obj!.GetComponent<CompletePanel>()!;

    private static string PanelPath(string child) => Panel().Transform.GetPath() + "/Container/" + child;

    /// <summary>Runs the fixture to its finish with the given reward set-up and waits out the panel's intro.</summary>
    internal static RunHarness FinishWith(int picked, LevelType type, int balance = 5, LanguageType language = LanguageType.ENGLISH)
    {
        var run = new RunHarness("straight", startRun: false);
        LanguageManager.Instance!.SetCurLanguage(language);
        run.Step(30);
        run.Host.TapUi("UIRoot/MainUi/mainUiContainer");
        run.Step(3);
        // This adds to the balance, and the tests expect exactly 5 plus the reward, so they rely
        // on an account that starts at zero.
        UserDataManager.Instance.OperateDiamondNum(balance);
        var levels = LevelManager.Instance!;
        // The reward is the base plus the value of each picked diamond: 7 picked give 10 + 7 * 2 =
        // 24, and none give 10.
        levels.baseRewardNum = 10;
        levels.oneRewardValue = 2;
        run.Level!.levelType = type;
        run.StepUntil(() => run.Level!.IsLevelFinish, 600, "finish");
        // Replaces the real count after the finish, when no more diamonds can be picked up, but
        // before the screen appears and works out the reward from it.
        run.Level!.curGetDiamond = picked;
        run.StepUntil(() => UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE) != null, 120, "complete screen");
        run.Step(70);
        // The harness is still running; the caller owns it and has to dispose it.
        return run;
    }

    /// <summary>
    /// Finds inactive objects as well, so hidden labels can be read, and turns a missing text into
    /// an empty string.
    /// </summary>
    private static string Text(string path) => GameContext.Scene.FindIncludingInactive(path)!.GetComponent<Label>()!.Text ?? "";

    [Theory]
    [InlineData(7, 24)]
    [InlineData(0, 10)]
    public void A_finish_pays_the_reward_at_once_and_shows_it(int picked, int reward)
    {
        using var run = FinishWith(picked, LevelType.normal);
        Assert.Equal(5 + reward, UserDataManager.Instance.DiamondNum);
        Assert.Equal("+" + reward, Text(PanelPath("diamond/diamondNum")));
        // The total on the panel is the one before the reward until the diamonds land.
        Assert.Equal("5", Text(PanelPath("Diamond/Text")));
        // On a normal level the bonus button exists but is scaled to nothing.
        Assert.Equal(System.Numerics.Vector3.Zero, Panel().adButton!.Transform.LocalScale);
    }

    [Fact]
    public void The_bonus_button_of_a_bonus_level_makes_the_reward_threefold()
    {
        using var run = FinishWith(7, LevelType.reward);
        run.Step(20);
        run.Host.TapUi(PanelPath("adButton"));
        run.Step(3);
        // The bonus raises the reward to 3 * 24 = 72 in total; it does not add 72 to the 24
        // already paid, which would give 101.
        Assert.Equal(5 + 72, UserDataManager.Instance.DiamondNum);
        Assert.False(Panel().adButton!.ActiveSelf);
        var seen = new List<string>();
        for (int i = 0; i < 80; i++)
        {
            run.Step();
            seen.Add(Text(PanelPath("diamond/diamondNum")));
        }
        Assert.Equal("+72", seen[^1]);
        // At least one other value must appear, which shows the number counts up instead of
        // jumping. The next check keeps it between 24 and 72, with s[1..] dropping the plus sign.
        Assert.Contains(seen, s => s != "+72");
        Assert.DoesNotContain(seen, s => int.Parse(s[1..]) > 72 || int.Parse(s[1..]) < 24);
    }

    /// <summary>
    /// Rows come from the enum itself, so a language added there is tested without a change here.
    /// </summary>
    public static TheoryData<LanguageType> Languages() => new(Enum.GetValues<LanguageType>());

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_bonus_button_says_it_multiplies_the_reward_and_shows_no_camera(LanguageType language)
    {
        using var run = FinishWith(7, LevelType.reward, language: language);
        run.Step(20);
        var panel = Panel();
        var caption = Text(PanelPath("adButton/Text"));
        Assert.Contains(panel.adRewardMulti.ToString(System.Globalization.CultureInfo.InvariantCulture), caption);
        Assert.DoesNotContain("2", caption);
        // A brace left in the caption would mean the multiplier was never put into the translated
        // text.
        Assert.DoesNotContain("{", caption);
        // No advertisement is ever shown, so nothing on the button is the video camera.
        var images = new List<Image>();
        panel.adButton!.GetComponentsInChildren(images);
        // Without this the loop below would pass on a button that has no images at all.
        Assert.NotEmpty(images);
        foreach (var image in images) Assert.NotEqual("video", image.SpriteName);
    }

    [Fact]
    public void The_bonus_on_a_normal_level_grants_nothing()
    {
        using var run = FinishWith(7, LevelType.normal);
        // Asks for the grant directly, past the hidden button, so the level type itself has to
        // refuse it.
        AdsManager.Instance!.ShowVedioAd();
        Assert.Equal(5 + 24, UserDataManager.Instance.DiamondNum);
    }

    [Fact]
    public void A_bonus_grant_reaches_only_the_panel_on_top()
    {
        using var run = FinishWith(7, LevelType.reward);
        // With the pause panel above it, the complete panel is still open but no longer on top, so
        // the reward stays at 24 and is not tripled.
        UIManager.Instance!.CreateUI(UIType.UI_PAUSE);
        run.Step(2);
        AdsManager.Instance!.ShowVedioAd();
        Assert.Equal(5 + 24, UserDataManager.Instance.DiamondNum);
    }

    [Fact]
    public void Get_flies_five_diamonds_the_total_reaches_the_balance_once_then_the_menu_returns()
    {
        using var run = FinishWith(7, LevelType.normal);
        int effBefore = AudioManager.Instance!.CountPlayed(AudioNameConst.DIAMOND_EFF);
        var before = run.Level;
        run.Host.TapUi(PanelPath("getButton"));
        run.Step(3);
        var anim = Panel().GetComponentInChildren<DiamondAnim>()!;
        Assert.NotNull(anim);
        int reached = 0;
        string last = Text(PanelPath("Diamond/Text"));
        for (int i = 0; i < 110 && UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE) != null; i++)
        {
            run.Step();
            // The step may have closed the panel, and reading its label after that would throw.
            if (UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE) == null) break;
            var now = Text(PanelPath("Diamond/Text"));
            Assert.InRange(int.Parse(now), 5, 29);
            // Counts each change to 29 rather than each step showing it, so a total that dropped
            // back and arrived a second time would give 2.
            if (now == "29" && last != "29") reached++;
            last = now;
        }
        Assert.Equal(1, reached);
        Assert.Equal(effBefore + 5, AudioManager.Instance.CountPlayed(AudioNameConst.DIAMOND_EFF));
        // The black fade leads back to the menu with a fresh level.
        run.StepUntil(() => UIManager.Instance!.PeekUi() == null, 120, "back to the menu");
        run.Step(2);
        Assert.True(MainUi.Instance!.IsMainUiShown);
        // run.Level gives the current level, so a different object from the one stored before the
        // tap shows that the level was rebuilt.
        Assert.NotSame(before, run.Level);
        Assert.Equal(29, MainUi.Instance.ShownDiamondNum);
    }

    [Fact]
    public void Get_on_the_numbered_sequence_builds_the_next_level()
    {
        using var game = GameKit.Start(p =>
        {
            // Progress is written before the game starts so that it loads with level 2 as current;
            // the button must then lead to Level3.
            p.SetInt("CUR_LEVEL", 2);
            p.SetInt("HAVE_FINISH_MOST_LEVEL", 1);
        }, startRun: false);
        var host = game.Host;
        host.Step(30);
        host.TapUi("UIRoot/MainUi/mainUiContainer");
        host.Step(5);
        LevelManager.Instance!.FinishLevel(true);
        host.StepUntil(() => UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE) != null, 120);
        host.Step(70);
        host.TapUi(PanelPath("getButton"));
        // This StepUntil reports a timeout through its return value, so the result has to be
        // asserted.
        Assert.True(host.StepUntil(() => UIManager.Instance!.PeekUi() == null, 400));
        host.Step(2);
        Assert.Equal("Level3", LevelManager.Instance.CurLevelControl!.Name);
        Assert.True(MainUi.Instance!.IsMainUiShown);
    }

    [Fact]
    public void Closing_the_panel_mid_flight_runs_no_callback_afterwards()
    {
        using var run = FinishWith(7, LevelType.normal);
        run.Host.TapUi(PanelPath("getButton"));
        // After 40 steps the flight is under way, with sounds and the closing fade still to come.
        run.Step(40);
        var level = run.Level;
        UIManager.Instance!.PopUi();
        // Counted after the panel is closed, so any later sound must come from a leftover
        // callback. The 150 steps outlast the flight, and the missing mask shows that no fade
        // began either.
        int eff = AudioManager.Instance!.CountPlayed(AudioNameConst.DIAMOND_EFF);
        run.Step(150);
        Assert.Equal(eff, AudioManager.Instance.CountPlayed(AudioNameConst.DIAMOND_EFF));
        Assert.Same(level, run.Level);
        Assert.Null(run.Scene.FindIncludingInactive("UIRoot/mask"));
        Assert.Null(UIManager.Instance.PeekUi());
    }

    [Fact]
    public void The_fire_bomb_plays_once_a_second_while_the_panel_is_up()
    {
        using var run = FinishWith(7, LevelType.normal);
        int n = AudioManager.Instance!.CountPlayed(AudioNameConst.FIRE_BOMB);
        run.Step(120);
        // 120 steps are two seconds, hence two more plays.
        Assert.Equal(n + 2, AudioManager.Instance.CountPlayed(AudioNameConst.FIRE_BOMB));
    }
}
