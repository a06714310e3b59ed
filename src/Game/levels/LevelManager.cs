using System.Globalization;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The level progression: decides which level object to build next and builds it under the scene
/// object "Levels", keeps the stored progress (level of the sequence, furthest level finished, total
/// finished, failure streak, the bonus layout drawn for each bonus slot), books finishes and failures, and
/// decides whether a death offers the relive screen or the failure screen.
/// A level played from a file (<see cref="levelFileOverride"/>) is outside the sequence and books nothing; the
/// level of the day books only its own best result.
/// </summary>
public partial class LevelManager : Component
{
    public const string CUR_LEVEL = PrefKeys.CUR_LEVEL;
    public const string HAVE_FINISH_MOST_LEVEL = PrefKeys.HAVE_FINISH_MOST_LEVEL;
    public const string TOTAL_FINISH_LEVEL = PrefKeys.TOTAL_FINISH_LEVEL;
    public const string LAST_FAIL_LEVEL = PrefKeys.LAST_FAIL_LEVEL;
    public const string CONTINUE_FAILE_TIME = PrefKeys.CONTINUE_FAILE_TIME;

    public const string LevelPathPrefix = "Levels/Level";
    public const string BonusLevelPathPrefix = "Levels/LevelBonus";

    /// <summary>Numbered levels shipped in content/Levels: hand-made 1 to 5, generated from there on.</summary>
    public const int ShippedLevelNum = ShippedLevels.LevelCount;

    public static LevelManager? Instance { get; private set; }

    /// <summary>A bonus level follows every <c>rewardLevelOff</c> finished levels.</summary>
    public int rewardLevelOff = 10;

    /// <summary>Bonus layouts "Levels/LevelBonus" + 1 .. totalRewardLevel.</summary>
    public int totalRewardLevel = ShippedLevels.BonusCount;

    /// <summary>A run must last longer than this (seconds of game time) to be offered a relive.</summary>
    public float gameTimeForRelive = 5f;

    /// <summary>Tutorial levels at the start of the sequence; never drawn again once the sequence is done.</summary>
    public int guideLevelNum = 1;

    /// <summary>Levels of the sequence, "Levels/Level" + 1 .. levelNum; at least guideLevelNum + 2.</summary>
    public int levelNum = ShippedLevelNum;

    /// <summary>Diamonds paid for any finished level (read by the complete screen).</summary>
    public int baseRewardNum = 20;

    /// <summary>Diamonds paid per diamond collected in the level (read by the complete screen).</summary>
    public int oneRewardValue = 1;

    /// <summary>Consecutive failures of one level that count as too many.</summary>
    public int FAIL_TIME_LIMIT = 5;

    public LevelControl? curLevelControl;
    public Transform? levelsRoot;

    /// <summary>
    /// When set, this template file is played instead of the numbered level (a level file on the command line,
    /// or a test fixture). Setting another file makes the next build read that one.
    /// </summary>
    public string? levelFileOverride
    {
        get => levelFile;
        set
        {
            if (value == levelFile) return;
            levelFile = value;
            levelFileRead = false;
            levelFileTemplate = null;
        }
    }

    // The level file is read at the first build only: every rebuild plays the level that was started, even
    // once the file is gone or changed, and a file that was refused is not read (nor reported) again.
    private string? levelFile;
    private Template? levelFileTemplate;
    private bool levelFileRead;

    /// <summary>
    /// Level of the sequence this session plays instead of the stored one (the command line's --level); 0 for
    /// none. It is never stored. A finish books the stored progress by the usual rules and the session goes on
    /// with the next level (after the last one, with a drawn one), so stored progress changes only at a finish.
    /// </summary>
    public int startLevel;

    /// <summary>The level a --level session plays now, or 0 in normal play.</summary>
    public int SessionLevel => levelFileOverride == null ? Math.Max(0, startLevel) : 0;

    /// <summary>Raised when a failed run's panel is due: true for the relive offer, false for the failure screen.</summary>
    public event Action<bool>? OverPanelDue;

    public LevelControl? CurLevelControl { get => curLevelControl; set => curLevelControl = value; }

    // Cached once: a death schedules it, and the run allocates nothing for it.
    private Action? showOverPanel;

