using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The main menu and the in-run HUD. The menu's full-screen tap area starts the run; its buttons take their
/// own taps first, so a button press never starts it. Panels are drawn above this object.
/// </summary>
public class MainUi : Component
{
    public static MainUi? Instance { get; private set; }

    public LevelControl? curLevelControl;
    public GameObject? gameUiRoot;
    public GameObject? pauseButton;
    public GameObject? mainUiRoot;
    public Transform? logo;
    public GameObject? settingButton;
    public GameObject? shopButton;
    public GameObject? shareButton;
    public Label? shopButtonText;
    public Label? newText;
    public Transform? diamond;
    public Label? diamondNum;
    public Label? levelText;
    public CanvasGroup? mainUiCanvas;
    public GameObject? toast;
    public Label? toastText;
    public DailyButton? dailyButton;
    [TemplateIgnore] public Sequence? mainUiSequence;
    [TemplateIgnore] public Sequence? hideMainShowGame;

    /// <summary>Seconds a toast stays readable before it fades.</summary>
    public const float ToastHoldSeconds = ScreenToast.HoldSeconds;

    private ScreenToast? toastNote;

    public bool IsPauseButtonShown { get; private set; }

    /// <summary>The balance the menu's diamond counter shows.</summary>
    public int ShownDiamondNum { get; private set; }

