using System.Numerics;

namespace Huedasher.Engine;

public sealed partial class PhysicsWorld
{
    private sealed class HitDistanceOrder : IComparer<RaycastHit>
    {
        public static readonly HitDistanceOrder Instance = new();
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }

    private static bool Accepts(Collider c, int layerMask, QueryTriggers triggers) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0 && (triggers == QueryTriggers.Collide || !c.IsTrigger);

    /// <summary>
    /// Colliders overlapping or touching an oriented box, static and body colliders alike. Clears
    /// <paramref name="results"/> first and returns how many were found; allocates nothing once the list is large enough.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, List<Collider> results,
        QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        return Overlaps(center, halfExtents, rotation, layerMask, triggers, results);
    }

    /// <summary>Allocating convenience for tools and one-off checks; per-frame code should pass a list.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.AllMask,
        QueryTriggers triggers = QueryTriggers.Collide)
    {
        var list = new List<Collider>();
        OverlapBox(center, halfExtents, rotation, layerMask, list, triggers);
        return list.ToArray();
    }

    /// <summary>True when any collider overlaps or touches the box.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.AllMask,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        Overlaps(center, halfExtents, rotation, layerMask, triggers, null) > 0;

    /// <summary>Colliders overlapping or touching the box, added to <paramref name="results"/>; without a list, stops at the first.</summary>
    private int Overlaps(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, QueryTriggers triggers, List<Collider>? results)
    {
        var query = new OrientedBox(center, Quaternion.Normalize(rotation), halfExtents);
        var aabb = query.Aabb;
        var near = Grid.Query(aabb);
        int found = 0;
        for (int i = 0; i < near.Length; i++)
        {
            var c = colliders[near[i]];
            if (!Accepts(c, layerMask, triggers) || !c.WorldBounds.Intersects(aabb)) continue;
            if (!(OrientedBox.Test(query, c.WorldBox, 0f, out _, out float sep) && sep <= 0f)) continue;
            found++;
            if (results == null) break;
            results.Add(c);
        }
        return found;
    }

    /// <summary>
    /// Nearest collider along a ray within <paramref name="maxDistance"/>. Colliders that contain the origin
    /// are not hit (a ray cast from inside the character ignores the character).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        if (!PrepareRay(direction, maxDistance, out var dir)) return false;
        bool found = false;
        float best = maxDistance;
        bool endless = !float.IsFinite(maxDistance);
        var nearRay = endless ? default : NearRay(origin, dir, maxDistance);
        int count = endless ? colliderCount : nearRay.Length;
        for (int i = 0; i < count; i++)
        {
            var c = colliders[endless ? i : nearRay[i]];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (!c.WorldBounds.IntersectRay(origin, dir, out float near) || near > best) continue;
            if (!c.WorldBox.Raycast(origin, dir, best, out float t, out var n)) continue;
            best = t;
            found = true;
            hit = new RaycastHit { Collider = c, Distance = t, Normal = n, Point = origin + dir * t };
        }
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>Every collider along the ray, nearest first. Clears <paramref name="results"/> first.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results,
        QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(direction, maxDistance, out var dir)) return 0;
        bool endless = !float.IsFinite(maxDistance);
        var nearRay = endless ? default : NearRay(origin, dir, maxDistance);
        int count = endless ? colliderCount : nearRay.Length;
        for (int i = 0; i < count; i++)
        {
            var c = colliders[endless ? i : nearRay[i]];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (!c.WorldBounds.IntersectRay(origin, dir, out float near) || near > maxDistance) continue;
            if (!c.WorldBox.Raycast(origin, dir, maxDistance, out float t, out var n)) continue;
            results.Add(new RaycastHit { Collider = c, Distance = t, Normal = n, Point = origin + dir * t });
        }
        if (results.Count > 1) results.Sort(HitDistanceOrder.Instance);
        return results.Count;
    }

    /// <summary>Indices of the colliders near a ray of finite length (an endless ray reads every collider).</summary>
    private ReadOnlySpan<int> NearRay(Vector3 origin, Vector3 dir, float maxDistance)
    {
        var end = origin + dir * maxDistance;
        return Grid.Query(Bounds.FromMinMax(Vector3.Min(origin, end), Vector3.Max(origin, end)));
    }

    private static bool PrepareRay(Vector3 direction, float maxDistance, out Vector3 dir)
    {
        float len = direction.Length();
        dir = len > 1e-12f ? direction / len : Vector3.Zero;
        return len > 1e-12f && maxDistance >= 0f;
    }
}
