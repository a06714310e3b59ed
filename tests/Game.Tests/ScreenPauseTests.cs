/*
 * Checks that pausing during a run freezes it, that resuming or leaving restores time, and that
 * Escape does nothing on the menu. OpenPause is the common way in: it opens the panel by button or
 * key, steps three frames and asserts that the panel is on top of the UI stack. PanelPath then
 * builds tap targets from that live panel, so it can be used only while the pause panel is open.
 */
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The pause screen, opened from the HUD's button or Escape, during a real run.</summary>
public class ScreenPauseTests
{
    private const string Pause = "UIRoot/MainUi/gameUi/pauseButton";
    private const string Panel = "UIRoot/PausePanel(Clone)";

    /// <summary>
    /// The name depends on the level's transform, so it is rebuilt from the current level at each
    /// use.
    /// </summary>
    private static string GamingPath(RunHarness run) => AudioManager.Instance!.PathName(AudioNameConst.GAMING, run.Level!.Transform);

    private static GameObject PausePanelObject() => UIManager.Instance!.GetUiByType(UIType.UI_PAUSE)!.obj!;

    private static string PanelPath(string child) => PausePanelObject().Transform.GetPath() + "/" + child;

    private static void OpenPause(RunHarness run, bool byKey)
    {
        if (byKey) run.Host.PressKey(Key.Escape);
        else run.Host.TapUi(Pause);
        run.Step(3);
        Assert.Equal(UIType.UI_PAUSE, UIManager.Instance!.PeekUi()?.type);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_freezes_game_time_and_sounds_and_resume_restores_them(bool byKey)
    {
        using var run = new RunHarness("longrun");
        run.RunTo(6f);
        run.Step(20);
        Assert.True(AudioManager.Instance!.IsNamedPlaying(GamingPath(run)));
        OpenPause(run, byKey);
        // Position and clock are read after the panel has opened, so the 90 frames that follow
        // must change neither, and both comparisons can be exact.
        var z = run.Position.Z;
        var time = run.Scene.Time.Time;
        run.Step(90);
        Assert.Equal(0f, run.Scene.Time.TimeScale);
        Assert.Equal(z, run.Position.Z);
        Assert.Equal(time, run.Scene.Time.Time);
        Assert.False(AudioManager.Instance.IsNamedPlaying(GamingPath(run)));
        // The intro runs on real time although the game is frozen.
        Assert.Equal(0.9f, PausePanelObject().Transform.Find("panelBg")!.LocalScale.X, 3);

        // Escape works both ways: the key that opened the panel also closes it.
        if (byKey) run.Host.PressKey(Key.Escape);
        else run.Host.TapUi(PanelPath("panelBg/resumeButton"));
        run.Step(3);
        Assert.Null(UIManager.Instance!.PeekUi());
        Assert.Equal(1f, run.Scene.Time.TimeScale);
        Assert.True(AudioManager.Instance.IsNamedPlaying(GamingPath(run)));
        run.Step(10);
        Assert.True(run.Position.Z > z);
    }

    [Fact]
    public void Pressing_pause_again_makes_no_second_panel()
    {
        using var run = new RunHarness("longrun");
        run.RunTo(5f);
        OpenPause(run, byKey: false);
        // Calling the handler directly reaches it whatever lies over the button, so the guard
        // against a second panel is what gets tested.
        MainUi.Instance!.OnClickPauseButton(MainUi.Instance.pauseButton!);
        run.Step(2);
        Assert.Equal(1, UIManager.Instance!.Count);
    }

    [Fact]
    public void Main_menu_rebuilds_the_abandoned_level_and_restores_time()
    {
        // The run starts from the menu by a tap, so the rebuilt level is expected to wait there
        // for another.
        using var run = new RunHarness("longrun", startRun: false);
        run.Step(30);
        run.Host.TapUi("UIRoot/MainUi/mainUiContainer");
        run.RunTo(6f);
        // The old level is kept for a reference comparison, which tells a rebuilt level from a
        // reset one.
        var before = run.Level;
        // Leaving through the menu must not count as a failed attempt, so this count has to be the
        // same afterwards.
        int failures = LevelManager.ContinueFailTime;
        OpenPause(run, byKey: false);
        run.Step(30);
        run.Host.TapUi(PanelPath("panelBg/homeButton"));
        run.Step(3);
        Assert.Null(UIManager.Instance!.PeekUi());
        Assert.Equal(1f, run.Scene.Time.TimeScale);
        Assert.NotSame(before, run.Level);
        Assert.False(run.Level!.IsLevelStart);
        Assert.True(MainUi.Instance!.IsMainUiShown);
        Assert.Equal(failures, LevelManager.ContinueFailTime);
        Assert.InRange(run.Position.Z, 1f, 3f);
    }

    [Fact]
    public void Escape_on_the_menu_does_not_pause()
    {
        using var run = new RunHarness("straight", startRun: false);
        run.Step(30);
        run.Host.PressKey(Key.Escape);
        run.Step(3);
        Assert.Null(UIManager.Instance!.PeekUi());
        Assert.Equal(1f, run.Scene.Time.TimeScale);
    }
}
