/*
 * Checks how pointer input reaches the UI: which object a raycast picks, when a press becomes a
 * click, and when a press counts as a tap on the world instead. Tests queue pointer events on the
 * scene's input and step the scene, since the events are handled during a step; the raycast tests
 * query the UI directly. Clicks are counted by a Counter that UiKit attaches to each button.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

public class UiInputTests
{
    /// <summary>
    /// Centre of a 1080×1920 window, so it is valid only for scenes of that size.
    /// </summary>
    private static readonly Vector2 Mid = new(540, 960);

    /// <summary>
    /// Front covers 440 to 640 across. The point x = 665 lies 125 from the centre, outside the
    /// upright square's half width of 100 but inside the square turned by 45 degrees, whose corner
    /// reaches 141. The same point is tested with and without the turn, so the hit test has to
    /// follow rotation rather than use an upright box.
    /// </summary>
    [Theory]
    [InlineData("plain", 540, 960, "Front")]
    [InlineData("plain", 100, 100, "Back")]
    [InlineData("front-passes-through", 540, 960, "Back")]
    [InlineData("front-inactive", 540, 960, "Back")]
    [InlineData("front-image-disabled", 540, 960, "Back")]
    [InlineData("front-not-target", 540, 960, "Back")]
    [InlineData("front-rotated", 665, 960, "Front")]
    [InlineData("plain", 665, 960, "Back")]
    [InlineData("overlay-canvas", 540, 960, "Overlay")]
    [InlineData("no-back", 100, 100, null)]
    [InlineData("no-back-label-only", 540, 960, null)]
    public void Raycast_picks_the_top_most_live_target(string setup, float x, float y, string? expected)
    {
        var scene = UiKit.NewScene();
        // Added before the main canvas, so it can win only through its sort order.
        if (setup == "overlay-canvas")
            scene.AddCanvas("Overlay", sortOrder: 5).AddImage("Overlay", Vector2.Zero, new Vector2(50, 50));
        var canvas = scene.AddCanvas();
        if (!setup.StartsWith("no-back"))
            canvas.AddRect("Back", Vector2.Zero, Vector2.One, size: Vector2.Zero).GameObject.AddComponent<Image>();
        // A label alone is not a raycast target, so the expected result is null even though the
        // point lies within its rect.
        if (setup == "no-back-label-only")
        {
            canvas.AddRect("Caption", size: new Vector2(200, 200)).GameObject.AddComponent<Label>().Text = "hi";
        }
        else
        {
            var front = canvas.AddImage("Front", Vector2.Zero, new Vector2(200, 200));
            switch (setup)
            {
                case "front-passes-through": front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
                case "front-inactive": front.GameObject.SetActive(false); break;
                case "front-image-disabled": front.Enabled = false; break;
                case "front-not-target": front.RaycastTarget = false; break;
                case "front-rotated": front.Transform.LocalRotation = MathUtil.Euler(0, 0, 45); break;
            }
        }

        Assert.Equal(expected, scene.Ui.Raycast(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void Group_that_passes_through_can_be_overridden_below()
    {
        var scene = UiKit.NewScene();
        var canvas = scene.AddCanvas();
        var panel = canvas.AddRect("Panel", size: new Vector2(400, 400));
        panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        panel.GameObject.AddComponent<Image>();
        var inner = panel.AddImage("Inner", Vector2.Zero, new Vector2(100, 100));
        // The inner group leaves out its parent's BlocksRaycasts setting and uses its own, which
        // makes Inner a target again.
        inner.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;

        Assert.Equal("Inner", scene.Ui.Raycast(Mid)?.Name);
        // 150 right of the centre is on Panel (half width 200) but off Inner (half width 50), so
        // nothing is hit.
        Assert.Null(scene.Ui.Raycast(Mid + new Vector2(150, 0)));
    }

    /// <summary>
    /// Moves are pixel offsets from the press point, separated by semicolons, one per frame. In the
    /// 720×1280 rows the 60-unit button reaches 20 px to each side, so both releases land on it and
    /// only the drag limit decides. That limit is measured in reference units: 10 px is 10 / (2/3)
    /// = 15 and still clicks, while 15 px is 22.5 and doesn't.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 30, "", 1)]
    [InlineData(1080, 1920, 30, "5,0", 1)]
    [InlineData(1080, 1920, 30, "18,0", 0)]          // released just outside, never a drag
    [InlineData(1080, 1920, 30, "60,0;0,0", 0)]      // dragged away and back
    [InlineData(1080, 1920, 300, "0,-50;0,-100", 0)] // dragged within the button
    [InlineData(720, 1280, 60, "15,0", 0)]           // 15 px is 22.5 reference units: a drag
    [InlineData(720, 1280, 60, "10,0", 1)]
    public void Click_needs_press_and_release_on_the_button_without_a_drag(float w, float h, float size, string moves, int expected)
    {
        var scene = UiKit.NewScene(w, h);
        var clicks = new Counter();
        scene.AddCanvas().AddButton("Ok", Vector2.Zero, new Vector2(size, size), clicks);
        var press = new Vector2(w / 2, h / 2);
        var path = moves.Length == 0 ? Array.Empty<Vector2>() : moves.Split(';').Select(m =>
        {
            var xy = m.Split(',');
            return press + new Vector2(float.Parse(xy[0]), float.Parse(xy[1]));
        }).ToArray();

        scene.Gesture(press, path);
        // Extra idle frames, so a late or repeated click would also be counted.
        scene.Step(3);

        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void Button_events_run_in_order_and_track_pressed_state()
    {
        var scene = UiKit.NewScene();
        var log = new List<string>();
        var button = scene.AddCanvas().AddButton("Ok", Vector2.Zero, new Vector2(200, 100), new Counter());
        button.OnPointerDown += () => log.Add("down");
        button.OnPointerUp += () => log.Add("up");
        button.OnClick += () => log.Add("click");
        var image = button.GetComponent<Image>()!;

        scene.Input.QueuePointerDown(0, Mid);
        scene.Step();
        Assert.True(button.IsPressed);
        // The pressed tint must be visible in the same step that handles the press, and be gone
        // after the step that handles the release.
        Assert.Equal(button.PressedColor, image.DrawColor);

        scene.Input.QueuePointerUp(0, Mid);
        scene.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(Color.White, image.DrawColor);
        // Up comes before click, so a click handler already finds the button released.
        Assert.Equal(new[] { "down", "up", "click" }, log);
    }

    [Fact]
    public void Click_on_a_child_graphic_bubbles_to_the_button_above()
    {
        var scene = UiKit.NewScene();
        var clicks = new Counter();
        var button = scene.AddCanvas().AddButton("Ok", Vector2.Zero, new Vector2(400, 200), clicks);
        // The icon covers the button's centre and has no Button of its own, so the tap lands on
        // the icon and has to be passed up to its parent.
        button.AddImage("Icon", Vector2.Zero, new Vector2(80, 80));

        scene.Tap(Mid);

        Assert.Equal(1, clicks.Count);
    }

    /// <summary>
    /// A button that is switched off, by itself or by its group, still swallows the press: no
    /// click, but no world tap either. Otherwise a tap on a greyed-out button would act on the game
    /// behind it.
    /// </summary>
    [Theory]
    [InlineData("button", true, 1)]
    [InlineData("empty", false, 0)]
    [InlineData("non-interactable", true, 0)]
    [InlineData("disabled-button", true, 0)]
    public void Press_on_ui_is_not_a_world_tap(string setup, bool overUi, int expectedClicks)
    {
        var scene = UiKit.NewScene();
        var clicks = new Counter();
        var canvas = scene.AddCanvas();
        var button = canvas.AddButton("Ok", Vector2.Zero, new Vector2(200, 200), clicks);
        if (setup == "non-interactable") button.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        if (setup == "disabled-button") button.Interactable = false;
        var point = setup == "empty" ? new Vector2(100, 100) : Mid;

        scene.Input.QueuePointerDown(0, point);
        scene.Step();

        Assert.Equal(overUi, scene.Input.IsPointerOverUi(0));
        Assert.Equal(!overUi, scene.Input.TryGetWorldTap(out _));
        scene.Input.QueuePointerUp(0, point);
        scene.Step();
        Assert.Equal(expectedClicks, clicks.Count);
    }

    [Fact]
    public void Click_handler_that_hides_its_panel_does_not_break_the_next_press()
    {
        var scene = UiKit.NewScene();
        var clicks = new Counter();
        var canvas = scene.AddCanvas();
        var panel = canvas.AddRect("Panel", Vector2.Zero, Vector2.One, size: Vector2.Zero);
        var button = panel.AddButton("Close", Vector2.Zero, new Vector2(200, 200), clicks);
        // Runs after the counter's handler, which AddButton subscribed first, so the click is
        // counted before the panel disappears.
        button.OnClick += () => panel.GameObject.SetActive(false);

        scene.Tap(Mid);
        scene.Input.QueuePointerDown(0, Mid);
        scene.Step();

        Assert.Equal(1, clicks.Count);
        Assert.False(button.IsPressed);
        // With the panel hidden nothing lies under the pointer, so the second press falls through
        // to the world.
        Assert.True(scene.Input.TryGetWorldTap(out _));
    }
    [Fact]
    public void A_throwing_click_handler_is_logged_and_the_next_tap_still_works()
    {
        var scene = new Scene(new SceneOptions { Seed = 1, ScreenSize = new Vector2(1080, 1920) });
        var clicks = new Counter();
        var button = scene.AddCanvas().AddButton("Ok", Vector2.Zero, new Vector2(200, 200), clicks);
        // The counter is subscribed earlier and so runs before the exception. In the opposite
        // order the throw would skip it and the count would stay at 0.
        button.OnClick += () => throw new InvalidOperationException("boom");

        scene.Tap(Mid);
        scene.Tap(Mid);

        Assert.Equal(2, clicks.Count);
        Assert.False(button.IsPressed);
        // One error per tap, naming both the exception text and the path of the button's object.
        Assert.Equal(2, scene.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("boom") && e.Message.Contains("Canvas/Ok")));
    }
}
