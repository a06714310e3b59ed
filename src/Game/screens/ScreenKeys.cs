using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Keyboard (and a pad, which the host maps onto these keys) for the screens: Escape pauses and resumes the
/// run, Enter presses the primary button of what is shown (start on the menu, resume when paused, Get when a
/// level is complete), Space taps the menu to start the run or a screen that is one tap area, and the arrows
/// frame the screen's buttons for Enter or Space to press (<see cref="ButtonFocus"/>).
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

    /// <summary>
    /// Space is the keyboard's tap: on the menu it starts the run (and is taken, so the runner does not also
    /// switch colour), and on a screen with no buttons of its own, such as the failed screen, it taps that screen.
    /// </summary>
    private void OnSpace()
    {
        var main = MainUi.Instance;
        var top = UIManager.Instance?.PeekUi();
        if (top == null)
        {
            if (main is { IsMainUiShown: true } && Scene.Input.TakeKeyDown(Key.Space)) main.StartRun();
            return;
        }
        var screen = FocusScreen();
        if (screen?.GetComponent<UIEventListener>()?.onClick != null && focus.HasNoButtons(screen) && Scene.Input.TakeKeyDown(Key.Space))
            Scene.Ui.Click(screen);
    }

    private static void OnEscape()
    {
        var ui = UIManager.Instance;
        var main = MainUi.Instance;
        if (ui == null || main == null) return;
        var top = ui.PeekUi();
        if (top?.type == UIType.UI_PAUSE)
        {
            top.obj?.GetComponent<PausePanel>()?.OnClickResumeButton(top.obj);
            return;
        }
        // Only a running level can be paused: the HUD's button is what decides.
        if (top == null && main.IsPauseButtonShown && main.pauseButton is { ActiveInHierarchy: true } button)
            main.OnClickPauseButton(button);
    }

    private static void OnEnter()
    {
        var ui = UIManager.Instance;
        var main = MainUi.Instance;
        if (ui == null || main == null) return;
        var top = ui.PeekUi();
        if (top == null)
        {
            if (main.IsMainUiShown) main.StartRun();
            return;
        }
        if (top.obj == null) return;
        switch (top.type)
        {
            case UIType.UI_PAUSE:
                top.obj.GetComponent<PausePanel>()?.OnClickResumeButton(top.obj);
                break;
            case UIType.UI_COMPLETE:
                var panel = top.obj.GetComponent<CompletePanel>();
                if (panel?.getButton?.GetComponent<UIEventListener>()?.onClick is { } click) click(panel.getButton);
                break;
        }
    }
}
