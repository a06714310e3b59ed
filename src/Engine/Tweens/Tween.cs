namespace Huedasher.Engine;

/// <summary>
/// Something that plays over time: a value tween, a plain delay or a <see cref="Sequence"/>. Configure it with
/// the fluent setters in <see cref="TweenSettings"/> right after creating it; it starts on its first update.
/// <para>
/// One frame runs in this order: the delay passes; on start the start values are read and OnStart fires
/// (once in the tween's life); each loop boundary crossed renders that loop's end and fires OnStepComplete;
/// the current value is rendered and OnUpdate fires; on the last loop OnComplete fires, then the tween is
/// killed (OnKill) unless auto-kill is off. A frame that jumps past several loops counts every one of them.
/// </para>
/// Tweens inside a sequence are driven by it: control them through the sequence.
/// </summary>
public abstract class Tween
{
    private const double Epsilon = 1e-6;

    private double position;
    private int loops = 1;
    private int completedLoops;
    private bool paused;
    private Ease ease;
    private bool easeSet;

    // Bumped by every jump, kill and restart so a pass interrupted by its own callback stops at once.
    private int stamp;

    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;

    private protected Tween(TweenManager manager, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        Manager = manager;
        Duration = duration;
    }

    public TweenManager Manager { get; }

    /// <summary>Seconds of one loop, the delay not included.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the first loop; not repeated by loops.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 plays forever.</summary>
    public int Loops => loops;

    public LoopType LoopType { get; private set; }
    public int CompletedLoops => completedLoops;

    /// <summary>True when the tween ignores the time scale (runs while the game is paused).</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>Killed once complete (the default). Turn off to keep a tween for <see cref="Restart"/>.</summary>
    public bool AutoKill { get; private set; } = true;

    public GameObject? Link { get; private set; }
    public LinkBehaviour LinkBehaviour { get; private set; }
    public object? Target { get; private set; }

    /// <summary>The sequence driving this tween, if any.</summary>
    public Sequence? Parent { get; internal set; }

    public Ease Ease => easeSet ? ease : UnsetEase;

    /// <summary>The ease of a tween that was given none.</summary>
    private protected virtual Ease UnsetEase => Manager.DefaultEase;

    public bool IsActive => !IsKilled;
    public bool IsPlaying => !IsKilled && !paused && !IsComplete;
    public bool IsPaused => paused;
    public bool IsComplete { get; private set; }
    public bool IsStarted { get; private set; }

    /// <summary>Seconds played since the delay ended, counted across loops.</summary>
    public float Elapsed => (float)Math.Max(0.0, position - Delay);

    /// <summary>Delay plus every loop; infinity for an endless tween.</summary>
    public float FullDuration => EffectiveLoops < 0 ? float.PositiveInfinity : (float)FullLength;

    internal bool IsKilled { get; private set; }
    internal double Position => position;
    internal int Stamp => stamp;

    // An endless loop of nothing would spin forever in one frame, so it plays once.
    internal int EffectiveLoops => loops < 0 && Duration <= 0f ? 1 : loops;
    internal double FullLength => Delay + (double)Duration * Math.Max(EffectiveLoops, 1);
    internal bool IsYoyoBackward(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Reads start values (values tweens) when the delay has passed.</summary>
    private protected abstract void Capture();

    /// <summary>
    /// Shows the state at <paramref name="local"/> seconds into <paramref name="loop"/>. A jump repositions
    /// silently; otherwise time only moves forward within a loop, and <paramref name="fire"/> says whether
    /// nested callbacks fire.
    /// </summary>
    private protected abstract void Render(int loop, double local, bool fire, bool jump);

    /// <summary>Called between loops, after the finished loop's end was rendered.</summary>
    private protected virtual void OnLoopBoundary() { }

    private protected virtual void OnKilled() { }

    // ---- control ----

    /// <summary>Stops the tween where it is (or first jumps to the end and fires OnComplete when <paramref name="complete"/>), then fires OnKill.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled || !CanControl(nameof(Kill))) return;
        if (complete)
        {
            Complete();
            if (IsKilled) return;
        }
        KillCore(true);
    }

    /// <summary>
    /// Fast-forwards to the end as one huge frame would (callbacks on the way fire in order, OnComplete
    /// once). An endless tween ends at the end of its current loop.
    /// </summary>
    public void Complete()
    {
        if (IsKilled || IsComplete || !CanControl(nameof(Complete))) return;
        if (EffectiveLoops < 0) loops = completedLoops + 1;
        // A pass that called us from one of its callbacks must not carry on and complete a second time.
        stamp++;
        AdvanceTo(FullLength, true);
    }

    public void Pause()
    {
        if (CanControl(nameof(Pause))) paused = true;
    }

    public void Play()
    {
        if (CanControl(nameof(Play))) paused = false;
    }

    /// <summary>Rewinds to before the delay, keeping the start values already read, and plays.</summary>
    public void Restart()
    {
        if (IsKilled || !CanControl(nameof(Restart))) return;
        JumpTo(0.0);
        paused = false;
    }

    /// <summary>
    /// Moves to <paramref name="time"/> seconds after the delay (counted across loops) without firing the
    /// callbacks it skips (OnStart included, if it had not started). Landing at or past the end completes
    /// the tween and fires OnComplete.
    /// </summary>
    public void Goto(float time)
    {
        if (IsKilled || !CanControl(nameof(Goto))) return;
        if (!float.IsFinite(time)) time = float.IsPositiveInfinity(time) ? float.MaxValue : 0f;
        JumpTo(Delay + Math.Max(0.0, time));
        if (IsComplete) FinishPass(stamp);
    }

