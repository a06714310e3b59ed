using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>How to build the game scene.</summary>
public sealed class GameSceneOptions
{
    /// <summary>Play this level template file instead of the numbered sequence.</summary>
    public string? LevelFile { get; init; }

    /// <summary>
    /// Start at this level of the sequence (from 1) instead of the stored one. Only the session changes:
    /// stored progress stays as it is until a level is finished and booked.
    /// </summary>
    public int? StartLevel { get; init; }

    /// <summary>Play this date's level of the day, every time a level is built, instead of the numbered sequence.</summary>
    public DateOnly? DailyDate { get; init; }

    /// <summary>Start the run at once instead of waiting for the first tap (bots, tests).</summary>
    public bool StartRunImmediately { get; init; }

    /// <summary>The game plays itself: the run starts at once and a bot taps as a skilled player would.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Write the analytics journal in the data directory (off: --no-analytics).</summary>
    public bool Analytics { get; init; } = true;

    /// <summary>Record every run; with <see cref="ReplayFolder"/> they are kept there.</summary>
    public bool RecordRuns { get; init; }

    /// <summary>The replays folder in the data directory: runs are recorded into it and the ghost runs its bests.</summary>
    public string? ReplayFolder { get; init; }

    /// <summary>Show the ghost of the level's furthest attempt from <see cref="ReplayFolder"/> (unless switched off in the preferences).</summary>
    public bool Ghost { get; init; }

    /// <summary>Play this recorded run back instead of taking the player's input (nothing is recorded then).</summary>
    public RunReplay? Replay { get; init; }

    /// <summary>With <see cref="Replay"/>: the window sizes the input, so recorded positions are scaled to it.</summary>
    public bool ReplayFollowsWindow { get; init; }

    /// <summary>With <see cref="Replay"/>: end the session once it has played.</summary>
    public bool QuitAfterReplay { get; init; }
}

/// <summary>Builds the one scene the game runs in: camera, managers, the level root and the UI root.</summary>
public static class GameScene
{
    /// <summary>Gravity of the run: stronger than Earth's so jumps feel snappy at the run's speed.</summary>
    public static readonly Vector3 RunGravity = new(0f, -30f, 0f);

    public const string MainUiPath = "UIPanel/MainUi";

    public static void Build(Scene scene, GameSceneOptions? options = null)
    {
        options ??= new GameSceneOptions();
        GameContext.Use(scene);
        scene.Resources.Components.RegisterAssembly(typeof(GameScene).Assembly);
        Vibration.IsSwitchedOff = static () => UserDataManager.Instance.IsCloseShake;
        // Before any bridge starts: the social and cloud bridges report at creation.
        AnalyticsJournal.Open(scene, options.Analytics);
        scene.Physics.Gravity = RunGravity;
        scene.Render.MaterialResolver = scene.Resources.LoadMaterial;
        scene.Render.ClipResolver = path => ClipResources.Load(scene.Resources, path);

        SceneLook.Setup(scene.Render.Settings);
        scene.Render.Settings.ShowPatterns = UserDataManager.Instance.IsColorBlindAid;

        // The camera sits where a runner's anchor puts it, so the first frame before the spawn matches.
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().FieldOfView = 60f;
        camera.AddComponent<FollowPlayer>();
        // After the follow, so the shake sits on top of the anchor's position.
        Vibration.Feedback = camera.AddComponent<CameraShake>().Shake;
        // After the shake: the boost's wider view and the hit at a death.
        camera.AddComponent<CameraFeedback>();
        camera.Transform.Position = new Vector3(0f, 5.6f, -7.6f);
        camera.Transform.LocalEulerAngles = new Vector3(24f, 0f, 0f);

        var probe = scene.CreateObject("Reflection Probe");
        probe.AddComponent<ReflectionProbe>();
        probe.AddComponent<ProbeController>();

        scene.CreateObject("Levels");

        // The UI root is a canvas in the 1080×1920 reference layout; panels and fades live under it.
        var ui = scene.CreateObject("UIRoot");
        ui.Layer = Layers.UI;
        ui.AddComponent<Canvas>();
        ui.AddComponent<RectTransform>();
        ui.AddComponent<UIManager>();
        ui.AddComponent<ScreenKeys>();
        scene.Ui.SpriteResolver = static (atlas, sprite) => AtlasManager.Instance.GetSpriteByName(atlas, sprite);
        // The menu and HUD come first among the root's children, so every panel draws above them.
        var mainUi = Util.GetObjectByPath(MainUiPath);
        if (mainUi != null) scene.Instantiate(mainUi, ui.Transform);

        // The mirrored water sheet; it finds each level's water itself.
        var water = scene.CreateObject("WaterReflection");
        var mirror = water.AddComponent<PlanarReflection>();
        mirror.Tint = Color.FromHex("#1B7FA8");
        mirror.Strength = 0.3f;
        mirror.ReachesHorizon = true;
        water.AddComponent<WaterReflection>();

        var managers = scene.CreateObject("Managers");
        managers.AddComponent<AudioManager>();
        managers.AddComponent<TalkingDataManager>();
        managers.AddComponent<SkinDataManager>();
        managers.AddComponent<LanguageManager>();
        managers.AddComponent<SkyBoxManager>();
        managers.AddComponent<EffectPool>();
        managers.AddComponent<TrackDressing>();
        managers.AddComponent<AdsManager>();
        managers.AddComponent<AndroidNativeUtils>();
        managers.AddComponent<FaceBookManager>();
        managers.AddComponent<FireBaseManager>();

        // The share manager sits with the sharing SDK it drives.
        var share = scene.CreateObject("ShareSDK");
        share.AddComponent<ShareSDK>();
        share.AddComponent<ShareManager>();

        var levels = managers.AddComponent<LevelManager>();
        levels.levelFileOverride = options.LevelFile;
        levels.startLevel = options.StartLevel ?? 0;
        levels.dailyDate = options.DailyDate;
        if (options.Replay != null)
        {
            // Woken once its replay is set: it takes over the frame lengths and the input in Awake.
            var holder = scene.CreateObject("Replay");
            holder.SetActive(false);
            var player = holder.AddComponent<ReplayPlayer>();
            player.replay = options.Replay;
            player.followWindowSize = options.ReplayFollowsWindow;
            player.quitWhenDone = options.QuitAfterReplay;
            holder.SetActive(true);
            return;
        }
        if (options.StartRunImmediately || options.Autoplay) managers.AddComponent<RunAutoStart>();
        if (options.Autoplay) managers.AddComponent<AutoPlayer>();
        // After the auto start, so a run started at once is seen in the frame it starts.
        if (options.RecordRuns || options.ReplayFolder != null) managers.AddComponent<ReplayRecorder>().folder = options.ReplayFolder;
        if (options.Ghost && options.ReplayFolder != null) managers.AddComponent<GhostRunner>().folder = options.ReplayFolder;
    }
}

/// <summary>Starts the run on the first frame the level exists (bots and tests skip the menu tap).</summary>
public sealed class RunAutoStart : Component
{
    protected override void LateUpdate()
    {
        var level = LevelManager.Instance?.CurLevelControl;
        if (level == null || level.IsLevelStart) return;
        if (MainUi.Instance != null) MainUi.Instance.StartRun();
        else level.IsLevelStart = true;
    }
}
