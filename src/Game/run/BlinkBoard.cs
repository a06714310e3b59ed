using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// A board that blinks out and back on the runner's beat: each beat it shows its resting state for
/// <see cref="holdShare"/> of the beat and the other state for the rest, until the runner comes within
/// <see cref="PacedElement.settleDistance"/>; then it holds its resting state. A board resting on is solid
/// when the runner gets there; one resting off is a decoy that is gone by then. Two boards of the two
/// colours in one place, one resting on and one off, flicker between the colours and settle on one.
/// </summary>
public class BlinkBoard : PacedElement
{
    /// <summary>Whether the board is there once it rests.</summary>
    public bool restOn = true;

    /// <summary>Share of each beat (0 to 1) spent in the resting state.</summary>
    public float holdShare = 0.5f;

    private readonly List<MeshRenderer> renderers = new(2);
    private bool shown = true;

    protected override void Awake()
    {
        base.Awake();
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
    }

    /// <summary>Whether the board is there (seen and solid) at <paramref name="beatsToRest"/> beats before rest.</summary>
    public bool IsOnAt(float beatsToRest)
    {
        if (beatsToRest <= 0f) return restOn;
        float share = float.IsFinite(holdShare) ? Math.Clamp(holdShare, 0f, 1f) : 0.5f;
        float intoBeat = beatsToRest - MathF.Floor(beatsToRest);
        return intoBeat < share ? restOn : !restOn;
    }

    protected override bool SolidAt(float beatsToRest) => IsOnAt(beatsToRest);

    protected override void Apply(float beatsToRest)
    {
        bool on = IsOnAt(beatsToRest);
        if (on == shown) return;
        shown = on;
        var boards = Boards;
        for (int i = 0; i < boards.Count; i++) boards[i].Enabled = on;
        for (int i = 0; i < renderers.Count; i++) renderers[i].Enabled = on;
    }
}
