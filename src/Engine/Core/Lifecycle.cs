/*
 * Decides when each component of a scene receives its calls. Add attaches a component, enters it
 * in the phase lists its type needs and activates it if its object is active; Activate and
 * Deactivate then pair OnEnable with OnDisable and queue Start. The phase runs skip whatever
 * RunStarts has not started yet, and ProcessDestroys empties the destroy queues and closes the
 * holes left in the lists. Handlers are game code that may call back in here, so loops walk copies
 * or swapped lists, and flags on the component are set before the call they guard.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Huedasher.Engine;

/// <summary>
/// Drives component call order for one scene: awake/enable/start bookkeeping, the per-phase update
/// lists (only components whose type overrides a phase are listed) and end-of-frame destruction.
/// </summary>
internal sealed class Lifecycle
{
    [Flags]
    private enum Phases { None = 0, Fixed = 1, Update = 2, Late = 4 }

    /// <summary>
    /// Both caches are static and so shared by all scenes, hence the concurrent type. A detector
    /// may run twice for one type in a race, which is harmless because its result depends on the
    /// type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Phases> PhaseCache = new();
    private static readonly ConcurrentDictionary<Type, PhysicsHandlers> HandlerCache = new();

    /// <summary>Physics messages a component type overrides; the others are never delivered to it.</summary>
    [Flags]
    internal enum PhysicsHandlers
    {
        None = 0,
        CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4,
        TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
    }

    internal static PhysicsHandlers HandlersOf(Component c)
    {
        // Asked for every component of both objects at every contact; the type table is read once per component.
        if (c.PhysicsHandlerBits < 0) c.PhysicsHandlerBits = (int)HandlerCache.GetOrAdd(c.GetType(), DetectHandlers);
        // Zero is a valid stored result, meaning no physics handlers, which is why the lookup
        // above tests for a negative value.
        return (PhysicsHandlers)c.PhysicsHandlerBits;
    }

    private static PhysicsHandlers DetectHandlers(Type t)
    {
        var h = PhysicsHandlers.None;
        if (OverridesOne(t, nameof(Component.OnCollisionEnter), typeof(Collision))) h |= PhysicsHandlers.CollisionEnter;
        if (OverridesOne(t, nameof(Component.OnCollisionStay), typeof(Collision))) h |= PhysicsHandlers.CollisionStay;
        if (OverridesOne(t, nameof(Component.OnCollisionExit), typeof(Collision))) h |= PhysicsHandlers.CollisionExit;
        if (OverridesOne(t, nameof(Component.OnTriggerEnter), typeof(Collider))) h |= PhysicsHandlers.TriggerEnter;
        if (OverridesOne(t, nameof(Component.OnTriggerStay), typeof(Collider))) h |= PhysicsHandlers.TriggerStay;
        if (OverridesOne(t, nameof(Component.OnTriggerExit), typeof(Collider))) h |= PhysicsHandlers.TriggerExit;
        return h;
    }

    private static bool OverridesOne(Type t, string name, Type argument)
    {
        // Reflection returns the most derived version of the method, so its declaring type is
        // still Component only when no class in between overrides it.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { argument });
        return m != null && m.DeclaringType != typeof(Component);
    }

    private readonly Scene scene;
    // In the order components were added; a destroyed one leaves a hole until the end of the frame.
    private readonly SlotList<Component> fixedList = new(static c => ref c.FixedSlot);
    private readonly SlotList<Component> updateList = new(static c => ref c.UpdateSlot);
    private readonly SlotList<Component> lateList = new(static c => ref c.LateSlot);
    /// <summary>
    /// Components waiting for Start collect here while startBatch holds those being started, so a
    /// Start that enables other components does not disturb the running loop.
    /// </summary>
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    /// <summary>
    /// These two lists trade places on each destroy pass: handlers fill one while the other is
    /// walked.
    /// </summary>
    private List<GameObject> destroyQueue = new();
    private List<GameObject> destroyBatch = new();
    /// <summary>
    /// A pool of scratch lists. OnActiveChanged can nest through handlers, and each level needs a
    /// list of its own, so a single shared list would be overwritten in mid-walk.
    /// </summary>
    private readonly Stack<List<Component>> componentLists = new();
    private readonly List<Component> componentDestroyQueue = new();
    /// <summary>
    /// Exactly one of obj and comp is set. The due moment is in scaled game time, so a time scale
    /// of 0 holds these back too.
    /// </summary>
    private readonly List<(GameObject? obj, Component? comp, float due)> delayed = new();

    public Lifecycle(Scene scene) => this.scene = scene;

    private List<Component> RentComponents() => componentLists.Count > 0 ? componentLists.Pop() : new List<Component>(32);

    private void ReturnComponents(List<Component> list)
    {
        list.Clear();
        componentLists.Push(list);
    }

    /// <summary>Entries the phase lists wrote, cleared or moved (linearity checks).</summary>
    internal long RegistryWork => fixedList.Work + updateList.Work + lateList.Work;

    /// <summary>Components alive in the scene (for leak checks in tests and soak runs).</summary>
    public int LiveComponents { get; private set; }

    public Component Add(GameObject go, Component c)
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{go.Name}'.");
        // Attaching comes first because Awake needs GameObject. The phase lists are filled before
        // Activate, so a component added from inside this one's Awake comes after it in the update
        // order.
        go.AttachComponent(c);
        LiveComponents++;
        var phases = PhaseCache.GetOrAdd(c.GetType(), DetectPhases);
        if ((phases & Phases.Fixed) != 0) fixedList.Add(c);
        if ((phases & Phases.Update) != 0) updateList.Add(c);
        if ((phases & Phases.Late) != 0) lateList.Add(c);
        // On an inactive object even Awake waits, until OnActiveChanged reaches the component.
        if (go.ActiveInHierarchy) Activate(c);
        return c;
    }

    private static Phases DetectPhases(Type t)
    {
        var p = Phases.None;
        if (Overrides(t, nameof(Component.FixedUpdate))) p |= Phases.Fixed;
        if (Overrides(t, nameof(Component.Update))) p |= Phases.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) p |= Phases.Late;
        return p;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Awake (first time) and OnEnable for a component whose object is active.</summary>
    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awakened)
        {
            // Set before the call, so an Awake that toggles Enabled and lands here again does not
            // run twice.
            c.Awakened = true;
            Guard(c, "Awake", static x => x.Awake());
        }
        // Everything is tested afresh, since Awake may have disabled or destroyed the component or
        // switched its object off. EnabledCalled keeps OnEnable from repeating without an
        // OnDisable in between.
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            Guard(c, "OnEnable", static x => x.OnEnable());
            // Start happens once in a lifetime, so a component enabled again later is not queued.
            // QueuedForStart prevents a double entry when it is switched off and on before its
            // first frame.
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                startQueue.Add(c);
            }
        }
    }

    private void Deactivate(Component c)
    {
        // OnDisable goes only to a component that had its OnEnable, so callers may pass any
        // component, even one that never woke.
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Guard(c, "OnDisable", static x => x.OnDisable());
        // Comes after OnDisable, so it also follows anything that handler scheduled.
        scene.Scheduler.StopOwner(c);
    }

    /// <summary>
    /// Called by the Enabled setter after the flag has changed. Enabling a component on an inactive
    /// object ends in Deactivate, which returns at once.
    /// </summary>
    public void RefreshEnabled(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy) Activate(c);
        else Deactivate(c);
    }

    public void OnActiveChanged(GameObject root, bool nowActive)
    {
        // Snapshot: handlers may add, remove or reparent (and nest this call) while we walk.
        var list = RentComponents();
        CollectComponents(root, list, nowActive);
        foreach (var c in list)
        {
            // The object is tested again because an earlier handler in this walk may have switched
            // part of the tree off.
            if (nowActive) { if (c.GameObject.ActiveInHierarchy) Activate(c); }
            else Deactivate(c);
        }
        ReturnComponents(list);
    }

    private static void CollectComponents(GameObject go, List<Component> into, bool activating)
    {
        // When activating, inactive sub-branches stay asleep.
        if (activating && !go.ActiveSelf) return;
        // Parents come before their children. When deactivating, sleeping branches are collected
        // as well; Deactivate passes over their components, and DestroyObjectNow needs them for
        // OnDestroy.
        into.AddRange(go.ComponentList);
        foreach (var child in go.Transform.ChildList) CollectComponents(child.GameObject, into, activating);
    }

    /// <summary>Builds a template tree without lifecycle calls, then wakes it in tree order.</summary>
    public void FinishConstruction(GameObject root)
    {
        // Normally false here, because an object under construction never counts as active.
        // Clearing the flags then makes the tree active in one step, unless the root or an
        // ancestor is switched off.
        bool wasActive = root.ActiveInHierarchy;
        SetConstructing(root, false);
        if (!wasActive && root.ActiveInHierarchy) OnActiveChanged(root, true);
    }

    internal static void SetConstructing(GameObject go, bool value)
    {
        go.UnderConstruction = value;
        foreach (var c in go.Transform.ChildList) SetConstructing(c.GameObject, value);
    }

    public void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startBatch.Clear();
        // Works on a copy, so components queued by a Start handler wait for the next RunStarts
        // call.
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var c in startBatch)
        {
            // Cleared before the checks, so a component skipped as inactive can be queued again.
            c.QueuedForStart = false;
            if (c.IsDestroyed || c.Started) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again on the next enable
            // Set before the call, so a Start that throws is not tried again and the component
            // still gets its updates.
            c.Started = true;
            Guard(c, "Start", static x => x.Start());
        }
        startBatch.Clear();
    }

    public void RunFixedUpdate() => Run(fixedList, Phases.Fixed);
    public void RunUpdate() => Run(updateList, Phases.Update);
    public void RunLateUpdate() => Run(lateList, Phases.Late);

    private void Run(SlotList<Component> list, Phases phase)
    {
        // The count is taken once, so components added during the run wait for the next one. A
        // removed component leaves a null hole instead of shifting the rest, and the indexes stay
        // valid.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            // EnabledCalled is read rather than Enabled, so a component gets updates only between
            // its OnEnable and OnDisable.
            if (c == null || !c.Started || !c.EnabledCalled) continue;
            switch (phase)
            {
                case Phases.Fixed: Guard(c, "FixedUpdate", static x => x.FixedUpdate()); break;
                case Phases.Update: Guard(c, "Update", static x => x.Update()); break;
                default: Guard(c, "LateUpdate", static x => x.LateUpdate()); break;
            }
        }
    }

    /// <summary>
    /// Runs one lifecycle call. An exception in game code is logged with the object and method and the
    /// frame goes on, as a player would expect from a finished game.
    /// </summary>
    internal void Guard(Component c, string method, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex)
        {
            scene.Log.Error($"{c.GetType().Name}.{method} on '{c.GameObject.Transform.GetPath()}' failed: {ex}");
            // Rethrowing abandons the rest of the current phase; otherwise the failure costs only
            // this one call.
            if (scene.RethrowExceptions) throw;
        }
    }

    public void QueueDestroy(GameObject go, float delay)
    {
        if (go.IsDestroyed) return;
        // A delayed request does not set PendingDestroy, so an immediate one can still overtake
        // it. When the delayed entry later falls due, the IsDestroyed test above drops it.
        if (delay > 0f) { delayed.Add((go, null, scene.Time.Time + delay)); return; }
        if (go.PendingDestroy) return;
        go.PendingDestroy = true;
        destroyQueue.Add(go);
    }

    public void QueueDestroy(Component c, float delay)
    {
        if (c.IsDestroyed) return;
        if (delay > 0f) { delayed.Add((null, c, scene.Time.Time + delay)); return; }
        if (c.PendingDestroy) return;
        c.PendingDestroy = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>End of frame: delayed destroys that are due, then every queued destroy (and those their handlers queue).</summary>
    public void ProcessDestroys()
    {
        float now = scene.Time.Time;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            var d = delayed[i];
            // The small tolerance keeps float rounding in the summed clock from postponing a
            // destroy by a frame.
            if (now + 1e-6f < d.due) continue;
            delayed.RemoveAt(i);
            if (d.obj != null) QueueDestroy(d.obj, 0f);
            else if (d.comp != null) QueueDestroy(d.comp, 0f);
        }

        // At most 64 passes, so handlers that keep queuing new destroys cannot hang the frame;
        // what is left stays queued for the next call.
        int guard = 0;
        while ((destroyQueue.Count > 0 || componentDestroyQueue.Count > 0) && guard++ < 64)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var comps = RentComponents();
                // Copied before the walk, because OnDestroy may queue further components; the next
                // pass takes those.
                comps.AddRange(componentDestroyQueue);
                componentDestroyQueue.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
                ReturnComponents(comps);
            }
            // Swapping the lists gives handlers an empty queue to add to while the batch is
            // walked.
            if (destroyQueue.Count > 0)
            {
                (destroyBatch, destroyQueue) = (destroyQueue, destroyBatch);
                foreach (var go in destroyBatch) DestroyObjectNow(go);
                destroyBatch.Clear();
            }
        }

        // Holes are closed only after every pass is done, when this method no longer calls any
        // handler.
        fixedList.Compact();
        updateList.Compact();
        lateList.Compact();
    }

    /// <summary>Destroys at once, skipping the end-of-frame wait (tools and scene teardown only).</summary>
    public void DestroyImmediate(GameObject go)
    {
        DestroyObjectNow(go);
        fixedList.Compact();
        updateList.Compact();
        lateList.Compact();
    }

    private void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // The whole tree gets OnDisable before any part of it gets OnDestroy, while all its
        // objects are still linked and unmarked.
        if (go.ActiveInHierarchy) OnActiveChanged(go, false);
        var comps = RentComponents();
        // Passing false collects inactive branches too, so components there that once woke still
        // get their OnDestroy.
        CollectComponents(go, comps, false);
        foreach (var c in comps) FinishComponent(c);
        ReturnComponents(comps);
        MarkDestroyed(go);
        var parent = go.Transform.Parent;
        // Only the top object is unlinked; its descendants stay attached to it and are marked
        // destroyed along with it.
        if (parent != null) parent.ChildList.Remove(go.Transform);
        else scene.RemoveRoot(go);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        go.PendingDestroy = true;
        foreach (var child in go.Transform.ChildList) MarkDestroyed(child.GameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        FinishComponent(c);
        // Needed only when the object lives on; destroying a whole object leaves its component
        // list as it is.
        c.GameObject.DetachComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        // A component that never woke gets no OnDestroy, which keeps the two calls paired.
        if (c.Awakened) Guard(c, "OnDestroy", static x => x.OnDestroy());
        // Set after OnDestroy, so the handler can still find this component through the lookups.
        c.IsDestroyed = true;
        c.PendingDestroy = true;
        LiveComponents--;
        // Repeated here because Deactivate returns early for a component that was not enabled, and
        // OnDestroy may have scheduled something since.
        scene.Scheduler.StopOwner(c);
        // Called on all three lists whichever phases the type overrides, so Remove has to accept a
        // component that was never listed.
        fixedList.Remove(c);
        updateList.Remove(c);
        lateList.Remove(c);
    }
}
