using System.Numerics;

namespace Huedasher.Engine;

public sealed partial class UiSystem
{
    private enum PointerEvent : byte { Down, Up, Click, InitializeDrag, BeginDrag, Drag, EndDrag, Scroll }

    /// <summary>One press in progress: who took it and what it may still become.</summary>
    private sealed class PointerTrack
    {
        public PointerTrack(int id) => Data = new PointerEventData(id);

        public readonly PointerEventData Data;
        public bool Active;
        public bool Dragging;
        public GameObject? Press;
        public GameObject? ClickTarget;
        public GameObject? DragTarget;
        public Vector2 LastPosition;

        public void Reset()
        {
            Active = Dragging = false;
            Press = ClickTarget = DragTarget = null;
            Data.PressTarget = null;
            Data.Canvas = null;
            Data.Dragging = false;
            Data.Delta = Data.ReferenceDelta = Vector2.Zero;
        }
    }

    private readonly PointerTrack[] tracks = new PointerTrack[InputState.MaxPointers];
    /// <summary>Event data of wheel turns, which belong to no press.</summary>
    private readonly PointerEventData wheelData = new(0);

    /// <summary>True while the given pointer's press has turned into a drag.</summary>
    public bool IsDragging(int pointerId) => (uint)pointerId < tracks.Length && tracks[pointerId].Dragging;

    /// <summary>
    /// Routes this frame's pointer changes. A press on a blocking raycast target is marked as over the UI,
    /// so the game's world tap skips it, and starts a track; moves may turn it into a drag; the release
    /// ends it with up, click (same object, no drag) and end-drag, in that order. The frame's wheel turn
    /// goes to the nearest scroll handler at or above the top-most target under the pointer.
    /// </summary>
    internal void ProcessInput()
    {
        var input = scene.Input;
        for (int id = 0; id < tracks.Length; id++)
        {
            var track = tracks[id];
            if (input.GetPointerDown(id))
            {
                if (track.Active) EndPress(track, track.LastPosition, released: false);
                BeginPress(track, input.GetPointerPosition(id));
                continue;
            }
            if (!track.Active) continue;
            var pos = input.GetPointerPosition(id);
            if (input.GetPointerUp(id)) EndPress(track, pos, released: true);
            else if (input.GetPointer(id)) MovePress(track, pos);
            else EndPress(track, pos, released: false);
        }
        if (input.WheelDelta != Vector2.Zero) RouteWheel(input.WheelPosition, input.WheelDelta);
    }

    private void RouteWheel(Vector2 pos, Vector2 notches)
    {
        // Something blocking on top (a dimming mask, a panel) takes the turn, as it would take a press.
        if (!HitTest(pos, out var hit) || !hit.Interactable) return;
        var data = wheelData;
        AimAt(data, hit, pos);
        data.ScrollDelta = notches;
        Dispatch(FindHandler(hit.Object!, PointerEvent.Scroll), PointerEvent.Scroll, data);
        data.PressTarget = null;
        data.Canvas = null;
    }

    /// <summary>Points event data that belongs to no press (a wheel turn, a key's press) at what a tap at <paramref name="point"/> hits.</summary>
    private static void AimAt(PointerEventData data, in Hit hit, Vector2 point)
    {
        data.Canvas = hit.Canvas;
        data.PressTarget = hit.Object;
        data.Position = data.PressPosition = point;
        data.ReferencePosition = hit.Canvas!.ScreenToReference(point);
        data.Delta = data.ReferenceDelta = data.ScrollDelta = Vector2.Zero;
        data.Dragging = false;
    }

    private void BeginPress(PointerTrack track, Vector2 pos)
    {
        if (!HitTest(pos, out var hit)) return;
        scene.Input.MarkPointerOverUi(track.Data.PointerId);
        if (!hit.Interactable) return;

        var target = hit.Object!;
        track.Active = true;
        track.Dragging = false;
        track.LastPosition = pos;
        track.ClickTarget = FindHandler(target, PointerEvent.Click);
        track.Press = FindHandler(target, PointerEvent.Down) ?? track.ClickTarget;
        track.DragTarget = FindHandler(target, PointerEvent.Drag) ?? FindHandler(target, PointerEvent.BeginDrag);

        var data = track.Data;
        data.Canvas = hit.Canvas;
        data.PressTarget = target;
        data.Position = data.PressPosition = pos;
        data.ReferencePosition = hit.Canvas!.ScreenToReference(pos);
        data.Delta = data.ReferenceDelta = Vector2.Zero;
        data.Dragging = false;

        Dispatch(track.DragTarget, PointerEvent.InitializeDrag, data);
        Dispatch(track.Press, PointerEvent.Down, data);
    }

