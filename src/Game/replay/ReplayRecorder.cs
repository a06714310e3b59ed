using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Records every run of every level. It watches from the outside, the run's code knows nothing of it: each
/// frame it notes the frame's length and what the input changed, and at the end of each frame the clock, the
/// random source and the runner's body. When a run starts it keeps those as the run's origin and records
/// every frame until the run ends, then hands the replay to <see cref="ReplayStore"/> (or keeps it in
/// <see cref="LastReplay"/> when there is no folder). Buffers are reused, so recording allocates nothing per frame.
/// </summary>
public sealed class ReplayRecorder : Component
{
    /// <summary>Where replays are kept; null records without writing (tests read <see cref="LastReplay"/>).</summary>
    public string? folder;

    private enum Stage { NoLevel, Waiting, Recording, Done }

    private readonly FrameInputs frameInputs = new();
    private readonly List<ReplayInput> held = new(16);
    private readonly float[] prelude = new float[RunReplay.MaxPrelude];
    private int preludeStart, preludeCount, builtAt;
    private float[] frames = new float[8192];
    private int frameCount;
    private ReplayInput[] inputs = new ReplayInput[1024];
    private int inputCount;

    private Stage stage;
    private LevelControl? level;
    private ReplayLevel? levelId;
    private RunWatch? watch;
    private bool startedBeforeUpdate;
    private ClockState lastClock;
    private RandomState lastRandom;
    private BodyState? lastBody;
    private RunReplay? pending;

    public RunReplay? LastReplay { get; private set; }

    /// <summary>Runs recorded since the scene began (written or not).</summary>
    public int RecordedCount { get; private set; }

