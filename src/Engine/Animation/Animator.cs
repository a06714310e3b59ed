namespace Huedasher.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object and its children. Each frame (after LateUpdate,
/// on game time unless <see cref="UpdateUnscaled"/>) it advances the playing states, then checks
/// transitions, then writes the pose, blending the two states of a cross-fade. Curve paths are resolved
/// once, at Start or when a controller arrives later; a missing child is warned about once and skipped.
/// </summary>
public class Animator : Component
{
    private readonly AnimationTargets targets = new();
    private AnimatorController? controller;
    private int boundVersion = -1;
    private bool bindPending = true;
    private int[][] stateMaps = Array.Empty<int[]>();
    private float[] values = Array.Empty<float>();
    private TargetPose[] poseA = Array.Empty<TargetPose>();
    private TargetPose[] poseB = Array.Empty<TargetPose>();
    private TargetPose[] output = Array.Empty<TargetPose>();
    private HashSet<string>? warned;

    private int current = -1;
    private int next = -1;
    private float currentTime;
    private float nextTime;
    private float fadeElapsed;
    private float fadeDuration;
    private bool fadeFromSnapshot;
    private bool posed;
    private float speed = 1f;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            current = next = -1;
            currentTime = nextTime = 0f;
            boundVersion = -1;
            bindPending = true;
            values = Array.Empty<float>();
            FitParameters();
            if (Started) Bind();
        }
    }

    /// <summary>Playback speed of the whole animator; 0 freezes pose, fades and transitions.</summary>
    public float Speed { get => speed; set => speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f; }

    /// <summary>Runs on real time (menus while the game is paused).</summary>
    public bool UpdateUnscaled { get; set; }

    public string? CurrentStateName => current >= 0 && controller != null ? controller.States[current].Name : null;

    /// <summary>The state being faded to, or null.</summary>
    public string? NextStateName => next >= 0 && controller != null ? controller.States[next].Name : null;
    public bool IsInTransition => next >= 0;
    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>Plays of the current state's clip so far (1.5 = one and a half loops).</summary>
    public float NormalizedTime => current >= 0 ? Normalized(current, currentTime) : 0f;

    /// <summary>Cuts to a state at once, cancelling any cross-fade.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        int s = StateIndex(state);
        if (s < 0) return;
        current = s;
        currentTime = normalizedTime * StateLength(s);
        next = -1;
    }

    /// <summary>Blends from the current pose into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration, float normalizedOffset = 0f)
    {
        int s = StateIndex(state);
        if (s < 0) return;
        if (current < 0 || duration <= 0f) { Play(state, normalizedOffset); return; }
        BeginFade(s, duration, normalizedOffset);
    }

    public void SetFloat(string name, float value) => Write(name, value, AnimatorParameterType.Float);
    public void SetInt(string name, int value) => Write(name, value, AnimatorParameterType.Int);
    public void SetBool(string name, bool value) => Write(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetTrigger(string name) => Write(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Write(name, 0f, AnimatorParameterType.Trigger);
    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float);
    public int GetInt(string name) => (int)Read(name, AnimatorParameterType.Int);
    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool) != 0f;
    public bool GetTrigger(string name) => Read(name, AnimatorParameterType.Trigger) != 0f;
    public bool HasParameter(string name) => controller?.GetParameter(name) != null;

    /// <summary>Resolves curve paths again (after building new children under the animated object).</summary>
    public void Rebind() => Bind();

    protected internal override void OnEnable() => Scene.Render.Register(this);
    protected internal override void OnDisable() => Scene.Render.Unregister(this);

    protected internal override void Start()
    {
        if (bindPending) Bind();
    }

    internal void Tick(float dt)
    {
        var c = controller;
        if (c == null || c.States.Count == 0) return;
        if (bindPending || boundVersion != c.Version) Bind();
        if (current < 0)
        {
            current = c.DefaultState!.Index;
            currentTime = 0f;
        }

        dt = float.IsFinite(dt) ? dt * speed : 0f;
        if (dt > 0f)
        {
            float prev = Normalized(current, currentTime);
            currentTime += dt * StateSpeed(current);
            if (next >= 0)
            {
                nextTime += dt * StateSpeed(next);
                fadeElapsed += dt;
                if (fadeElapsed >= fadeDuration)
                {
                    // The fade is done: the target becomes current with the time it has played.
                    prev = Normalized(next, nextTime - dt * StateSpeed(next));
                    current = next;
                    currentTime = nextTime;
                    next = -1;
                }
            }
            CheckTransitions(c, prev, Normalized(current, currentTime));
        }
        WritePose();
    }

    private void CheckTransitions(AnimatorController c, float prev, float now)
    {
        int playing = next >= 0 ? next : current;
        var any = c.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Target.Index == playing && !t.CanTransitionToSelf) continue;
            if (Passes(t, prev, now)) { Fire(t); return; }
        }
        if (next >= 0) return; // a state's own transitions wait for the fade into it to finish
        var own = c.States[current].Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Passes(t, prev, now)) { Fire(t); return; }
        }
    }

    private bool Passes(AnimatorTransition t, float prev, float now)
    {
        var conds = t.Conditions;
        if (!t.HasExitTime && conds.Count == 0) return false;
        if (t.HasExitTime && !ExitReached(t.ExitTime, prev, now)) return false;
        for (int i = 0; i < conds.Count; i++)
            if (!conds[i].Passes(values[conds[i].Parameter.Index])) return false;
        return true;
    }

    /// <summary>
    /// A looping clip with an exit time below 1 offers the exit once per loop, when it passes that point;
    /// otherwise the exit stays open from that time on.
    /// </summary>
    private bool ExitReached(float exit, float prev, float now)
    {
        var clip = controller!.States[current].Clip;
        if (clip == null || !clip.Loop || exit >= 1f) return now >= exit;
        return now >= exit && MathF.Floor(now - exit) > MathF.Floor(prev - exit);
    }

    private void Fire(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
            if (conds[i].Parameter.Type == AnimatorParameterType.Trigger) values[conds[i].Parameter.Index] = 0f;
        int target = t.Target.Index;
        if (t.Duration <= 0f)
        {
            current = target;
            currentTime = t.Offset * StateLength(target);
            next = -1;
        }
        else BeginFade(target, t.Duration, t.Offset);
    }

    private void BeginFade(int target, float duration, float offset)
    {
        // Interrupting a fade starts the new one from the pose shown last frame, so nothing pops.
        fadeFromSnapshot = next >= 0 && posed;
        if (fadeFromSnapshot) Array.Copy(output, poseA, output.Length);
        next = target;
        nextTime = offset * StateLength(target);
        fadeElapsed = 0f;
        fadeDuration = duration;
    }

    private void WritePose()
    {
        var states = controller!.States;
        if (next < 0)
        {
            targets.LoadRest(output);
            AnimationTargets.Sample(states[current].Clip, stateMaps[current], currentTime, output);
        }
        else
        {
            if (!fadeFromSnapshot)
            {
                targets.LoadRest(poseA);
                AnimationTargets.Sample(states[current].Clip, stateMaps[current], currentTime, poseA);
            }
            targets.LoadRest(poseB);
            AnimationTargets.Sample(states[next].Clip, stateMaps[next], nextTime, poseB);
            targets.Blend(poseA, poseB, fadeElapsed / fadeDuration, output);
        }
        targets.Apply(output);
        posed = true;
    }

    private void Bind()
    {
        bindPending = false;
        var c = controller;
        if (c == null) return;
        boundVersion = c.Version;
        FitParameters();
        var states = c.States;
        var maps = new int[states.Count][];
        for (int i = 0; i < maps.Length; i++) maps[i] = targets.Bind(Transform, states[i].Clip, Scene.Log);
        stateMaps = maps;
        targets.Fit(ref poseA);
        targets.Fit(ref poseB);
        targets.Fit(ref output);
    }

    private void FitParameters()
    {
        var c = controller;
        if (c == null || values.Length == c.Parameters.Count) return;
        int old = values.Length;
        Array.Resize(ref values, c.Parameters.Count);
        for (int i = old; i < values.Length; i++) values[i] = c.Parameters[i].DefaultValue;
    }

    private float StateSpeed(int s)
    {
        var state = controller!.States[s];
        var p = state.SpeedParameterRef;
        return p == null ? state.Speed : state.Speed * values[p.Index];
    }

    private float StateLength(int s)
    {
        float len = controller!.States[s].Clip?.Length ?? 0f;
        return len > 0f ? len : 1f;
    }

    private float Normalized(int s, float time) => time / StateLength(s);

    private int StateIndex(string name)
    {
        var s = controller?.GetState(name);
        if (s != null) return s.Index;
        Warn(name, "no state");
        return -1;
    }

    private void Write(string name, float value, AnimatorParameterType type)
    {
        var p = Lookup(name, type);
        if (p != null) values[p.Index] = value;
    }

    private float Read(string name, AnimatorParameterType type)
    {
        var p = Lookup(name, type);
        return p != null ? values[p.Index] : 0f;
    }

    private AnimatorParameter? Lookup(string name, AnimatorParameterType type)
    {
        var p = controller?.GetParameter(name);
        if (p == null) { Warn(name, "no parameter"); return null; }
        if (p.Type != type) { Warn(name, "wrong parameter type for"); return null; }
        FitParameters();
        return p;
    }

    private void Warn(string name, string problem)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(name))
            Scene.Log.Warning($"Animator on '{Transform.GetPath()}' ({controller?.Name ?? "no controller"}): {problem} '{name}'.");
    }
}
