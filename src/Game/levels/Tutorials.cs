using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>The gesture a swipe tutorial waits for.</summary>
public enum InputType
{
    UP = 0,
    DOWN = 1,
}

/// <summary>
/// Tap tutorial overlay: a pulsing hand and a hint over a world crawling at <see cref="slowTime"/> until the
/// player taps. Nothing on it takes the pointer, so the tap goes through to the run and switches the colour.
/// </summary>
public class NewGuide : Component
{
    public Transform? hand;
    public Label? descText;
    public float handTweenScale = 0.5f;
    public float handeTweenTime = 1f;
    public float slowTime = 0.2f;
    [TemplateIgnore] public PlayerMove? playerMove;

    protected override void Awake()
    {
        hand = Transform.Find("hand");
        descText = Transform.Find("tips/Text")?.GameObject.GetComponent<Label>();
    }

    public void SetPlayer(PlayerMove player) => playerMove = player;

    protected override void Start()
    {
        ScreenText.Set(descText, LanguageManager.TAP_TO_DISCOLOR);
        // Real time, so the hand keeps its beat while the world crawls.
        hand?.TweenScale(new Vector3(handTweenScale), handeTweenTime).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        Util.SetTimeScale(slowTime);
        playerMove?.BeInGuide();
    }

    /// <summary>The tap arrived: normal time, the player released, this overlay closed.</summary>
    public void InputRight() => Tutorial.Answer(playerMove);
}

/// <summary>
/// Swipe tutorial overlay: a hand sliding along "sliderBg" and a hint from <see cref="descLanguageKey"/>;
/// answered by a jump when it expects <see cref="InputType.UP"/>.
/// </summary>
public class Guide : Component
{
    [TemplateIgnore] public PlayerMove? playerMove;
    public Transform? hand;
    public Transform? endPos;
    public Label? descText;
    public string descLanguageKey = "";
    public InputType curInputType = InputType.UP;
    public float slowValue = 0.2f;

    /// <summary>Seconds of real time for one slide of the hand.</summary>
    public const float HandSlideTime = 1f;

    public bool ExpectsUp => curInputType == InputType.UP;

    protected override void Awake()
    {
        hand = Transform.Find("sliderBg/hand");
        endPos = Transform.Find("sliderBg/handeEndPos");
        descText = Transform.Find("tips/Text")?.GameObject.GetComponent<Label>();
        var from = hand?.GameObject.GetComponent<RectTransform>();
        var to = endPos?.GameObject.GetComponent<RectTransform>();
        if (from != null && to != null)
            Scene.Tweens.To(() => from.AnchoredPosition, p => from.AnchoredPosition = p, to.AnchoredPosition, HandSlideTime)
                .SetLink(GameObject).SetLoops(-1, LoopType.Restart).SetUpdate(true);
    }

    public void SetPlayer(PlayerMove player) => playerMove = player;

    protected override void Start()
    {
        ScreenText.Set(descText, descLanguageKey);
        Util.SetTimeScale(slowValue);
        playerMove?.BeInGuide();
    }

    /// <summary>Answers the tutorial when <paramref name="type"/> is the gesture it waits for.</summary>
    public bool DoOperate(InputType type)
    {
        if (type != curInputType) return false;
        InputRight();
        return true;
    }

    public void InputRight() => Tutorial.Answer(playerMove);
}

internal static class Tutorial
{
    /// <summary>Both overlays end the same way: normal time, the player released, the top panel (the overlay) closed.</summary>
    public static void Answer(PlayerMove? player)
    {
        Util.SetTimeScale(1f);
        player?.EndGuide();
        UIManager.Instance?.PopUi();
    }
}
