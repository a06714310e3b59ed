namespace Huedasher.Engine;

/// <summary>
/// What the host draws for one scene: the enabled renderers, cameras, particle systems and water planes,
/// and the scene's <see cref="RenderSettings"/>. Hosts read these after the frame; nothing here touches a GPU.
/// Each frame (after LateUpdate) animators pose their objects first, then particles simulate, so emitters
/// riding on animated parts emit from this frame's pose.
/// </summary>
public sealed class RenderWorld
{
    private readonly Scene scene;
    // Boards come and go by the level: a slot list drops them without a search, in draw order.
    private readonly SlotList<MeshRenderer> renderers = new(static r => ref r.RegistrySlot, 256);
    private readonly List<Camera> cameras = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<PlanarReflection> reflections = new();
    private readonly List<Animator> animators = new();
    private readonly List<SimpleAnimation> simpleAnimations = new();
    private readonly List<ParticleSystem> finished = new(16);
    private readonly List<IDrawPreparation> preparations = new();
    private readonly Dictionary<string, Material?> materialCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip?> clipCache = new(StringComparer.Ordinal);
    private Func<string, Material?>? materialResolver;
    private Func<string, AnimationClip?>? clipResolver;
    private string? skyboxName;
    private bool skyboxPending;

    internal RenderWorld(Scene scene) => this.scene = scene;

    public RenderSettings Settings { get; } = new();
    public IReadOnlyList<MeshRenderer> Renderers
    {
        get { renderers.Compact(); return renderers; }
    }

    /// <summary>Entries the renderer list wrote, cleared or moved (linearity checks).</summary>
    internal long RegistryWork => renderers.Work;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public IReadOnlyList<PlanarReflection> Reflections => reflections;
    public IReadOnlyList<Animator> Animators => animators;
    public IReadOnlyList<SimpleAnimation> SimpleAnimations => simpleAnimations;

    /// <summary>
    /// Turns a material path ("Materials/board_y") into a material; wired to the resource store at start-up.
    /// Each path is asked once and the answer (a miss included) is shared by every renderer; replacing the
    /// hook forgets earlier answers.
    /// </summary>
    public Func<string, Material?>? MaterialResolver
    {
        get => materialResolver;
        set { materialResolver = value; materialCache.Clear(); }
    }

    /// <summary>Turns a clip path into an animation clip for <see cref="SimpleAnimation.ClipPaths"/>; cached like materials.</summary>
    public Func<string, AnimationClip?>? ClipResolver
    {
        get => clipResolver;
        set { clipResolver = value; clipCache.Clear(); }
    }

    /// <summary>The enabled camera with the highest depth (the first registered wins a tie), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (best == null || c.Depth > best.Depth) best = c;
            return best;
        }
    }

    /// <summary>
    /// Names the sky material by resource path; resolved through <see cref="MaterialResolver"/> into
    /// <see cref="RenderSettings.Skybox"/> when the host asks <see cref="GetSkybox"/>.
    /// </summary>
    public string? SkyboxName
    {
        get => skyboxName;
        set
        {
            if (skyboxName == value) return;
            skyboxName = value;
            Settings.Skybox = null;
            skyboxPending = !string.IsNullOrEmpty(value);
        }
    }

    public Material? GetSkybox()
    {
        if (skyboxPending && skyboxName != null && materialResolver != null)
        {
            skyboxPending = false;
            Settings.Skybox = ResolveMaterial(skyboxName);
        }
        return Settings.Skybox;
    }

    /// <summary>The material at a path, asking the resolver at most once per path.</summary>
    public Material? ResolveMaterial(string path)
    {
        if (materialCache.TryGetValue(path, out var cached)) return cached;
        if (materialResolver == null) return null;
        var m = materialResolver(path);
        if (m == null) scene.Log.Warning($"Material '{path}' not found.");
        materialCache[path] = m;
        return m;
    }

    public AnimationClip? ResolveClip(string path)
    {
        if (clipCache.TryGetValue(path, out var cached)) return cached;
        if (clipResolver == null) return null;
        var c = clipResolver(path);
        if (c == null) scene.Log.Warning($"Animation clip '{path}' not found.");
        clipCache[path] = c;
        return c;
    }

    /// <summary>
    /// Runs every registered <see cref="IDrawPreparation"/>, in registration order. A host calls it right
    /// before it draws a frame; a host that never draws never pays for them.
    /// </summary>
    public void PrepareDraw()
    {
        for (int i = 0; i < preparations.Count; i++) preparations[i].PrepareDraw();
    }

    /// <summary>Adds work that only the drawn picture needs (see <see cref="IDrawPreparation"/>); adding twice is ignored.</summary>
    public void AddPreparation(IDrawPreparation preparation)
    {
        if (!preparations.Contains(preparation)) preparations.Add(preparation);
    }

    public void RemovePreparation(IDrawPreparation preparation) => preparations.Remove(preparation);

    internal void Register(MeshRenderer r) => renderers.Add(r);
    internal void Unregister(MeshRenderer r) => renderers.Remove(r);
    internal void Register(Camera c) => cameras.Add(c);
    internal void Unregister(Camera c) => cameras.Remove(c);
    internal void Register(ParticleSystem p) => particleSystems.Add(p);
    internal void Unregister(ParticleSystem p) => particleSystems.Remove(p);
    internal void Register(PlanarReflection r) => reflections.Add(r);
    internal void Unregister(PlanarReflection r) => reflections.Remove(r);
    internal void Register(Animator a) => animators.Add(a);
    internal void Unregister(Animator a) => animators.Remove(a);
    internal void Register(SimpleAnimation a) => simpleAnimations.Add(a);
    internal void Unregister(SimpleAnimation a) => simpleAnimations.Remove(a);

    /// <summary>Poses animated objects, then advances particles; runs after LateUpdate.</summary>
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        renderers.Compact();
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            a.Tick(a.UpdateUnscaled ? unscaledDelta : scaledDelta);
        }
        for (int i = 0; i < simpleAnimations.Count; i++)
        {
            var a = simpleAnimations[i];
            a.Tick(a.UpdateUnscaled ? unscaledDelta : scaledDelta);
        }

        // Stop actions disable or destroy objects, which edits the list; apply them after the walk.
        finished.Clear();
        for (int i = 0; i < particleSystems.Count; i++)
        {
            var p = particleSystems[i];
            if (p.Simulate(p.UseUnscaledTime ? unscaledDelta : scaledDelta)) finished.Add(p);
        }
        for (int i = 0; i < finished.Count; i++) finished[i].RunStopAction();
        finished.Clear();
    }
}

/// <summary>
/// Work whose result only shows in a drawn frame, such as laying a shadow under a character: the host runs
/// it just before drawing (<see cref="RenderWorld.PrepareDraw"/>), after the frame's updates, so the
/// simulation never waits for it.
/// </summary>
public interface IDrawPreparation
{
    void PrepareDraw();
}
