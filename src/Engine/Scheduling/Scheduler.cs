/*
 * Runs delayed calls and enumerator-based routines for one scene from two lists that Tick walks
 * once a frame. Invoke and Start append to the lists, while cancelling and stopping only set a
 * flag, so callbacks can call in while Tick is indexing them. Tick fires due calls first, then
 * advances each routine whose wait is over, and only afterwards removes what is flagged. Advance
 * runs a routine to its next yield and records the wait, which IsWaiting tests on later ticks.
 */
using System.Collections;

namespace Huedasher.Engine;

/// <summary>
/// Delayed calls and waiting routines of one scene, each owned by a component and dropped when the owner
/// is disabled or destroyed. Runs once per frame after Update.
/// </summary>
public sealed class Scheduler
{
    private struct Invocation
    {
        public Component Owner;
        public Action Method;
        public float Due;
        public float Repeat;
        public bool Dead;
    }

    private sealed class Routine
    {
        public readonly Stack<IEnumerator> Stack = new();
        public Coroutine Handle = null!;
        /// <summary>
        /// Negative infinity means no time wait, since no clock value is below it.
        /// </summary>
        public float WaitUntilGame = float.NegativeInfinity;
        public float WaitUntilReal = float.NegativeInfinity;
        public int ResumeFrame;
        public Func<bool>? WaitPredicate;
        public Coroutine? WaitFor;
    }

    private readonly Scene scene;
    private readonly List<Invocation> invocations = new();
    private readonly List<Routine> routines = new();
    private readonly Stack<Routine> routinePool = new();

    internal Scheduler(Scene scene) => this.scene = scene;

    public int PendingInvokes => invocations.Count;
    public int RunningCoroutines => routines.Count;

    /// <summary>
    /// A negative delay counts as 0, and a repeat of 0 or less means a single call. A call added by
    /// another delayed call waits for the next Tick even when already due, because Tick fixes its
    /// count beforehand.
    /// </summary>
    internal void Invoke(Component owner, Action method, float delay, float repeat)
    {
        if (owner.IsDestroyed) return;
        invocations.Add(new Invocation { Owner = owner, Method = method, Due = scene.Time.Time + MathF.Max(0f, delay), Repeat = repeat });
    }

    /// <summary>
    /// A null method matches all calls of the owner. Delegates compare by target and method, so a
    /// newly made delegate for the same method also matches.
    /// </summary>
    internal void CancelInvoke(Component owner, Action? method)
    {
        for (int i = 0; i < invocations.Count; i++)
        {
            var inv = invocations[i];
            if (inv.Owner == owner && (method == null || inv.Method.Equals(method)))
            {
                inv.Dead = true;
                invocations[i] = inv;
            }
        }
    }

