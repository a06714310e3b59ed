using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The menu's button for the level of the day: it shows the best result of its date (not played yet, finished,
/// or how far in percent, with the diamonds), follows the calendar while the menu is up (past midnight it shows
/// the new day), and starts that day's run at once.
/// </summary>
public class DailyButton : Component
{
    public Label? titleText;
    public Label? bestText;
    public GameObject? diamond;
    public Label? diamondNum;

    /// <summary>The date whose best the button shows; its tap plays the date of the moment.</summary>
    public DateOnly ShownDate { get; private set; }

    /// <summary>The best result shown; null when the date was not played yet.</summary>
    public DailyResult? ShownBest { get; private set; }

    // The texts sit left of the diamonds when those show, and in the middle otherwise.
    private RectTransform? titleRect, bestRect;
    private float textShift;

    private static DateOnly ButtonDate => LevelManager.Instance?.DailyButtonDate ?? DailyLevel.Today;

    protected override void Awake()
    {
        titleText = Transform.Find("Title")?.GameObject.GetComponent<Label>();
        bestText = Transform.Find("Best")?.GameObject.GetComponent<Label>();
        diamond = Transform.Find("diamond")?.GameObject;
        diamondNum = Transform.Find("diamond/Num")?.GameObject.GetComponent<Label>();
        titleRect = titleText?.GameObject.GetComponent<RectTransform>();
        bestRect = bestText?.GameObject.GetComponent<RectTransform>();
        textShift = titleRect?.AnchoredPosition.X ?? 0f;
        UIEventListener.Get(GameObject, true).onClick = OnClickDailyButton;
    }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (ButtonDate != ShownDate) Refresh();
    }

    /// <summary>Shows the stored best of the button's date in the current language.</summary>
    public void Refresh()
    {
        ShownDate = ButtonDate;
        var best = DailyBest.Read(Scene.Preferences, ShownDate);
        ShownBest = best;
        ScreenText.Set(titleText, LanguageManager.DAILY_LEVEL);
        if (best is not { } result) ScreenText.Set(bestText, LanguageManager.DAILY_NOT_PLAYED);
        else if (result.Finished) ScreenText.Set(bestText, LanguageManager.DAILY_BEST_FINISHED);
        else ScreenText.Set(bestText, LanguageManager.DAILY_BEST_PROGRESS, result.Percent);
        diamond?.SetActive(best != null);
        float x = best != null ? textShift : 0f;
        if (titleRect != null) titleRect.AnchoredPosition = titleRect.AnchoredPosition with { X = x };
        if (bestRect != null) bestRect.AnchoredPosition = bestRect.AnchoredPosition with { X = x };
        if (best is { } shown) diamondNum?.SetNumber(shown.Diamonds);
    }

    /// <summary>
    /// The level of the day replaces the level on the track and its run starts, later in this frame; the menu
    /// afterwards comes back with the usual level.
    /// </summary>
    public void OnClickDailyButton(GameObject obj)
    {
        // Built after this frame's physics, as a level rebuilt on the way back to the menu is: the old level and the
        // new one never share a step, the new runner stands from the next frame on, and so the run replays from its
        // date alone, without the level it replaced.
        playDaily ??= PlayDaily;
        if (!IsInvoking(playDaily)) Invoke(playDaily, 0f);
    }

    private Action? playDaily;

    private void PlayDaily()
    {
        if (LevelManager.Instance?.PlayDailyLevel() == null) return;
        MainUi.Instance?.StartRun();
    }
}
