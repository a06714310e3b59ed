namespace Huedasher.Engine;

/// <summary>Keys the game and its tools read. Hosts map their own key codes onto these.</summary>
public enum Key
{
    None = 0,
    Space, Return, KeypadEnter, Escape, Backspace, Tab,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, RightShift, LeftControl, RightControl,
}

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3 }

/// <summary>One pointer (finger or mouse button) as seen this frame; positions are window pixels, origin top-left.</summary>
public readonly record struct Touch(int FingerId, System.Numerics.Vector2 Position, TouchPhase Phase);
