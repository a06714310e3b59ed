using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// Pointer, wheel and key state for one frame. Hosts queue raw events at any time; <see cref="BeginFrame"/>
/// applies them at the start of the frame so everything in the frame sees the same state. A press and
/// release of the same pointer or key within one frame is split over two frames, so a quick tap is never
/// lost. Wheel turns of one frame add up.
/// </summary>
public sealed class InputState
{
    public const int MaxPointers = 10;

    private enum EventKind : byte { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, Wheel }

    private struct RawEvent
    {
        public EventKind Kind;
        public int Id;
        public Vector2 Position;
        public Vector2 Delta;
        public Key Key;
    }

    private struct Pointer
    {
        public bool Held, Down, Up, Moved;
        public Vector2 Position;
        public bool OverUi;
    }

    private readonly Pointer[] pointers = new Pointer[MaxPointers];
    private readonly bool[] keysHeld = new bool[128];
    private readonly bool[] keysDown = new bool[128];
    private readonly bool[] keysUp = new bool[128];
    private readonly bool[] keysTaken = new bool[128];
    private readonly List<RawEvent> queue = new(32);
    private readonly List<RawEvent> carry = new(8);
    private readonly object gate = new();
    private readonly System.Collections.BitArray carriedKeys = new(128);
    private int carriedPointers;
    private bool anyKeyEdge;
    private Vector2 wheel;
    private Vector2 wheelPosition;

    /// <summary>Window size in pixels; UI hit-testing and screen-to-reference scaling read it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    public void QueuePointerDown(int id, Vector2 position) => Enqueue(EventKind.PointerDown, id, position, Key.None);
    public void QueuePointerMove(int id, Vector2 position) => Enqueue(EventKind.PointerMove, id, position, Key.None);
    public void QueuePointerUp(int id, Vector2 position) => Enqueue(EventKind.PointerUp, id, position, Key.None);
    public void QueueKeyDown(Key key) => Enqueue(EventKind.KeyDown, 0, default, key);
    public void QueueKeyUp(Key key) => Enqueue(EventKind.KeyUp, 0, default, key);

    /// <summary>
    /// A wheel turn at a window point, in notches: y positive turns the wheel away from the player (towards
    /// the start of a list), x positive tilts it right.
    /// </summary>
    public void QueueWheel(Vector2 position, Vector2 notches)
    {
        if (ReplayOnly || !float.IsFinite(notches.X) || !float.IsFinite(notches.Y) || notches == Vector2.Zero) return;
        lock (gate) queue.Add(new RawEvent { Kind = EventKind.Wheel, Position = position, Delta = notches });
    }

    /// <summary>
    /// While a replay plays, events queued the ordinary way (by the host, or anyone) are dropped and only those
    /// the replay queues with <see cref="QueueReplayed"/> count, so a stray click cannot change a recorded run.
    /// </summary>
    public bool ReplayOnly { get; set; }

    /// <summary>Queues a recorded event; it gets through while <see cref="ReplayOnly"/> holds.</summary>
    public void QueueReplayed(InputEventKind kind, int id, Vector2 position, Key key)
    {
        if ((uint)id >= MaxPointers || (uint)kind > (uint)InputEventKind.KeyUp) return;
        lock (gate) queue.Add(new RawEvent { Kind = (EventKind)kind, Id = id, Position = position, Key = key });
    }

    private void Enqueue(EventKind kind, int id, Vector2 pos, Key key)
    {
        if ((uint)id >= MaxPointers || ReplayOnly) return;
        lock (gate) queue.Add(new RawEvent { Kind = kind, Id = id, Position = pos, Key = key });
    }

