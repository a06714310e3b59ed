using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Keeps finished one-off effects (landing splashes, pickup sparkles, death bursts) and hands them out again,
/// so a run spawns hundreds of effects without building hundreds of objects. A reused effect replays from
/// the start exactly as a new one would.
/// </summary>
public class EffectPool : Component
{
    public static EffectPool? Instance { get; private set; }

    private readonly Dictionary<Template, Stack<PooledEffect>> free = new();
    // Effects made per template: the free stack is sized for all of them when one is made, so handing
    // effects back in the middle of a run never grows it.
    private readonly Dictionary<Template, int> made = new();

    /// <summary>Effects ready for reuse (for tests and leak checks).</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var s in free.Values) n += s.Count;
            return n;
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>An effect of <paramref name="template"/> at a world pose, under <paramref name="parent"/> or at the root.</summary>
    public GameObject? Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var pooled = stack.Pop();
                if (pooled.IsDestroyed) continue;
                var go = pooled.GameObject;
                go.Transform.SetParent(parent, false);
                go.Transform.SetPositionAndRotation(position, rotation);
                go.SetActive(true);
                pooled.Restart();
                return go;
            }
        }
        var created = Util.Instantiate(template, position, rotation, parent);
        if (created == null) return null;
        var effect = created.AddComponent<PooledEffect>();
        if (!effect.TakeOver(this, template))
        {
            Destroy(effect);
            return created;
        }
        made[template] = made.TryGetValue(template, out int n) ? n + 1 : 1;
        FreeStack(template).EnsureCapacity(made[template]);
        return created;
    }

    internal void Return(PooledEffect effect, Template template)
    {
        effect.GameObject.SetActive(false);
        effect.Transform.SetParent(Transform, false);
        FreeStack(template).Push(effect);
    }

    private Stack<PooledEffect> FreeStack(Template template)
    {
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<PooledEffect>();
        return stack;
    }
}

/// <summary>
/// Added to an effect the pool spawned: it takes over the effect's own clean-up (a timed destroy or a
/// particle stop action) and returns the effect to the pool when it is done instead.
/// </summary>
public sealed class PooledEffect : Component
{
    private readonly List<ParticleSystem> systems = new(4);
    private EffectPool? pool;
    private Template? template;
    private float lifetime;
    private float age;

    /// <summary>False for an effect that never ends by itself (a looping one): it stays unpooled.</summary>
    internal bool TakeOver(EffectPool owner, Template source)
    {
        GameObject.GetComponentsInChildren(systems, includeInactive: true);
        var timed = GetComponent<DestroyForTime>();
        if (timed != null)
        {
            lifetime = timed.destroyTime;
            timed.Enabled = false;
        }
        else
        {
            lifetime = 0f;
            foreach (var ps in systems)
            {
                if (ps.Looping) return false;
                lifetime = MathF.Max(lifetime, ps.StartDelay + ps.Duration + ps.StartLifetimeMax);
            }
        }
        foreach (var ps in systems) ps.StopAction = ParticleStopAction.None;
        pool = owner;
        template = source;
        age = 0f;
        return true;
    }

    internal void Restart()
    {
        age = 0f;
        foreach (var ps in systems) ps.Play();
    }

    protected override void Update()
    {
        if (pool == null || template == null) return;
        age += Scene.Time.DeltaTime;
        if (age < lifetime) return;
        if (pool.IsDestroyed) { Destroy(GameObject); return; }
        pool.Return(this, template);
    }
}
