using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Reads what one frame's input changed: presses, moves while held and releases of each pointer, key presses
/// and releases, and a new window size. The input model never lets one pointer or key go down and up in the
/// same frame, so queuing these changes again before the frame gives back the same frame exactly. It also
/// keeps the changes of the presses still held, so a press that began before a recording can be played in.
/// </summary>
internal sealed class FrameInputs
{
    private const int MaxKey = (int)Key.RightControl;
    private const int MaxHeldMoves = 256;

    private readonly Vector2[] lastPosition = new Vector2[InputState.MaxPointers];
    private readonly List<ReplayInput>[] heldPointer = new List<ReplayInput>[InputState.MaxPointers];
    private readonly int[] keyDownFrame = new int[MaxKey + 1];
    private Vector2 lastScreen;

    public FrameInputs()
    {
        for (int i = 0; i < heldPointer.Length; i++) heldPointer[i] = new List<ReplayInput>(16);
        Array.Fill(keyDownFrame, -1);
    }

    /// <summary>This frame's changes, in a fixed order (pointers by id, then keys, then the size).</summary>
    public ReplayInput[] Changes { get; private set; } = new ReplayInput[32];
    public int Count { get; private set; }

    public void Read(InputState input, int frame)
    {
        Count = 0;
        for (int id = 0; id < InputState.MaxPointers; id++)
        {
            var at = input.GetPointerPosition(id);
            var held = heldPointer[id];
            if (input.GetPointerDown(id))
            {
                held.Clear();
                Add(new ReplayInput(frame, InputEventKind.PointerDown, id, at, Key.None), held);
            }
            else if (input.GetPointerUp(id))
            {
                held.Clear();
                Add(new ReplayInput(frame, InputEventKind.PointerUp, id, at, Key.None), null);
            }
            else if (input.GetPointer(id) && at != lastPosition[id])
            {
                Add(new ReplayInput(frame, InputEventKind.PointerMove, id, at, Key.None), held.Count < MaxHeldMoves ? held : null);
            }
            lastPosition[id] = at;
        }
        for (int k = 1; k <= MaxKey; k++)
        {
            var key = (Key)k;
            if (input.GetKeyDown(key))
            {
                keyDownFrame[k] = frame;
                Add(new ReplayInput(frame, InputEventKind.KeyDown, 0, default, key), null);
            }
            else if (input.GetKeyUp(key))
            {
                keyDownFrame[k] = -1;
                Add(new ReplayInput(frame, InputEventKind.KeyUp, 0, default, key), null);
            }
        }
        if (input.ScreenSize != lastScreen)
        {
            lastScreen = input.ScreenSize;
            Add(new ReplayInput(frame, default, 0, input.ScreenSize, Key.None, IsResize: true), null);
        }
    }

    private void Add(in ReplayInput e, List<ReplayInput>? held)
    {
        if (Count == Changes.Length)
        {
            var more = Changes;
            Array.Resize(ref more, Count * 2);
            Changes = more;
        }
        Changes[Count++] = e;
        held?.Add(e);
    }

    /// <summary>
    /// The presses held at the end of the last frame read, each from its press on, with frames counted back from
    /// <paramref name="originFrame"/> (-1 is the last frame before it); presses older than <paramref name="window"/> frames are left out.
    /// </summary>
    public void HeldPresses(List<ReplayInput> into, int originFrame, int window)
    {
        for (int id = 0; id < heldPointer.Length; id++)
        {
            var held = heldPointer[id];
            if (held.Count == 0 || originFrame - held[0].Frame > window) continue;
            foreach (var e in held) into.Add(e with { Frame = e.Frame - originFrame });
        }
        for (int k = 1; k <= MaxKey; k++)
        {
            int down = keyDownFrame[k];
            if (down < 0 || originFrame - down > window) continue;
            into.Add(new ReplayInput(down - originFrame, InputEventKind.KeyDown, 0, default, (Key)k));
        }
        into.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
    }

    /// <summary>The window size last seen.</summary>
    public Vector2 Screen => lastScreen;
}
