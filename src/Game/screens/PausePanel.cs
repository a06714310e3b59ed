/*
 * Pauses the run while its box is open and offers two ways out. Awake finds the children by path
 * and wires both buttons, then Start freezes the game and keeps the time scale that was in force.
 * Either button first hands over to UIManager and then unfreezes the game through Util.
 */
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Freezes the run under a box with resume and main menu; the box animates in real time.</summary>
public class PausePanel : Component
{
    public Transform? panelRoot;
    public Label? title;
    public GameObject? homeButton;
    public Label? homeButtonText;
    public GameObject? resumeButton;
    public Label? resumeButtonText;

    /// <summary>The time scale the run had when the pause froze it.</summary>
    private float resumeTimeScale = 1f;

    protected override void Awake()
    {
        panelRoot = Transform.Find("panelBg");
        title = Transform.Find("panelBg/title")?.GameObject.GetComponent<Label>();
        homeButton = Transform.Find("panelBg/homeButton")?.GameObject;
        if (homeButton != null) UIEventListener.Get(homeButton, true).onClick = OnClickMainMenue;
        homeButtonText = Transform.Find("panelBg/homeButton/Text")?.GameObject.GetComponent<Label>();
        resumeButton = Transform.Find("panelBg/resumeButton")?.GameObject;
        if (resumeButton != null) UIEventListener.Get(resumeButton, true).onClick = OnClickResumeButton;
        resumeButtonText = Transform.Find("panelBg/resumeButton/Text")?.GameObject.GetComponent<Label>();
        ScreenText.Set(title, LanguageManager.PAUSE);
        ScreenText.Set(homeButtonText, LanguageManager.MAIN_MENUE);
        ScreenText.Set(resumeButtonText, LanguageManager.RESUME);
    }

    protected override void Start()
    {
        // Comes before the null check, so a template without panelBg still pauses, only without
        // the animation.
        resumeTimeScale = Util.PauseGame();
        if (panelRoot == null) return;
        panelRoot.LocalScale = System.Numerics.Vector3.Zero;
        // Game time stands still here, so a tween on it would leave the box at scale zero;
        // SetUpdate(true) runs it on real time.
        TweenTools.Instance.SetPanelScaleTween(panelRoot, 1f, 0.9f, 0.2f, 0.2f).SetUpdate(true);
    }

    public void OnClickResumeButton(GameObject obj)
    {
        UIManager.Instance?.PopUi();
        // Hands back the stored scale: a run paused at 1.2 resumes at 1.2.
        Util.ContinueGame(resumeTimeScale);
    }

    public void OnClickMainMenue(GameObject obj)
    {
        UIManager.Instance?.BackMainMenue();
        Util.ContinueGame();
    }
}
