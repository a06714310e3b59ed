using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Sound, vibration and colour-blind aid switches, the nine language buttons and a close button. Every change
/// is stored at once; there is nothing to confirm. The panel keeps no state besides the marked language button.
/// </summary>
public class SettingPanel : Component
{
    public const string SwitchAtlas = "UICommon";
    public const string SwitchOnSprite = "open";
    public const string SwitchOffSprite = "close";

    public Label? titleText;
    public Label? voiceText;
    public Label? vibrateText;
    public Label? languageText;
    public Transform? allContain;
    public GameObject? voiceButton;
    public GameObject? vibrateButton;
    public GameObject? closeButton;
    public GameObject? lastLanguageImage;
    public Transform? settingRoot;
    public float middleScale = 1f;
    public float endScale = 0.9f;

    /// <summary>Room kept free above and below the body when a short window makes it smaller, in reference units.</summary>
    public float screenMargin = 16f;

    /// <summary>Parent of the language buttons, each named after its language ("FRENCH").</summary>
    public Transform? languageButtons;

    /// <summary>The colour-blind aid's row: its label and its switch (patterns on the boards and the runner).</summary>
    public Label? colorAidText;
    public GameObject? colorAidButton;

    protected override void Awake()
    {
        InitComponent();
        RefreshVoice();
        RefreshVibrate();
        RefreshColorAid();
    }

    protected override void Start()
    {
        InitLanguageClick();
        RefreshLanguageText();
        ShowTween();
    }

    private void InitComponent()
    {
        settingRoot = Transform.Find("settingImage");
        if (settingRoot == null)
        {
            Scene.Log.Error($"'{Transform.GetPath()}' has no settingImage; the settings screen is empty");
            return;
        }
        titleText = FindLabel(settingRoot, "title");
        allContain = settingRoot.Find("AllContain");
        if (allContain != null)
        {
            voiceText = FindLabel(allContain, "Voice/Text");
            vibrateText = FindLabel(allContain, "Vibrate/Text");
            languageText = FindLabel(allContain, "languageText");
            voiceButton = allContain.Find("Voice/voiceButton")?.GameObject;
            vibrateButton = allContain.Find("Vibrate/vibrateButton")?.GameObject;
            colorAidText = FindLabel(allContain, "ColorAid/Text");
            colorAidButton = allContain.Find("ColorAid/colorAidButton")?.GameObject;
            languageButtons = allContain.Find("languageButtons");
        }
        closeButton = settingRoot.Find("closeButton")?.GameObject;
        if (voiceButton != null) UIEventListener.Get(voiceButton, true).onClick = OnClickVoiceButton;
        if (vibrateButton != null) UIEventListener.Get(vibrateButton, true).onClick = OnClickVibrate;
        if (colorAidButton != null) UIEventListener.Get(colorAidButton, true).onClick = OnClickColorAid;
        if (closeButton != null) UIEventListener.Get(closeButton, true).onClick = CloseThis;
    }

    private static Label? FindLabel(Transform under, string path) => under.Find(path)?.GameObject.GetComponent<Label>();

    public void RefreshVoice() => ShowSwitch(voiceButton, UserDataManager.Instance.IsCloseVoice);

    public void RefreshVibrate() => ShowSwitch(vibrateButton, UserDataManager.Instance.IsCloseShake);

    /// <summary>The aid is off unless chosen, so its switch shows "on" only while the patterns show.</summary>
    public void RefreshColorAid() => ShowSwitch(colorAidButton, !UserDataManager.Instance.IsColorBlindAid);

    /// <summary>A switch shows "onText" or "offText" and the matching picture.</summary>
    private static void ShowSwitch(GameObject? button, bool isClosed)
    {
        if (button == null) return;
        button.Transform.Find("onText")?.GameObject.SetActive(!isClosed);
        button.Transform.Find("offText")?.GameObject.SetActive(isClosed);
        var image = button.GetComponent<Image>();
        if (image != null) image.Sprite = AtlasManager.Instance.GetSpriteByName(SwitchAtlas, isClosed ? SwitchOffSprite : SwitchOnSprite);
    }

    public void OnClickVoiceButton(GameObject obj)
    {
        var data = UserDataManager.Instance;
        data.IsCloseVoice = !data.IsCloseVoice;
        RefreshVoice();
    }

    public void OnClickVibrate(GameObject obj)
    {
        var data = UserDataManager.Instance;
        data.IsCloseShake = !data.IsCloseShake;
        RefreshVibrate();
    }

