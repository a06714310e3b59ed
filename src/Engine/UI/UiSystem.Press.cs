using System.Numerics;

namespace Huedasher.Engine;

public sealed partial class UiSystem
{
    // Handed to click handlers of presses that come from a key rather than a pointer (pointer id -1).
    private PointerEventData? keyPress;

    /// <summary>
    /// Whether a player could tap <paramref name="target"/> now: it is active on a drawn canvas, at least a
    /// pixel big on screen, draws something with some alpha, sits in groups that block and take input, and is
    /// what a tap on its centre would reach (no input mask, panel or clip is in the way).
    /// </summary>
    public bool CanPress(GameObject? target) => FindPress(target, out _, out _);

    /// <summary>
    /// Clicks <paramref name="target"/> as a tap on its centre would, when <see cref="CanPress"/> allows it;
    /// returns whether it did. Keys and shortcuts use this so they never press what the player cannot.
    /// </summary>
    public bool Press(GameObject? target)
    {
        if (!FindPress(target, out var point, out var hit)) return false;
        var data = keyPress ??= new PointerEventData(-1);
        AimAt(data, hit, point);
        Dispatch(target, PointerEvent.Click, data);
        return true;
    }

    private bool FindPress(GameObject? target, out Vector2 point, out Hit hit)
    {
        point = default;
        hit = default;
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var rt = target.GetComponent<RectTransform>();
        if (rt == null) return false;
        UpdateLayout();
        if (!rt.TryGetScreenRect(out var rect) || rt.Canvas is not { } canvas || !IsDrawnRoot(canvas)) return false;
        // A button popping in from scale 0 is not there yet.
        if (rect.Width < 1f || rect.Height < 1f) return false;
        if (!GroupsLetThrough(target, out float alpha) || !(alpha > 0f) || !DrawsSomething(target, alpha)) return false;
        if (target.GetComponent<Button>() is { Interactable: false }) return false;
        point = rect.Center;
        if (!HitTest(point, out hit) || !hit.Interactable) return false;
        return FindHandler(hit.Object!, PointerEvent.Click) == target;
    }

    /// <summary>The groups above and on <paramref name="target"/> block and take input; <paramref name="alpha"/> is their product.</summary>
    private static bool GroupsLetThrough(GameObject target, out float alpha)
    {
        alpha = 1f;
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            var group = EnabledGroup(t.GameObject);
            if (group == null) continue;
            alpha *= group.Alpha;
            if (!group.BlocksRaycasts || !group.Interactable) return false;
            if (group.IgnoreParentGroups) break;
        }
        return true;
    }

    private static CanvasGroup? EnabledGroup(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is CanvasGroup g && g.Enabled && !g.IsDestroyed) return g;
        return null;
    }

    /// <summary>Whether the branch draws a graphic that can be seen: some alpha, some size, a text that is not empty.</summary>
    private static bool DrawsSomething(GameObject go, float alpha)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not Graphic g || !g.Enabled || g.IsDestroyed || !(g.DrawColor.A * alpha > 0f)) continue;
            if (g is Label label && string.IsNullOrEmpty(label.Text)) continue;
            if (g is Image image && image.FillAmount <= 0f) continue;
            if (go.GetComponent<RectTransform>() is { } rt && rt.TryGetScreenRect(out var r) && r.Width >= 1f && r.Height >= 1f) return true;
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            float a = alpha;
            if (EnabledGroup(child) is { } group) a = group.IgnoreParentGroups ? group.Alpha : a * group.Alpha;
            if (DrawsSomething(child, a)) return true;
        }
        return false;
    }
}
