using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>A failed run: the title and the total; after a second a tap fades back to the menu with the same level.</summary>
public class EndPanel : Component
{
    public Label? diamondNum;
    public Transform? title;
    public Label? titleText;
    public Label? continueText;
    public Transform? startPos;
    public Transform? endPos;

    protected override void Awake()
    {
        TalkingDataManager.TkEvent(TalkingDataManager.TK_PLAY_GAME, "");
        diamondNum = Find<Label>("diamond/diamondNum");
        continueText = Find<Label>("continueText");
        title = Transform.Find("titleBg");
        titleText = Find<Label>("titleBg/Text");
        startPos = Transform.Find("startPos");
        endPos = Transform.Find("endPos");
        diamondNum?.SetNumber(UserDataManager.Instance.DiamondNum);
        ScreenText.Set(continueText, LanguageManager.TAP_TO_CONTINUE);
        ScreenText.Set(titleText, LanguageManager.LEVEL_FAILED);

        var label = continueText?.GameObject.GetComponent<RectTransform>();
        var from = startPos?.GameObject.GetComponent<RectTransform>();
        if (label != null && from != null) label.AnchoredPosition = UiPlace.AnchoredFor(label, UiPlace.CanvasCenter(from));
    }

    private T? Find<T>(string path) where T : class => Transform.Find(path)?.GameObject.GetComponent<T>();

    protected override void Start()
    {
        Invoke(ShowContinueTip, 1f);
        if (title == null || titleText == null) return;
        title.LocalScale = Vector3.Zero;
        titleText.Transform.LocalScale = Vector3.Zero;
        var seq = Scene.Tweens.Sequence().SetLink(GameObject);
        seq.Append(title.TweenScale(1f, 0.2f));
        seq.Append(titleText.Transform.TweenScale(1f, 0.2f));
        seq.SetEase(Ease.InQuad);
    }

    public void ShowContinueTip()
    {
        UIEventListener.Get(GameObject, false).onClick = OnClickThis;
        var label = continueText?.GameObject.GetComponent<RectTransform>();
        var to = endPos?.GameObject.GetComponent<RectTransform>();
        if (label == null || to == null) return;
        // Only the height changes; the label keeps its place across.
        float y = label.AnchoredPosition.Y + UiPlace.CanvasCenter(to).Y - UiPlace.CanvasCenter(label).Y;
        Scene.Tweens.To(() => label.AnchoredPosition.Y, v => label.AnchoredPosition = new Vector2(label.AnchoredPosition.X, v), y, 0.7f)
            .SetLink(GameObject);
    }

    /// <summary>Every tap starts a mask; the first to finish returns to the menu and takes the others with the panel.</summary>
    public void OnClickThis(GameObject obj)
    {
        var ui = UIManager.Instance;
        ui?.AddFadeMask(Transform, ui.BackMainMenue, Color.Black, 0.8f);
    }
}
