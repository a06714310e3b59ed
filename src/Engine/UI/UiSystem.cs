using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// UI hit-testing, pointer events and the draw list of one scene. Enabled canvases register themselves;
/// each frame their trees are walked in draw order (canvases by ascending sort order, then depth-first,
/// parent before children, siblings in order), once for input right after the input state is applied and
/// once when the host asks for the draw list. Walks reuse their buffers and allocate nothing.
/// </summary>
public sealed partial class UiSystem
{
    private readonly Scene scene;
    private readonly List<Canvas> canvases = new();
    private Func<string, string, Sprite?>? spriteResolver;

    internal UiSystem(Scene scene)
    {
        this.scene = scene;
        for (int i = 0; i < tracks.Length; i++) tracks[i] = new PointerTrack(i);
    }

    /// <summary>
    /// Turns an image's atlas and sprite names into a sprite; wired by the game. Images look up again
    /// when a new resolver is set.
    /// </summary>
    public Func<string, string, Sprite?>? SpriteResolver
    {
        get => spriteResolver;
        set { spriteResolver = value; ResolverVersion++; }
    }

    internal int ResolverVersion { get; private set; }

    /// <summary>How far (reference units) a press may move before it is a drag and no longer a click.</summary>
    public float DragThreshold { get; set; } = 20f;

    public int CanvasCount => canvases.Count;

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Stable insertion sort: few canvases, nearly always already in order.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool IsDrawnRoot(Canvas c) => c.IsActiveAndEnabled && c.IsRoot;

    /// <summary>Arranges grid layouts now, so rects read right after changing a list are current.</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
            if (IsDrawnRoot(canvases[i])) ArrangeNode(canvases[i].GameObject);
    }

    private static void ArrangeNode(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is GridLayout grid && grid.Enabled && !grid.IsDestroyed) grid.Arrange();
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) ArrangeNode(children[i].GameObject);
    }

    /// <summary>Group and clip state handed down a walk.</summary>
    private struct WalkState
    {
        public Canvas Canvas;
        public float Alpha;
        public bool Blocks;
        public bool Interactable;
        public bool Clipped;
        public UiRect Clip;
    }

    private static WalkState RootState(Canvas canvas) =>
        new() { Canvas = canvas, Alpha = 1f, Blocks = true, Interactable = true };

    /// <summary>
    /// Reads an object's UI components in one pass over its list, applies its group to the state, arranges
    /// its grid and returns the clip its children get (a scroll view clips to its own rect).
    /// </summary>
    private static RectTransform? EnterNode(GameObject go, ref WalkState state, out bool clips)
    {
        RectTransform? rt = null;
        CanvasGroup? group = null;
        GridLayout? grid = null;
        bool scroll = false;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case RectTransform r: rt ??= r; break;
                case CanvasGroup g: group ??= g; break;
                case GridLayout l: grid ??= l; break;
                case ScrollView: scroll = true; break;
            }
        }
        if (group != null)
        {
            if (group.IgnoreParentGroups)
            {
                state.Alpha = group.Alpha;
                state.Blocks = group.BlocksRaycasts;
                state.Interactable = group.Interactable;
            }
            else
            {
                state.Alpha *= group.Alpha;
                state.Blocks &= group.BlocksRaycasts;
                state.Interactable &= group.Interactable;
            }
        }
        grid?.Arrange();
        clips = false;
        if (scroll && rt != null && rt.TryGetScreenRect(out var rect))
        {
            state.Clip = state.Clipped ? state.Clip.Intersect(rect) : rect;
            state.Clipped = true;
            clips = true;
        }
        return rt;
    }

    /// <summary>The object of the top-most blocking raycast target at a window point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => HitTest(screenPoint, out var hit) ? hit.Object : null;

    private struct Hit
    {
        public GameObject? Object;
        public Canvas? Canvas;
        public bool Interactable;
    }

    private bool HitTest(Vector2 screen, out Hit hit)
    {
        hit = default;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsDrawnRoot(c)) continue;
            HitNode(c.GameObject, RootState(c), screen, ref hit);
        }
        return hit.Object != null;
    }

    /// <summary>Walks in draw order and keeps the last hit, which is the one drawn on top.</summary>
    private static void HitNode(GameObject go, WalkState state, Vector2 screen, ref Hit hit)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var rt = EnterNode(go, ref state, out _);
        // Clips only shrink going down, so nothing below is hittable either.
        if (state.Clipped && !state.Clip.Contains(screen)) return;
        if (rt != null && state.Blocks)
        {
            for (int i = 0; i < go.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is not Graphic g || !g.Enabled || g.IsDestroyed || !g.RaycastTarget) continue;
                if (!rt.ContainsScreenPoint(screen)) break;
                hit = new Hit { Object = go, Canvas = state.Canvas, Interactable = state.Interactable };
                break;
            }
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) HitNode(children[i].GameObject, state, screen, ref hit);
    }
}
