/*
 * Tests the panel stack of UIManager together with the button, time-scale, tween and atlas helpers
 * that panels rely on. RunHarness runs the real game on the "straight" fixture, and each test
 * moves time on by whole steps of 1/60 s, so the step counts below are durations. With startRun
 * false the level waits at its start, which keeps the runner out of the UI tests. Managers are
 * reached through static instances that belong to the harness's scene, so a harness must exist
 * before they are used.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The panel stack's fades and the UI helpers every panel uses.</summary>
public class PanelStackTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.8f)]
    public void A_fade_mask_starts_transparent_reaches_its_colour_then_calls_back_once(float alpha, float duration)
    {
        using var run = new RunHarness("straight", startRun: false);
        int calls = 0;
        // A null parent puts the mask directly under the UIManager, as asserted below.
        var mask = UIManager.Instance!.AddFadeMask(null, () => calls++, new Color(0f, 0f, 0f, alpha), duration)!;
        var image = mask.GetComponent<Image>()!;
        Assert.Equal(0f, image.Color.A);
        Assert.Same(UIManager.Instance.Transform, mask.Transform.Parent);
        // Stops six steps short of the end, at 54 steps for 1 s or 42 for 0.8 s, where the mask
        // must be partly opaque. The next 8 steps carry it just past the end.
        run.Step((int)(duration * 60) - 6);
        Assert.InRange(image.Color.A, 0.05f, 0.999f);
        Assert.Equal(0, calls);
        run.Step(8);
        Assert.Equal(1, calls);
        Assert.True(mask.IsDestroyed);
        // Half a second more shows that the finished fade does not call back again.
        run.Step(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_fade_whose_parent_is_destroyed_first_never_calls_back()
    {
        using var run = new RunHarness("straight", startRun: false);
        var panel = run.Scene.CreateObject("Panel", UIManager.Instance!.Transform);
        panel.AddComponent<RectTransform>();
        int calls = 0;
        UIManager.Instance.AddFadeMask(panel.Transform, () => calls++, Color.Black, 0.8f);
        // The fade takes 48 steps, so the panel dies with the mask part of the way through. The 60
        // steps that follow run well past the planned end, when a fade still alive would have
        // called back.
        run.Step(20);
        Component.Destroy(panel);
        run.Step(60);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Finishing_a_level_whites_out_the_screen_for_a_second_before_the_complete_screen_is_asked_for()
    {
        using var run = new RunHarness("straight");
        // Waits for the finish itself, with 600 steps as the limit, so the mask is looked up at
        // the very start of its fade.
        run.StepUntil(() => run.Level!.IsLevelFinish, 600, "finish");
        var mask = UIManager.Instance!.Transform.Find("mask");
        Assert.NotNull(mask);
        // 65 steps are a little more than a second, enough for the fade to end and its callback to
        // push the complete screen.
        run.Step(65);
        Assert.Null(UIManager.Instance.Transform.Find("mask"));
        Assert.Equal(UIType.UI_COMPLETE, UIManager.Instance.PeekUi()?.type);
    }

    [Fact]
    public void Back_to_the_main_menu_rebuilds_the_level_and_plays_the_menu_music()
    {
        using var run = new RunHarness("straight");
        // The runner is first moved well beyond the start, or the position check below could not
        // tell a rebuilt level from the old one.
        run.RunTo(6f);
        var before = run.Level;
        // The menu music may have played before now, so the test compares with this count instead
        // of expecting a fixed number.
        int menuMusic = AudioManager.Instance!.CountPlayed(AudioNameConst.MAIN);
        UIManager.Instance!.BackMainMenue();
        run.Step(3);
        Assert.NotSame(before, run.Level);
        Assert.True(before!.IsDestroyed);
        // A fresh runner back at the start (the harness starts every new level at once).
        Assert.InRange(run.Position.Z, 1f, 3f);
        Assert.Equal(menuMusic + 1, AudioManager.Instance.CountPlayed(AudioNameConst.MAIN));
    }

    [Fact]
    public void Only_one_panel_of_a_kind_and_popping_an_empty_stack_does_nothing()
    {
        using var run = new RunHarness("straight", startRun: false);
        var ui = UIManager.Instance!;
        // Popping with nothing on the stack must not throw; PeekUi then gives null.
        ui.PopUi();
        Assert.Null(ui.PeekUi());
        // Check is true while no panel of that kind is open. UI_Null and the undefined value 42
        // create nothing and leave the count at 0.
        Assert.True(ui.Check(UIType.UI_PAUSE));
        Assert.Null(ui.CreateUI(UIType.UI_Null));
        Assert.Null(ui.CreateUI((UIType)42));
        Assert.Equal(0, ui.Count);
    }

    /// <summary>
    /// The caller owns the returned harness and must dispose it, hence the using blocks around the
    /// tuple's run.
    /// </summary>
    private static (RunHarness run, GameObject button) ButtonRig()
    {
        var run = new RunHarness("straight", startRun: false);
        var button = run.Scene.CreateObject("Button", UIManager.Instance!.Transform);
        var rect = button.AddComponent<RectTransform>();
        // Both anchors at the centre make the size below absolute: 400 by 200 around the middle of
        // the parent.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(400f, 200f);
        button.AddComponent<Image>();
        return (run, button);
    }

    [Fact]
    public void A_click_on_a_wired_button_plays_the_button_sound_even_without_a_handler()
    {
        var (run, button) = ButtonRig();
        using (run)
        {
            // Only wires the button and sets no click handler, so the sound must come from the
            // listener itself.
            UIEventListener.Get(button, true);
            run.Step();
            int before = AudioManager.Instance!.CountPlayed(AudioNameConst.BUTTON);
            run.Host.TapUi("UIRoot/Button");
            run.Step(3);
            Assert.Equal(before + 1, AudioManager.Instance.CountPlayed(AudioNameConst.BUTTON));
            // The press belonged to the UI: the waiting run did not start.
            Assert.False(run.Level!.IsLevelStart);
        }
    }

    [Fact]
    public void A_held_button_shrinks_and_a_second_Get_adds_no_second_press_scaling()
    {
        var (run, button) = ButtonRig();
        using (run)
        {
            var listener = UIEventListener.Get(button, true);
            Assert.Same(listener, UIEventListener.Get(button, true));
            // The first Get decides on press scaling: an object first wired with false gets no
            // ScaleUiButton from a later call with true.
            var plain = run.Scene.CreateObject("Plain");
            UIEventListener.Get(plain, false);
            UIEventListener.Get(plain, true);
            Assert.Null(plain.GetComponent<ScaleUiButton>());
            // Starting at 1.2 shows that the scales are absolute. Pressing gives 0.95, not 1.2 ×
            // 0.95 = 1.14, and releasing gives 1, not the old 1.2.
            button.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
            run.Step();
            var centre = run.Host.GetScreenRect("UIRoot/Button").Center;
            run.Host.Input.QueuePointerDown(0, centre);
            run.Step();
            Assert.Equal(0.95f, button.Transform.LocalScale.X, 4);
            run.Host.Input.QueuePointerUp(0, centre);
            run.Step();
            Assert.Equal(Vector3.One, button.Transform.LocalScale);
        }
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void Time_scale_is_clamped_to_zero_and_one(float asked, float expected)
    {
        using var run = new RunHarness("straight", startRun: false);
        // Values outside the range go to the nearer end, so 2 gives 1 and -1 gives 0, while 0.5 is
        // kept.
        Util.SetTimeScale(asked);
        Assert.Equal(expected, run.Scene.Time.TimeScale);
    }

    [Fact]
    public void Staggered_sequences_start_each_tween_one_offset_later()
    {
        using var run = new RunHarness("straight", startRun: false);
        float a = 0, b = 0, c = 0;
        var tweens = run.Scene.Tweens;
        // Linear easing makes each value equal to its elapsed share of 0.3 s, which the ranges
        // below depend on.
        TweenTools.Instance.InsertTweenSequence(0.1f, new Tween[]
        {
            tweens.To(() => a, v => a = v, 1f, 0.3f).SetEase(Ease.Linear),
            tweens.To(() => b, v => b = v, 1f, 0.3f).SetEase(Ease.Linear),
            tweens.To(() => c, v => c = v, 1f, 0.3f).SetEase(Ease.Linear),
        });
        run.Step(9); // 0.15 s
        // At 0.15 s the first tween is halfway, 0.15 / 0.3 = 0.5. The second began at 0.1 s and
        // stands at 0.05 / 0.3 ≈ 0.17, and the third waits until 0.2 s. One step is worth about
        // 0.056, so the ranges allow for less than one step of drift.
        Assert.InRange(a, 0.45f, 0.55f);
        Assert.InRange(b, 0.12f, 0.22f);
        Assert.Equal(0f, c);
    }

    [Fact]
    public void A_missing_atlas_gives_nothing_and_is_tried_again()
    {
        using var run = new RunHarness("straight", startRun: false);
        Assert.Null(AtlasManager.Instance.GetSpriteByName("NoSuchAtlas", "x"));
        // The failure is not remembered in the dictionary, so an atlas that turns up later can
        // still be found.
        Assert.False(AtlasManager.Instance.atlasDic.ContainsKey("NoSuchAtlas"));
        // The log is emptied so that the error found below can only come from the second attempt.
        run.Host.Log.Clear();
        Assert.Null(AtlasManager.Instance.GetSpriteByName("NoSuchAtlas", "x"));
        Assert.True(run.Host.Log.Contains(LogLevel.Error, "Atlases/NoSuchAtlas"));
    }
}
