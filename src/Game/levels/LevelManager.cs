using System.Globalization;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Builds the current level under the scene object "Levels" and reacts to its finish and to deaths. The
/// stored progress (sequence, bonus slots, failure counts) grows here with the progression work; the run
/// needs the current level number, the level being played and the finish and failure hand-overs.
/// </summary>
public class LevelManager : Component
{
    public const string CUR_LEVEL = "CUR_LEVEL";

    public static LevelManager? Instance { get; private set; }

    public float gameTimeForRelive = 5f;
    public int levelNum = 1;
    public LevelControl? curLevelControl;
    public Transform? levelsRoot;

    /// <summary>When set, this template file is played instead of the numbered level (a level file on the command line, or a test fixture).</summary>
    public string? levelFileOverride;

    /// <summary>Raised when a failed run's panel is due: true for the relive offer, false for the failure screen.</summary>
    public event Action<bool>? OverPanelDue;

    public LevelControl? CurLevelControl { get => curLevelControl; set => curLevelControl = value; }

    /// <summary>Number of the level of the sequence to play next, from 1.</summary>
    public static int CurLevel
    {
        get => GameContext.HasScene ? Math.Max(1, GameContext.Scene.Preferences.GetInt(CUR_LEVEL, 1)) : 1;
        set => GameContext.Scene.Preferences.SetInt(CUR_LEVEL, value);
    }

    /// <summary>
    /// Level 1 of the sequence teaches the switch, so there a tap only counts while a tutorial waits.
    /// A level played from a file is never that tutorial level.
    /// </summary>
    public static bool TapsNeedTutorial => CurLevel == 1 && Instance?.levelFileOverride == null;

    protected override void Awake()
    {
        Instance = this;
        levelsRoot = Scene.Find("Levels")?.Transform;
        if (levelsRoot == null) Scene.Log.Error("The scene has no object named 'Levels'; levels cannot be built.");
    }

    protected override void Start() => CreateLevel();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Destroys the current level object and builds the next one.</summary>
    public LevelControl? CreateLevel()
    {
        if (levelsRoot == null) return null;
        DestroyAllLevels();
        Template? template = levelFileOverride != null
            ? Scene.Resources.LoadTemplateFile(levelFileOverride)
            : Util.GetObjectByPath("Levels/Level" + CurLevel.ToString(CultureInfo.InvariantCulture));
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

    public void DestroyAllLevels()
    {
        if (levelsRoot == null) return;
        for (int i = levelsRoot.ChildCount - 1; i >= 0; i--) Destroy(levelsRoot.GetChild(i).GameObject);
    }

    /// <summary>The finish line: the run's clock stops and the runner is frozen.</summary>
    public void FinishLevel(bool showGameOver)
    {
        if (curLevelControl == null) return;
        if (showGameOver)
        {
            curLevelControl.CountPlayTime();
            MainUi.Instance?.ShowPauseButton(false);
            curLevelControl.FinishLevel();
        }
    }

    /// <summary>A death: vibrate, clock the run, and 2 s of game time later offer the relive or the failure screen.</summary>
    public void FailedThisLevel()
    {
        Util.ShakeMobile();
        MainUi.Instance?.ShowPauseButton(false);
        curLevelControl?.CountPlayTime();
        Invoke(ShowOverPanel, 2f);
    }

    public void ShowOverPanel()
    {
        bool offerRelive = curLevelControl != null && curLevelControl.playTime > gameTimeForRelive && !curLevelControl.HaveRelive;
        OverPanelDue?.Invoke(offerRelive);
    }

    public float GetCurLevelPlayTime() => curLevelControl?.playTime ?? 0f;

    public void RefreshLevelPlayer() => curLevelControl?.RefreshPlayer();
}
