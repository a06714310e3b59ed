using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Keyboard for the screens: Escape pauses and resumes the run, Enter presses the primary button of what
/// is shown (start on the menu, resume when paused, Get when a level is complete). A key presses a button
/// the way a tap would and only when a tap could: shown, grown in, taking input and not covered.
/// </summary>
public class ScreenKeys : Component
{
    protected override void Update()
    {
        var input = Scene.Input;
        if (input.GetKeyDown(Key.Escape)) OnEscape();
        else if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter)) OnEnter();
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

    private void Press(GameObject? button) => Scene.Ui.Press(button);
}
