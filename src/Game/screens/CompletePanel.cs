/*
 * Carries the diamond reward from payment to the counter on screen. Awake binds the template's
 * children and shows the total as it stands before the payout; Start credits the reward, runs the
 * intro and begins a repeating sound. The level type then decides which button moves: Get pulses
 * on normal levels, the bonus button appears on reward levels. Pressing Get stops those tweens and
 * spawns a DiamondAnim, whose first arrival starts the counter and whose end fades back to the
 * menu. Update copies both running figures into their labels.
 */
using System.Globalization;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// After a finish: pays the reward on the first frame, offers Get (fly the diamonds in, then back to the
/// menu with the next level) and, on bonus levels, the bonus that makes the reward threefold.
/// </summary>
public class CompletePanel : Component
{
    public const string FlightPath = "Effects/GetZuanshi_Comp";

    public Transform? title;
    public Label? titleText;
    public int diamondReward;
    public Transform? diamondPos;
    public Label? diamondText;
    public Transform? diamond;
    public GameObject? diamondParticle;
    public RectTransform? diamondIcon;
    public Label? getDiamondText;
    public GameObject? getButton;
    public Label? getButtonText;
    public GameObject? adButton;
    public GameObject? adImage;
    public GameObject? noAdImage;
    public Label? adButtonText;
    public bool isShowAdMulti;
    public int adRewardMulti = 3;
    public int adReward;
    public float targetAdReward;
    /// <summary>
    /// Kept as a float so the fraction gained in each frame is not lost; only the label gets whole
    /// numbers.
    /// </summary>
    public float rewardNumer;
    [TemplateIgnore] public Tween? getButtonTween;
    [TemplateIgnore] public Tween? adButtonTween;
    [TemplateIgnore] public Sequence? introSequence;
    public Transform? rewardDiamondIcon;
    /// <summary>
    /// The flight keeps this very list, not a copy, and reads it when its own Start runs.
    /// </summary>
    [TemplateIgnore] public readonly List<RectTransform> diamondPoses = new();
    public bool isStartRefreshDiamond;
    public int diamondNumber;
    public float fireBombOffTime = 1f;
    public LevelType curLevelType;

    /// <summary>
    /// Starts at -1 so that a reward of 0 still differs from it and gets written once.
    /// </summary>
    private int shownReward = -1;

    /// <summary>Set by the Get press: from then on nothing grows the buttons back or pulses them.</summary>
    public bool IsGetPressed { get; private set; }

    protected override void Awake()
    {
        title = Transform.Find("Container/title");
        titleText = Find<Label>("Container/title/Text");
        diamondPos = Transform.Find("Container/Diamond");
        diamondText = Find<Label>("Container/Diamond/Text");
        diamond = Transform.Find("Container/diamond");
        diamondParticle = Transform.Find("Container/diamond/SkinBg")?.GameObject;
        diamondIcon = Find<RectTransform>("Container/diamond/diamond");
        rewardDiamondIcon = diamondIcon?.Transform;
        getDiamondText = Find<Label>("Container/diamond/diamondNum");
        getButton = Transform.Find("Container/getButton")?.GameObject;
        if (getButton != null) UIEventListener.Get(getButton, true).onClick = OnClickGetButton;
        getButtonText = Find<Label>("Container/getButton/Text");
        adButton = Transform.Find("Container/adButton")?.GameObject;
        if (adButton != null) UIEventListener.Get(adButton, true).onClick = OnClickAdButton;
        adImage = Transform.Find("Container/adButton/adImage")?.GameObject;
        noAdImage = Transform.Find("Container/adButton/noAdImage")?.GameObject;
        adButtonText = Find<Label>("Container/adButton/Text");

        // The title names the level the run just finished, as the HUD named it.
        int level = MainUi.Instance?.ShownLevelNumber ?? 0;
        if (level > 0) ScreenText.Set(titleText, LanguageManager.LEVEL_COMPLETE_NUMBER, level);
        else ScreenText.Set(titleText, LanguageManager.LEVEL_COMPLETE);
        ScreenText.Set(getButtonText, LanguageManager.GET);
        // The caption names the multiplier the button pays, whatever the template sets it to.
        ScreenText.Set(adButtonText, LanguageManager.MULTIPLY_REWARD, adRewardMulti);
        // Read before Start pays, so the label holds the old total. The count-up later parses this
        // text as its starting number: with 200 owned and a reward of 50 it runs from 200 to 250.
        diamondText?.SetNumber(UserDataManager.Instance.DiamondNum);
        adImage?.SetActive(false);
        noAdImage?.SetActive(true);
        // Without a level the panel acts as on a normal one: Get pulses and no bonus is offered.
        curLevelType = LevelManager.Instance?.CurLevelControl?.levelType ?? LevelType.normal;
        for (int i = 1; i <= 5; i++)
        {
            // A missing slot is skipped, and the flight then sends only as many diamonds as there
            // are slots.
            var pos = Find<RectTransform>("Container/diamondPoses/diamond" + i);
            if (pos != null) diamondPoses.Add(pos);
        }
    }

