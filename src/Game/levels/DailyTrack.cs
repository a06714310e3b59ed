using System.Numerics;

namespace Huedasher.Game;

/// <summary>
/// The centre line of a composed track, seen from above, to tell how far along it a point lies: the point's
/// nearest spot on the line, as a share of the line's length.
/// </summary>
public sealed class DailyTrack
{
    private readonly Vector2[] points;
    private readonly float[] lengthBefore;

    public DailyTrack(IReadOnlyList<Vector2> centreLine)
    {
        points = [.. centreLine];
        lengthBefore = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
            lengthBefore[i] = lengthBefore[i - 1] + Vector2.Distance(points[i - 1], points[i]);
    }

    public float Length => points.Length > 0 ? lengthBefore[^1] : 0f;

    public int PointCount => points.Length;

    /// <summary>How far along the line <paramref name="position"/> is, in whole percent rounded down (0 to 100).</summary>
    public int Percent(Vector3 position)
    {
        float length = Length;
        if (length <= 0f) return 0;
        var p = new Vector2(position.X, position.Z);
        float bestDistance = float.MaxValue, bestAlong = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var ab = points[i] - a;
            float span = ab.LengthSquared();
            float t = span > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / span, 0f, 1f) : 0f;
            float distance = Vector2.DistanceSquared(p, a + ab * t);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                bestAlong = lengthBefore[i - 1] + t * MathF.Sqrt(span);
            }
        }
        return Math.Clamp((int)MathF.Floor(bestAlong / length * 100f), 0, 100);
    }
}
