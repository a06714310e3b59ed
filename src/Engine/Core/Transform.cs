/*
 * Keeps each scene object's local position, rotation and scale in a parent and child tree, and
 * works out world values only when they are read. Local setters store the value and mark the whole
 * subtree dirty; the next read of a world matrix or rotation rebuilds it, pulling the parent's up
 * to date first. World setters convert through the parent and end in the local setters.
 * Reparenting keeps the child lists, the scene's root list and the parent link in step.
 */
using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world matrix is cached
/// and invalidated down the hierarchy whenever a local value or the parent changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so the first world read computes the cache instead of returning the identity
    /// defaults.
    /// </summary>
    private bool dirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches (physics, renderers) skip work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Recompute uses this value as it stands for a root's world rotation, so it has to be unit
        // length already.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        // Derived from the quaternion, so angles may read back in another form: a yaw set to -90
        // comes back as about 270.
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get { if (dirty) Recompute(); return world; }
    }

    public Matrix4x4 WorldToLocal
    {
        // Inverted afresh on each read; hold the result in a local when converting many points.
        get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // Under a parent at (10,0,0) with scale 2 and no rotation, a world position of (14,0,0) is
        // stored as local (2,0,0).
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get { if (dirty) Recompute(); return worldRotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left to isolate
        // the local part.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale ignoring skew (product of local scales up the hierarchy).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Applies rotation only, so the vector keeps its length whatever the scale; TransformPoint
    /// also scales and moves.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about local axes (or world axes when <paramref name="worldSpace"/>).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // The right-hand factor of a quaternion product acts first: q on the left turns about
        // world axes, q on the right about the object's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>
    /// A target at this very position gives no direction, and LookRotation then returns identity.
    /// </summary>
    public void LookAt(Vector3 target) => Rotation = MathUtil.LookRotation(target - Position, Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as its own child; SetParent relies on
        // that to refuse parenting to itself.
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => Parent == null ? GameObject.Scene.RootIndexOf(GameObject) : Parent.children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (Parent == null) { GameObject.Scene.MoveRootToEnd(GameObject); return; }
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        // The index is clamped after the removal, so it counts only the other siblings: among
        // three children, 5 becomes 2, the last place.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    /// <summary>Finds a descendant by a "a/b/c" path of names, inactive objects included.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        // Start may equal the length, so an empty path or a trailing '/' yields an empty segment,
        // which is skipped: "" returns this transform and "a//b" equals "a/b".
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var name = path.AsSpan(start, end - start);
            if (name.Length > 0)
            {
                Transform? next = null;
                // The first live match in sibling order is final. With two children named "a",
                // "a/b" fails if only the second holds "b".
                foreach (var c in current.children)
                {
                    if (!c.GameObject.IsDestroyed && name.SequenceEqual(c.GameObject.Name)) { next = c; break; }
                }
                if (next == null) return null;
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants (not this one) for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            // A destroyed object is not returned itself, but its descendants are still searched.
            if (c.GameObject.Name == name && !c.GameObject.IsDestroyed) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Path of names from the scene root, e.g. "Canvas/MainUi/Start".</summary>
    public string GetPath() => Parent == null ? GameObject.Name : Parent.GetPath() + "/" + GameObject.Name;

    /// <summary>
    /// Moves under a new parent (null for the scene root). With <paramref name="worldPositionStays"/> the
    /// world pose is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");
        if (parent != null && parent.GameObject.Scene != GameObject.Scene)
            throw new InvalidOperationException("Cannot parent across scenes.");

        // World pose and active state must be read before relinking, while the old parent still
        // defines them.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        if (Parent != null) Parent.children.Remove(this);
        else GameObject.Scene.RemoveRoot(GameObject);

        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else GameObject.Scene.AddRoot(GameObject);
        GameObject.Scene.HierarchyVersion++;

        if (worldPositionStays)
        {
            // Writes the fields, not the properties, so the subtree is marked dirty once, below,
            // rather than once per value.
            localPosition = parent == null ? pos : Vector3.Transform(pos, parent.WorldToLocal);
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // Per axis, a world scale of 2 under a parent scale of 4 becomes 0.5 locally.
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// A parent axis scaled to zero cannot be divided out, so the world scale is kept instead of
    /// producing infinity or NaN.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    /// <summary>
    /// Does not stop at transforms that are already dirty: Version must rise on every change, and
    /// the physics grid must hear of each move of an object with registered colliders.
    /// </summary>
    private void MarkDirty()
    {
        Version++;
        dirty = true;
        if (GameObject.RegisteredColliders > 0) GameObject.Scene.Physics.Grid.NoteMoved(GameObject);
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Recompute()
    {
        // Vectors multiply from the left, so scale acts first and translation last: with scale 2
        // and position (10,0,0), local point (1,0,0) lands at (12,0,0).
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent == null)
        {
            world = local;
            worldRotation = localRotation;
        }
        else
        {
            world = local * Parent.LocalToWorld;
            // Composed from rotations alone, so scale in the matrix cannot distort it; normalizing
            // stops rounding error from building up down the tree.
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }
        dirty = false;
    }

    /// <summary>
    /// The live list, not a copy: reparenting or reordering children during a foreach over it makes
    /// the enumeration throw.
    /// </summary>
    internal List<Transform> ChildList => children;
}
