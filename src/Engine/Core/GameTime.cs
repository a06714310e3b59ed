namespace Huedasher.Engine;

/// <summary>
/// The clock of one scene. The host feeds one real frame delta per frame; game time advances by it times
/// <see cref="TimeScale"/>, real time by the delta itself. Physics steps at <see cref="FixedDeltaTime"/> of game time.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Multiplier of game time; 0 freezes gameplay, physics and scaled tweens.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Game-time length of the current frame, or of the physics step while inside one.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds since the scene began (scaled).</summary>
    public float Time { get; private set; }

    /// <summary>Real time in seconds since the scene began (unaffected by the time scale).</summary>
    public float RealTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>Longest real frame accepted, so a stall does not fire a burst of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal float FixedAccumulator;

    /// <summary>Everything that decides how later frames advance the clock (a replay starts from it).</summary>
    public ClockState Capture() => new(Time, RealTime, FixedAccumulator, timeScale);

    /// <summary>Puts the clock back where <see cref="Capture"/> found it; the frame count goes on.</summary>
    public void Restore(in ClockState state)
    {
        Time = state.Time;
        RealTime = state.RealTime;
        FixedAccumulator = state.FixedAccumulator;
        TimeScale = state.TimeScale;
    }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        realDelta = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = realDelta * timeScale;
        Time += FrameDeltaTime;
        RealTime += realDelta;
        FixedAccumulator += FrameDeltaTime;
        FrameCount++;
    }
}

/// <summary>A clock between two frames: game and real time, the part of a physics step owed, the time scale.</summary>
public readonly record struct ClockState(float Time, float RealTime, float FixedAccumulator, float TimeScale);
