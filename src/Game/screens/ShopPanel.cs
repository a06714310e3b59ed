using System.Globalization;
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The skin shop: a grid of every skin, a large preview of the one worn, a random unlock for diamonds and
/// free diamonds on a cooldown (the other half of this class). Tapping an owned cell dresses the runner
/// behind the panel at once. The body slides up from below and back down when closed.
/// </summary>
public partial class ShopPanel : Component
{
    public const string GetSkinEffectPath = "Effects/GetSkin";

    /// <summary>Seconds the unlock effect plays before the new skin is shown and worn.</summary>
    public const float RandomEffectTime = 2f;

    public int unlockPrice = 500;
    public int adRewardNum = 150;
    public Label? title;
    public GameObject? closeButton;
    public RectTransform? viewPort;
    public RectTransform? scrollSkinRoot;
    public GameObject? getSkinButton;
    public GameObject? adButton;
    public GameObject? adImage;
    public GameObject? noAdImage;
    public Label? unlockPriceText;
    public Label? unlockDes;
    public Label? adRewardText;
    public Image? showSprite;
    public UiBurst? changeSkinEff;
    [TemplateIgnore] public SkinUiItem? curSelectSkin;
    [TemplateIgnore] public readonly List<SkinUiItem> curSkinUiList = new();
    public int getSkinId;
    public float targetYBorder;
    public Label? timeText;
    public float rewardAdTime;
    public const string NEXT_AD_REWARD_TIME = PrefKeys.NEXT_AD_REWARD_TIME;
    public bool isTimingAd;
    public RectTransform? bgRoot;
    public bool isClosing;
    public float tweenTimeOff = 0.05f;
    public Label? diamondNum;
    [TemplateIgnore] public readonly List<RectTransform> diamondPoses = new();
    public GameObject? animMask;
    public RectTransform? adButtonDiamond;
    public int diamondNumber;
    public bool isStartRefreshDiamond;
    public float endDiamondMoveTime = 0.2f;
    public RectTransform? endPos;
    public RectTransform? startPos;
    public RectTransform? middlePos;

    /// <summary>True from a paid unlock until its effect is over: the price is taken once per effect.</summary>
    public bool IsShowingRandomEff { get; private set; }

    private Action? randomAnimComplete;

    protected override void Awake() => InitComponent();

    protected override void Start()
    {
        InitSkinUi();
        RefreshUnlockButton();
        ShowTween();
        StartCoroutine(SetSliderBorder());
        RefreshDiamondText();
    }

    public void InitComponent()
    {
        diamondNum = Find<Label>("diamond/diamondNum");
        bgRoot = Find<RectTransform>("bg");
        title = Find<Label>("bg/title");
        closeButton = Transform.Find("bg/closeButton")?.GameObject;
        viewPort = Find<RectTransform>("bg/Scroll View/Viewport");
        scrollSkinRoot = Find<RectTransform>("bg/Scroll View/Viewport/Content");
        getSkinButton = Transform.Find("bg/unlockButton")?.GameObject;
        adButton = Transform.Find("bg/adButton")?.GameObject;
        adImage = Transform.Find("bg/adButton/adImage")?.GameObject;
        noAdImage = Transform.Find("bg/adButton/noAdImage")?.GameObject;
        unlockPriceText = Find<Label>("bg/unlockButton/unlockPrice");
        unlockDes = Find<Label>("bg/unlockButton/unlockDes");
        adRewardText = Find<Label>("bg/adButton/Text");
        showSprite = Find<Image>("bg/ShowSprite");
        changeSkinEff = Find<UiBurst>("bg/ShowSprite/ChangeSkin/Particle System (1)");
        timeText = Find<Label>("bg/adButton/time");
        endPos = Find<RectTransform>("endPos");
        startPos = Find<RectTransform>("startPos");
        middlePos = Find<RectTransform>("middlePos");
        for (int i = 1; i <= 5; i++)
        {
            var pos = Find<RectTransform>("bg/diamondAnimPoses/adDiamond" + i.ToString(CultureInfo.InvariantCulture));
            if (pos != null) diamondPoses.Add(pos);
        }
        adButtonDiamond = Find<RectTransform>("bg/adButton/adDiamond");
        animMask = Transform.Find("effMask")?.GameObject;

        if (closeButton != null) UIEventListener.Get(closeButton, true).onClick = CloseThis;
        if (getSkinButton != null) UIEventListener.Get(getSkinButton, true).onClick = OnClickGetSkin;
        if (adButton != null) UIEventListener.Get(adButton, true).onClick = OnClickAdButton;

        ScreenText.Set(title, LanguageManager.SHOP);
        ScreenText.Set(unlockDes, LanguageManager.UNLOCK_RANDOM);
        unlockPriceText?.SetNumber(unlockPrice);
        adRewardText?.SetNumber(adRewardNum);
        adImage?.SetActive(false);
        noAdImage?.SetActive(true);
        animMask?.SetActive(false);
        isTimingAd = IsTimingOn();
        timeText?.GameObject.SetActive(isTimingAd);
        randomAnimComplete = RandomAnimComplete;
        InitUnlockFeedback();
    }