    /// <summary>True from <see cref="ShowMainUi"/> until the tap that starts the run.</summary>
    public bool IsMainUiShown { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        InitComponent();
        RefreshDiamondNum();
        newText?.Transform.TweenScale(0.8f, 0.3f).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void Start()
    {
        RefreshLanguage();
        PlayMainAudio();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void InitComponent()
    {
        gameUiRoot = Transform.Find("gameUi")?.GameObject;
        if (gameUiRoot != null)
        {
            gameUiRoot.SetActive(true);
            pauseButton = Transform.Find("gameUi/pauseButton")?.GameObject;
            levelText = Transform.Find("gameUi/levelText")?.GameObject.GetComponent<Label>();
            gameUiRoot.SetActive(false);
        }
        if (pauseButton != null) UIEventListener.Get(pauseButton, true).onClick = OnClickPauseButton;

        mainUiRoot = Transform.Find("mainUiContainer")?.GameObject;
        if (mainUiRoot != null)
        {
            mainUiCanvas = mainUiRoot.GetComponent<CanvasGroup>() ?? mainUiRoot.AddComponent<CanvasGroup>();
            UIEventListener.Get(mainUiRoot, false).onClick = OnClickPanel;
        }
        logo = Transform.Find("mainUiContainer/logo");
        settingButton = Transform.Find("mainUiContainer/settingButton")?.GameObject;
        if (settingButton != null) UIEventListener.Get(settingButton, true).onClick = OnClickSettingButton;
        shopButton = Transform.Find("mainUiContainer/shopButton")?.GameObject;
        if (shopButton != null) UIEventListener.Get(shopButton, true).onClick = OnClickShopButton;
        shareButton = Transform.Find("mainUiContainer/shareButton")?.GameObject;
        if (shareButton != null) UIEventListener.Get(shareButton, true).onClick = OnClickShareButton;
        toastNote = ScreenToast.Find(this, "toast");
        toast = toastNote?.Root;
        toastText = toastNote?.Text;
        shopButtonText = Transform.Find("mainUiContainer/shopButton/Text")?.GameObject.GetComponent<Label>();
        newText = Transform.Find("mainUiContainer/Text")?.GameObject.GetComponent<Label>();
        diamond = Transform.Find("mainUiContainer/diamond");
        diamondNum = Transform.Find("mainUiContainer/diamond/diamondNum")?.GameObject.GetComponent<Label>();
        dailyButton = Transform.Find("mainUiContainer/dailyButton")?.GameObject.GetComponent<DailyButton>();
    }

    /// <summary>Starts the run without the menu tap (bots and scripted runs); the same as tapping the menu.</summary>
    public void StartRun()
    {
        if (curLevelControl == null || curLevelControl.IsLevelStart) return;
        OnClickPanel(mainUiRoot ?? GameObject);
    }

    /// <summary>The menu comes up over a standing runner: menu music, full alpha, input taken, intro from scale 0.</summary>
    public void ShowMainUi()
    {
        PlayMainAudio();
        KillSequences();
        if (mainUiCanvas != null)
        {
            mainUiCanvas.Alpha = 1f;
            mainUiCanvas.BlocksRaycasts = true;
        }
        mainUiRoot?.SetActive(true);
        IsMainUiShown = true;
        HideGameUi();
        dailyButton?.Refresh();
        ShowMainTween();
    }

    public void HideMainUi()
    {
        KillSequences();
        IsMainUiShown = false;
        ShowGameUi();
        if (pauseButton != null) pauseButton.Transform.LocalScale = System.Numerics.Vector3.Zero;
        var seq = Scene.Tweens.Sequence().SetLink(GameObject);
        if (mainUiCanvas != null)
        {
            var canvas = mainUiCanvas;
            // Taps pass to the run as soon as the fade begins.
            canvas.BlocksRaycasts = false;
            seq.Append(Scene.Tweens.To(() => canvas.Alpha, a => canvas.Alpha = a, 0f, 0.3f));
        }
        if (pauseButton != null) seq.Append(pauseButton.Transform.TweenScale(1f, 0.2f));
        seq.AppendCallback(() => mainUiRoot?.SetActive(false));
        hideMainShowGame = seq;
    }

    public void ShowGameUi()
    {
        gameUiRoot?.SetActive(true);
        ShowPauseButton(true);
        RefreshLevelText();
    }

    public void HideGameUi() => gameUiRoot?.SetActive(false);

    public void SetCurLevelContro(LevelControl? levelControl) => curLevelControl = levelControl;

    public void RefreshLanguage()
    {
        var lang = LanguageManager.Instance;
        if (lang == null) return;
        var font = lang.GetCurFontPath();
        if (shopButtonText != null)
        {
            shopButtonText.Text = lang.GetLanguageByKey(LanguageManager.SHOP);
            shopButtonText.Font = font;
        }
        if (newText != null)
        {
            newText.Text = lang.GetLanguageByKey(LanguageManager.TAP_TO_START);
            newText.Font = font;
        }
        dailyButton?.Refresh();
    }

    /// <summary>Shows the stored balance on the menu's counter; called after every change of the balance.</summary>
    public void RefreshDiamondNum()
    {
        ShownDiamondNum = UserDataManager.Instance.DiamondNum;
        diamondNum?.SetNumber(ShownDiamondNum);
    }

    /// <summary>
    /// Finished levels, not layouts: nine finished levels read "Level 10". A --level session names the level
    /// it plays instead, since its numbers are what the player asked for. The level of the day is named as such.
    /// </summary>
    public void RefreshLevelText()
    {
        if (LevelManager.Instance is { IsDailyLevel: true })
        {
            ScreenText.Set(levelText, LanguageManager.DAILY_LEVEL);
            return;
        }
        int session = LevelManager.Instance?.SessionLevel ?? 0;
        ShownLevelNumber = session > 0 ? session : LevelManager.TotalFinishLevel + 1;
        ScreenText.Set(levelText, LanguageManager.LEVEL_NUMBER, ShownLevelNumber);
    }

    /// <summary>
    /// The number the level label showed when the run began; the complete screen names the level by it, since a
    /// finish books the progress (and moves a --level session on) before that screen opens.
    /// </summary>
    public int ShownLevelNumber { get; private set; }

    public void PlayMainAudio()
    {
        var music = AudioManager.Instance?.PlayVoice(AudioNameConst.MAIN, AudioType.UnVariable);
        if (music != null) music.Volume = 0.5f;
    }

    public void StopMainAudio() => AudioManager.Instance?.StopVoice(AudioNameConst.MAIN);

    public void ShowPauseButton(bool isShow)
    {
        IsPauseButtonShown = isShow;
        pauseButton?.SetActive(isShow);
    }

    /// <summary>A tap on the menu outside its buttons: the run starts and the music switches.</summary>
    public void OnClickPanel(GameObject obj)
    {
        if (curLevelControl != null)
        {
            curLevelControl.IsLevelStart = true;
            curLevelControl.PlayGamingAudio();
            StopMainAudio();
        }
        HideMainUi();
    }

    public void OnClickSettingButton(GameObject obj) => UIManager.Instance?.CreateUI(UIType.UI_SETTING);

    public void OnClickShopButton(GameObject obj) => UIManager.Instance?.CreateUI(UIType.UI_SHOP);

    public void OnClickPauseButton(GameObject obj) => UIManager.Instance?.CreateUI(UIType.UI_PAUSE);

    public void OnClickShareButton(GameObject obj) => ShareManager.Instance?.ShowShareMenue();

    /// <summary>A short note above the menu in the current language; a new one replaces the one showing.</summary>
    public void ShowToast(string key) => toastNote?.Show(key);

    public bool IsToastShown => toastNote is { IsShown: true };

    private void ShowMainTween()
    {
        mainUiSequence?.Kill();
        mainUiSequence = null;
        if (settingButton == null || diamond == null || shopButton == null || logo == null) return;
        var zero = System.Numerics.Vector3.Zero;
        settingButton.Transform.LocalScale = zero;
        diamond.LocalScale = zero;
        if (shareButton != null) shareButton.Transform.LocalScale = zero;
        shopButton.Transform.LocalScale = zero;
        if (dailyButton != null) dailyButton.Transform.LocalScale = zero;
        logo.LocalScale = zero;
        var tools = TweenTools.Instance;
        // The share button pops with the settings button beside it.
        var first = shareButton != null
            ? tools.InsertTweenSequence(0f, [settingButton.Transform.TweenScale(1f, 0.3f), diamond.TweenScale(1f, 0.3f), shareButton.Transform.TweenScale(1f, 0.3f)])
            : tools.InsertTweenSequence(0f, [settingButton.Transform.TweenScale(1f, 0.3f), diamond.TweenScale(1f, 0.3f)]);
        var logoPop = tools.AppendTweenSequence([logo.TweenScale(1.05f, 0.2f), logo.TweenScale(1f, 0.2f)]);
        var shopPop = tools.AppendTweenSequence([shopButton.Transform.TweenScale(1.05f, 0.2f), shopButton.Transform.TweenScale(1f, 0.2f)]);
        // The daily button pops last, below the shop button.
        var second = dailyButton != null
            ? tools.InsertTweenSequence(0.2f, [logoPop, shopPop, tools.AppendTweenSequence([dailyButton.Transform.TweenScale(1.05f, 0.2f), dailyButton.Transform.TweenScale(1f, 0.2f)])])
            : tools.InsertTweenSequence(0.2f, [logoPop, shopPop]);
        mainUiSequence = Scene.Tweens.Sequence().SetLink(GameObject);
        mainUiSequence.Append(first).Append(second);
    }

    private void KillSequences()
    {
        hideMainShowGame?.Kill();
        hideMainShowGame = null;
        mainUiSequence?.Kill();
        mainUiSequence = null;
    }
}