    /// <summary>The boards and the runner already built take or drop their patterns at once.</summary>
    public void OnClickColorAid(GameObject obj)
    {
        var data = UserDataManager.Instance;
        data.IsColorBlindAid = !data.IsColorBlindAid;
        RefreshColorAid();
    }

    /// <summary>
    /// Wires each language button, writes its language's own name in that language's font (so every name
    /// reads whatever the current language), and marks the current one. A child that is not named after a
    /// language is a template mistake: it is logged and left without a click.
    /// </summary>
    public void InitLanguageClick()
    {
        var lang = LanguageManager.Instance;
        if (languageButtons == null || lang == null) return;
        var current = lang.curLanugageType;
        for (int i = 0; i < languageButtons.ChildCount; i++)
        {
            var button = languageButtons.GetChild(i).GameObject;
            if (!LanguageManager.TryGetLanguageByName(button.Name, out var type))
            {
                Scene.Log.Error($"Language button '{button.Transform.GetPath()}' is not named after a language; it does nothing");
                continue;
            }
            UIEventListener.Get(button, true).onClick = OnClickLanguage;
            var name = button.Transform.Find("Text")?.GameObject.GetComponent<Label>();
            if (name != null)
            {
                name.Text = lang.GetLanguageByKey(LanguageManager.LANGUAGE_NAME, type);
                name.Font = LanguageManager.GetFontPath(type);
            }
            if (type == current) SelectLanguageButton(button);
        }
    }

    public void OnClickLanguage(GameObject obj)
    {
        var lang = LanguageManager.Instance;
        if (lang == null || !LanguageManager.TryGetLanguageByName(obj.Name, out var type)) return;
        if (type == lang.curLanugageType) return;
        lang.SetCurLanguage(type);
        SelectLanguageButton(obj);
        RefreshLanguageText();
        // The menu behind the panel changes with it.
        MainUi.Instance?.RefreshLanguage();
    }

    /// <summary>The marked button is the one whose "mask" is hidden.</summary>
    public void SelectLanguageButton(GameObject obj)
    {
        lastLanguageImage?.Transform.Find("mask")?.GameObject.SetActive(true);
        obj.Transform.Find("mask")?.GameObject.SetActive(false);
        lastLanguageImage = obj;
    }

    public void RefreshLanguageText()
    {
        ScreenText.Set(titleText, LanguageManager.SETTING);
        ScreenText.Set(voiceText, LanguageManager.SOUND);
        ScreenText.Set(vibrateText, LanguageManager.VIBRATE);
        ScreenText.Set(colorAidText, LanguageManager.COLOR_AID);
        ScreenText.Set(languageText, LanguageManager.LANGUAGE);
    }

    /// <summary>
    /// The body pops in from nothing to <see cref="middleScale"/>, then settles at <see cref="endScale"/>, both
    /// made smaller by <see cref="GetFitScale"/> where the window is too short for them.
    /// </summary>
    public void ShowTween()
    {
        if (settingRoot == null) return;
        settingRoot.LocalScale = System.Numerics.Vector3.Zero;
        float fit = GetFitScale();
        TweenTools.Instance.SetPanelScaleTween(settingRoot, middleScale * fit, endScale * fit, 0.2f, 0.2f);
    }

    /// <summary>
    /// The share of its tuned scales the body can take and still lie whole on screen, from its centre-anchored
    /// place and height: 1 in a portrait window; less in a wide, short one, whose canvas is shorter than the body.
    /// </summary>
    public float GetFitScale()
    {
        var rect = settingRoot?.GameObject.GetComponent<RectTransform>();
        var canvas = GetComponentInParent<Canvas>();
        if (rect == null || canvas == null) return 1f;
        float room = canvas.Size.Y * 0.5f - screenMargin - MathF.Abs(rect.AnchoredPosition.Y);
        float half = rect.SizeDelta.Y * 0.5f * MathF.Max(middleScale, endScale);
        return half > 0f && room < half ? MathF.Max(room, 0f) / half : 1f;
    }

    /// <summary>
    /// Closes at once, without animation. Only while this panel is on top: a second finger on the button in
    /// the same frame must not close the panel below.
    /// </summary>
    public void CloseThis(GameObject obj)
    {
        var ui = UIManager.Instance;
        if (ui != null && ui.PeekUi()?.obj == GameObject) ui.PopUi();
    }
}
