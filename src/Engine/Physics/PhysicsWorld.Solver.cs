/*
 * Moves dynamic bodies through the world box by box and reports what each one touches. MoveDynamic
 * loads the body's boxes, gathers nearby obstacles once, then alternates small moves, push-outs
 * and trigger tests before a last contact pass at the final pose. DetectKinematic does only the
 * detection for a body that is not moved here, and DetectBodyPairs compares bodies with each
 * other, so it belongs after the moves. The candidate and shape buffers are shared scratch holding
 * one body at a time. Findings go through TouchPair, from which CollectEvents derives Enter, Stay
 * and Exit.
 */
using System.Numerics;

namespace Huedasher.Engine;

public sealed partial class PhysicsWorld
{
    // Penetration below this is left alone, so a body pushed exactly onto a surface does not jitter.
    private const float PenetrationSlop = 1e-5f;
    /// <summary>
    /// Each pass settles one overlap, so a body wedged in a corner needs a pass per surface.
    /// Overlap left after the last pass stays until the next sub-step or step.
    /// </summary>
    private const int ResolveIterations = 4;

    /// <summary>
    /// Snapshot of a nearby collider, taken once per body and reused by every sub-step.
    /// </summary>
    private struct Candidate
    {
        public Collider Collider;
        /// <summary>
        /// Null for a static collider; otherwise the kinematic body that owns the box.
        /// </summary>
        public Rigidbody? Body;
        public OrientedBox Box;
        public Bounds Aabb;
        /// <summary>
        /// False marks a static trigger: Resolve and DetectContacts pass over it, while
        /// DetectTriggers still reads it.
        /// </summary>
        public bool Obstacle;
    }

    /// <summary>
    /// Only the first candidateCount slots are valid; later ones may hold leftovers from an earlier
    /// body.
    /// </summary>
    private Candidate[] candidates = new Candidate[64];
    private int candidateCount;
    /// <summary>
    /// Entry k of both arrays belongs to rb.Colliders[k]. The stored centers stay at the loaded
    /// pose, so users copy a box and recenter it at pos + shapeOffsets[k].
    /// </summary>
    private OrientedBox[] shape = new OrientedBox[4];
    private Vector3[] shapeOffsets = new Vector3[4];

    /// <summary>Loads the body's collider boxes at its current pose; returns their combined bounds.</summary>
    private Bounds LoadShape(Rigidbody rb, Vector3 position, out float smallest)
    {
        var list = rb.Colliders;
        if (shape.Length < list.Count)
        {
            Array.Resize(ref shape, list.Count * 2);
            Array.Resize(ref shapeOffsets, list.Count * 2);
        }
        smallest = float.PositiveInfinity;
        // With no colliders this stays an empty box at the position and smallest stays infinite;
        // both callers handle that case separately.
        var bounds = new Bounds { Center = position };
        for (int k = 0; k < list.Count; k++)
        {
            shape[k] = list[k].WorldBox;
            shapeOffsets[k] = shape[k].Center - position;
            smallest = MathF.Min(smallest, shape[k].SmallestExtent);
            if (k == 0) bounds = shape[k].Aabb;
            else bounds.Encapsulate(shape[k].Aabb);
        }
        return bounds;
    }

