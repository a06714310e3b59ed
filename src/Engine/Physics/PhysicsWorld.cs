using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// Fixed-step physics of one scene. Each step: queued kinematic moves, then dynamic bodies integrate
/// velocity (forces, gravity, drag, constraints) and move in sub-steps short enough that they cannot pass
/// through a board, pushed out of static and kinematic boxes with the velocity into each contact removed;
/// then contacts and trigger overlaps are compared with the last step and Enter/Stay/Exit callbacks are
/// delivered to both sides.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Scene scene;
    private Collider[] colliders = new Collider[256];
    private Rigidbody?[] colliderBodies = new Rigidbody?[256];
    private int colliderCount;
    private Rigidbody[] bodies = new Rigidbody[8];
    private int bodyCount;
    private int nextColliderId;
    private int stepIndex;
    private bool stepping;
    private int colliderEpoch;
    private int assignedEpoch = -1, assignedStructure = -1, assignedHierarchy = -1;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    internal ColliderGrid Grid { get; } = new();

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Boxes closer than this count as touching, so resting and sliding contacts stay reported.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Upper bound on sub-steps per body per step (very thin, very fast bodies are clamped to it).</summary>
    public int MaxSubsteps { get; set; } = 32;

    public int ColliderCount => colliderCount;
    public int BodyCount => bodyCount;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => stepIndex;

    /// <summary>How far the clock is between the last step and the next (0..1), for drawing interpolated bodies.</summary>
    public float InterpolationAlpha
    {
        get
        {
            float fixedDt = scene.Time.FixedDeltaTime;
            return fixedDt > 0f ? Math.Clamp(scene.Time.FixedAccumulator / fixedDt, 0f, 1f) : 1f;
        }
    }

    /// <summary>Bumped when bodies come or go, so colliders re-resolve which body they belong to.</summary>
    internal int StructureVersion { get; private set; }

    internal void Register(Collider c)
    {
        if (c.WorldIndex >= 0) return;
        if (c.Id == 0) c.Id = ++nextColliderId;
        c.Generation++;
        if (colliderCount == colliders.Length)
        {
            Array.Resize(ref colliders, colliderCount * 2);
            Array.Resize(ref colliderBodies, colliderCount * 2);
        }
        c.WorldIndex = colliderCount;
        colliders[colliderCount++] = c;
        colliderEpoch++;
        Grid.Add(c);
    }

    internal void Unregister(Collider c)
    {
        int i = c.WorldIndex;
        if (i < 0) return;
        int last = --colliderCount;
        if (i != last)
        {
            colliders[i] = colliders[last];
            colliders[i].WorldIndex = i;
            colliderBodies[i] = colliderBodies[last];
        }
        colliders[last] = null!;
        colliderBodies[last] = null;
        c.WorldIndex = -1;
        Grid.Remove(c);
        colliderEpoch++;
        DropPairs(c, null);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.WorldIndex >= 0) return;
        if (bodyCount == bodies.Length) Array.Resize(ref bodies, bodyCount * 2);
        rb.WorldIndex = bodyCount;
        bodies[bodyCount++] = rb;
        StructureVersion++;
        DropPairsOfBodyColliders(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        int i = rb.WorldIndex;
        if (i < 0) return;
        // Remove in place (not swap) so bodies keep their registration order and steps stay repeatable.
        for (int k = i; k < bodyCount - 1; k++)
        {
            bodies[k] = bodies[k + 1];
            bodies[k].WorldIndex = k;
        }
        bodies[--bodyCount] = null!;
        rb.WorldIndex = -1;
        StructureVersion++;
        DropPairs(null, rb);
        DropPairsOfBodyColliders(rb);
        rb.Colliders.Clear();
    }

    // Colliders change owner when a body comes or goes; their old pairs describe the wrong kind of contact.
    private void DropPairsOfBodyColliders(Rigidbody rb)
    {
        for (int i = 0; i < colliderCount; i++)
        {
            var c = colliders[i];
            if (c.Transform.IsChildOf(rb.Transform)) DropPairs(c, null);
        }
    }

    /// <summary>Integrates bodies by one fixed step and delivers contact and trigger callbacks.</summary>
    internal void Step(float dt)
    {
        if (stepping || !(dt > 0f)) return;
        stepping = true;
        try
        {
            stepIndex++;
            AssignColliders();
            for (int i = 0; i < bodyCount; i++) bodies[i].BeginStep();
            for (int i = 0; i < bodyCount; i++)
            {
                var rb = bodies[i];
                if (!rb.IsKinematic && !rb.IsSleeping) MoveDynamic(rb, dt);
                else DetectKinematic(rb);
            }
            DetectBodyPairs();
            CollectEvents();
        }
        finally { stepping = false; }
        Dispatch();
    }

    /// <summary>
    /// Sorts colliders into their bodies; static ones keep a null body. The sorting only changes when
    /// colliders or bodies come or go or an object changes parent, so most steps skip it.
    /// </summary>
    private void AssignColliders()
    {
        if (colliderEpoch == assignedEpoch && StructureVersion == assignedStructure && scene.HierarchyVersion == assignedHierarchy) return;
        assignedEpoch = colliderEpoch;
        assignedStructure = StructureVersion;
        assignedHierarchy = scene.HierarchyVersion;
        for (int i = 0; i < bodyCount; i++) bodies[i].Colliders.Clear();
        for (int i = 0; i < colliderCount; i++)
        {
            var c = colliders[i];
            var rb = c.AttachedRigidbody;
            colliderBodies[i] = rb;
            rb?.Colliders.Add(c);
        }
    }
}
