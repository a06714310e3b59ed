using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// Reads raylib's mouse, touch and keyboard once per frame and queues them into the scene's input as
/// pointer and key events in window pixels. The left mouse button is pointer 0; touch point i is pointer i.
/// Raylib on a desktop reports the held mouse as touch 0 as well, so touches are read only while the
/// mouse button is up, which keeps one press from arriving twice.
/// </summary>
public sealed class RaylibInput
{
    private readonly bool[] touchHeld = new bool[InputState.MaxPointers];
    private readonly Vector2[] touchPosition = new Vector2[InputState.MaxPointers];
    private bool mouseHeld;
    private Vector2 lastMouse;

    /// <summary>True in the frame F12 went down (the host saves a screenshot).</summary>
    public bool ScreenshotPressed { get; private set; }

    public void Poll(InputState input)
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        PollMouse(input);
        PollTouches(input);
        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++)
        {
            if (Raylib.IsKeyPressed(keys[i].Raylib)) input.QueueKeyDown(keys[i].Engine);
            if (Raylib.IsKeyReleased(keys[i].Raylib)) input.QueueKeyUp(keys[i].Engine);
        }
        ScreenshotPressed = Raylib.IsKeyPressed(KeyboardKey.F12);
    }

    private void PollMouse(InputState input)
    {
        var mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !mouseHeld)
        {
            input.QueuePointerDown(0, mouse);
            mouseHeld = true;
        }
        else if (mouseHeld && mouse != lastMouse)
        {
            input.QueuePointerMove(0, mouse);
        }
        if (mouseHeld && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            input.QueuePointerUp(0, mouse);
            mouseHeld = false;
        }
        lastMouse = mouse;
    }

    private void PollTouches(InputState input)
    {
        bool mouseBusy = mouseHeld || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
        int count = mouseBusy ? 0 : Math.Min(Raylib.GetTouchPointCount(), InputState.MaxPointers);
        for (int i = 0; i < InputState.MaxPointers; i++)
        {
            if (i < count)
            {
                var p = Raylib.GetTouchPosition(i);
                if (!touchHeld[i]) input.QueuePointerDown(i, p);
                else if (p != touchPosition[i]) input.QueuePointerMove(i, p);
                touchHeld[i] = true;
                touchPosition[i] = p;
            }
            else if (touchHeld[i])
            {
                input.QueuePointerUp(i, touchPosition[i]);
                touchHeld[i] = false;
            }
        }
    }
}