    private T? Find<T>(string path) where T : class => Transform.Find(path)?.GameObject.GetComponent<T>();

    /// <summary>One cell per catalogue skin, in catalogue order; the origin skin is owned from here on.</summary>
    public void InitSkinUi()
    {
        var skins = SkinDataManager.Instance;
        var template = Util.GetObjectByPath(SkinUiItem.TemplatePath);
        if (skins == null || template == null || scrollSkinRoot == null) return;
        skins.SetSkinUnlockSta(skins.originSkinId, true);
        int worn = skins.GetCurSelectSkinId();
        foreach (var skin in skins.GetSinDataList())
        {
            var cell = Scene.Instantiate(template, scrollSkinRoot.Transform)?.GetComponent<SkinUiItem>();
            if (cell == null) continue;
            cell.GameObject.Name = cell.GameObject.Name + skin.id.ToString(CultureInfo.InvariantCulture);
            cell.SetSkinData(skin, this);
            if (skin.id == worn)
            {
                curSelectSkin = cell;
                RefreshShowImage();
            }
            curSkinUiList.Add(cell);
        }
    }

    /// <summary>The body slides in from below while the preview, the cells and the buttons pop in one after another.</summary>
    public void ShowTween()
    {
        AudioManager.Instance?.PlayVoice(AudioNameConst.SHOW_UI, AudioType.Variable);
        if (bgRoot == null || startPos == null || middlePos == null || endPos == null || showSprite == null
            || getSkinButton == null || adButton == null) return;
        bgRoot.AnchoredPosition = AnchoredAt(startPos);
        var zero = Vector3.Zero;
        showSprite.Transform.LocalScale = zero;
        getSkinButton.Transform.LocalScale = zero;
        adButton.Transform.LocalScale = zero;

        var seq = Scene.Tweens.Sequence().SetLink(GameObject);
        seq.Append(MoveBody(middlePos));
        seq.Append(MoveBody(endPos));

        var pops = new Tween[curSkinUiList.Count + 3];
        int n = 0;
        pops[n++] = showSprite.Transform.TweenScale(1f, 0.1f);
        foreach (var cell in curSkinUiList)
        {
            cell.Transform.LocalScale = zero;
            pops[n++] = cell.Transform.TweenScale(1f, 0.1f);
        }
        pops[n++] = getSkinButton.Transform.TweenScale(1f, 0.1f);
        pops[n] = adButton.Transform.TweenScale(1f, 0.1f);
        seq.Insert(0.2f, TweenTools.Instance.InsertTweenSequence(tweenTimeOff, pops));
    }

    /// <summary>Where the body's anchored position puts its centre on a marker's centre.</summary>
    private Vector2 AnchoredAt(RectTransform marker) => UiPlace.AnchoredFor(bgRoot!, UiPlace.CanvasCenter(marker));

    private ValueTween<Vector2> MoveBody(RectTransform marker)
    {
        var body = bgRoot!;
        return Scene.Tweens.To(() => body.AnchoredPosition, v => body.AnchoredPosition = v, AnchoredAt(marker), 0.2f).SetLink(body.GameObject);
    }

    /// <summary>Once the grid is laid out: how far it can scroll, then the worn skin's cell brought into view.</summary>
    public System.Collections.IEnumerator SetSliderBorder()
    {
        yield return null;
        if (scrollSkinRoot == null || viewPort == null) yield break;
        scrollSkinRoot.GameObject.GetComponent<GridLayout>()?.Arrange();
        targetYBorder = MathF.Max(0f, scrollSkinRoot.Height - viewPort.Height);
        MoveToUiItem(curSelectSkin);
    }

