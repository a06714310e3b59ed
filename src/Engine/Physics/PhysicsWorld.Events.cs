using System.Numerics;

namespace Huedasher.Engine;

public sealed partial class PhysicsWorld
{
    private enum Phase : byte { Enter, Stay, Exit }

    /// <summary>A callback owed after the step, copied out of its pair so dropping the pair mid-dispatch is safe.</summary>
    private struct PendingEvent
    {
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public int GenerationA, GenerationB;
        public bool IsTrigger;
        public Phase Phase;
        public ContactPoint Contact;
        public Vector3 RelativeVelocity;
    }

    private readonly Dictionary<long, ContactPair> pairMap = new();
    private readonly List<ContactPair> pairs = new();
    private readonly Stack<ContactPair> pairPool = new();
    private PendingEvent[] events = new PendingEvent[32];
    private int eventCount;
    private readonly List<Component> receivers = new();
    private readonly Collision dispatchCollision = new();
    private Collider? dispatchOther;

    /// <summary>Pairs currently touching or overlapping (for tests and debugging).</summary>
    public int ActivePairCount => pairs.Count;

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Marks a pair as touching this step; <paramref name="contact"/>'s normal points towards <paramref name="a"/>.</summary>
    private void TouchPair(Collider a, Collider b, Rigidbody? bodyA, Rigidbody? bodyB, bool trigger, ContactPoint contact, Vector3 relativeVelocity)
    {
        long key = PairKey(a.Id, b.Id);
        if (!pairMap.TryGetValue(key, out var p))
        {
            p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            p.Key = key;
            p.A = a;
            p.B = b;
            p.GenerationA = a.Generation;
            p.GenerationB = b.Generation;
            p.Entered = false;
            p.TouchedStep = 0;
            pairMap.Add(key, p);
            pairs.Add(p);
        }
        if (p.IsTrigger != trigger)
        {
            // A collider switched between trigger and solid while touching: this is a new kind of contact.
            p.IsTrigger = trigger;
            p.Entered = false;
        }
        if (p.A != a)
        {
            // Found from the other side: keep the pair's own orientation.
            contact = contact with { Normal = -contact.Normal };
            relativeVelocity = -relativeVelocity;
            (bodyA, bodyB) = (bodyB, bodyA);
        }
        p.BodyA = bodyA;
        p.BodyB = bodyB;
        p.Contact = contact;
        if (p.TouchedStep != stepIndex)
        {
            // The first touch of a step carries the impact velocity, before push-out removed it.
            p.TouchedStep = stepIndex;
            p.RelativeVelocity = relativeVelocity;
        }
    }

    /// <summary>Silently forgets pairs of a collider or a body (no Exit: the collider is gone, not separated).</summary>
    private void DropPairs(Collider? collider, Rigidbody? body)
    {
        int w = 0;
        for (int r = 0; r < pairs.Count; r++)
        {
            var p = pairs[r];
            bool drop = (collider != null && (p.A == collider || p.B == collider))
                || (body != null && (p.BodyA == body || p.BodyB == body));
            if (!drop) { pairs[w++] = p; continue; }
            pairMap.Remove(p.Key);
            p.Clear();
            pairPool.Push(p);
        }
        if (w < pairs.Count) pairs.RemoveRange(w, pairs.Count - w);
    }

    /// <summary>Turns this step's touches into Enter/Stay, and last step's pairs not touched into Exit.</summary>
    private void CollectEvents()
    {
        eventCount = 0;
        int w = 0;
        for (int r = 0; r < pairs.Count; r++)
        {
            var p = pairs[r];
            Phase phase;
            if (p.TouchedStep == stepIndex)
            {
                phase = p.Entered ? Phase.Stay : Phase.Enter;
                p.Entered = true;
                pairs[w++] = p;
            }
            else phase = Phase.Exit;

            if (eventCount == events.Length) Array.Resize(ref events, eventCount * 2);
            ref var e = ref events[eventCount++];
            e.A = p.A;
            e.B = p.B;
            e.BodyA = p.BodyA;
            e.BodyB = p.BodyB;
            e.GenerationA = p.GenerationA;
            e.GenerationB = p.GenerationB;
            e.IsTrigger = p.IsTrigger;
            e.Phase = phase;
            e.Contact = p.Contact;
            e.RelativeVelocity = p.RelativeVelocity;

            if (phase == Phase.Exit)
            {
                pairMap.Remove(p.Key);
                p.Clear();
                pairPool.Push(p);
            }
        }
        if (w < pairs.Count) pairs.RemoveRange(w, pairs.Count - w);
    }

