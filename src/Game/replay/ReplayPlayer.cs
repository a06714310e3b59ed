using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Plays a recorded run back in a game built for it (<see cref="ReplayLevels.Prepare"/>). It decides every
/// frame's length: the level's build, the recorded frames before the origin, then the run's own frames.
/// At the origin it puts the clock, the random source and the runner's body back as they were; every frame
/// it queues the recorded input changes for the next one through the input model, while other input is
/// shut out. It follows the run as the recorder did and, after the last frame, tells whether it ended the same.
/// </summary>
public sealed class ReplayPlayer : Component, IFrameDeltaSource
{
    public RunReplay? replay;

    /// <summary>In the window the host sizes the input; recorded positions are scaled to the window then.</summary>
    public bool followWindowSize;

    /// <summary>Ends the session when the replay is over (headless).</summary>
    public bool quitWhenDone;

    private int frame;
    private int cursor;
    private Vector2 recordedScreen;
    private RunWatch? watch;
    private bool origin;

    public static ReplayPlayer? Instance { get; private set; }

    /// <summary>True once the replay's last frame has played (or it could not go on).</summary>
    public bool Done { get; private set; }

    /// <summary>How the replayed run ended, once <see cref="Done"/>.</summary>
    public ReplayOutcome? Outcome { get; private set; }

    /// <summary>Why the replay could not be played to its end, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>The replay ended as the recorded run did.</summary>
    public bool Matches => Done && Problem == null && Outcome != null && replay != null && Outcome.SameRun(replay.Outcome);

    public event Action<ReplayPlayer>? Finished;

    private int PreludeLength => replay?.Prelude.Length ?? 0;

    protected override void Awake()
    {
        Instance = this;
        if (replay == null)
        {
            Stop("no replay was given");
            return;
        }
        Scene.DeltaSource = this;
        Scene.Input.ReplayOnly = true;
        recordedScreen = replay.Screen;
        if (!followWindowSize) Scene.Input.ScreenSize = replay.Screen;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (Scene.DeltaSource == this) Scene.DeltaSource = null;
    }

    /// <summary>Frame 1 builds the level, the prelude follows, then the run; after it the host's own time again.</summary>
    public float NextDelta(float hostDelta)
    {
        frame++;
        var r = replay!;
        int p = r.Prelude.Length;
        if (frame == 1) return HeadlessHost.FrameStep;
        if (frame <= p + 1) return r.Prelude[frame - 2];
        int run = frame - p - 2;
        return run < r.Frames.Length ? r.Frames[run] : hostDelta;
    }

    protected override void LateUpdate()
    {
        if (Done || replay == null) return;
        int p = PreludeLength;
        if (frame == 1 && !CheckBuild()) return;
        if (frame == p + 1) Begin();
        int run = frame - p - 2;
        if (run >= 0 && watch != null)
        {
            bool ended = watch.Observe(run);
            bool last = run == replay.Frames.Length - 1;
            if (ended && !last)
            {
                Outcome = watch.Outcome;
                Stop($"the run ended at frame {run} of {replay.Frames.Length}: it did not play out as recorded");
                return;
            }
            if (last)
            {
                if (!ended) watch.EndByLeaving(run);
                Outcome = watch.Outcome;
                Stop(null);
                return;
            }
        }
        QueueFrame(frame - p - 1);
    }

    private bool CheckBuild()
    {
        var r = replay!;
        var level = LevelManager.Instance?.CurLevelControl;
        if (level == null)
        {
            Stop("its level could not be built");
            return false;
        }
        var expected = r.Level.Path[(r.Level.Path.LastIndexOf('/') + 1)..];
        if (r.Level.Kind != ReplayLevelKind.File && level.Name != expected)
        {
            Stop($"the game built {level.Name} instead of {expected}");
            return false;
        }
        if (SkyBoxManager.Instance is { } skies)
            foreach (var sky in skies.skyBoxList)
                if (sky.Name == r.Sky) Scene.Render.Settings.Skybox = sky;
        return true;
    }

    /// <summary>The origin: the clock, the random source and the runner's body as the recording found them.</summary>
    private void Begin()
    {
        var r = replay!;
        var level = LevelManager.Instance?.CurLevelControl;
        if (level == null)
        {
            Stop("its level is gone before the run");
            return;
        }
        Scene.Time.Restore(r.Clock);
        Scene.Random.State = r.Random;
        if (r.Body is { } b)
        {
            var body = level.curPlayer?.GetComponent<Rigidbody>();
            if (body == null)
            {
                Stop("the runner is not there when the run starts");
                return;
            }
            // Equal in the usual case; a runner still settling, or one respawned on the menu, is put where it stood.
            if (body.Position != b.Position) body.Position = b.Position;
            if (body.Rotation != b.Rotation) body.Rotation = b.Rotation;
            if (body.Velocity != b.Velocity) body.Velocity = b.Velocity;
            if (b.Sleeping && !body.IsSleeping) body.Sleep();
            else if (!b.Sleeping && body.IsSleeping) body.WakeUp();
        }
        watch = new RunWatch(level);
        origin = true;
        if (r.StartsAtOrigin)
        {
            if (MainUi.Instance != null) MainUi.Instance.StartRun();
            else level.IsLevelStart = true;
        }
    }

    /// <summary>Queues the changes of frame <paramref name="index"/> (counted from the origin, negative before it) for the next frame.</summary>
    private void QueueFrame(int index)
    {
        var inputs = replay!.Inputs;
        var input = Scene.Input;
        while (cursor < inputs.Length && inputs[cursor].Frame < index) cursor++;
        for (; cursor < inputs.Length && inputs[cursor].Frame == index; cursor++)
        {
            var e = inputs[cursor];
            if (e.IsResize)
            {
                recordedScreen = e.Position;
                if (!followWindowSize) input.ScreenSize = e.Position;
                continue;
            }
            var at = e.Position;
            if (followWindowSize && recordedScreen.X > 0f && recordedScreen.Y > 0f) at *= input.ScreenSize / recordedScreen;
            input.QueueReplayed(e.Kind, e.Pointer, at, e.Key);
        }
    }

    private void Stop(string? problem)
    {
        Done = true;
        Problem = problem;
        if (Scene.DeltaSource == this) Scene.DeltaSource = null;
        Scene.Input.ReplayOnly = false;
        if (problem == null && Outcome != null && replay != null && !Outcome.SameRun(replay.Outcome))
            Problem = "it did not play out as recorded";
        Finished?.Invoke(this);
        if (quitWhenDone) Scene.RequestQuit();
    }

    /// <summary>True once the origin has passed.</summary>
    public bool PastOrigin => origin;
}
