/*
 * Checks that a press made by code, through CanPress and Press on the scene's UI, succeeds just
 * when a finger could reach the button. The main test builds one button in a panel, spoils or
 * covers it in a way chosen by name, and compares both answers and the click count with the
 * expected outcome. The other two cover a child lying over the button and targets that cannot be
 * pressed.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

/// <summary>Pressing a button for the player (a key, a shortcut) reaches it only when a tap could.</summary>
public class UiPressTests
{
    /// <summary>
    /// Each row names one change to an otherwise pressable button. "shown" matches no case in the
    /// switch and so is the unchanged baseline; the scrolled row is handled while the tree is
    /// built, since it needs another parent.
    /// </summary>
    [Theory]
    [InlineData("shown", true)]
    [InlineData("caption on a clear button", true)]
    [InlineData("under a mask that lets taps through", true)]
    [InlineData("scaled to nothing", false)]
    [InlineData("scaled below a pixel", false)]
    [InlineData("parent scaled to nothing", false)]
    [InlineData("inactive", false)]
    [InlineData("parent inactive", false)]
    [InlineData("faded out", false)]
    [InlineData("parent faded out", false)]
    [InlineData("clear with nothing drawn", false)]
    [InlineData("group not interactable", false)]
    [InlineData("group lets taps through", false)]
    [InlineData("button not interactable", false)]
    [InlineData("under an invisible input mask", false)]
    [InlineData("behind another panel", false)]
    [InlineData("on a canvas switched off", false)]
    [InlineData("scrolled out of its view", false)]
    public void A_button_is_pressed_only_when_a_player_could_see_and_tap_it(string setup, bool pressed)
    {
        var scene = UiKit.NewScene();
        var canvas = scene.AddCanvas();
        var panel = canvas.AddRect("Panel", size: new Vector2(800, 800));
        var parent = panel;
        if (setup == "scrolled out of its view")
        {
            // The view reaches 100 units above and below its centre. The button is placed 400 up
            // and is 120 high, so it spans 340 to 460 and lies wholly outside.
            parent = panel.AddRect("View", size: new Vector2(400, 200));
            parent.GameObject.AddComponent<ScrollView>();
        }
        var clicks = new Counter();
        var button = parent.AddButton("Button", setup == "scrolled out of its view" ? new Vector2(0, 400) : Vector2.Zero, new Vector2(300, 120), clicks);
        // The caption gives the button something visible besides its image. That is why a clear
        // image alone still allows the press, while a clear image with empty text does not.
        var caption = button.AddRect("Caption", size: new Vector2(280, 100)).GameObject.AddComponent<Label>();
        caption.Text = "Go";
        var image = button.GameObject.GetComponent<Image>()!;
        switch (setup)
        {
            case "caption on a clear button": image.Color = Color.White.WithAlpha(0f); break;
            case "clear with nothing drawn": image.Color = Color.White.WithAlpha(0f); caption.Text = ""; break;
            case "scaled to nothing": button.Transform.LocalScale = Vector3.Zero; break;
            // 300 units at this scale are 0.3, so the button still has a size but does not fill a
            // pixel.
            case "scaled below a pixel": button.Transform.LocalScale = new Vector3(0.001f); break;
            case "parent scaled to nothing": panel.Transform.LocalScale = Vector3.Zero; break;
            case "inactive": button.GameObject.SetActive(false); break;
            case "parent inactive": panel.GameObject.SetActive(false); break;
            case "faded out": button.GameObject.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case "parent faded out": panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case "group not interactable": panel.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "group lets taps through": panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "button not interactable": button.Interactable = false; break;
            // Added to the canvas after the panel, so it lies in front. It blocks the tap although
            // its alpha is zero: being a raycast target counts here, not being visible.
            case "under an invisible input mask": canvas.AddImage("Mask", Vector2.Zero, new Vector2(1080, 1920), Color.Black.WithAlpha(0f)); break;
            case "under a mask that lets taps through":
                // The reverse of the case above: the mask can be seen, but as it is no raycast
                // target the tap passes to the button.
                canvas.AddImage("Mask", Vector2.Zero, new Vector2(1080, 1920), Color.Black.WithAlpha(0.5f)).RaycastTarget = false;
                break;
            // At 900 by 900 it covers the whole 800 by 800 panel, leaving no free part of the
            // button.
            case "behind another panel": canvas.AddImage("Other", Vector2.Zero, new Vector2(900, 900), Color.White); break;
            case "on a canvas switched off": canvas.Enabled = false; break;
        }

        Assert.Equal(pressed, scene.Ui.CanPress(button.GameObject));
        Assert.Equal(pressed, scene.Ui.Press(button.GameObject));
        // Exactly one click after both calls shows that CanPress only asks and that Press fires
        // once; a refused press must not click at all.
        Assert.Equal(pressed ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void A_press_reaches_the_button_through_a_child_that_takes_the_tap()
    {
        var scene = UiKit.NewScene();
        var clicks = new Counter();
        var button = scene.AddCanvas().AddButton("Button", Vector2.Zero, new Vector2(300, 120), clicks);
        // The icon covers the middle of the button and takes taps by default, so a tap there hits
        // the child first. The press must still count for the button that owns it.
        button.AddImage("Icon", Vector2.Zero, new Vector2(80, 80));
        Assert.True(scene.Ui.Press(button.GameObject));
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void Nothing_to_press_is_refused()
    {
        var scene = UiKit.NewScene();
        var loose = scene.CreateObject("NotUi");
        Assert.False(scene.Ui.Press(null));
        Assert.False(scene.Ui.Press(loose));
        // The variable still refers to the object after it is destroyed, and the step lets a frame
        // pass before the press is tried. A stale reference must be refused without throwing.
        scene.Destroy(loose);
        scene.Step();
        Assert.False(scene.Ui.Press(loose));
    }
}
