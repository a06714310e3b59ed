using System.Numerics;

namespace Huedasher.Engine;

/// <summary>What a scene is built from; anything left null gets a sensible default.</summary>
public sealed class SceneOptions
{
    public int Seed { get; init; } = Environment.TickCount;
    public Log? Log { get; init; }
    public ResourceStore? Resources { get; init; }
    public PreferenceStore? Preferences { get; init; }
    public Vector2 ScreenSize { get; init; } = new(1080, 1920);

    /// <summary>The host's clipboard; null keeps a clipboard in memory.</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>Tests set this so a failing handler fails the test instead of only being logged.</summary>
    public bool RethrowExceptions { get; init; }
}

/// <summary>
/// One world: its objects and the systems that move them. <see cref="Frame"/> runs the frame order every
/// host shares: input, UI routing, starts, fixed steps (FixedUpdate then physics), Update, delayed calls and
/// routines, tweens, LateUpdate, particles and animation, end-of-frame destroys, preference flush.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    public Scene(SceneOptions? options = null)
    {
        options ??= new SceneOptions();
        Log = options.Log ?? new Log();
        Random = new GameRandom(options.Seed);
        Time = new GameTime();
        Input = new InputState { ScreenSize = options.ScreenSize };
        Resources = options.Resources ?? new ResourceStore(ContentPaths.FindContentRoot() ?? "content", Log);
        Preferences = options.Preferences ?? new PreferenceStore(null, Log);
        Clipboard = options.Clipboard ?? new MemoryClipboard();
        RethrowExceptions = options.RethrowExceptions;
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Render = new RenderWorld(this);
    }

    public Log Log { get; }
    public GameRandom Random { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public ResourceStore Resources { get; }
    public PreferenceStore Preferences { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public TweenManager Tweens { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public RenderWorld Render { get; }
    public IClipboard Clipboard { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Bumped whenever an object changes parent, so caches of "what belongs to what" can tell.</summary>
    internal int HierarchyVersion { get; set; }
    internal bool RethrowExceptions { get; }

    /// <summary>Components alive in the scene (for leak checks).</summary>
    public int LiveComponentCount => Lifecycle.LiveComponents;

    /// <summary>Entries the scene's registries wrote, cleared or moved so far (linearity checks).</summary>
    internal long RegistryWork => Lifecycle.RegistryWork + Render.RegistryWork + Physics.Grid.Work;

    public int RootCount => roots.Count;
    public GameObject GetRoot(int index) => roots[index];

    /// <summary>Set by the host when it wants to stop after this frame (e.g. a quit button).</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Creates an empty active object under <paramref name="parent"/> (or at the root).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        roots.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Creates an object whose lifecycle calls wait until <see cref="FinishConstruction"/>; templates
    /// use it so Awake sees the whole tree with every field set.
    /// </summary>
    public GameObject CreateUnderConstruction(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name) { UnderConstruction = true };
        roots.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    public void FinishConstruction(GameObject root) => Lifecycle.FinishConstruction(root);

    public void Destroy(GameObject obj, float delay = 0f) => Lifecycle.QueueDestroy(obj, delay);
    public void Destroy(Component component, float delay = 0f) => Lifecycle.QueueDestroy(component, delay);
    public void DestroyImmediate(GameObject obj) => Lifecycle.DestroyImmediate(obj);

    /// <summary>
    /// Finds an active object by name, or by a path from the root when the text holds '/'
    /// ("Canvas/MainUi"; a leading '/' is allowed).
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            foreach (var r in roots)
            {
                if (r.Name != rootName || r.IsDestroyed) continue;
                var t = slash < 0 ? r.Transform : r.Transform.Find(path[(slash + 1)..]);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var r in roots)
        {
            var found = FindActive(r, nameOrPath);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also returns inactive objects (tests and tools read state with it).</summary>
    public GameObject? FindIncludingInactive(string path)
    {
        var trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var r in roots)
        {
            if (r.Name != rootName || r.IsDestroyed) continue;
            var t = slash < 0 ? r.Transform : r.Transform.Find(trimmed[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        if (slash < 0)
        {
            foreach (var r in roots)
            {
                var t = r.Transform.FindDeep(trimmed);
                if (t != null) return t.GameObject;
            }
        }
        return null;
    }

    private static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.ActiveSelf || go.IsDestroyed || go.UnderConstruction) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.ChildList)
        {
            var found = FindActive(c.GameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var found = FindTag(r, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.ActiveSelf || go.IsDestroyed || go.UnderConstruction) return null;
        if (go.Tag == tag) return go;
        foreach (var c in go.Transform.ChildList)
        {
            var found = FindTag(c.GameObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>First active component of a type anywhere in the scene.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in roots)
        {
            var found = r.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Counts every live object, active or not (leak checks).</summary>
    public int CountObjects()
    {
        int n = 0;
        foreach (var r in roots) n += Count(r);
        return n;

        static int Count(GameObject go)
        {
            int n = go.IsDestroyed ? 0 : 1;
            foreach (var c in go.Transform.ChildList) n += Count(c.GameObject);
            return n;
        }
    }

    /// <summary>When set, it decides each frame's length instead of the host (a replay plays its recorded frames).</summary>
    public IFrameDeltaSource? DeltaSource { get; set; }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        if (DeltaSource is { } source) realDelta = source.NextDelta(realDelta);
        Time.BeginFrame(realDelta);
        Input.BeginFrame();
        Ui.ProcessInput();
        Lifecycle.RunStarts();

        float fixedDt = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator + 1e-6f >= fixedDt && steps < 16)
        {
            Time.FixedAccumulator -= fixedDt;
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdate();
            Physics.Step(fixedDt);
            Time.InFixedStep = false;
            steps++;
        }
        if (steps == 16) Time.FixedAccumulator = 0f;

        Lifecycle.RunUpdate();
        Scheduler.Tick();
        Tweens.Update(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
        Lifecycle.RunLateUpdate();
        Render.Update(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
        Audio.Update(Time.UnscaledDeltaTime);
        Lifecycle.ProcessDestroys();
        Preferences.Flush();
    }

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void MoveRootToEnd(GameObject go)
    {
        if (roots.Remove(go)) roots.Add(go);
    }
}

/// <summary>Chooses the length of the next frame; <c>hostDelta</c> is what the host measured or steps.</summary>
public interface IFrameDeltaSource
{
    float NextDelta(float hostDelta);
}
