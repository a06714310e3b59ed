using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// The complete screen names the level it completes, in the player's language, with the number the HUD showed
/// during the run: the finish books the progress (and moves a --level session on) before the screen opens.
/// </summary>
public class ScreenCompleteTitleTests
{
    [Theory]
    // Eleven levels finished: the run is level 12, and the finish makes it twelve.
    [InlineData(LanguageType.ENGLISH, 0, "Level 12", "Level 12 complete!")]
    [InlineData(LanguageType.CHINESE, 0, "第12关", "第12关完成！")]
    // A --level session names the level it plays, and goes on with the next one at the finish.
    [InlineData(LanguageType.GERMAN, 7, "Level 7", "Level 7 geschafft!")]
    public void The_title_names_the_finished_level_as_the_HUD_did(LanguageType language, int session, string hud, string title)
    {
        using var game = GameKit.Start(p =>
        {
            p.SetInt("CUR_LEVEL", 2);
            p.SetInt("HAVE_FINISH_MOST_LEVEL", 1);
            p.SetInt("TOTAL_FINISH_LEVEL", 11);
        }, startLevel: session > 0 ? session : null, startRun: false);
        LanguageManager.Instance!.SetCurLanguage(language);
        game.Host.Step(10);
        MainUi.Instance!.StartRun();
        game.Host.Step();
        Assert.Equal(hud, Text("UIRoot/MainUi/gameUi/levelText"));

        game.Scene.CreateObject("Bot").AddComponent<AutoPlayer>();
        Assert.True(game.Host.StepUntil(() => UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE) != null, 60 * 90), $"no finish; runner at {game.Position}");
        game.Host.Step(50);
        var panel = ScreenCompleteTests.Panel();
        Assert.Equal(title, panel.titleText!.Text);
        Assert.Equal(LanguageManager.GetFontPath(language), panel.titleText.Font);
    }

    private static string Text(string path) => GameContext.Scene.FindIncludingInactive(path)!.GetComponent<Label>()!.Text ?? "";
}
