using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The main menu and in-run HUD. The run needs the pause button's visibility and the hand-over of the level
/// being played; the screens themselves grow here with the menu work.
/// </summary>
public class MainUi : Component
{
    public static MainUi? Instance { get; private set; }

    public LevelControl? curLevelControl;
    public GameObject? pauseButton;
    public bool IsPauseButtonShown { get; private set; }

    /// <summary>The balance the menu's diamond counter shows (the label comes with the menu screen).</summary>
    public int ShownDiamondNum { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        pauseButton = Transform.Find("GameUi/PauseButton")?.GameObject;
        RefreshDiamondNum();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Until the menu screen exists, the first tap anywhere starts the run.</summary>
    protected override void LateUpdate()
    {
        // LateUpdate: the runner has already read this frame's touch, so the starting tap never switches colour.
        if (curLevelControl == null || curLevelControl.IsLevelStart) return;
        if (Scene.Input.TryGetWorldTap(out _)) StartRun();
    }

    /// <summary>What the menu's first touch does: the run starts with its music and the pause button.</summary>
    public void StartRun()
    {
        if (curLevelControl == null || curLevelControl.IsLevelStart) return;
        AudioManager.Instance?.StopVoice(AudioNameConst.MAIN);
        curLevelControl.IsLevelStart = true;
        curLevelControl.PlayGamingAudio();
        ShowPauseButton(true);
    }

    /// <summary>Shows the stored balance on the menu's counter; called after every change of the balance.</summary>
    /// <summary>The menu comes up: its music plays and the in-run pause button hides.</summary>
    public void ShowMainUi()
    {
        var music = AudioManager.Instance?.PlayVoice(AudioNameConst.MAIN, AudioType.UnVariable);
        if (music != null) music.Volume = 0.5f;
        ShowPauseButton(false);
    }

    public void RefreshDiamondNum() => ShownDiamondNum = UserDataManager.Instance.DiamondNum;

    public void ShowPauseButton(bool isShow)
    {
        IsPauseButtonShown = isShow;
        pauseButton?.SetActive(isShow);
    }
}