    internal void BeginFrame()
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var p = ref pointers[i];
            p.Down = p.Up = p.Moved = false;
            if (!p.Held) p.OverUi = false;
        }
        if (anyKeyEdge)
        {
            Array.Clear(keysDown);
            Array.Clear(keysUp);
            Array.Clear(keysTaken);
            anyKeyEdge = false;
        }
        wheel = Vector2.Zero;

        lock (gate)
        {
            if (queue.Count == 0) return;
            carriedPointers = 0;
            carriedKeys.SetAll(false);
            foreach (var e in queue) Apply(e);
            queue.Clear();
            queue.AddRange(carry);
            carry.Clear();
        }
    }

    private void Apply(RawEvent e)
    {
        if (e.Kind == EventKind.Wheel)
        {
            wheel += e.Delta;
            wheelPosition = e.Position;
            return;
        }
        // Once one event of a pointer or key waits for the next frame, its later events wait too, in order.
        bool isKey = e.Kind is EventKind.KeyDown or EventKind.KeyUp;
        if (isKey ? carriedKeys[(int)e.Key] : (carriedPointers & (1 << e.Id)) != 0) { Carry(e); return; }
        switch (e.Kind)
        {
            case EventKind.PointerDown:
            {
                ref var p = ref pointers[e.Id];
                if (p.Up) { Carry(e); return; }
                if (p.Held) return;
                p.Held = p.Down = true;
                p.Position = e.Position;
                p.OverUi = false;
                break;
            }
            case EventKind.PointerMove:
            {
                ref var p = ref pointers[e.Id];
                if (p.Up) { Carry(e); return; }
                p.Moved |= p.Position != e.Position;
                p.Position = e.Position;
                break;
            }
            case EventKind.PointerUp:
            {
                ref var p = ref pointers[e.Id];
                if (p.Down || !p.Held) { if (p.Down) Carry(e); return; }
                p.Held = false;
                p.Up = true;
                p.Position = e.Position;
                break;
            }
            case EventKind.KeyDown:
            {
                int k = (int)e.Key;
                if (keysUp[k]) { Carry(e); return; }
                if (!keysHeld[k]) { keysDown[k] = true; anyKeyEdge = true; }
                keysHeld[k] = true;
                break;
            }
            case EventKind.KeyUp:
            {
                int k = (int)e.Key;
                if (keysDown[k]) { Carry(e); return; }
                if (keysHeld[k]) { keysUp[k] = true; anyKeyEdge = true; }
                keysHeld[k] = false;
                break;
            }
        }
    }

    private void Carry(RawEvent e)
    {
        carry.Add(e);
        if (e.Kind is EventKind.KeyDown or EventKind.KeyUp) carriedKeys[(int)e.Key] = true;
        else carriedPointers |= 1 << e.Id;
    }

    public bool GetKey(Key key) => keysHeld[(int)key];
    public bool GetKeyDown(Key key) => keysDown[(int)key];
    public bool GetKeyUp(Key key) => keysUp[(int)key];

    /// <summary>
    /// True when the key went down this frame and nothing took the press yet; it is then taken. Readers that
    /// act on a press someone else may have used (the run's Space, after the menu's Space started the run)
    /// check <see cref="IsKeyTaken"/>; the press itself stays visible to every reader, as a recorder needs.
    /// </summary>
    public bool TakeKeyDown(Key key)
    {
        int k = (int)key;
        if (!keysDown[k] || keysTaken[k]) return false;
        keysTaken[k] = true;
        return true;
    }

    /// <summary>True when something on screen acted on this frame's press of the key.</summary>
    public bool IsKeyTaken(Key key) => keysTaken[(int)key];

    /// <summary>Wheel notches turned this frame (y positive away from the player); zero when none.</summary>
    public Vector2 WheelDelta => wheel;

    /// <summary>Where the pointer was at this frame's last wheel turn, in window pixels.</summary>
    public Vector2 WheelPosition => wheelPosition;

    public bool GetPointer(int id) => (uint)id < MaxPointers && pointers[id].Held;
    public bool GetPointerDown(int id) => (uint)id < MaxPointers && pointers[id].Down;
    public bool GetPointerUp(int id) => (uint)id < MaxPointers && pointers[id].Up;
    public Vector2 GetPointerPosition(int id) => (uint)id < MaxPointers ? pointers[id].Position : default;

    /// <summary>Pointer 0 is the mouse's left button (or the first finger).</summary>
    public bool GetMouseButton(int button) => GetPointer(button);
    public bool GetMouseButtonDown(int button) => GetPointerDown(button);
    public bool GetMouseButtonUp(int button) => GetPointerUp(button);
    public Vector2 MousePosition => pointers[0].Position;

    /// <summary>True when the UI layer took this pointer's press (it began over a blocking UI element).</summary>
    public bool IsPointerOverUi(int id) => (uint)id < MaxPointers && pointers[id].OverUi;

    internal void MarkPointerOverUi(int id) => pointers[id].OverUi = true;

    /// <summary>Pointers held or released this frame, as touches.</summary>
    public int TouchCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MaxPointers; i++)
                if (pointers[i].Held || pointers[i].Up) n++;
            return n;
        }
    }

    /// <summary>The index-th active touch, in pointer-id order.</summary>
    public Touch GetTouch(int index)
    {
        int n = 0;
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var p = ref pointers[i];
            if (!p.Held && !p.Up) continue;
            if (n++ != index) continue;
            var phase = p.Down ? TouchPhase.Began : p.Up ? TouchPhase.Ended : p.Moved ? TouchPhase.Moved : TouchPhase.Stationary;
            return new Touch(i, p.Position, phase);
        }
        throw new ArgumentOutOfRangeException(nameof(index), $"Only {n} touches are active.");
    }

    /// <summary>A press this frame that the UI did not take, or the space bar: the game's "tap".</summary>
    public bool TryGetWorldTap(out Vector2 position)
    {
        if (keysDown[(int)Key.Space] && !keysTaken[(int)Key.Space]) { position = ScreenSize * 0.5f; return true; }
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var p = ref pointers[i];
            if (p.Down && !p.OverUi) { position = p.Position; return true; }
        }
        position = default;
        return false;
    }
}

/// <summary>The raw events a host queues, in the order of <see cref="InputState"/>'s queue methods.</summary>
public enum InputEventKind : byte { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp }
