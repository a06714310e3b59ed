using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Turns the runner onto a new track line. Progress follows geometry, not time: the share of the turn done
/// equals the share of the sideways distance to the exit line already covered, so any speed arrives on the
/// line facing along it.
/// </summary>
public class PlayerRotate : Component
{
    public bool isStartRotate;
    public Transform? endRotatePos;
    public Vector3 direVector;
    public Quaternion targetQuaternion = Quaternion.Identity;
    public Quaternion startQuaternion = Quaternion.Identity;
    public float startCrossY;
    public float startDis;

    private const float OnLineTolerance = 1e-4f;

    public void SetRotateData(Transform exitPoint, Quaternion target, Vector3 direction)
    {
        endRotatePos = exitPoint;
        targetQuaternion = target;
        direVector = direction;
        startQuaternion = Transform.Rotation;
        startCrossY = SideOf(Rel());
        startDis = GetDisDireVec();
        isStartRotate = true;
    }

    protected override void FixedUpdate()
    {
        if (!isStartRotate || endRotatePos == null) return;
        float dist = GetDisDireVec();
        // Floats never reach exactly 0; a hair's breadth from the line counts as on it.
        if (dist > OnLineTolerance && !IsOffRotatePath())
        {
            float t = startDis > 0f ? Math.Clamp(1f - dist / startDis, 0f, 1f) : 1f;
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(startQuaternion, targetQuaternion, t));
        }
        else
        {
            Transform.Rotation = targetQuaternion;
            isStartRotate = false;
        }
    }

    private Vector3 Rel()
    {
        var rel = Transform.Position - endRotatePos!.Position;
        return new Vector3(rel.X, 0f, rel.Z);
    }

    private float SideOf(Vector3 b) => direVector.Z * b.X - direVector.X * b.Z;

    /// <summary>
    /// Horizontal distance from the runner to the exit line: the sine of the angle between the line and the
    /// runner's offset, times the offset's length, computed as |side| / |direction| to stay exact near 0° and 180°.
    /// </summary>
    public float GetDisDireVec()
    {
        float dirLength = direVector.Length();
        if (dirLength < 1e-6f) return 0f;
        return MathF.Abs(SideOf(Rel())) / dirLength;
    }

    /// <summary>True once the runner has passed to the other side of the exit line.</summary>
    public bool IsOffRotatePath() => SideOf(Rel()) > 0f != startCrossY > 0f;
}
