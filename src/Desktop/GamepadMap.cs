using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// A pad as the keys the run and the screens already read: the south face button is Space (the tap),
/// start is Escape (pause and resume), and the d-pad and the left stick are the arrows (they frame a
/// screen's buttons, which south then presses). The stick counts as pressed past half its travel and
/// released back inside a third, so a resting stick that wobbles does not repeat. Each source of pad input
/// (the plugged-in pads, a script) keeps a map of its own, so one cannot let go of what the other holds.
/// </summary>
public sealed class GamepadMap
{
    public static readonly (GamepadButton Button, Key Key)[] Buttons =
    [
        (GamepadButton.RightFaceDown, Key.Space),
        (GamepadButton.MiddleRight, Key.Escape),
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
    ];

    public const float StickPressed = 0.5f;
    public const float StickReleased = 0.3f;

    private static readonly Key[] StickKeys = [Key.Up, Key.Down, Key.Left, Key.Right];

    private readonly bool[] held = new bool[Buttons.Length];
    private readonly bool[] stickHeld = new bool[StickKeys.Length];

    /// <summary>One pad's button went down or up (unchanged states and unmapped buttons do nothing).</summary>
    public void Button(HostInput host, GamepadButton button, bool down)
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Buttons[i].Button != button || held[i] == down) continue;
            held[i] = down;
            if (down) host.Press(Buttons[i].Key);
            else host.Release(Buttons[i].Key);
        }
    }

    /// <summary>The left stick, each axis -1 to 1 (y positive down, as raylib reads it).</summary>
    public void Stick(HostInput host, Vector2 axes)
    {
        if (!float.IsFinite(axes.X) || !float.IsFinite(axes.Y)) return;
        SetStick(host, 0, -axes.Y);
        SetStick(host, 1, axes.Y);
        SetStick(host, 2, -axes.X);
        SetStick(host, 3, axes.X);
    }

    private void SetStick(HostInput host, int direction, float travel)
    {
        bool down = stickHeld[direction] ? travel > StickReleased : travel > StickPressed;
        if (down == stickHeld[direction]) return;
        stickHeld[direction] = down;
        if (down) host.Press(StickKeys[direction]);
        else host.Release(StickKeys[direction]);
    }
}