    private void MovePress(PointerTrack track, Vector2 pos)
    {
        var delta = pos - track.LastPosition;
        if (delta == Vector2.Zero) return;
        track.LastPosition = pos;
        var data = track.Data;
        var canvas = data.Canvas;
        float scale = canvas != null && canvas.Scale > 0f ? canvas.Scale : 1f;
        data.Position = pos;
        data.Delta = delta;
        data.ReferenceDelta = new Vector2(delta.X / scale, -delta.Y / scale);
        data.ReferencePosition = canvas?.ScreenToReference(pos) ?? pos;

        if (!track.Dragging)
        {
            if (Vector2.Distance(pos, data.PressPosition) / scale <= DragThreshold) return;
            track.Dragging = true;
            data.Dragging = true;
            track.ClickTarget = null;
            // The press lets go as the drag takes over, so a button under a scrolling list un-presses.
            if (track.Press != null && track.Press != track.DragTarget)
            {
                Dispatch(track.Press, PointerEvent.Up, data);
                track.Press = null;
            }
            Dispatch(track.DragTarget, PointerEvent.BeginDrag, data);
        }
        Dispatch(track.DragTarget, PointerEvent.Drag, data);
    }

    /// <summary>Ends a press; <paramref name="released"/> false means it was lost (no click).</summary>
    private void EndPress(PointerTrack track, Vector2 pos, bool released)
    {
        MovePress(track, pos);
        var data = track.Data;
        data.Delta = data.ReferenceDelta = Vector2.Zero;
        Dispatch(track.Press, PointerEvent.Up, data);
        if (released && !track.Dragging && track.ClickTarget != null
            && HitTest(pos, out var hit) && hit.Interactable
            && FindHandler(hit.Object!, PointerEvent.Click) == track.ClickTarget)
        {
            Dispatch(track.ClickTarget, PointerEvent.Click, data);
        }
        if (track.Dragging) Dispatch(track.DragTarget, PointerEvent.EndDrag, data);
        track.Reset();
    }

    /// <summary>The object itself or the nearest ancestor with an enabled handler of that kind.</summary>
    private static GameObject? FindHandler(GameObject start, PointerEvent kind)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            for (int i = 0; i < go.ComponentCount; i++)
            {
                var c = go.GetComponentAt(i);
                if (c.Enabled && !c.IsDestroyed && Handles(c, kind)) return go;
            }
        }
        return null;
    }

    private static bool Handles(Component c, PointerEvent kind) => kind switch
    {
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        PointerEvent.Click => c is IPointerClickHandler,
        PointerEvent.InitializeDrag => c is IInitializeDragHandler,
        PointerEvent.BeginDrag => c is IBeginDragHandler,
        PointerEvent.Drag => c is IDragHandler,
        PointerEvent.Scroll => c is IScrollHandler,
        _ => c is IEndDragHandler,
    };

    /// <summary>
    /// Sends to every enabled handler on one object. The object may have been hidden or destroyed by an
    /// earlier handler; then nothing is sent. A throwing handler is logged and the rest still run.
    /// </summary>
    private void Dispatch(GameObject? target, PointerEvent kind, PointerEventData data)
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerEvent.Down: (c as IPointerDownHandler)?.OnPointerDown(data); break;
                    case PointerEvent.Up: (c as IPointerUpHandler)?.OnPointerUp(data); break;
                    case PointerEvent.Click: (c as IPointerClickHandler)?.OnPointerClick(data); break;
                    case PointerEvent.InitializeDrag: (c as IInitializeDragHandler)?.OnInitializeDrag(data); break;
                    case PointerEvent.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(data); break;
                    case PointerEvent.Drag: (c as IDragHandler)?.OnDrag(data); break;
                    case PointerEvent.Scroll: (c as IScrollHandler)?.OnScroll(data); break;
                    default: (c as IEndDragHandler)?.OnEndDrag(data); break;
                }
            }
            catch (Exception ex)
            {
                scene.Log.Error($"{c.GetType().Name}.{kind} on '{target.Transform.GetPath()}' failed: {ex}");
                if (scene.RethrowExceptions) throw;
            }
        }
    }
}
