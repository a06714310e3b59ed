using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// What a pointer handler is told. One instance per pointer id is reused for every event of that pointer,
/// so read it during the call and do not keep it.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Current position in window pixels (origin top-left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Current position in the pressed canvas's reference units (origin bottom-left, y up).</summary>
    public Vector2 ReferencePosition { get; internal set; }

    /// <summary>Where the press began, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this press, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Movement since the previous event in reference units (y up), what scrolling wants.</summary>
    public Vector2 ReferenceDelta { get; internal set; }

    /// <summary>True once the press has moved beyond the drag threshold; it will not be a click.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object whose graphic was hit at the press.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>Wheel notches of a scroll event (y positive away from the player, towards a list's start).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The canvas that took the press.</summary>
    public Canvas? Canvas { get; internal set; }
}