    private bool CanControl(string what)
    {
        if (Parent == null) return true;
        Manager.Scene.Log.Warning($"Tween.{what} ignored: the tween is driven by a sequence; control the sequence.");
        return false;
    }

    // ---- settings (the public fluent forms live in TweenSettings) ----

    internal void SetEaseCore(Ease value)
    {
        ease = value;
        easeSet = true;
    }

    internal void SetDelayCore(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be zero or more seconds.");
        RequireLayoutOpen(nameof(TweenSettings.SetDelay));
        if (IsStarted) throw new InvalidOperationException("Set the delay before the tween starts.");
        Delay = seconds;
    }

    internal void SetLoopsCore(int count, LoopType type)
    {
        if (count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "Loops must be -1 (forever) or a positive count.");
        RequireLayoutOpen(nameof(TweenSettings.SetLoops));
        if (count == 0) count = 1;
        // A running tween can shorten its loops, but never below the one it is playing.
        if (count > 0 && IsStarted) count = Math.Max(count, completedLoops + 1);
        loops = count;
        LoopType = type;
    }

    internal void SetUpdateCore(bool realTime) => IsRealTime = realTime;
    internal void SetAutoKillCore(bool autoKill) => AutoKill = autoKill;
    internal void SetTargetCore(object? target) => Target = target;

    internal void SetLinkCore(GameObject? link, LinkBehaviour behaviour)
    {
        Link = link;
        LinkBehaviour = behaviour;
        Target ??= link;
    }

    private void RequireLayoutOpen(string what)
    {
        if (Parent != null)
            throw new InvalidOperationException($"{what}: the tween is already placed in a sequence; set its timing before adding it.");
    }

    // ---- timeline ----

    /// <summary>Advances by one frame's delta (manager-driven tweens).</summary>
    internal void Advance(float delta) => AdvanceTo(position + delta, true);

    /// <summary>Plays forward to <paramref name="target"/> (timeline seconds, delay included).</summary>
    internal void AdvanceTo(double target, bool fire)
    {
        if (IsKilled) return;
        if (target < position - Epsilon)
        {
            JumpTo(target);
            return;
        }
        int s = stamp;
        if (target > position) position = target;
        if (!IsStarted)
        {
            if (position + Epsilon < Delay) return;
            IsStarted = true;
            Capture();
            if (fire)
            {
                StartCallback?.Invoke();
                if (s != stamp) return;
            }
        }
        if (IsComplete) return;

        int loopCount = EffectiveLoops;
        double play = Math.Max(0.0, position - Delay);
        int reached = LoopsReached(play, loopCount);
        while (completedLoops < reached)
        {
            int loop = completedLoops++;
            Render(loop, Duration, fire, false);
            if (s != stamp) return;
            if (fire)
            {
                StepCompleteCallback?.Invoke();
                if (s != stamp) return;
            }
            if (completedLoops == loopCount) break;
            OnLoopBoundary();
            if (s != stamp) return;
        }

        bool finished = loopCount > 0 && completedLoops >= loopCount;
        if (finished)
        {
            IsComplete = true;
        }
        else
        {
            Render(completedLoops, Math.Clamp(play - (double)completedLoops * Duration, 0.0, Duration), fire, false);
            if (s != stamp) return;
        }
        if (fire)
        {
            UpdateCallback?.Invoke();
            if (s != stamp) return;
        }
        if (finished && fire) FinishPass(s);
    }

    private int LoopsReached(double play, int loopCount)
    {
        if (Duration <= 0f) return loopCount;
        double count = Math.Floor((play + Epsilon) / Duration);
        double cap = loopCount < 0 ? int.MaxValue - 1 : loopCount;
        return (int)Math.Min(count, cap);
    }

    /// <summary>OnComplete, then auto-kill unless the callback restarted or killed the tween.</summary>
    private void FinishPass(int s)
    {
        CompleteCallback?.Invoke();
        if (s != stamp || IsKilled) return;
        if (AutoKill && Parent == null) KillCore(true);
    }

    /// <summary>Repositions silently, starting the tween (reading start values) if the delay is passed.</summary>
    internal void JumpTo(double target)
    {
        if (IsKilled) return;
        stamp++;
        int loopCount = EffectiveLoops;
        target = Math.Max(0.0, target);
        if (loopCount > 0) target = Math.Min(target, FullLength);
        position = target;
        double play = target - Delay;
        if (play < -Epsilon)
        {
            completedLoops = 0;
            IsComplete = false;
            if (IsStarted) Render(0, 0.0, false, true);
            return;
        }
        if (!IsStarted)
        {
            IsStarted = true;
            Capture();
        }
        play = Math.Max(0.0, play);
        completedLoops = LoopsReached(play, loopCount);
        IsComplete = loopCount > 0 && completedLoops >= loopCount;
        if (IsComplete) Render(loopCount - 1, Duration, false, true);
        else Render(completedLoops, Math.Clamp(play - (double)completedLoops * Duration, 0.0, Duration), false, true);
    }

    internal void KillCore(bool fireOnKill)
    {
        if (IsKilled) return;
        IsKilled = true;
        stamp++;
        if (Parent == null) Manager.OnKilled(this);
        OnKilled();
        if (fireOnKill) KillCallback?.Invoke();
    }

    /// <summary>Ease progress of one loop, mirrored on a yoyo's backward loops.</summary>
    private protected float Progress(int loop, double local)
    {
        float t = Duration <= 0f ? 1f : (float)(local / Duration);
        if (IsYoyoBackward(loop)) t = 1f - t;
        return EaseFunctions.Evaluate(Ease, t);
    }
}