    private static bool Alive(Collider c, int generation) => c.WorldIndex >= 0 && c.Generation == generation;

    /// <summary>
    /// Delivers the step's callbacks, A side then B side. Handlers may disable colliders or destroy
    /// objects: a pair whose collider left the world is skipped from then on.
    /// </summary>
    private void Dispatch()
    {
        int count = eventCount;
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (!Alive(events[i].A, events[i].GenerationA) || !Alive(events[i].B, events[i].GenerationB)) continue;
                DeliverSide(i, true);
                DeliverSide(i, false);
            }
        }
        finally
        {
            // Release references so destroyed objects are not kept alive by the event buffer.
            Array.Clear(events, 0, count);
            eventCount = 0;
            dispatchOther = null;
            dispatchCollision.Set(null!, null, default, default);
            receivers.Clear();
        }
    }

    private void DeliverSide(int index, bool sideA)
    {
        ref readonly var e = ref events[index];
        var receiver = sideA ? e.A : e.B;
        var other = sideA ? e.B : e.A;
        var receiverBody = sideA ? e.BodyA : e.BodyB;
        if (e.IsTrigger) dispatchOther = other;
        else
        {
            var contact = sideA ? e.Contact : e.Contact with { Normal = -e.Contact.Normal };
            dispatchCollision.Set(other, sideA ? e.BodyB : e.BodyA, contact, sideA ? e.RelativeVelocity : -e.RelativeVelocity);
        }
        DeliverTo(receiver.GameObject, index);
        if (receiverBody != null && receiverBody.GameObject != receiver.GameObject) DeliverTo(receiverBody.GameObject, index);
    }

    private static Lifecycle.PhysicsHandlers Wanted(bool trigger, Phase phase) => (trigger, phase) switch
    {
        (true, Phase.Enter) => Lifecycle.PhysicsHandlers.TriggerEnter,
        (true, Phase.Stay) => Lifecycle.PhysicsHandlers.TriggerStay,
        (true, _) => Lifecycle.PhysicsHandlers.TriggerExit,
        (false, Phase.Enter) => Lifecycle.PhysicsHandlers.CollisionEnter,
        (false, Phase.Stay) => Lifecycle.PhysicsHandlers.CollisionStay,
        _ => Lifecycle.PhysicsHandlers.CollisionExit,
    };

    private void DeliverTo(GameObject go, int index)
    {
        receivers.Clear();
        receivers.AddRange(go.ComponentList); // snapshot: handlers may add or remove components
        for (int i = 0; i < receivers.Count; i++)
        {
            ref readonly var e = ref events[index];
            if (!Alive(e.A, e.GenerationA) || !Alive(e.B, e.GenerationB)) break;
            var c = receivers[i];
            if ((Lifecycle.HandlersOf(c) & Wanted(e.IsTrigger, e.Phase)) == 0) continue;
            if (!c.IsActiveAndEnabled) continue;
            var lifecycle = scene.Lifecycle;
            if (e.IsTrigger)
            {
                switch (e.Phase)
                {
                    case Phase.Enter: lifecycle.Guard(c, "OnTriggerEnter", static x => x.OnTriggerEnter(x.Scene.Physics.dispatchOther!)); break;
                    case Phase.Stay: lifecycle.Guard(c, "OnTriggerStay", static x => x.OnTriggerStay(x.Scene.Physics.dispatchOther!)); break;
                    default: lifecycle.Guard(c, "OnTriggerExit", static x => x.OnTriggerExit(x.Scene.Physics.dispatchOther!)); break;
                }
            }
            else
            {
                switch (e.Phase)
                {
                    case Phase.Enter: lifecycle.Guard(c, "OnCollisionEnter", static x => x.OnCollisionEnter(x.Scene.Physics.dispatchCollision)); break;
                    case Phase.Stay: lifecycle.Guard(c, "OnCollisionStay", static x => x.OnCollisionStay(x.Scene.Physics.dispatchCollision)); break;
                    default: lifecycle.Guard(c, "OnCollisionExit", static x => x.OnCollisionExit(x.Scene.Physics.dispatchCollision)); break;
                }
            }
        }
        receivers.Clear();
    }
}