    private T? Find<T>(string path) where T : class => Transform.Find(path)?.GameObject.GetComponent<T>();

    protected override void Start()
    {
        var levels = LevelManager.Instance;
        int picked = levels?.CurLevelControl?.CurGetDiamond ?? 0;
        diamondReward = levels == null ? 0 : levels.baseRewardNum + picked * levels.oneRewardValue;
        UserDataManager.Instance.OperateDiamondNum(diamondReward);
        SetRewardText(diamondReward);
        // The total and the extra must agree: a reward of 50 with a multiplier of 3 gives a target
        // of 150 and an extra of 100, because Start has already paid the first 50.
        targetAdReward = diamondReward * adRewardMulti;
        rewardNumer = diamondReward;
        adReward = diamondReward * (adRewardMulti - 1);
        ShowTween();
        StartCoroutine(FireBomb());
    }

    private void ShowTween()
    {
        if (title == null || titleText == null || diamond == null || getButton == null || adButton == null) return;
        var zero = System.Numerics.Vector3.Zero;
        title.LocalScale = zero;
        titleText.Transform.LocalScale = zero;
        diamond.LocalScale = zero;
        getButton.Transform.LocalScale = zero;
        // Only ShowAdButton grows this back, so on levels other than reward ones the button stays
        // at zero size.
        adButton.Transform.LocalScale = zero;
        var seq = introSequence = Scene.Tweens.Sequence().SetLink(GameObject);
        seq.Append(title.TweenScale(1f, 0.2f).SetEase(Ease.InQuad));
        seq.Append(titleText.Transform.TweenScale(1f, 0.2f).SetEase(Ease.InQuad));
        seq.Append(diamond.TweenScale(1f, 0.2f).SetEase(Ease.InQuad).OnComplete(() => diamondParticle?.SetActive(true)));
        // Stops at 0.9 to leave room for the pulse, which swings between 0.9 and 1.
        seq.Append(getButton.Transform.TweenScale(0.9f, 0.2f).SetEase(Ease.InQuad));
        seq.AppendCallback(ShowAdButton);
        seq.AppendCallback(PulseGetButton);
        seq.OnComplete(() => introSequence = null);
    }

    private void ShowAdButton()
    {
        if (curLevelType != LevelType.reward || adButton == null || IsGetPressed) return;
        var button = adButton;
        button.Transform.TweenScale(0.9f, 0.2f).SetEase(Ease.InQuad)
            .OnComplete(() =>
            {
                // Taken or put away while it grew: it stays still.
                if (button.ActiveSelf && !IsGetPressed) adButtonTween = button.Transform.TweenScale(1f, 0.3f).SetLoops(-1, LoopType.Yoyo);
            });
    }

    private void PulseGetButton()
    {
        if (curLevelType != LevelType.normal || getButton == null || IsGetPressed) return;
        getButtonTween = getButton.Transform.TweenScale(1f, 0.3f).SetLoops(-1, LoopType.Yoyo);
    }

    private System.Collections.IEnumerator FireBomb()
    {
        // One wait object serves every round, so the interval is read once and a later change to
        // fireBombOffTime has no effect. The first sound comes after a full interval.
        var wait = new WaitForSeconds(fireBombOffTime);
        while (true)
        {
            yield return wait;
            AudioManager.Instance?.PlayVoice(AudioNameConst.FIRE_BOMB, AudioType.Variable);
        }
    }

    protected override void Update()
    {
        if (isStartRefreshDiamond) diamondText?.SetNumber(diamondNumber);
        if (!isShowAdMulti) return;
        // Adds the whole extra over one second: from 50 with an extra of 100, the figure is 75
        // after a quarter of a second. The step past the target is cut back to it.
        rewardNumer += Scene.Time.DeltaTime * adReward;
        if (rewardNumer > targetAdReward)
        {
            SetRewardText((int)targetAdReward);
            isShowAdMulti = false;
        }
        else
        {
            SetRewardText((int)MathF.Floor(rewardNumer));
        }
    }

    /// <summary>Formats only when the figure changes, so a resting panel allocates nothing.</summary>
    private void SetRewardText(int value)
    {
        if (getDiamondText == null || value == shownReward) return;
        shownReward = value;
        getDiamondText.Text = "+" + value.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickAdButton(GameObject obj)
    {
        adButtonTween?.Kill();
        adButtonTween = null;
        AdsManager.Instance?.ShowVedioAd();
    }

    public void ShowVedioComplete()
    {
        if (curLevelType != LevelType.reward) return;
        // Pays only the extra, since the base reward was credited in Start; the label catches up
        // through Update.
        UserDataManager.Instance.OperateDiamondNum(adReward);
        adButton?.SetActive(false);
        isShowAdMulti = true;
    }

    public void OnClickGetButton(GameObject obj)
    {
        if (IsGetPressed) return;
        // Set before the intro is completed below, so that any callback this sets off finds the
        // press and starts no new tween.
        IsGetPressed = true;
        // A tap while the intro still plays lands it at once, so it cannot grow Get back afterwards.
        introSequence?.Kill(complete: true);
        introSequence = null;
        // The pulses loop without end and would fight the shrink on the same scale, so they are
        // killed first.
        getButtonTween?.Kill();
        getButtonTween = null;
        adButtonTween?.Kill();
        adButtonTween = null;
        adButton?.SetActive(false);
        getButton?.Transform.TweenScale(0f, 0.2f);
        // The Get button takes no second press while it shrinks.
        var listener = getButton?.GetComponent<UIEventListener>();
        if (listener != null) listener.onClick = null;

        var template = Util.GetObjectByPath(FlightPath);
        if (template == null || rewardDiamondIcon == null || diamondIcon == null) return;
        // The effect must be a direct child of this panel: it prepares its count-up for its parent
        // object, and CountUp reuses that tween only when the owner passed in is the same object.
        var effect = Scene.Instantiate(template, Transform);
        var anim = effect?.GetComponent<DiamondAnim>();
        if (effect == null || anim == null) return;
        var rect = effect.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = UiPlace.AnchoredFor(rect, UiPlace.CanvasCenter(diamondIcon));
        // Has to happen before the effect's Start, which builds the whole flight from these
        // positions.
        anim.SetPosData(diamondPoses, diamondPos, GetDiamondCallBack, StartRefreshDiamond);
        anim.SetDiamondScale(diamondIcon);
    }

    public void StartRefreshDiamond(DiamondAnim diamonAnim)
    {
        isStartRefreshDiamond = true;
        // The target is the stored total, which already includes the reward and any bonus paid so
        // far. CountUp calls the setter at once with the starting number, so Update never shows a
        // stale diamondNumber.
        diamonAnim.CountUp(GameObject, diamondText, UserDataManager.Instance.DiamondNum, setDiamondNumber, countUpDone);
    }

    // Made with the panel, so an arrival allocates nothing.
    private readonly Action<int> setDiamondNumber;
    private readonly Action countUpDone;

    public CompletePanel()
    {
        // Built in the constructor because a field initializer cannot refer to the instance.
        setDiamondNumber = v => diamondNumber = v;
        countUpDone = OnCountUpDone;
    }

    private void OnCountUpDone()
    {
        isStartRefreshDiamond = false;
        // Update stops copying once the flag is off, so the final number is written here.
        diamondText?.SetNumber(diamondNumber);
    }

    public void GetDiamondCallBack()
    {
        // The mask hangs on the panel because the effect has already been told to destroy itself
        // when this runs.
        var ui = UIManager.Instance;
        ui?.AddFadeMask(Transform, ui.BackMainMenue, Color.Black, 0.8f);
    }
}
