using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// A viewport (this object's rect) that clips its children and lets the player drag its content, a child
/// rect named <see cref="ContentName"/>, or turn the mouse wheel over it. Offsets count from the start: 0
/// shows the content's top (vertical) or left edge (horizontal), and the content is hard-clamped so it never
/// leaves a gap. After a drag the content glides on, slowing by <see cref="DecelerationRate"/> per second;
/// a new press or a wheel turn stops it. Runs on real time, so lists still scroll while the game is paused.
/// </summary>
public sealed class ScrollView : Component, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? explicitContent;
    private Vector2 velocity;
    private Vector2 lastOffset;

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public string ContentName { get; set; } = "Content";

    /// <summary>How far one wheel notch moves the content, in reference units (half a shop row).</summary>
    public float WheelStep { get; set; } = 145f;

    public bool IsDragging { get; private set; }

    /// <summary>Glide speed in viewport units per second (positive = towards the end).</summary>
    public Vector2 Velocity => velocity;

    public RectTransform? Content
    {
        get
        {
            if (explicitContent != null && !explicitContent.IsDestroyed) return explicitContent;
            return Transform.Find(ContentName)?.GameObject.GetComponent<RectTransform>();
        }
    }

    public void SetContent(RectTransform? content) => explicitContent = content;

    /// <summary>Vertical position, 0 at the top to 1 at the bottom (0 when everything fits).</summary>
    public float ScrollPosition => Measure(out var offset, out var max) && max.Y > 0f ? offset.Y / max.Y : 0f;

    /// <summary>Horizontal position, 0 at the left to 1 at the right.</summary>
    public float HorizontalScrollPosition => Measure(out var offset, out var max) && max.X > 0f ? offset.X / max.X : 0f;

    /// <summary>How far the content can move, in viewport units.</summary>
    public Vector2 ScrollRange => Measure(out _, out var max) ? max : Vector2.Zero;

    /// <summary>Jumps to a position 0..1 on the main axis (vertical when enabled) and stops any glide.</summary>
    public void ScrollTo(float position)
    {
        if (!Measure(out var current, out var max)) return;
        var offset = current;
        position = float.IsFinite(position) ? Math.Clamp(position, 0f, 1f) : 0f;
        if (Vertical) offset.Y = position * max.Y;
        else offset.X = position * max.X;
        velocity = Vector2.Zero;
        Apply(offset, current, max);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Scrolls the least distance that shows all of <paramref name="item"/> (a rect inside the content), and stops any glide.</summary>
    public void ScrollIntoView(RectTransform item)
    {
        var view = GameObject.GetComponent<RectTransform>();
        if (view == null || !Measure(out var current, out var max) || !Matrix3x2.Invert(view.LocalToCanvas, out var toView)) return;
        var (imin, imax) = InView(item, toView);
        var v = view.LocalRect;
        var offset = current;
        // View units are y up: the content moving up (offset growing) brings lower items into view.
        if (Vertical)
        {
            if (imax.Y > v.YMax) offset.Y -= imax.Y - v.YMax;
            else if (imin.Y < v.Y) offset.Y += v.Y - imin.Y;
        }
        if (Horizontal)
        {
            if (imin.X < v.X) offset.X -= v.X - imin.X;
            else if (imax.X > v.XMax) offset.X += imax.X - v.XMax;
        }
        velocity = Vector2.Zero;
        lastOffset = Apply(offset, current, max);
    }

    void IInitializeDragHandler.OnInitializeDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        IsDragging = true;
        velocity = Vector2.Zero;
        if (Measure(out var offset, out _)) lastOffset = offset;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!Measure(out var current, out var max)) return;
        var scale = ViewScale();
        if (scale.X <= 0f || scale.Y <= 0f) return;
        var offset = current;
        // Finger up moves the content up, which is further down the list.
        if (Vertical) offset.Y += eventData.ReferenceDelta.Y / scale.Y;
        if (Horizontal) offset.X -= eventData.ReferenceDelta.X / scale.X;
        Apply(offset, current, max);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => IsDragging = false;

    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        if (IsDragging || !Measure(out var current, out var max)) return;
        var scale = ViewScale();
        if (scale.X <= 0f || scale.Y <= 0f || !float.IsFinite(WheelStep)) return;
        var notches = eventData.ScrollDelta;
        // Turning the wheel away from the player goes back towards the start; tilting it right goes right.
        // A list that only scrolls sideways takes the plain wheel sideways too.
        float along = -notches.Y, across = Vertical ? notches.X : notches.X - notches.Y;
        var offset = current;
        if (Vertical) offset.Y += along * WheelStep / scale.Y;
        if (Horizontal) offset.X += across * WheelStep / scale.X;
        velocity = Vector2.Zero;
        lastOffset = Apply(offset, current, max);
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void Update()
    {
        float dt = Scene.Time.UnscaledDeltaTime;
        if (!Measure(out var current, out var max)) return;
        var offset = current;
        if (IsDragging)
        {
            // Track the drag speed smoothly so a fling keeps the speed of its last frames.
            if (dt > 0f)
            {
                var speed = (offset - lastOffset) / dt;
                velocity = Vector2.Lerp(velocity, speed, MathF.Min(1f, dt * 10f));
            }
        }
        else if (Inertia && velocity != Vector2.Zero && dt > 0f)
        {
            offset += velocity * dt;
            velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
        }
        else if (!Inertia) velocity = Vector2.Zero;
        lastOffset = Apply(offset, current, max);
    }

    private Vector2 ClampOffset(Vector2 offset, Vector2 max) => new(
        Horizontal ? Math.Clamp(offset.X, 0f, max.X) : offset.X,
        Vertical ? Math.Clamp(offset.Y, 0f, max.Y) : offset.Y);

    /// <summary>Moves the content to a clamped offset and returns it; a glide that hits an end stops on that axis.</summary>
    private Vector2 Apply(Vector2 offset, Vector2 current, Vector2 max)
    {
        var clamped = ClampOffset(offset, max);
        if (clamped.X != offset.X) velocity.X = 0f;
        if (clamped.Y != offset.Y) velocity.Y = 0f;
        var delta = clamped - current;
        if (delta != Vector2.Zero) Content!.AnchoredPosition += new Vector2(-delta.X, delta.Y);
        return clamped;
    }

    /// <summary>Scale of the viewport's own units in canvas units (a popping panel scales its list).</summary>
    private Vector2 ViewScale()
    {
        var view = GameObject.GetComponent<RectTransform>();
        if (view == null) return Vector2.Zero;
        var m = view.LocalToCanvas;
        return new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
    }

    /// <summary>
    /// Current offset from the start and the largest allowed, in viewport units, measured from the content's
    /// rect mapped into the viewport's space (so anchors and pivot of the content do not matter).
    /// </summary>
    private bool Measure(out Vector2 offset, out Vector2 max)
    {
        offset = max = Vector2.Zero;
        var view = GameObject.GetComponent<RectTransform>();
        var content = Content;
        if (view == null || content == null) return false;
        content.GameObject.GetComponent<GridLayout>()?.Arrange();
        if (!Matrix3x2.Invert(view.LocalToCanvas, out var toView)) return false;
        var (cmin, cmax) = InView(content, toView);
        var v = view.LocalRect;
        offset = new Vector2(v.X - cmin.X, cmax.Y - v.YMax);
        max = new Vector2(MathF.Max(0f, (cmax.X - cmin.X) - v.Width), MathF.Max(0f, (cmax.Y - cmin.Y) - v.Height));
        return true;
    }

    /// <summary>A rect's corners mapped into the viewport's own space.</summary>
    private static (Vector2 Min, Vector2 Max) InView(RectTransform rect, Matrix3x2 toView)
    {
        var m = rect.LocalToCanvas * toView;
        var r = rect.LocalRect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