    /// <summary>
    /// A one-shot call is flagged before it runs, so its own entry no longer counts while it
    /// executes; a repeating entry still does.
    /// </summary>
    internal bool IsInvoking(Component owner, Action method)
    {
        foreach (var inv in invocations)
            if (!inv.Dead && inv.Owner == owner && inv.Method.Equals(method)) return true;
        return false;
    }

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var handle = new Coroutine(owner);
        if (!owner.IsActiveAndEnabled)
        {
            scene.Log.Warning($"Routine not started: '{owner.GameObject.Name}' ({owner.GetType().Name}) is inactive.");
            handle.IsRunning = false;
            return handle;
        }
        var r = routinePool.Count > 0 ? routinePool.Pop() : new Routine();
        r.Handle = handle;
        r.Stack.Push(routine);
        routines.Add(r);
        // Like the engines players know: the routine runs to its first yield at once.
        Advance(r);
        return handle;
    }

    internal void Stop(Coroutine? handle)
    {
        if (handle == null) return;
        handle.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Handle.Owner == owner) r.Handle.IsRunning = false;
    }

    internal void StopOwner(Component owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    internal void Tick()
    {
        float now = scene.Time.Time;
        int count = invocations.Count;
        for (int i = 0; i < count; i++)
        {
            var inv = invocations[i];
            if (inv.Dead || now + 1e-6f < inv.Due) continue;
            // Due moves by the interval rather than from now, which keeps the rhythm: with Due
            // 1.0, Repeat 0.5 and now 2.2 it fires once, becomes 1.5 and fires again on the next
            // Tick.
            if (inv.Repeat > 0f) inv.Due += inv.Repeat;
            else inv.Dead = true;
            // Stored before the call, because the method may cancel itself and a later write would
            // undo its Dead flag.
            invocations[i] = inv;
            if (inv.Owner.IsDestroyed) { inv.Dead = true; invocations[i] = inv; continue; }
            try { inv.Method(); }
            catch (Exception ex) { ReportFailure(inv.Owner, "delayed call", ex); }
        }
        invocations.RemoveAll(static i => i.Dead);

        // Taken after the delayed calls, so routines they start are included, while routines
        // started by the loop below wait for the next Tick.
        int rc = routines.Count;
        for (int i = 0; i < rc; i++)
        {
            var r = routines[i];
            if (!r.Handle.IsRunning) continue;
            if (IsWaiting(r)) continue;
            Advance(r);
        }
        // Backwards, so RemoveAt shifts only entries already visited. References are cleared so
        // that pooled objects keep no finished enumerators or predicates alive.
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            var r = routines[i];
            if (r.Handle.IsRunning) continue;
            routines.RemoveAt(i);
            r.Stack.Clear();
            r.WaitPredicate = null;
            r.WaitFor = null;
            routinePool.Push(r);
        }
    }

    private bool IsWaiting(Routine r)
    {
        // A routine that yields null at frame 10 has ResumeFrame 11, so a Tick still in frame 10
        // does not step it again.
        if (scene.Time.FrameCount < r.ResumeFrame) return true;
        if (scene.Time.Time + 1e-6f < r.WaitUntilGame) return true;
        if (scene.Time.RealTime + 1e-6f < r.WaitUntilReal) return true;
        // The awaited routine may have finished earlier in this same Tick; if it sits later in the
        // list, the waiter resumes on the next one.
        if (r.WaitFor != null) { if (r.WaitFor.IsRunning) return true; r.WaitFor = null; }
        if (r.WaitPredicate != null)
        {
            bool done;
            try { done = r.WaitPredicate(); }
            catch (Exception ex) { ReportFailure(r.Handle.Owner, "wait condition", ex); r.Handle.IsRunning = false; return true; }
            if (!done) return true;
            r.WaitPredicate = null;
        }
        return false;
    }

    private void Advance(Routine r)
    {
        r.WaitUntilGame = float.NegativeInfinity;
        r.WaitUntilReal = float.NegativeInfinity;
        r.ResumeFrame = 0;
        while (r.Handle.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                ReportFailure(r.Handle.Owner, "routine", ex);
                r.Handle.IsRunning = false;
                return;
            }
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: r.ResumeFrame = scene.Time.FrameCount + 1; return;
                case WaitForSeconds w: r.WaitUntilGame = scene.Time.Time + w.Seconds; return;
                case WaitForSecondsRealtime w: r.WaitUntilReal = scene.Time.RealTime + w.Seconds; return;
                // Zero or negative counts wait one frame; 3 at frame 10 gives 13.
                case WaitForFrames w: r.ResumeFrame = scene.Time.FrameCount + Math.Max(1, w.Frames); return;
                case WaitUntil w: r.WaitPredicate = w.Predicate; return;
                case Coroutine c: r.WaitFor = c; return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                default: r.ResumeFrame = scene.Time.FrameCount + 1; return;
            }
        }
        if (r.Stack.Count == 0) r.Handle.IsRunning = false;
    }

    private void ReportFailure(Component owner, string what, Exception ex)
    {
        scene.Log.Error($"{owner.GetType().Name} {what} on '{owner.GameObject.Transform.GetPath()}' failed: {ex}");
        if (scene.RethrowExceptions) throw new InvalidOperationException($"{what} failed", ex);
    }
}
