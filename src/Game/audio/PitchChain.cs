namespace Huedasher.Game;

/// <summary>
/// Pickups in quick succession climb a semitone each, up to a fifth, so a burst of diamonds rings as a run of
/// notes instead of one chime stacked on itself; a gap longer than <see cref="Window"/> starts again at the
/// clip's own pitch. Times are game time, the clock the pickups happen on.
/// </summary>
public sealed class PitchChain
{
    /// <summary>Longest gap, in seconds, that still continues the climb.</summary>
    public const float Window = 0.4f;

    public const int MaxSteps = 7;

    private float last = float.NegativeInfinity;
    private int steps;

    /// <summary>Playback rate of the top note.</summary>
    public static float Highest => MathF.Pow(2f, MaxSteps / 12f);

    /// <summary>The rate for a pickup at <paramref name="now"/>: 1 for the first of a chain.</summary>
    public float Next(float now)
    {
        steps = now - last <= Window ? Math.Min(steps + 1, MaxSteps) : 0;
        last = now;
        return MathF.Pow(2f, steps / 12f);
    }
}
