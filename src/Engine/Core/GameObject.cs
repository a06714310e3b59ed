/*
 * A scene node that stores its components and searches them on itself, down its children or up its
 * parents. Changes of state go through the scene's Lifecycle: AddComponent hands it the new
 * component, and it calls back AttachComponent before any handler runs. SetActive compares the
 * effective active state before and after the change, and reports only a real difference. A
 * destroyed component can remain in the list for a while, so the typed lookups skip it.
 */
namespace Huedasher.Engine;

/// <summary>A node of the scene: name, tag, layer, active flag, a transform and its components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer { get; set; }

    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set once the object is queued for the end of the frame, so a second request does not queue
    /// it again; until then it still counts as alive.
    /// </summary>
    internal bool PendingDestroy;

    /// <summary>True while a template is being built: lifecycle calls wait until the whole tree exists.</summary>
    internal bool UnderConstruction;

    /// <summary>Enabled colliders on this object; while any, the physics grid hears about moves.</summary>
    internal int RegisteredColliders;
    internal bool ColliderMoveQueued;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Walks up to the root, where a single inactive or unfinished ancestor is enough for false.
    /// Only this object's own IsDestroyed is read, which suffices because destruction flags the
    /// whole subtree.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf || t.GameObject.UnderConstruction) return false;
            return !IsDestroyed;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];
    /// <summary>
    /// The live list, not a copy: Lifecycle copies its entries before it calls handlers, which may
    /// add or remove components.
    /// </summary>
    internal List<Component> ComponentList => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Must be read before the flag changes. Under an inactive parent both readings are false,
        // so switching a child on there calls no handler.
        bool was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now != wasActive) Scene.Lifecycle.OnActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Scene.Lifecycle.Add(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create component '{type.Name}'."));
        return Scene.Lifecycle.Add(this, c);
    }

    /// <summary>
    /// Sets the back reference first, since Awake and the component's shortcuts to Scene and
    /// Transform depend on it.
    /// </summary>
    internal void AttachComponent(Component c)
    {
        c.GameObject = this;
        components.Add(c);
    }

    internal void DetachComponent(Component c) => components.Remove(c);

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface or a base class, as
    /// the test is a type pattern.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, which lets GetComponentsInChildren gather
    /// a whole tree in one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch. Otherwise the search goes depth
        // first, this object before its children.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and ignores the active state on the way up.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