    private static PreferenceStore? Store => GameContext.HasScene ? GameContext.Scene.Preferences : null;

    private static int ReadProgress(string key, int defaultValue, int min, int max) =>
        Store is { } store ? PrefValues.ReadInt(store, key, defaultValue, min, max) : defaultValue;

    private static void WriteProgress(string key, int value) => Store?.SetInt(key, value);

    /// <summary>Upper bound of level numbers: the sequence's length when a manager runs.</summary>
    private static int MaxLevel => Instance != null ? Math.Max(1, Instance.levelNum) : int.MaxValue;

    /// <summary>
    /// Number of the level of the sequence to play next, from 1 ("CUR_LEVEL"). The session's
    /// <see cref="startLevel"/> wins while it holds; writing stores the value and ends it.
    /// </summary>
    public static int CurLevel
    {
        get
        {
            if (Instance is { startLevel: > 0 } manager) return manager.startLevel;
            return ReadProgress(CUR_LEVEL, 1, 1, MaxLevel);
        }
        set
        {
            if (Instance != null) Instance.startLevel = 0;
            WriteProgress(CUR_LEVEL, value);
        }
    }

    /// <summary>Highest level of the sequence finished so far, 0 for none ("HAVE_FINISH_MOST_LEVEL").</summary>
    public static int HaveFinishMostLevel
    {
        get => ReadProgress(HAVE_FINISH_MOST_LEVEL, 0, 0, MaxLevel);
        set => WriteProgress(HAVE_FINISH_MOST_LEVEL, value);
    }

    /// <summary>Levels finished, bonus levels included ("TOTAL_FINISH_LEVEL").</summary>
    public static int TotalFinishLevel
    {
        get => ReadProgress(TOTAL_FINISH_LEVEL, 0, 0, int.MaxValue);
        set => WriteProgress(TOTAL_FINISH_LEVEL, value);
    }

    /// <summary><see cref="CurLevel"/> at the last failure, 0 for none ("LAST_FAIL_LEVEL").</summary>
    public static int LastFailLevel
    {
        get => ReadProgress(LAST_FAIL_LEVEL, 0, 0, int.MaxValue);
        set => WriteProgress(LAST_FAIL_LEVEL, value);
    }

    /// <summary>Consecutive failures of <see cref="LastFailLevel"/> ("CONTINUE_FAILE_TIME").</summary>
    public static int ContinueFailTime
    {
        get => ReadProgress(CONTINUE_FAILE_TIME, 0, 0, int.MaxValue);
        set => WriteProgress(CONTINUE_FAILE_TIME, value);
    }

    /// <summary>The whole sequence has been finished once.</summary>
    public bool HaveFinishAllLevel => HaveFinishMostLevel >= levelNum;

    /// <summary>
    /// Level 1 of the sequence teaches the switch, so there a tap only counts while a tutorial waits.
    /// A level played from a file, the level of the day and a bonus level are never that tutorial level.
    /// </summary>
    public static bool TapsNeedTutorial =>
        CurLevel == 1 && Instance is { levelFileOverride: null, IsDailyLevel: false } manager && manager.curLevelControl?.levelType != LevelType.reward;

    protected override void Awake()
    {
        Instance = this;
        showOverPanel = ShowOverPanel;
        levelsRoot = Scene.Find("Levels")?.Transform;
        if (levelsRoot == null) Scene.Log.Error("The scene has no object named 'Levels'; levels cannot be built.");
    }

