using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Boards that slide sideways on the runner's beat and glide to a stop in their authored place as the
/// runner comes within <see cref="PacedElement.settleDistance"/>. Each beat swings the piece out by
/// <see cref="swing"/> along its own X axis and back, easing in and out, so it comes to rest without a jolt.
/// A carriage of a yellow and a pink board side by side swung by one board's width shows each colour on the
/// runner's line in turn: the player has to watch which one stays there.
/// </summary>
public class SlideBoard : PacedElement
{
    /// <summary>Sideways distance, along the piece's own X axis, of the far point of each swing.</summary>
    public float swing = 1.5f;

    /// <summary>Longest swing honoured, so a damaged template cannot fling the boards out of the level.</summary>
    public const float MaxSwing = 12f;

    private Vector3 restLocal;

    protected override void Awake()
    {
        base.Awake();
        restLocal = Transform.LocalPosition;
    }

    private float Swing => float.IsFinite(swing) ? Math.Clamp(swing, -MaxSwing, MaxSwing) : 0f;

    protected override float Travel => MathF.Abs(Swing);

    /// <summary>Sideways offset from the authored place at <paramref name="beatsToRest"/> beats before rest.</summary>
    public float OffsetAt(float beatsToRest)
    {
        float s = Swing;
        // Half a cosine per half beat: still at rest, farthest at mid-beat, still again at the next beat.
        return s * (1f - MathF.Cos(2f * MathF.PI * beatsToRest)) * 0.5f;
    }

    protected override Vector3 ShiftAt(float beatsToRest) => Transform.Right * OffsetAt(beatsToRest);

    protected override void Apply(float beatsToRest) =>
        Transform.LocalPosition = restLocal + Vector3.Transform(Vector3.UnitX, Transform.LocalRotation) * OffsetAt(beatsToRest);
}
