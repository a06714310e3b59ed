using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// A box in world space: center, three unit axes and half extents along them. The narrow phase of the
/// solver and the queries all work on these.
/// </summary>
internal struct OrientedBox
{
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;

    // Edge-edge axes only win when clearly better, so flat contacts keep face normals.
    private const float EdgeAxisBias = 1e-3f;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = Vector3.Abs(half);
    }

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>Half length of the box's shadow on a unit axis.</summary>
    public readonly float Radius(Vector3 l) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, l)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, l)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, l));

    public readonly Bounds Aabb
    {
        get
        {
            var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
            return new Bounds { Center = Center, Extents = e };
        }
    }

    public readonly float SmallestExtent => MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) * 2f;

    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly bool Contains(Vector3 point)
    {
        var p = Vector3.Abs(ToLocal(point));
        return p.X <= Half.X && p.Y <= Half.Y && p.Z <= Half.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        var p = Vector3.Clamp(ToLocal(point), -Half, Half);
        return Center + AxisX * p.X + AxisY * p.Y + AxisZ * p.Z;
    }

    /// <summary>
    /// Separating-axis test. <paramref name="separation"/> is the gap along the best axis (negative: the
    /// depth of the minimum translation); <paramref name="normal"/> points from <paramref name="b"/> towards
    /// <paramref name="a"/>. Returns false as soon as some axis shows a gap wider than <paramref name="skin"/>.
    /// </summary>
    public static bool Test(in OrientedBox a, in OrientedBox b, float skin, out Vector3 normal, out float separation)
    {
        var d = a.Center - b.Center;
        float best = float.NegativeInfinity;
        var bestAxis = Vector3.UnitY;
        normal = Vector3.UnitY;
        separation = float.PositiveInfinity;

        for (int i = 0; i < 6; i++)
        {
            var l = i < 3 ? a.Axis(i) : b.Axis(i - 3);
            float gap = MathF.Abs(Vector3.Dot(d, l)) - a.Radius(l) - b.Radius(l);
            if (gap > skin) return false;
            if (gap > best) { best = gap; bestAxis = l; }
        }

        float bestFace = best;
        for (int i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            for (int j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(ai, b.Axis(j));
                float len2 = l.LengthSquared();
                if (len2 < 1e-6f) continue; // parallel edges: the face axes already cover it
                l /= MathF.Sqrt(len2);
                float gap = MathF.Abs(Vector3.Dot(d, l)) - a.Radius(l) - b.Radius(l);
                if (gap > skin) return false;
                if (gap > best && gap > bestFace + EdgeAxisBias) { best = gap; bestAxis = l; }
            }
        }

        normal = Vector3.Dot(d, bestAxis) < 0f ? -bestAxis : bestAxis;
        separation = best;
        return true;
    }

    /// <summary>
    /// Ray entry into the box. <paramref name="direction"/> must be unit length. A ray starting inside the
    /// box does not hit it.
    /// </summary>
    public readonly bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = ToLocal(origin);
        var dir = new Vector3(Vector3.Dot(direction, AxisX), Vector3.Dot(direction, AxisY), Vector3.Dot(direction, AxisZ));
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        distance = 0f;
        normal = default;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = dir[i], h = Half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float t1 = (-h - oi) / di, t2 = (h - oi) / di;
            float sign = di > 0f ? -1f : 1f; // entry face faces against the ray
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = Axis(enterAxis) * enterSign;
        return true;
    }
}