    protected override void Start()
    {
        if (levelNum < guideLevelNum + 2)
            Scene.Log.Error($"levelNum {levelNum} is too small: the random pick after the sequence needs at least guideLevelNum + 2 = {guideLevelNum + 2} levels.");
        if (startLevel > 0 && levelFileOverride != null)
        {
            Scene.Log.Warning($"Level {startLevel} was asked for together with a level file; the file is played.");
            startLevel = 0;
        }
        else if (startLevel > levelNum)
        {
            Scene.Log.Warning($"There is no level {startLevel} (the sequence has {levelNum}); starting at level {levelNum}.");
            startLevel = levelNum;
        }
        CreateLevel();
        MainUi.Instance?.ShowMainUi();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Destroys the current level object and builds the next one: the level of the day when asked for, the file level, the bonus level of this slot, or level <see cref="CurLevel"/>.</summary>
    public LevelControl? CreateLevel()
    {
        if (levelsRoot == null) return null;
        DestroyAllLevels();
        curLevelControl = null;
        if (MainUi.Instance != null) MainUi.Instance.curLevelControl = null;
        Template? template;
        if (TakeDailyTemplate() is { } daily) template = daily;
        else if (levelFileOverride != null) template = LevelFileTemplate(levelFileOverride);
        else if (startLevel <= 0 && IsRewardLevelNext()) template = GetRandomRewardLevel();
        else template = Util.GetObjectByPath(LevelPathPrefix + CurLevel.ToString(CultureInfo.InvariantCulture));
        if (template == null) return null;
        var level = Scene.Instantiate(template, levelsRoot);
        if (level == null) return null;
        level.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        curLevelControl = level.GetComponent<LevelControl>();
        if (curLevelControl == null) Scene.Log.Error($"Level template '{level.Name}' has no LevelControl at its root.");
        if (MainUi.Instance != null) MainUi.Instance.curLevelControl = curLevelControl;
        SkyBoxManager.Instance?.RandomChangeSkyBox();
        return curLevelControl;
    }

    private Template? LevelFileTemplate(string file)
    {
        if (!levelFileRead)
        {
            levelFileRead = true;
            levelFileTemplate = Scene.Resources.LoadTemplateFile(file);
        }
        return levelFileTemplate;
    }

    /// <summary>Destroys every child of the level root, last child first.</summary>
    public void DestroyAllLevels()
    {
        if (levelsRoot == null) return;
        for (int i = levelsRoot.ChildCount - 1; i >= 0; i--) Destroy(levelsRoot.GetChild(i).GameObject);
    }

    /// <summary>
    /// The next level is a bonus level when T = <see cref="TotalFinishLevel"/> ≥ k = <see cref="rewardLevelOff"/>
    /// and T + 1 is divisible by k + 1: with 10, the 11th, 22nd, 33rd … level played.
    /// </summary>
    public bool IsRewardLevelNext()
    {
        if (rewardLevelOff < 1 || totalRewardLevel < 1) return false;
        long t = TotalFinishLevel;
        return t >= rewardLevelOff && (t + 1) % (rewardLevelOff + 1L) == 0;
    }

    /// <summary>The bonus template of the current slot, drawn once and remembered under "RewardLevelIndex" + slot.</summary>
    public Template? GetRandomRewardLevel()
    {
        int slot = TotalFinishLevel + 1;
        int n = GetRewardLevelByNum(slot);
        if (n < 0)
        {
            n = Scene.Random.Range(1, totalRewardLevel + 1);
            WriteProgress(PrefKeys.RewardLevelIndex(slot), n);
        }
        return Util.GetObjectByPath(BonusLevelPathPrefix + n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The bonus layout stored for slot <paramref name="levelNum"/>, or -1 when none was drawn (or the stored one does not exist).</summary>
    public int GetRewardLevelByNum(int levelNum) =>
        Store is { } store ? PrefValues.ReadInt(store, PrefKeys.RewardLevelIndex(levelNum), -1, 1, Math.Max(1, totalRewardLevel), clamp: false) : -1;

    /// <summary>The finish line: books the finish, freezes the runner, sends the analytics events and opens the complete screen.</summary>
    public void FinishLevel(bool showGameOver)
    {
        var level = curLevelControl;
        if (level == null)
        {
            Scene.Log.Warning("A finish was reported while no level is built; nothing is booked.");
            return;
        }
        bool inSequence = levelFileOverride == null && !IsDailyLevel;
        if (IsDailyLevel) BookDailyRun(level, finished: true);
        if (inSequence)
        {
            if (level.levelType == LevelType.normal) BookSequenceFinish();
            LastFailLevel = 0;
            ContinueFailTime = 0;
            TotalFinishLevel += 1;
        }
        if (showGameOver)
        {
            level.CountPlayTime();
            MainUi.Instance?.ShowPauseButton(false);
            TalkingDataManager.TkEvent(TalkingDataManager.TK_PLAY_GAME, "");
            TalkingDataManager.TkEvent(TalkingDataManager.TK_WIN_GAME, "");
            level.FinishLevel();
            // The white fade's completion opens the complete screen.
            UIManager.Instance?.AddFadeMask(null, ShowCompletePanel, Color.White, 1f);
        }
        if (inSequence)
            TalkingDataManager.TkEvent(TalkingDataManager.TK_TOTAL_FINISH_LEVEL, TotalFinishLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A normal level was finished: advance the sequence, or draw the next level once it is done. A --level
    /// session books the same way and then goes on with the level after the one it played.
    /// </summary>
    private void BookSequenceFinish()
    {
        int session = startLevel;
        BookStoredFinish();
        if (session > 0) startLevel = session < levelNum ? session + 1 : DrawLevelAfterSequence(session);
    }

    private void BookStoredFinish()
    {
        int most = HaveFinishMostLevel;
        if (most < levelNum)
        {
            if (CurLevel == most + 1)
            {
                CurLevel = Math.Min(CurLevel + 1, levelNum);
                HaveFinishMostLevel = most + 1;
                TalkingDataManager.TkEvent(TalkingDataManager.TK_MOST_FINISH_LEVEL, (most + 1).ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                CurLevel = most + 1;
            }
        }
        if (HaveFinishMostLevel >= levelNum) CurLevel = DrawLevelAfterSequence(CurLevel);
    }

    /// <summary>A level from guideLevelNum + 1 to levelNum other than <paramref name="last"/>, drawn again until it differs.</summary>
    private int DrawLevelAfterSequence(int last)
    {
        int low = Math.Max(1, guideLevelNum + 1);
        int high = levelNum;
        if (high - low < 1)
        {
            // Fewer than two levels to draw from: the repeat-until-different loop would never end.
            Scene.Log.Error($"No two levels to draw from between {low} and {high}; level {Math.Max(1, high)} is played again.");
            return Math.Max(1, high);
        }
        int pick;
        do pick = Scene.Random.Range(low, high + 1);
        while (pick == last);
        return pick;
    }

    /// <summary>A death: vibrate, count the failure, clock the run, and 2 s of game time later open the relive or the failure screen.</summary>
    public void FailedThisLevel()
    {
        Util.ShakeMobile();
        if (IsDailyLevel) BookDailyRun(curLevelControl, finished: false);
        else if (levelFileOverride == null) FailCountData();
        MainUi.Instance?.ShowPauseButton(false);
        curLevelControl?.CountPlayTime();
        Invoke(showOverPanel ??= ShowOverPanel, 2f);
    }

    /// <summary>Counts consecutive failures of the current level of the sequence (also when they happen in a bonus level).</summary>
    public void FailCountData()
    {
        int cur = CurLevel;
        if (cur == LastFailLevel)
        {
            ContinueFailTime += 1;
        }
        else
        {
            LastFailLevel = cur;
            ContinueFailTime = 1;
        }
    }

    public void ClearFailData()
    {
        LastFailLevel = 0;
        ContinueFailTime = 0;
    }

    public bool IsFailOverTime() => ContinueFailTime >= FAIL_TIME_LIMIT;

    /// <summary>Whether the death just booked earns the relive offer: the run lasted longer than gameTimeForRelive and the level's one relive is unused.</summary>
    public bool IsReliveOffered() =>
        curLevelControl != null && curLevelControl.playTime > gameTimeForRelive && !curLevelControl.HaveRelive;

    /// <summary>The complete screen, when the finish's fade has completed.</summary>
    public void ShowCompletePanel() => UIManager.Instance?.CreateUI(UIType.UI_COMPLETE);

    /// <summary>The relive screen when <see cref="IsReliveOffered"/>, else the failure screen.</summary>
    public void ShowOverPanel()
    {
        bool offerRelive = IsReliveOffered();
        var entry = UIManager.Instance?.CreateUI(offerRelive ? UIType.UI_RELIVE : UIType.UI_END);
        if (offerRelive) entry?.obj?.GetComponent<RelivePanel>()?.SetLevelControl(curLevelControl);
        OverPanelDue?.Invoke(offerRelive);
    }

    public float GetCurLevelPlayTime() => curLevelControl?.playTime ?? 0f;

    /// <summary>The shop chose another skin: the current level's runner is replaced.</summary>
    public void RefreshLevelPlayer() => curLevelControl?.RefreshPlayer();
}
