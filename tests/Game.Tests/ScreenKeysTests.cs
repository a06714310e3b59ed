using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>Enter presses the main button of what is on screen; Space taps.</summary>
public class ScreenKeysTests
{
    [Fact]
    public void Space_on_the_menu_starts_the_run_and_the_same_press_does_not_switch_the_colour()
    {
        using var run = new RunHarness("longrun", startRun: false);
        run.Step(30);
        run.Host.PressKey(Key.Space);
        run.Step(3);
        Assert.True(run.Level!.IsLevelStart);
        Assert.False(MainUi.Instance!.IsMainUiShown);
        Assert.Equal(ColorType.YELLOW, run.Colour.curColorType);
        Assert.False(run.IsDead);
        // The next press is a tap of the run.
        run.RunTo(3f);
        run.Host.PressKey(Key.Space);
        run.Step(2);
        Assert.Equal(ColorType.PINK, run.Colour.curColorType);
    }

    [Theory]
    [InlineData(Key.Return)]
    [InlineData(Key.KeypadEnter)]
    public void Enter_on_the_menu_starts_the_run(Key key)
    {
        using var run = new RunHarness("straight", startRun: false);
        run.Step(30);
        run.Host.PressKey(key);
        run.Step(3);
        Assert.True(run.Level!.IsLevelStart);
        Assert.False(MainUi.Instance!.IsMainUiShown);
    }

    [Fact]
    public void Enter_while_paused_resumes()
    {
        using var run = new RunHarness("longrun");
        run.RunTo(5f);
        run.Host.PressKey(Key.Escape);
        run.Step(3);
        Assert.Equal(0f, run.Scene.Time.TimeScale);
        run.Host.PressKey(Key.Return);
        run.Step(3);
        Assert.Null(UIManager.Instance!.PeekUi());
        Assert.Equal(1f, run.Scene.Time.TimeScale);
    }

    [Fact]
    public void Enter_on_the_complete_screen_presses_Get_once()
    {
        using var run = new RunHarness("straight");
        run.StepUntil(() => UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE) != null, 700, "complete screen");
        run.Step(70);
        run.Host.PressKey(Key.Return);
        run.Step(3);
        run.Host.PressKey(Key.Return);
        run.Step(3);
        var panel = UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE)!.obj!;
        int flights = 0;
        for (int i = 0; i < panel.Transform.ChildCount; i++)
            if (panel.Transform.GetChild(i).GameObject.GetComponent<DiamondAnim>() != null) flights++;
        Assert.Equal(1, flights);
    }
}
