namespace Huedasher.Engine;

/// <summary>
/// A move from a state (or from any state when <see cref="Source"/> is null) to <see cref="Target"/>. It fires
/// when all its conditions pass and, with an exit time, once the source has played that far; a transition
/// with neither never fires. Triggers it tests are cleared when it fires. Built fluently:
/// <c>run.AddTransition(jump).If("Jump").WithDuration(0.1f)</c>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();
    private readonly AnimatorController controller;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState target)
    {
        this.controller = controller;
        Source = source;
        Target = target;
    }

    public AnimatorState? Source { get; }
    public AnimatorState Target { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source (1 = one play of its clip) at which the transition may fire.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds; 0 cuts.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>Normalized time the target starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For any-state transitions: whether it may restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        var p = controller.GetParameter(parameter)
            ?? throw new ArgumentException($"Transition to '{Target.Name}': no parameter '{parameter}'.", nameof(parameter));
        bool flag = p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        bool ok = mode switch
        {
            AnimatorConditionMode.If => flag,
            AnimatorConditionMode.IfNot => p.Type == AnimatorParameterType.Bool,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => !flag,
            _ => p.Type != AnimatorParameterType.Trigger,
        };
        if (!ok) throw new ArgumentException($"Transition to '{Target.Name}': {mode} does not apply to {p.Type} parameter '{parameter}'.", nameof(mode));
        conditions.Add(new AnimatorCondition(p, mode, threshold));
        return this;
    }

    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Offset = normalizedTime;
        return this;
    }

    public override string ToString() => (Source?.Name ?? "Any") + " -> " + Target.Name;
}
