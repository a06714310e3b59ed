namespace Huedasher.Engine;

/// <summary>A state of a controller: a clip played at a speed, with the transitions leaving it (checked in order).</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private AnimationClip? clip;
    private string? speedParameter;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed, int index)
    {
        Controller = controller;
        Name = name;
        this.clip = clip;
        Speed = speed;
        Index = index;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    internal int Index { get; }

    /// <summary>The clip; null holds every animated value at rest.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set { clip = value; Controller.Changed(); }
    }

    public float Speed { get; set; }

    /// <summary>A float or int parameter that multiplies <see cref="Speed"/> (the run cycle follows the run speed).</summary>
    public string? SpeedParameter
    {
        get => speedParameter;
        set
        {
            if (value != null)
            {
                var p = Controller.GetParameter(value) ?? throw new ArgumentException($"State '{Name}': no parameter '{value}'.", nameof(value));
                if (p.Type is not (AnimatorParameterType.Float or AnimatorParameterType.Int))
                    throw new ArgumentException($"State '{Name}': speed parameter '{value}' must be a float or an int.", nameof(value));
                SpeedParameterRef = p;
            }
            else SpeedParameterRef = null;
            speedParameter = value;
        }
    }

    internal AnimatorParameter? SpeedParameterRef { get; private set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        Controller.CheckOwned(to);
        var t = new AnimatorTransition(Controller, this, to);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
