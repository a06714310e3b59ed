using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// Reads the window's devices once a frame and hands what happened to the host's input, in order:
/// the X11 pointer event by event where it can (<see cref="XInputPointer"/>), then what raylib saw of the
/// mouse (events another program sent straight to the window, or everything where XInput2 is missing),
/// touches, every key press in raylib's queue (so a key pressed and released within one frame still
/// counts), key releases, and the pads. Touch point i is pointer i; raylib on a desktop reports the held
/// mouse as touch 0 as well, so touches are read only while the mouse is up.
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private const int PadCount = 4;

    private readonly XInputPointer? pointer;
    private readonly bool[] touchHeld = new bool[InputState.MaxPointers];
    private readonly Vector2[] touchPosition = new Vector2[InputState.MaxPointers];
    private readonly bool[] keyDown = new bool[512];
    private readonly bool[] padDown = new bool[GamepadMap.Buttons.Length];
    private readonly GamepadMap pads = new();
    private bool mouseHeld;
    private Vector2 lastMouse;

    /// <summary>Opens the event-by-event pointer reader; without one a press and release within one frame can be missed.</summary>
    public RaylibInput(Log log)
    {
        pointer = XInputPointer.TryOpen(out var reason);
        if (pointer == null) log.Info("Window input: raylib's mouse flags only (" + reason + "); a click shorter than a frame may be missed");
    }

    /// <summary>True when mouse presses are read one by one from the X server.</summary>
    public bool ReadsEveryPress => pointer != null;

    public void Poll(HostInput host)
    {
        host.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        pointer?.Drain(host);
        PollMouse(host);
        PollTouches(host);
        PollKeys(host);
        PollPads(host);
    }

    private void PollMouse(HostInput host)
    {
        // With the X reader on, raylib's own idea of the pointer stops where the reader took over.
        var mouse = pointer?.Position ?? Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !mouseHeld)
        {
            host.PointerDown(mouse);
            mouseHeld = true;
        }
        else if (mouseHeld && mouse != lastMouse)
        {
            host.PointerMove(mouse);
        }
        if (mouseHeld && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            host.PointerUp(mouse);
            mouseHeld = false;
        }
        lastMouse = mouse;
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) host.Wheel(mouse, wheel);
    }

    private void PollTouches(HostInput host)
    {
        bool mouseBusy = mouseHeld || host.IsPointerHeld(0) || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
        int count = mouseBusy ? 0 : Math.Min(Raylib.GetTouchPointCount(), InputState.MaxPointers);
        for (int i = 0; i < InputState.MaxPointers; i++)
        {
            if (i < count)
            {
                var p = Raylib.GetTouchPosition(i);
                if (!touchHeld[i]) host.PointerDown(p, i);
                else if (p != touchPosition[i]) host.PointerMove(p, i);
                touchHeld[i] = true;
                touchPosition[i] = p;
            }
            else if (touchHeld[i])
            {
                host.PointerUp(touchPosition[i], i);
                touchHeld[i] = false;
            }
        }
    }

    private void PollKeys(HostInput host)
    {
        // raylib queues every press of the frame in order, even one already released again.
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = (KeyboardKey)code;
            if ((uint)code >= (uint)keyDown.Length || !KeyMap.TryGetEngine(key, out _)) continue;
            // Released and pressed again since the last frame.
            if (keyDown[code]) host.KeyUp(key);
            host.KeyDown(key);
            keyDown[code] = true;
        }
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            int k = (int)pairs[i].Raylib;
            if (!keyDown[k] || Raylib.IsKeyDown(pairs[i].Raylib)) continue;
            keyDown[k] = false;
            host.KeyUp(pairs[i].Raylib);
        }
    }

    /// <summary>Any pad's button counts; the stick is the first pad's that is plugged in.</summary>
    private void PollPads(HostInput host)
    {
        Array.Clear(padDown);
        var stick = Vector2.Zero;
        bool stickRead = false;
        for (int pad = 0; pad < PadCount; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            for (int i = 0; i < padDown.Length; i++) padDown[i] |= Raylib.IsGamepadButtonDown(pad, GamepadMap.Buttons[i].Button);
            if (stickRead) continue;
            stickRead = true;
            stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }
        for (int i = 0; i < padDown.Length; i++) pads.Button(host, GamepadMap.Buttons[i].Button, padDown[i]);
        pads.Stick(host, stick);
    }

    public void Dispose() => pointer?.Dispose();
}
