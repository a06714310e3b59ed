using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>Enter presses the main button of what is on screen, Escape pauses and resumes, Space taps: only buttons a player could tap.</summary>
public class ScreenKeysTests
{
    private static int Flights(GameObject panel)
    {
        int flights = 0;
        for (int i = 0; i < panel.Transform.ChildCount; i++)
            if (panel.Transform.GetChild(i).GameObject.GetComponent<DiamondAnim>() != null) flights++;
        return flights;
    }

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
        Assert.Equal(1, Flights(UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE)!.obj!));
    }

    [Theory]
    [InlineData(0)]   // Get still at scale 0
    [InlineData(30)]  // the title and the reward are popping in, Get not yet
    public void Enter_before_Get_has_popped_in_presses_nothing_and_Get_works_once_shown(int frames)
    {
        using var run = new RunHarness("straight");
        run.StepUntil(() => UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE) != null, 700, "complete screen");
        var panelObject = UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE)!.obj!;
        var panel = panelObject.GetComponent<CompletePanel>()!;
        run.Step(frames);
        run.Host.PressKey(Key.Return);
        run.Step(3);
        Assert.Equal(0, Flights(panelObject));
        Assert.NotNull(panel.getButton!.GetComponent<UIEventListener>()!.onClick);

        // Once the intro is over Get is there to press, and after the press it stays down through the flight.
        run.Step(60);
        Assert.InRange(panel.getButton.Transform.LocalScale.X, 0.9f, 1f);
        run.Host.PressKey(Key.Return);
        run.Step(2);
        Assert.Equal(1, Flights(panelObject));
        run.Step(20);
        for (int i = 0; i < 80 && !panelObject.IsDestroyed; i++)
        {
            Assert.Equal(0f, panel.getButton.Transform.LocalScale.X);
            run.Step();
        }
    }

    [Fact]
    public void A_tap_on_Get_while_it_pops_in_ends_the_intro_and_Get_does_not_grow_back()
    {
        using var run = new RunHarness("straight");
        run.StepUntil(() => UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE) != null, 700, "complete screen");
        var panelObject = UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE)!.obj!;
        var panel = panelObject.GetComponent<CompletePanel>()!;
        // Get grows from 0.6 s to 0.8 s of the intro.
        run.Step(40);
        run.StepUntil(() => panel.getButton!.Transform.LocalScale.X > 0.3f, 20, "Get popping in");
        run.Host.TapUi(panelObject.Transform.GetPath() + "/Container/getButton");
        run.Step(2);
        Assert.Equal(1, Flights(panelObject));
        // The intro's last steps land at once; Get shrinks away and never pulses again.
        Assert.Equal(1f, panel.title!.LocalScale.X);
        Assert.True(panel.diamondParticle!.ActiveSelf);
        run.Step(15);
        for (int i = 0; i < 80 && !panelObject.IsDestroyed; i++)
        {
            Assert.Equal(0f, panel.getButton!.Transform.LocalScale.X);
            run.Step();
        }
    }

    [Fact]
    public void Escape_before_the_pause_button_has_popped_in_does_nothing()
    {
        using var run = new RunHarness("longrun", startRun: false);
        run.Step(30);
        run.Host.PressKey(Key.Return);
        run.Step(2);
        // The menu fades out for 0.3 s before the pause button grows in.
        run.Host.PressKey(Key.Escape);
        run.Step(2);
        Assert.Null(UIManager.Instance!.PeekUi());
        Assert.Equal(1f, run.Scene.Time.TimeScale);
        run.Step(40);
        run.Host.PressKey(Key.Escape);
        run.Step(2);
        Assert.Equal(UIType.UI_PAUSE, UIManager.Instance!.PeekUi()!.type);
    }
}
