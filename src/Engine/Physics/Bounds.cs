/*
 * Stores a box as a center and a half size, and derives the Min and Max corners from them on each
 * read. The containment and overlap tests compare per-axis center distances with the half sizes,
 * while growing the box and casting a ray work on the corners. Those tests expect non-negative
 * extents: the constructor and FromMinMax ensure this with Abs, and code that writes the public
 * fields directly has to keep to it.
 */
using System.Numerics;

namespace Huedasher.Engine;

/// <summary>An axis-aligned box in world space, given by its center and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    /// <summary>
    /// Takes the full size, not the half size: a size of (4, -2, 6) is stored as extents (2, 1, 3).
    /// </summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = Vector3.Abs(size) * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new() { Center = (min + max) * 0.5f, Extents = Vector3.Abs(max - min) * 0.5f };

    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>Inclusive of the faces.</summary>
    public readonly bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(in Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    public void Encapsulate(Vector3 point)
    {
        // Both corners are computed before either field is written, because Min and Max read
        // Center and Extents. A default box is a point at the origin, so growing one keeps the
        // origin inside.
        var min = Vector3.Min(Min, point);
        var max = Vector3.Max(Max, point);
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    public void Encapsulate(in Bounds other)
    {
        var min = Vector3.Min(Min, other.Min);
        var max = Vector3.Max(Max, other.Max);
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    /// <summary>Grows every side by <paramref name="amount"/>.</summary>
    public void Expand(float amount) => Extents += new Vector3(amount);

    /// <summary>Distance along a ray (direction need not be unit length; the result is in its units) to the entry point, or false.</summary>
    public readonly bool IntersectRay(Vector3 origin, Vector3 direction, out float distance)
    {
        // Starting at zero rejects boxes behind the origin and gives distance 0 when the ray
        // starts inside.
        float tMin = 0f, tMax = float.PositiveInfinity;
        var min = Min;
        var max = Max;
        distance = 0f;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = direction[i];
            // A ray parallel to this slab can't be divided by d; it misses unless its origin
            // already lies between the two faces.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i]) return false;
                continue;
            }
            float inv = 1f / d;
            float t1 = (min[i] - o) * inv, t2 = (max[i] - o) * inv;
            // A negative direction meets the max face first, so the pair is put in entry, exit
            // order. With o = -5, d = 2 and faces at -1 and 1, entry is 2 and exit is 3.
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            // The ray must be inside all three slabs at once, so an entry past the nearest exit is
            // a miss.
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    /// <summary>
    /// Compares exactly, with no tolerance, so boxes that differ only by rounding are unequal.
    /// </summary>
    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
