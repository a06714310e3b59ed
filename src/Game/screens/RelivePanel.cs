/*
 * Offers one more chance and ends in one of three ways. Update counts curTime down and, when it
 * runs out, swaps this panel for UI_END; a tap beside the button fades back to the menu; a
 * finished ad calls for the relive through levelControl. Both tap handlers clear isTiming, which
 * stops the countdown so that it cannot open the failure screen behind their backs.
 */
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// After a long enough run: a countdown with a relive button. Running out opens the failure screen; after
/// a short wait a tap anywhere else declines and fades back to the menu with the same level.
/// </summary>
public class RelivePanel : Component
{
    public float noReliveShowTime = 2f;
    /// <summary>
    /// Countdown length in seconds, copied to curTime in Awake, so a later change does not reach a
    /// running countdown. Only its whole part sets the pulse count: 5 gives 10 legs of half a
    /// second.
    /// </summary>
    public float reliveTime = 5f;
    public Label? noReliveText;
    public Label? diamondNum;
    public Label? title;
    public Label? timeText;
    public GameObject? adButton;
    public GameObject? adImage;
    public GameObject? noAdImage;
    public Label? adButtonText;
    public float curTime;
    [TemplateIgnore] public LevelControl? levelControl;
    public bool isTiming = true;
    /// <summary>
    /// Set by the first declining tap, so that further taps during the fade do not add a second
    /// mask.
    /// </summary>
    public bool isBackMain;

    protected override void Awake()
    {
        noReliveText = Find<Label>("noThanks");
        diamondNum = Find<Label>("diamond/diamondNum");
        title = Find<Label>("title");
        timeText = Find<Label>("reliveAngle/time");
        adButton = Transform.Find("reliveButton")?.GameObject;
        if (adButton != null) UIEventListener.Get(adButton, true).onClick = OnClickAdButton;
        adImage = Transform.Find("reliveButton/adImage")?.GameObject;
        noAdImage = Transform.Find("reliveButton/noAdImage")?.GameObject;
        adButtonText = Find<Label>("reliveButton/Text");

        ScreenText.Set(noReliveText, LanguageManager.NO_THANKS);
        ScreenText.Set(title, LanguageManager.CONTINUE);
        ScreenText.Set(adButtonText, LanguageManager.RELIVE);
        diamondNum?.SetNumber(UserDataManager.Instance.DiamondNum);
        adImage?.SetActive(false);
        noAdImage?.SetActive(true);
        curTime = reliveTime;
        // One pulse out and back per second of the countdown, ending at the starting scale.
        timeText?.Transform.TweenScale(1.5f, 0.5f).SetLoops(2 * (int)reliveTime, LoopType.Yoyo);
    }

    private T? Find<T>(string path) where T : class => Transform.Find(path)?.GameObject.GetComponent<T>();

    /// <summary>
    /// With the default times the decline tap opens after 2 seconds, leaving about 3 of the 5 to
    /// use it.
    /// </summary>
    protected override void Start() => Invoke(ShowNoRelive, noReliveShowTime);

    public void SetLevelControl(LevelControl? control) => levelControl = control;

    protected override void Update()
    {
        if (!isTiming) return;
        curTime -= Scene.Time.DeltaTime;
        if (curTime < 0f)
        {
            isTiming = false;
            var ui = UIManager.Instance;
            // Pops first, while this panel is still the one on top; after CreateUI the pop would
            // hit the new screen.
            ui?.PopUi();
            ui?.CreateUI(UIType.UI_END);
            return;
        }
        // Rounds up, so 4.2 seconds left reads 5, and 1 stays until the time is used up.
        timeText?.SetNumber((int)MathF.Ceiling(curTime));
    }

    public void ShowNoRelive()
    {
        var label = noReliveText;
        if (label != null)
            Scene.Tweens.To(() => label.Color.A, a => label.Color = label.Color.WithAlpha(a), 1f, 0.5f).SetLink(GameObject);
        // From now on a tap beside the relive button declines.
        UIEventListener.Get(GameObject, false).onClick = OnClickThis;
    }

    public void OnClickThis(GameObject obj)
    {
        if (isBackMain) return;
        TalkingDataManager.TkEvent(TalkingDataManager.TK_PLAY_GAME, "");
        isTiming = false;
        var ui = UIManager.Instance;
        // BackMainMenue goes to the mask as a callback instead of being called here.
        ui?.AddFadeMask(Transform, ui.BackMainMenue, Color.Black, 0.8f);
        isBackMain = true;
    }

    public void OnClickAdButton(GameObject obj)
    {
        isTiming = false;
        AdsManager.Instance?.ShowVedioAd();
    }

    /// <summary>
    /// Closes the panel even when levelControl is null; then nobody is revived.
    /// </summary>
    public void ShowVedioComplete()
    {
        UIManager.Instance?.PopUi();
        levelControl?.RelivePlayer();
    }
}
