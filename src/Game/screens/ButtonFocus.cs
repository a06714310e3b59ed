using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The arrow keys and a pad's d-pad move a gold frame between the buttons of what is on screen (the menu
/// or the panel on top), and Enter, Space or the pad's south button press the framed one. The first arrow
/// frames the screen's main button. A button counts when a tap could press it now, or once its list is
/// scrolled; the frame goes away with the screen it was on. Presses go through the UI like a tap.
/// </summary>
public sealed class ButtonFocus
{
    /// <summary>Frame thickness and its gap around the button, in reference units.</summary>
    private const float Thickness = 10f, Margin = 8f;

    private static readonly Color FrameColor = Color.FromHex("#FFD23C");

    private readonly List<UIEventListener> found = new();
    private GameObject? context;
    private GameObject? frame;
    private Canvas? frameCanvas;
    private readonly RectTransform?[] bars = new RectTransform?[4];

    /// <summary>The framed button, if any.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>
    /// Reads the arrows and the press keys for <paramref name="screen"/> (null when nothing can be framed,
    /// such as during the run). True when a key was used here; a press taken here reaches no one else.
    /// </summary>
    public bool Update(Scene scene, GameObject? screen, GameObject? mainButton)
    {
        if (screen != context || (Focused != null && (Focused.IsDestroyed || !Focused.ActiveInHierarchy)))
        {
            Focused = null;
            context = screen;
        }
        if (screen == null) return false;
        var input = scene.Input;
        var step = input.GetKeyDown(Key.Up) ? new Vector2(0, -1) : input.GetKeyDown(Key.Down) ? new Vector2(0, 1)
            : input.GetKeyDown(Key.Left) ? new Vector2(-1, 0) : input.GetKeyDown(Key.Right) ? new Vector2(1, 0) : Vector2.Zero;
        if (step != Vector2.Zero)
        {
            Move(scene, screen, mainButton, step);
            return true;
        }
        if (Focused == null) return false;
        if (!input.TakeKeyDown(Key.Return) & !input.TakeKeyDown(Key.KeypadEnter) & !input.TakeKeyDown(Key.Space)) return false;
        scene.Ui.Press(Focused);
        return true;
    }

    /// <summary>True when the screen has no button of its own, only (perhaps) a tap on the whole of it.</summary>
    public bool HasNoButtons(GameObject? screen)
    {
        if (screen == null) return false;
        Collect(screen);
        return found.Count == 0;
    }

    private void Move(Scene scene, GameObject screen, GameObject? mainButton, Vector2 step)
    {
        Collect(screen);
        if (found.Count == 0) return;
        GameObject? next;
        if (Focused == null) next = mainButton != null && Contains(mainButton) ? mainButton : NearestTo(scene.Input.ScreenSize * 0.5f);
        else next = Toward(Focused, step) ?? Focused;
        Focused = next;
        // A button further down a list is brought into view, as the player would scroll to it.
        var view = next?.GetComponentInParent<ScrollView>();
        var rect = next?.GetComponent<RectTransform>();
        if (view != null && rect != null && view.GameObject != next) view.ScrollIntoView(rect);
    }

    private bool Contains(GameObject go)
    {
        foreach (var l in found)
            if (l.GameObject == go) return true;
        return false;
    }

    /// <summary>Every shown button under the screen; the screen's own tap area does not count.</summary>
    private void Collect(GameObject screen)
    {
        found.Clear();
        screen.GetComponentsInChildren(found);
        for (int i = found.Count - 1; i >= 0; i--)
        {
            var l = found[i];
            if (l.GameObject == screen || l.onClick == null || !l.IsActiveAndEnabled || !Reachable(l.GameObject)) found.RemoveAt(i);
        }
    }

    /// <summary>A tap could press it now, or it sits in a list that can scroll to it.</summary>
    private static bool Reachable(GameObject button)
    {
        if (button.Scene.Ui.CanPress(button)) return true;
        var rect = button.GetComponent<RectTransform>();
        return rect != null && rect.TryGetScreenRect(out var r) && !r.IsEmpty && button.GetComponentInParent<ScrollView>() != null;
    }

    private GameObject? NearestTo(Vector2 point)
    {
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var l in found)
        {
            float d = Vector2.DistanceSquared(Center(l.GameObject), point);
            if (d < bestDistance) { bestDistance = d; best = l.GameObject; }
        }
        return best;
    }

    /// <summary>The nearest button whose centre lies on the side of <paramref name="step"/>, straight lines first.</summary>
    private GameObject? Toward(GameObject from, Vector2 step)
    {
        var origin = Center(from);
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var l in found)
        {
            if (l.GameObject == from) continue;
            var v = Center(l.GameObject) - origin;
            float along = Vector2.Dot(v, step);
            if (along <= 1f) continue;
            float aside = MathF.Abs(v.X * step.Y - v.Y * step.X);
            float score = along + 2f * aside;
            if (score < bestScore) { bestScore = score; best = l.GameObject; }
        }
        return best;
    }

    private static Vector2 Center(GameObject go) => go.GetComponent<RectTransform>()?.GetScreenRect().Center ?? Vector2.Zero;

    /// <summary>Puts the frame around the framed button after the frame's tweens have moved it; hides it otherwise.</summary>
    public void Place(Scene scene)
    {
        var target = Focused?.GetComponent<RectTransform>();
        if (target == null || !target.TryGetScreenRect(out var r) || r.IsEmpty)
        {
            frame?.SetActive(false);
            return;
        }
        if (frame == null) BuildFrame(scene);
        frame!.SetActive(true);
        var a = frameCanvas!.ScreenToReference(new Vector2(r.X, r.YMax));
        var b = frameCanvas.ScreenToReference(new Vector2(r.XMax, r.Y));
        var min = a - new Vector2(Margin + Thickness);
        var max = b + new Vector2(Margin + Thickness);
        var size = max - min;
        SetBar(0, min, new Vector2(size.X, Thickness));
        SetBar(1, new Vector2(min.X, max.Y - Thickness), new Vector2(size.X, Thickness));
        SetBar(2, min, new Vector2(Thickness, size.Y));
        SetBar(3, new Vector2(max.X - Thickness, min.Y), new Vector2(Thickness, size.Y));
    }

    private void SetBar(int i, Vector2 position, Vector2 size)
    {
        var bar = bars[i]!;
        bar.AnchoredPosition = position;
        bar.SizeDelta = size;
    }

    /// <summary>A canvas of its own above every panel, made the first time a key frames a button.</summary>
    private void BuildFrame(Scene scene)
    {
        frame = scene.CreateObject("ButtonFocus");
        frame.Layer = Layers.UI;
        frame.AddComponent<RectTransform>();
        frameCanvas = frame.AddComponent<Canvas>();
        frameCanvas.SortOrder = 100;
        for (int i = 0; i < bars.Length; i++)
        {
            var go = scene.CreateObject("Bar" + i, frame.Transform);
            go.Layer = Layers.UI;
            var rt = go.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            go.AddComponent<Image>().Color = FrameColor;
            bars[i] = rt;
        }
    }
}
