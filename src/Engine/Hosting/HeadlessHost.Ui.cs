using System.Numerics;

namespace Huedasher.Engine;

public sealed partial class HeadlessHost
{
    /// <summary>
    /// Taps the centre of a UI object's window rect: pressed next frame, released the one after. Fails
    /// loudly when the object is missing, hidden or not laid out on a canvas, so a test names the problem
    /// instead of tapping empty space.
    /// </summary>
    public void TapUi(string path)
    {
        var center = GetScreenRect(path).Center;
        var screen = new UiRect(0f, 0f, Input.ScreenSize.X, Input.ScreenSize.Y);
        if (!screen.Contains(center))
            throw new InvalidOperationException($"The centre of '{path}' ({center}) is outside the window.");
        TapAt(center);
    }

    /// <summary>A UI object's rect in window pixels (origin top-left), with grids arranged first.</summary>
    public UiRect GetScreenRect(string path)
    {
        var go = Scene.FindIncludingInactive(path)
            ?? throw new InvalidOperationException($"No UI object at '{path}'.");
        if (!go.ActiveInHierarchy)
            throw new InvalidOperationException($"UI object '{go.Transform.GetPath()}' is inactive.");
        var rt = go.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"'{go.Transform.GetPath()}' has no RectTransform, so no screen rect.");
        Scene.Ui.UpdateLayout();
        if (!rt.TryGetScreenRect(out var rect))
            throw new InvalidOperationException($"'{go.Transform.GetPath()}' is not under a canvas, so it has no screen rect.");
        if (rect.IsEmpty)
            throw new InvalidOperationException($"'{go.Transform.GetPath()}' has an empty screen rect ({rect.Width}×{rect.Height}).");
        return rect;
    }

    /// <summary>The object the pointer would hit at a window point (top-most blocking target), or null.</summary>
    public GameObject? UiObjectAt(Vector2 screenPoint) => Scene.Ui.Raycast(screenPoint);
}