    public static ReplayRecorder? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        // A run started by a press or a key is started by now; then the origin is the end of the last frame,
        // and the presses held then are part of the replay.
        startedBeforeUpdate = stage == Stage.Waiting && level != null && !level.IsDestroyed && level.IsLevelStart;
        if (startedBeforeUpdate)
        {
            held.Clear();
            frameInputs.HeldPresses(held, Scene.Time.FrameCount, preludeCount);
        }
        frameInputs.Read(Scene.Input, Scene.Time.FrameCount);
    }

    protected override void LateUpdate()
    {
        var current = LevelManager.Instance?.CurLevelControl;
        bool built = false;
        if (current != level)
        {
            if (stage == Stage.Recording && watch != null)
            {
                AddFrame();
                if (stage == Stage.Recording)
                {
                    // Seen once more, as the player sees the last frame, then ended by the level's leaving.
                    if (!watch.Observe(frameCount - 1)) watch.EndByLeaving(frameCount - 1);
                    Finish();
                }
            }
            level = current;
            stage = level == null ? Stage.NoLevel : Stage.Waiting;
            preludeStart = preludeCount = 0;
            builtAt = Scene.Time.FrameCount;
            built = true;
            levelId = level == null ? null : Identify(level);
        }

        switch (stage)
        {
            case Stage.Waiting when level != null && level.IsLevelStart:
                Begin(built);
                break;
            case Stage.Waiting:
                if (!built) AddPrelude(Scene.Time.UnscaledDeltaTime);
                break;
            case Stage.Recording:
                AddFrame();
                if (stage == Stage.Recording && watch!.Observe(frameCount - 1)) Finish();
                break;
        }

        lastClock = Scene.Time.Capture();
        lastRandom = Scene.Random.State;
        lastBody = BodyOf(level);
        lastScreen = Scene.Input.ScreenSize;
        if (pending != null) Save();
    }

    private ReplayLevel? Identify(LevelControl built)
    {
        var manager = LevelManager.Instance;
        if (manager == null) return null;
        var id = ReplayLevels.Identify(manager, built, out var problem);
        if (id == null) Scene.Log.Warning("This run will not be recorded: " + problem);
        return id;
    }

    private void Begin(bool builtThisFrame)
    {
        if (levelId == null || level == null)
        {
            stage = Stage.Done;
            return;
        }
        frameCount = inputCount = 0;
        watch = new RunWatch(level);
        startsAtOrigin = !startedBeforeUpdate;
        if (startsAtOrigin)
        {
            // Started late in the frame (at once, before the runner stood): the origin is the end of this frame.
            if (!builtThisFrame) AddPrelude(Scene.Time.UnscaledDeltaTime);
            held.Clear();
            frameInputs.HeldPresses(held, Scene.Time.FrameCount + 1, preludeCount);
            originClock = Scene.Time.Capture();
            originRandom = Scene.Random.State;
            originBody = BodyOf(level);
            originScreen = Scene.Input.ScreenSize;
        }
        else
        {
            originClock = lastClock;
            originRandom = lastRandom;
            originBody = lastBody;
            originScreen = lastScreen;
        }
        foreach (var e in held) AddInput(e);
        setting = Settings();
        stage = Stage.Recording;
        if (startsAtOrigin) return;
        AddFrame();
        if (stage == Stage.Recording && watch.Observe(0)) Finish();
    }

    /// <summary>What the run was played with besides its level: kept at the origin, before a finish books progress.</summary>
    private RunReplay Settings()
    {
        var prefs = Scene.Preferences;
        var language = prefs.GetString(PrefKeys.CUR_LANGUAGE_TYPE, nameof(LanguageType.ENGLISH));
        return new RunReplay
        {
            Level = levelId!,
            CurLevel = LevelManager.CurLevel,
            TotalFinished = LevelManager.TotalFinishLevel,
            Skin = SkinDataManager.GetCurSelectSkinIdOrDefault(),
            DiamondTotal = UserDataManager.Instance.DiamondNum,
            Language = Enum.TryParse<LanguageType>(language, false, out var l) && Enum.IsDefined(l) && l.ToString() == language ? language : nameof(LanguageType.ENGLISH),
            SoundOff = UserDataManager.Instance.IsCloseVoice,
            VibrationOff = UserDataManager.Instance.IsCloseShake,
            Sky = Scene.Render.Settings.Skybox?.Name ?? "",
            Screen = originScreen,
            Outcome = new ReplayOutcome(ReplayEnd.Quit, 0, default, 0, 0, 0, 0, 0f),
        };
    }

    private ClockState originClock;
    private RandomState originRandom;
    private BodyState? originBody;
    private Vector2 originScreen, lastScreen;
    private bool startsAtOrigin;
    private RunReplay? setting;

    private void AddPrelude(float delta)
    {
        // A ring of the last frames before the run: a long wait on the menu keeps only its end.
        prelude[(preludeStart + preludeCount) % prelude.Length] = delta;
        if (preludeCount < prelude.Length) preludeCount++;
        else preludeStart = (preludeStart + 1) % prelude.Length;
    }

    /// <summary>This frame as a frame of the run: its length and its input changes.</summary>
    private void AddFrame()
    {
        if (frameCount == RunReplay.MaxFrames)
        {
            Scene.Log.Warning("This run is longer than a replay keeps; it is not recorded.");
            stage = Stage.Done;
            return;
        }
        if (frameCount == frames.Length) Array.Resize(ref frames, frames.Length * 2);
        frames[frameCount] = Scene.Time.UnscaledDeltaTime;
        var changes = frameInputs.Changes;
        for (int i = 0; i < frameInputs.Count; i++) AddInput(changes[i] with { Frame = frameCount });
        frameCount++;
    }

    private void AddInput(in ReplayInput e)
    {
        if (inputCount == RunReplay.MaxInputs) return;
        if (inputCount == inputs.Length) Array.Resize(ref inputs, inputs.Length * 2);
        inputs[inputCount++] = e;
    }

    /// <summary>The run has ended: its replay is put together now and written at the end of the frame.</summary>
    private void Finish()
    {
        stage = Stage.Done;
        if (watch?.Outcome is not { } outcome || setting == null) return;
        var preludeFrames = new float[preludeCount];
        for (int i = 0; i < preludeCount; i++) preludeFrames[i] = prelude[(preludeStart + i) % prelude.Length];
        var s = setting;
        pending = new RunReplay
        {
            RecordedUtc = GameContext.UtcNow(),
            Level = s.Level,
            CurLevel = s.CurLevel,
            TotalFinished = s.TotalFinished,
            Skin = s.Skin,
            DiamondTotal = s.DiamondTotal,
            Language = s.Language,
            SoundOff = s.SoundOff,
            VibrationOff = s.VibrationOff,
            Sky = s.Sky,
            Screen = s.Screen,
            StartsAtOrigin = startsAtOrigin,
            Prelude = preludeFrames,
            Clock = originClock,
            Random = originRandom,
            Body = originBody,
            Frames = frames.AsSpan(0, frameCount).ToArray(),
            Inputs = inputs.AsSpan(0, inputCount).ToArray(),
            Path = watch.Path(),
            Outcome = outcome,
        };
    }

    private void Save()
    {
        var replay = pending!;
        pending = null;
        LastReplay = replay;
        RecordedCount++;
        if (folder != null) ReplayStore.Keep(folder, replay, Scene.Log);
    }

    private static BodyState? BodyOf(LevelControl? level)
    {
        var runner = level?.curPlayer;
        if (runner == null || runner.IsDestroyed) return null;
        var body = runner.GetComponent<Rigidbody>();
        return body == null ? null : new BodyState(runner.Transform.Position, runner.Transform.Rotation, body.Velocity, body.IsSleeping);
    }
}
