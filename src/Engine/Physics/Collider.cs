using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// Base of all colliders. A collider takes part in physics while it is enabled on an active object; it
/// belongs to the nearest enabled <see cref="Rigidbody"/> on its object or an ancestor, and is static
/// otherwise (static colliders may still be moved by code).
/// </summary>
public abstract class Collider : Component
{
    private OrientedBox worldBox;
    private Bounds worldBounds;
    private int boxVersion = -1;
    private Rigidbody? body;
    private int bodyTransformVersion = -1;
    private int bodyWorldVersion = -1;

    /// <summary>Index in the world's collider list, -1 while not registered.</summary>
    internal int WorldIndex = -1;
    /// <summary>Bumped at each registration so callbacks queued for an earlier life are dropped.</summary>
    internal int Generation;
    internal int Id;

    // Where the world's grid keeps this collider (see ColliderGrid).
    internal bool Binned;
    internal bool InOversize;
    internal int CellX0, CellZ0, CellX1, CellZ1;
    /// <summary>This collider's index in each cell it covers, x-major over its cell range.</summary>
    internal int[] CellSlots = [];
    internal int OversizeSlot;
    internal int QueryStamp;

    /// <summary>Triggers report overlaps (OnTrigger*) and never block or collide.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider moves with, or null when static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (WorldIndex < 0) return FindBody();
            var world = Scene.Physics;
            int v = Transform.Version;
            if (v != bodyTransformVersion || world.StructureVersion != bodyWorldVersion)
            {
                body = FindBody();
                bodyTransformVersion = v;
                bodyWorldVersion = world.StructureVersion;
            }
            return body;
        }
    }

    /// <summary>World-space axis-aligned bounds.</summary>
    public Bounds Bounds
    {
        get { Refresh(); return worldBounds; }
    }

    /// <summary>The point on the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Refresh();
        return worldBox.ClosestPoint(position);
    }

    /// <summary>Casts a ray against this collider only (a ray starting inside does not hit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f)) return false;
        var dir = direction / len;
        Refresh();
        if (!worldBox.Raycast(origin, dir, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { Collider = this, Distance = t, Normal = n, Point = origin + dir * t };
        return true;
    }

    internal ref readonly OrientedBox WorldBox
    {
        get { Refresh(); return ref worldBox; }
    }

    internal ref readonly Bounds WorldBounds
    {
        get { Refresh(); return ref worldBounds; }
    }

    /// <summary>Builds the world box from the transform; called only when the transform or shape changed.</summary>
    private protected abstract OrientedBox ComputeWorldBox();

    /// <summary>Subclasses call this when a shape field changes.</summary>
    private protected void InvalidateShape()
    {
        boxVersion = -1;
        if (Binned) Scene.Physics.Grid.NoteReshaped(this);
    }

    private void Refresh()
    {
        int v = Transform.Version;
        if (v == boxVersion) return;
        worldBox = ComputeWorldBox();
        worldBounds = worldBox.Aabb;
        boxVersion = v;
    }

    private Rigidbody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.IsRegistered) return rb;
        }
        return null;
    }

    // Registration is tied to enable state so disabled or inactive colliders never reach the solver or queries.
    protected internal sealed override void OnEnable() => Scene.Physics.Register(this);
    protected internal sealed override void OnDisable() => Scene.Physics.Unregister(this);
}
