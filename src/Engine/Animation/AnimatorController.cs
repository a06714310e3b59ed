/*
 * Creates and owns parameters, states and any-state transitions, then hands them out for the
 * caller to configure further. A parameter or state is stored twice: in a list, at the position
 * given by its Index, and in a dictionary by exact, case-sensitive name. Parameters must be added
 * before a transition condition or a state's speed parameter names them, because both look the
 * name up here at once and throw if it is missing.
 */
namespace Huedasher.Engine;

/// <summary>
/// The state machine an <see cref="Animator"/> runs, built in code: parameters, states, transitions.
/// It is plain data; several animators may share one, each with its own parameter values and time.
/// Any-state transitions are checked before the current state's own, each list in the order added.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, AnimatorParameter> parameterByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> stateByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyTransitions = new();
    private AnimatorState? defaultState;

    public AnimatorController(string name = "") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyTransitions;

    /// <summary>Where an animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        // Computed on each read while unset, so an empty controller gives null and the first
        // AddState then supplies the default.
        get => defaultState ?? (states.Count > 0 ? states[0] : null);
        // Null is accepted and returns to the first-state rule.
        set { if (value != null) CheckOwned(value); defaultState = value; }
    }

    /// <summary>Bumped when states, clips or parameters change, so animators rebind.</summary>
    internal int Version { get; private set; }
    /// <summary>
    /// AnimatorState.Clip calls this too; adding a transition or setting DefaultState leaves
    /// Version alone.
    /// </summary>
    internal void Changed() => Version++;

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Checked before anything is stored, so a rejected name leaves list, dictionary and
        // Version unchanged.
        if (parameterByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        // A flag given 5 is stored as 1; an int given 2.5 becomes 2, since MathF.Round takes
        // halves to the even neighbour.
        if (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) defaultValue = defaultValue != 0f ? 1f : 0f;
        else if (type == AnimatorParameterType.Int) defaultValue = MathF.Round(defaultValue);
        // The count before the add is the new entry's list position, and it stays valid because
        // entries are never removed.
        var p = new AnimatorParameter(name, type, defaultValue, parameters.Count);
        parameters.Add(p);
        parameterByName.Add(name, p);
        Changed();
        return p;
    }

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorParameter AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(this, name, clip, speed, states.Count);
        states.Add(s);
        stateByName.Add(name, s);
        Changed();
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        CheckOwned(to);
        // The null source marks the transition as leaving any state.
        var t = new AnimatorTransition(this, null, to);
        anyTransitions.Add(t);
        return t;
    }

    public AnimatorState? GetState(string name) => stateByName.TryGetValue(name, out var s) ? s : null;
    public AnimatorParameter? GetParameter(string name) => parameterByName.TryGetValue(name, out var p) ? p : null;

    /// <summary>
    /// Compares controllers by reference, so a same-named state of another controller is rejected
    /// before a transition or default can point to it.
    /// </summary>
    internal void CheckOwned(AnimatorState s)
    {
        if (s.Controller != this) throw new ArgumentException($"State '{s.Name}' belongs to another controller.", nameof(s));
    }
}