    /// <summary>Static colliders, and for dynamic bodies the solid boxes of kinematic ones, near <paramref name="region"/>.</summary>
    private void GatherCandidates(Rigidbody rb, Bounds region, bool withKinematicObstacles)
    {
        // Grid.Query yields indices valid for both colliders and colliderBodies, which must
        // therefore stay parallel.
        candidateCount = 0;
        var near = Grid.Query(region);
        for (int n = 0; n < near.Length; n++)
        {
            int i = near[n];
            var c = colliders[i];
            var owner = colliderBodies[i];
            bool obstacle;
            if (owner == null) obstacle = true;
            else if (withKinematicObstacles && owner != rb && owner.IsKinematic) obstacle = true;
            else continue;
            ref readonly var aabb = ref c.WorldBounds;
            if (!aabb.Intersects(region)) continue;
            if (owner != null && c.IsTrigger) continue; // body-to-body triggers are found after all bodies moved
            if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidateCount * 2);
            ref var slot = ref candidates[candidateCount++];
            slot.Collider = c;
            slot.Body = owner;
            slot.Box = c.WorldBox;
            slot.Aabb = aabb;
            slot.Obstacle = obstacle && !c.IsTrigger;
        }
    }

    private void MoveDynamic(Rigidbody rb, float dt)
    {
        // Velocity is integrated before the move, so this step's gravity already counts in the
        // motion below.
        rb.IntegrateVelocity(Gravity, dt);
        var v = rb.Velocity;
        var pos = rb.Transform.Position;
        var start = pos;
        int shapeCount = rb.Colliders.Count;
        float skin = MathF.Max(ContactOffset, 0f);

        if (shapeCount == 0)
        {
            rb.Transform.Position = pos + v * dt;
            return;
        }

        var startBounds = LoadShape(rb, pos, out float smallest);
        var motion = v * dt;
        var region = startBounds;
        var end = startBounds;
        // Covers the start and end pose together, so one gather serves the whole path.
        end.Center += motion;
        region.Encapsulate(end);
        // Room for push-outs, which never exceed one sub-step's travel plus the skin.
        float maxStep = MathF.Max(smallest * 0.5f, 1e-4f);
        region.Expand(skin + maxStep);
        GatherCandidates(rb, region, true);

        // A sub-step aims to travel at most half the thinnest box, so that a move does not skip
        // over an obstacle. With a smallest extent of 0.2 the limit is 0.1, and a motion of 0.35
        // gives ceil(3.5) = 4 steps. The clamp below keeps at least one step, so a body with no
        // motion is still resolved and tested against triggers.
        int steps = (int)MathF.Ceiling(motion.Length() / maxStep);
        steps = Math.Clamp(steps, 1, Math.Max(1, MaxSubsteps));
        float h = dt / steps;

        for (int s = 0; s < steps; s++)
        {
            // Resolve may change v, so later sub-steps slide along a surface instead of driving
            // into it again.
            pos += rb.ApplyConstraints(v * h);
            Resolve(rb, ref pos, ref v, shapeCount);
            // Tested per sub-step, so a trigger entered and left within one step is still noticed.
            DetectTriggers(rb, pos, shapeCount);
        }

        rb.SetVelocityFromSolver(v);
        if (pos != start) rb.Transform.Position = pos;
        // Must follow Resolve: TouchPair keeps the velocity of the step's first touch, so this
        // pass refreshes the contact point without replacing the impact velocity.
        DetectContacts(rb, pos, shapeCount, skin, v);
    }

    /// <summary>Pushes the body out of the deepest overlap first, so a seam between two flush boards never reads as a wall.</summary>
    private void Resolve(Rigidbody rb, ref Vector3 pos, ref Vector3 v, int shapeCount)
    {
        for (int iter = 0; iter < ResolveIterations; iter++)
        {
            // Starting at the slop makes shallower overlaps lose the comparison below; if none is
            // deeper, bestShape stays -1 and the body counts as resolved.
            float bestDepth = PenetrationSlop;
            int bestShape = -1, bestCand = -1;
            var bestNormal = Vector3.Zero;
            for (int k = 0; k < shapeCount; k++)
            {
                if (rb.Colliders[k].IsTrigger) continue;
                var box = shape[k];
                box.Center = pos + shapeOffsets[k];
                var aabb = box.Aabb;
                for (int j = 0; j < candidateCount; j++)
                {
                    ref readonly var cand = ref candidates[j];
                    if (!cand.Obstacle || !cand.Aabb.Intersects(aabb)) continue;
                    if (!OrientedBox.Test(box, cand.Box, 0f, out var n, out float sep)) continue;
                    if (-sep > bestDepth)
                    {
                        bestDepth = -sep;
                        bestShape = k;
                        bestCand = j;
                        bestNormal = n;
                    }
                }
            }
            if (bestShape < 0) return;

            // The normal points from the obstacle to the body, so moving by the depth along it
            // brings the faces flush, unless constraints remove part of the push.
            var push = rb.ApplyConstraints(bestNormal * bestDepth);
            var impact = v;
            float into = Vector3.Dot(v, bestNormal);
            // Removes only the part of the velocity heading into the surface. With v = (3, -2, 0)
            // and normal (0, 1, 0), into is -2 and v becomes (3, 0, 0). A body already separating
            // keeps its velocity.
            if (into < 0f) v = rb.ApplyConstraints(v - bestNormal * into);
            pos += push;

            ref readonly var hit = ref candidates[bestCand];
            var moved = shape[bestShape];
            moved.Center = pos + shapeOffsets[bestShape];
            // The point is taken at the pushed-out pose, but the separation reports the depth
            // found before the push.
            var contact = MakeContact(moved, hit.Box, bestNormal, -bestDepth);
            var otherVelocity = hit.Body?.Velocity ?? Vector3.Zero;
            TouchPair(rb.Colliders[bestShape], hit.Collider, rb, hit.Body, false, contact, impact - otherVelocity);

            // The depth exceeds 1e-5, so a push shorter than 1e-6 means constraints cancelled it.
            // Another pass would find the same overlap; the touch is already recorded.
            if (push.LengthSquared() < 1e-12f) return; // frozen along the normal: nothing more to do
        }
    }

    private void DetectTriggers(Rigidbody rb, Vector3 pos, int shapeCount)
    {
        for (int k = 0; k < shapeCount; k++)
        {
            var col = rb.Colliders[k];
            var box = shape[k];
            box.Center = pos + shapeOffsets[k];
            var aabb = box.Aabb;
            for (int j = 0; j < candidateCount; j++)
            {
                ref readonly var cand = ref candidates[j];
                // Candidates with a body are left to DetectBodyPairs, and a pair of two solid
                // boxes is not a trigger matter.
                if (cand.Body != null || (!col.IsTrigger && !cand.Collider.IsTrigger)) continue;
                if (!cand.Aabb.Intersects(aabb)) continue;
                // Triggers need real overlap: faces that merely touch give a separation of 0 and
                // are rejected.
                if (!OrientedBox.Test(box, cand.Box, 0f, out var n, out float sep) || sep >= 0f) continue;
                TouchPair(col, cand.Collider, rb, null, true, MakeContact(box, cand.Box, n, sep), rb.Velocity);
            }
        }
    }

    /// <summary>Final pose: solid boxes within the contact offset stay in contact (resting, sliding along a wall).</summary>
    private void DetectContacts(Rigidbody rb, Vector3 pos, int shapeCount, float skin, Vector3 v)
    {
        for (int k = 0; k < shapeCount; k++)
        {
            var col = rb.Colliders[k];
            if (col.IsTrigger) continue;
            var box = shape[k];
            box.Center = pos + shapeOffsets[k];
            var aabb = box.Aabb;
            // Widened because Test below accepts gaps up to skin, which the exact bounds would
            // filter out first.
            aabb.Expand(skin);
            for (int j = 0; j < candidateCount; j++)
            {
                ref readonly var cand = ref candidates[j];
                if (!cand.Obstacle || !cand.Aabb.Intersects(aabb)) continue;
                if (!OrientedBox.Test(box, cand.Box, skin, out var n, out float sep)) continue;
                var otherVelocity = cand.Body?.Velocity ?? Vector3.Zero;
                TouchPair(col, cand.Collider, rb, cand.Body, false, MakeContact(box, cand.Box, n, sep), v - otherVelocity);
            }
        }
    }

    /// <summary>Kinematic and sleeping bodies do not collide with static boxes, but still enter triggers.</summary>
    private void DetectKinematic(Rigidbody rb)
    {
        int shapeCount = rb.Colliders.Count;
        if (shapeCount == 0) return;
        var pos = rb.Transform.Position;
        var bounds = LoadShape(rb, pos, out _);
        bounds.Expand(MathF.Max(ContactOffset, 0f));
        // Passing false leaves only static colliders; contact with other bodies comes from
        // DetectBodyPairs.
        GatherCandidates(rb, bounds, false);
        DetectTriggers(rb, pos, shapeCount);
        // A non-kinematic body handled here must touch its resting contacts again each step, or
        // CollectEvents would report Exit for them.
        if (!rb.IsKinematic) DetectContacts(rb, pos, shapeCount, MathF.Max(ContactOffset, 0f), Vector3.Zero);
    }

    /// <summary>Pairs between two bodies: triggers either way, and dynamic boxes touching kinematic ones.</summary>
    private void DetectBodyPairs()
    {
        float skin = MathF.Max(ContactOffset, 0f);
        for (int i = 0; i < bodyCount; i++)
        {
            var a = bodies[i];
            // Starting at i + 1 visits each pair of bodies once and never tests a body against
            // itself.
            for (int j = i + 1; j < bodyCount; j++)
            {
                var b = bodies[j];
                for (int ka = 0; ka < a.Colliders.Count; ka++)
                {
                    var ca = a.Colliders[ka];
                    for (int kb = 0; kb < b.Colliders.Count; kb++)
                        TestBodyPair(ca, a, b.Colliders[kb], b, skin);
                }
            }
        }
    }

    private void TestBodyPair(Collider ca, Rigidbody a, Collider cb, Rigidbody b, float skin)
    {
        var aabb = ca.WorldBounds;
        aabb.Expand(skin);
        if (!aabb.Intersects(cb.WorldBounds)) return;
        ref readonly var boxA = ref ca.WorldBox;
        ref readonly var boxB = ref cb.WorldBox;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (OrientedBox.Test(boxA, boxB, 0f, out var n, out float sep) && sep < 0f)
                TouchPair(ca, cb, a, b, true, MakeContact(boxA, boxB, n, sep), a.Velocity - b.Velocity);
            return;
        }
        // Exactly one side must be dynamic to go on. That side is passed as self and first to
        // TouchPair, so the normal points towards it and the relative velocity is its own minus
        // the other's.
        bool aDynamic = !a.IsKinematic, bDynamic = !b.IsKinematic;
        if (aDynamic == bDynamic) return; // no solid response between two dynamic or two kinematic bodies
        if (aDynamic)
        {
            if (OrientedBox.Test(boxA, boxB, skin, out var n, out float sep))
                TouchPair(ca, cb, a, b, false, MakeContact(boxA, boxB, n, sep), a.Velocity - b.Velocity);
        }
        else if (OrientedBox.Test(boxB, boxA, skin, out var n, out float sep))
            TouchPair(cb, ca, b, a, false, MakeContact(boxB, boxA, n, sep), b.Velocity - a.Velocity);
    }

    /// <summary>Contact on the other box under the middle of the body's face that meets it.</summary>
    private static ContactPoint MakeContact(in OrientedBox self, in OrientedBox other, Vector3 normal, float separation)
    {
        // Goes from the center to the box's extent against the normal, then clamps onto the other
        // box. A box centered at y = 1.4 with half height 0.5 over ground topped at y = 1 gives
        // 0.9, already inside the ground, so that point is kept as is.
        var face = self.Center - normal * self.Radius(normal);
        return new ContactPoint(other.ClosestPoint(face), normal, separation);
    }
}
