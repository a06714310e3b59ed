using System.Collections;

namespace Huedasher.Engine;

/// <summary>
/// Behaviour attached to a scene object. Call order for one component: <see cref="Awake"/> when its
/// object first becomes active in the hierarchy, <see cref="OnEnable"/> each time it becomes enabled and
/// active, <see cref="Start"/> once before its first frame, then every frame <see cref="FixedUpdate"/>
/// (per physics step), <see cref="Update"/> and <see cref="LateUpdate"/>; <see cref="OnDisable"/> and
/// finally <see cref="OnDestroy"/> at the end of the frame in which it was destroyed.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public bool IsDestroyed { get; internal set; }
    internal bool Awakened;
    /// <summary>The physics messages this component's type overrides, looked up once (-1 until then).</summary>
    internal int PhysicsHandlerBits = -1;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool PendingDestroy;
    internal bool QueuedForStart;
    // Places in the lifecycle's phase lists and in the scene registry of its kind (see SlotList).
    internal int FixedSlot = -1, UpdateSlot = -1, LateSlot = -1, RegistrySlot = -1;

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Scene.Lifecycle.RefreshEnabled(this);
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action method, float delay) => Scene.Scheduler.Invoke(this, method, delay, 0f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action method, float delay, float repeatRate) =>
        Scene.Scheduler.Invoke(this, method, delay, repeatRate);

    public void CancelInvoke() => Scene.Scheduler.CancelInvoke(this, null);
    public void CancelInvoke(Action method) => Scene.Scheduler.CancelInvoke(this, method);
    public bool IsInvoking(Action method) => Scene.Scheduler.IsInvoking(this, method);

    /// <summary>
    /// Runs a waiting routine owned by this component. It yields null (next frame), <see cref="WaitForSeconds"/>,
    /// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitForFrames"/> or a nested routine.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Scene.Scheduler.Start(this, routine);
    public void StopCoroutine(Coroutine? coroutine) => Scene.Scheduler.Stop(coroutine);
    public void StopAllCoroutines() => Scene.Scheduler.StopAll(this);

    public static void Destroy(GameObject? obj, float delay = 0f) => obj?.Scene.Destroy(obj, delay);
    public static void Destroy(Component? component, float delay = 0f) => component?.Scene.Destroy(component, delay);
}
