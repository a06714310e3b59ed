using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// The window host's one way into the engine's input. The mouse, keyboard and pad readers and the input
/// script all hand their events here in the order they happened, and each becomes one engine event, however
/// short the press: the engine's queue spreads a press and release of one frame over two frames. Positions
/// are window pixels; the left button (or a finger) is pointer 0.
/// </summary>
public sealed class HostInput
{
    private readonly InputState input;
    /// <summary>How many sources hold each engine key down: a pad button and a key may stand for one key.</summary>
    private readonly byte[] holders = new byte[128];
    private readonly bool[] pointerHeld = new bool[InputState.MaxPointers];
    private bool screenshot;

    public HostInput(InputState input) => this.input = input;

    public InputState Input => input;

    /// <summary>Window size in pixels, as the readers last set it.</summary>
    public Vector2 ScreenSize
    {
        get => input.ScreenSize;
        set => input.ScreenSize = value;
    }

    /// <summary>True once after F12 went down (the host saves a screenshot of the frame).</summary>
    public bool TakeScreenshotRequest()
    {
        bool asked = screenshot;
        screenshot = false;
        return asked;
    }

    public bool IsPointerHeld(int id = 0) => (uint)id < (uint)pointerHeld.Length && pointerHeld[id];

    public void PointerDown(Vector2 at, int id = 0)
    {
        if ((uint)id >= (uint)pointerHeld.Length || pointerHeld[id]) return;
        pointerHeld[id] = true;
        input.QueuePointerDown(id, at);
    }

    public void PointerMove(Vector2 at, int id = 0)
    {
        if (IsPointerHeld(id)) input.QueuePointerMove(id, at);
    }

    public void PointerUp(Vector2 at, int id = 0)
    {
        if (!IsPointerHeld(id)) return;
        pointerHeld[id] = false;
        input.QueuePointerUp(id, at);
    }

    /// <summary>Wheel notches at a window point: y positive away from the player, x positive to the right.</summary>
    public void Wheel(Vector2 at, Vector2 notches) => input.QueueWheel(at, notches);

    public void KeyDown(KeyboardKey key)
    {
        if (key == KeyboardKey.F12) screenshot = true;
        if (KeyMap.TryGetEngine(key, out var engine)) Press(engine);
    }

    public void KeyUp(KeyboardKey key)
    {
        if (KeyMap.TryGetEngine(key, out var engine)) Release(engine);
    }

    /// <summary>An engine key went down in one source (a key, a pad button); it counts once however many hold it.</summary>
    public void Press(Key key)
    {
        if (holders[(int)key]++ == 0) input.QueueKeyDown(key);
    }

    /// <summary>A source let an engine key go; it goes up when the last one does.</summary>
    public void Release(Key key)
    {
        if (holders[(int)key] == 0) return;
        if (--holders[(int)key] == 0) input.QueueKeyUp(key);
    }
}