    /// <summary>Scrolls so the cell's row sits at the top of the view; the first row never scrolls.</summary>
    public void MoveToUiItem(SkinUiItem? skinUiItem)
    {
        int index = skinUiItem == null ? -1 : curSkinUiList.IndexOf(skinUiItem);
        if (index < 3 || scrollSkinRoot == null) return;
        var cell = skinUiItem!.GetComponent<RectTransform>();
        if (cell == null) return;
        float target = -(cell.AnchoredPosition.Y + cell.Height * 0.5f);
        float y = MathF.Min(targetYBorder, target);
        var content = scrollSkinRoot;
        Scene.Tweens.To(() => content.AnchoredPosition.Y, v => content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, v), y, 0.5f)
            .SetLink(content.GameObject);
    }

    public SkinUiItem? GetSkinUiItemById(int id)
    {
        foreach (var cell in curSkinUiList)
            if (cell.curSkinData?.id == id) return cell;
        return null;
    }

    /// <summary>An owned cell that is not worn becomes the worn skin, and the runner behind is rebuilt in it.</summary>
    public void ClickSkin(SkinUiItem skinUiItem)
    {
        if (!skinUiItem.CanSelectThis()) return;
        curSelectSkin?.SetSkinBorder(SkinBorderType.Normal);
        skinUiItem.SelectCurSkin();
        curSelectSkin = skinUiItem;
        LevelManager.Instance?.RefreshLevelPlayer();
        changeSkinEff?.Play();
    }

    /// <summary>The preview shows the worn skin's picture.</summary>
    public void RefreshShowImage()
    {
        if (showSprite == null) return;
        showSprite.GameObject.SetActive(true);
        var skin = SkinDataManager.Instance?.GetCurSelectSkin();
        if (skin == null) return;
        showSprite.Atlas = skin.atlasName;
        showSprite.SpriteName = skin.spriteName;
    }

    public void RefreshDiamondText() => diamondNum?.SetNumber(UserDataManager.Instance.DiamondNum);

    /// <summary>
    /// Buys a random skin not owned yet. Too few diamonds buy nothing and say so; with nothing left to buy
    /// the button is inactive and shows it.
    /// </summary>
    public void OnClickGetSkin(GameObject obj)
    {
        var skins = SkinDataManager.Instance;
        // Taps that land in the same frame as a paid one must not pay again before the mask is up.
        if (isClosing || IsShowingRandomEff || skins == null) return;
        if (skins.HaveUnlockAllSkin())
        {
            RefreshUnlockButton();
            return;
        }
        if (UserDataManager.Instance.DiamondNum < unlockPrice)
        {
            ShowNotEnoughDiamonds();
            return;
        }
        getSkinId = skins.GetSkinRandom();
        UserDataManager.Instance.OperateDiamondNum(-unlockPrice);
        StartShowRandomEff();
    }

    public void StartShowRandomEff()
    {
        IsShowingRandomEff = true;
        animMask?.SetActive(true);
        var template = Util.GetObjectByPath(GetSkinEffectPath);
        if (template != null && showSprite?.RectTransform is { } preview)
        {
            var effect = Scene.Instantiate(template, Transform);
            if (effect?.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = UiPlace.AnchoredFor(rect, UiPlace.CanvasCenter(preview));
        }
        showSprite?.GameObject.SetActive(false);
        Invoke(randomAnimComplete ??= RandomAnimComplete, RandomEffectTime);
        RefreshDiamondText();
    }

    public void RandomAnimComplete()
    {
        IsShowingRandomEff = false;
        animMask?.SetActive(false);
        var cell = GetSkinUiItemById(getSkinId);
        if (cell == null) return;
        cell.InitUi();
        ClickSkin(cell);
        MoveToUiItem(cell);
        RefreshShowImage();
        RefreshUnlockButton();
    }

    /// <summary>Once only: the backdrop clears, the balance hides, the body slides out and the panel is popped.</summary>
    public void CloseThis(GameObject obj)
    {
        if (isClosing) return;
        isClosing = true;
        var backdrop = GetComponent<Image>();
        if (backdrop != null) backdrop.Color = new Color(0f, 0f, 0f, 0f);
        diamondNum?.Transform.Parent?.GameObject.SetActive(false);
        var seq = Scene.Tweens.Sequence().SetLink(GameObject);
        if (bgRoot != null && middlePos != null && startPos != null)
        {
            seq.Append(MoveBody(middlePos));
            seq.Append(MoveBody(startPos));
        }
        seq.AppendCallback(() => UIManager.Instance?.PopUi());
    }
}
