using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Keyboard (and a pad, which the host maps onto these keys) for the screens: Escape pauses and resumes the
/// run, Enter presses the primary button of what is shown (start on the menu, resume when paused, Get when a
/// level is complete), Space taps the menu to start the run or a screen that is one tap area, and the arrows
/// frame the screen's buttons for Enter or Space to press (<see cref="ButtonFocus"/>). A key presses a button
/// the way a tap would and only when a tap could: shown, grown in, taking input and not covered.
/// </summary>
public class ScreenKeys : Component
{
    private readonly ButtonFocus focus = new();

    public ButtonFocus Focus => focus;

    protected override void Update()
    {
        var input = Scene.Input;
        if (input.GetKeyDown(Key.Escape)) OnEscape();
        else if (focus.Update(Scene, FocusScreen(), MainButton())) return;
        else if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter)) OnEnter();
        else if (input.GetKeyDown(Key.Space)) OnSpace();
    }

    protected override void LateUpdate() => focus.Place(Scene);

    /// <summary>What the arrows may frame buttons on: the panel on top, or the menu; nothing during the run or a tutorial.</summary>
    private static GameObject? FocusScreen()
    {
        var top = UIManager.Instance?.PeekUi();
        if (top != null) return top.type is UIType.GUIDE_1 or UIType.GUIDE_2 or UIType.GUIDE_3 or UIType.GUIDE_NEW ? null : top.obj;
        return MainUi.Instance is { IsMainUiShown: true } main ? main.mainUiRoot : null;
    }

    /// <summary>The button Enter presses on the panel on top, framed first.</summary>
    private static GameObject? MainButton()
    {
        var top = UIManager.Instance?.PeekUi();
        return top?.type switch
        {
            UIType.UI_PAUSE => top.obj?.GetComponent<PausePanel>()?.resumeButton,
            UIType.UI_COMPLETE => top.obj?.GetComponent<CompletePanel>()?.getButton,
            _ => null,
        };
    }

    private void OnEscape()
    {
        var ui = UIManager.Instance;
        var main = MainUi.Instance;
        if (ui == null || main == null) return;
        var top = ui.PeekUi();
        if (top?.type == UIType.UI_PAUSE)
        {
            Press(top.obj?.GetComponent<PausePanel>()?.resumeButton);
            return;
        }
        // Only a running level can be paused: the HUD's button is what decides.
        if (top == null && main.IsPauseButtonShown) Press(main.pauseButton);
    }

    private void OnEnter()
    {
        var ui = UIManager.Instance;
        var main = MainUi.Instance;
        if (ui == null || main == null) return;
        var top = ui.PeekUi();
        if (top == null)
        {
            // The menu's tap area, as a tap on the menu outside its buttons.
            if (main.IsMainUiShown) Press(main.mainUiRoot);
            return;
        }
        switch (top.type)
        {
            case UIType.UI_PAUSE:
                Press(top.obj?.GetComponent<PausePanel>()?.resumeButton);
                break;
            case UIType.UI_COMPLETE:
                Press(top.obj?.GetComponent<CompletePanel>()?.getButton);
                break;
        }
    }

    /// <summary>
    /// Space is the keyboard's tap: on the menu it taps the menu's tap area, which starts the run (the press is
    /// then taken, so the runner does not also switch colour), and on a screen with no buttons of its own, such
    /// as the failure screen, it taps that screen.
    /// </summary>
    private void OnSpace()
    {
        var main = MainUi.Instance;
        var top = UIManager.Instance?.PeekUi();
        GameObject? screen = top == null ? (main is { IsMainUiShown: true } ? main.mainUiRoot : null)
            : focus.HasNoButtons(FocusScreen()) ? top.obj : null;
        if (Press(screen)) Scene.Input.TakeKeyDown(Key.Space);
    }

    private bool Press(GameObject? button) => Scene.Ui.Press(button);
}
