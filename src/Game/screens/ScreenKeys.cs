using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Keyboard for the screens: Escape pauses and resumes the run, Enter presses the primary button of what
/// is shown (start on the menu, resume when paused, Get when a level is complete).
/// </summary>
public class ScreenKeys : Component
{
    protected override void Update()
    {
        var input = Scene.Input;
        if (input.GetKeyDown(Key.Escape)) OnEscape();
        else if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter)) OnEnter();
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
