using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// Layout rectangle of a UI object, in canvas reference units with the familiar convention: origin at the
/// bottom-left, y up. Anchors (0,0) are the parent rect's bottom-left corner and (1,1) its top-right;
/// <see cref="Pivot"/> (0..1 within this rect) is the point <see cref="AnchoredPosition"/> places, relative to
/// the anchor reference point, and the point scale and rotation turn about. <see cref="SizeDelta"/> is the
/// size beyond the anchors' span (the plain size when both anchors are equal).
/// The object's Transform.LocalScale (x, y) and LocalRotation about z apply around the pivot and carry down
/// to children, so transform tweens work on UI; Transform.LocalPosition is not used (move with
/// <see cref="AnchoredPosition"/>). The parent rect is the nearest ancestor's rect transform, else the canvas;
/// on a root canvas object the rect is the whole canvas whatever the values say.
/// Layout is computed when read and cached until a value, a transform, the parent or the window changes.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private int propVersion;

    // Cache key: our values, the transform, who the parent is and what it last computed.
    private int cachedPropVersion = -1;
    private int cachedTransformVersion = -1;
    private object? cachedParent;
    private int cachedParentStamp = -1;

    private UiRect localRect;
    private Matrix3x2 world = Matrix3x2.Identity;
    private Matrix3x2 inverse = Matrix3x2.Identity;
    private bool invertible = true;
    private Canvas? canvas;
    private int stamp;

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        propVersion++;
    }

    /// <summary>Laid-out width in reference units, before transform scale.</summary>
    public float Width { get { Ensure(); return localRect.Width; } }

    /// <summary>Laid-out height in reference units, before transform scale.</summary>
    public float Height { get { Ensure(); return localRect.Height; } }

    /// <summary>The root canvas this rect is drawn on, or null when it is not under one.</summary>
    public Canvas? Canvas { get { Ensure(); return canvas; } }

    /// <summary>Rect relative to the pivot, in this object's own (unscaled) units.</summary>
    internal UiRect LocalRect { get { Ensure(); return localRect; } }

    /// <summary>Maps own units to canvas reference units (row vectors, as System.Numerics does).</summary>
    internal Matrix3x2 LocalToCanvas { get { Ensure(); return world; } }

    /// <summary>Sets the size (before transform scale) keeping the anchors, by adjusting <see cref="SizeDelta"/>.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - ParentSize() * (anchorMax - anchorMin);

    /// <summary>Like <see cref="SetSize"/> for one axis; the other keeps its exact value.</summary>
    public void SetWidth(float width) =>
        SizeDelta = new Vector2(width - ParentSize().X * (anchorMax.X - anchorMin.X), sizeDelta.Y);

    public void SetHeight(float height) =>
        SizeDelta = new Vector2(sizeDelta.X, height - ParentSize().Y * (anchorMax.Y - anchorMin.Y));

    /// <summary>Bounding box of the rect in canvas reference units (origin bottom-left, y up).</summary>
    public UiRect GetWorldRect()
    {
        Ensure();
        var r = localRect;
        var a = Vector2.Transform(r.Min, world);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), world);
        var c = Vector2.Transform(r.Max, world);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), world);
        return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Bounding box in window pixels (origin top-left, y down); empty when not under a canvas.</summary>
    public UiRect GetScreenRect() => TryGetScreenRect(out var r) ? r : default;

    public bool TryGetScreenRect(out UiRect rect)
    {
        var w = GetWorldRect();
        if (canvas == null) { rect = default; return false; }
        float s = canvas.Scale, h = canvas.ScreenSize.Y;
        rect = new UiRect(w.X * s, h - w.YMax * s, w.Width * s, w.Height * s);
        return true;
    }

    /// <summary>Whether a window point falls inside the (possibly rotated or scaled) rect.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Ensure();
        if (canvas == null || !invertible) return false;
        var local = Vector2.Transform(canvas.ScreenToReference(screen), inverse);
        return localRect.Contains(local);
    }

    /// <summary>
    /// Where a part of this rect (in own units, relative to the pivot) lands in the window, in the draw
    /// command's terms: unrotated top-left and size, the rotation point and clockwise degrees on screen.
    /// A negative scale on one axis comes back as <paramref name="mirrored"/> (left-right), the rest as rotation.
    /// </summary>
    internal void GetScreenPlacement(UiRect part, out Vector2 topLeft, out Vector2 size, out Vector2 pivotPoint,
        out float rotation, out bool mirrored)
    {
        Ensure();
        float s = canvas?.Scale ?? 1f;
        float h = canvas?.ScreenSize.Y ?? 0f;
        float ax = world.M11, ay = world.M12;
        mirrored = world.M11 * world.M22 - world.M12 * world.M21 < 0f;
        if (mirrored)
        {
            // Reverse the x axis so what is left is a plain rotation, and mirror the part to match.
            ax = -ax;
            ay = -ay;
            part = new UiRect(-part.XMax, part.Y, part.Width, part.Height);
        }
        float sx = MathF.Sqrt(ax * ax + ay * ay) * s;
        float sy = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22) * s;
        pivotPoint = new Vector2(world.M31 * s, h - world.M32 * s);
        topLeft = new Vector2(pivotPoint.X + part.X * sx, pivotPoint.Y - part.YMax * sy);
        size = new Vector2(part.Width * sx, part.Height * sy);
        // Counter-clockwise with y up is clockwise-negative with y down.
        rotation = -MathF.Atan2(ay, ax) * MathUtil.Rad2Deg;
        if (MathF.Abs(rotation) < 1e-4f) rotation = 0f;
    }

    /// <summary>Vertical scale from own units to window pixels (for font sizes).</summary>
    internal float ScreenScaleY
    {
        get
        {
            Ensure();
            return MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22) * (canvas?.Scale ?? 1f);
        }
    }

    internal int Stamp { get { Ensure(); return stamp; } }

    private Vector2 ParentSize()
    {
        FindParent(out var prt, out var pc);
        if (prt != null) return prt.LocalRect.Size;
        return pc?.Size ?? Vector2.Zero;
    }

    /// <summary>Nearest ancestor rect transform, or the root canvas reached first.</summary>
    private void FindParent(out RectTransform? parentRect, out Canvas? parentCanvas)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            var rt = go.GetComponent<RectTransform>();
            if (rt != null) { parentRect = rt; parentCanvas = null; return; }
            var c = go.GetComponent<Canvas>();
            if (c != null && c.IsRoot) { parentRect = null; parentCanvas = c; return; }
        }
        parentRect = null;
        parentCanvas = null;
    }

    private void Ensure()
    {
        Canvas? ownCanvas = null;
        FindParent(out var prt, out var pc);
        if (prt == null && pc == null)
        {
            ownCanvas = GameObject.GetComponent<Canvas>();
            if (ownCanvas != null && !ownCanvas.IsRoot) ownCanvas = null;
        }

        object? parentKey = (object?)prt ?? (object?)pc ?? ownCanvas;
        int parentStamp = prt?.Stamp ?? (pc ?? ownCanvas)?.StampAfterEnsure() ?? 0;
        int tv = Transform.Version;
        if (cachedPropVersion == propVersion && cachedTransformVersion == tv
            && ReferenceEquals(cachedParent, parentKey) && cachedParentStamp == parentStamp) return;

        cachedPropVersion = propVersion;
        cachedTransformVersion = tv;
        cachedParent = parentKey;
        cachedParentStamp = parentStamp;
        stamp++;

        if (ownCanvas != null)
        {
            // A root canvas object spans the window exactly.
            canvas = ownCanvas;
            localRect = new UiRect(0f, 0f, ownCanvas.Size.X, ownCanvas.Size.Y);
            world = Matrix3x2.Identity;
            inverse = Matrix3x2.Identity;
            invertible = true;
            return;
        }

        UiRect parentLocal;
        Matrix3x2 parentWorld;
        if (prt != null)
        {
            parentLocal = prt.localRect;
            parentWorld = prt.world;
            canvas = prt.canvas;
        }
        else
        {
            var size = pc?.Size ?? Vector2.Zero;
            parentLocal = new UiRect(0f, 0f, size.X, size.Y);
            parentWorld = Matrix3x2.Identity;
            canvas = pc;
        }

        var pmin = parentLocal.Min;
        var psize = parentLocal.Size;
        var amin = pmin + anchorMin * psize;
        var amax = pmin + anchorMax * psize;
        var rectSize = amax - amin + sizeDelta;
        var pivotPos = amin + (amax - amin) * pivot + anchoredPosition;
        localRect = new UiRect(-pivot.X * rectSize.X, -pivot.Y * rectSize.Y, rectSize.X, rectSize.Y);

        var ls = Transform.LocalScale;
        var xAxis = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
        float angle = MathF.Atan2(xAxis.Y, xAxis.X);
        var local = Matrix3x2.CreateScale(ls.X, ls.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPos);
        world = local * parentWorld;
        invertible = Matrix3x2.Invert(world, out inverse);
    }
}
