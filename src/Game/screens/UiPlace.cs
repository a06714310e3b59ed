using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// "World" positions of UI rectangles, in canvas reference units: the flights move images between
/// rectangles that sit under different parents.
/// </summary>
public static class UiPlace
{
    public static Vector2 CanvasCenter(RectTransform rect) => rect.GetWorldRect().Center;

    /// <summary>The anchored position that puts <paramref name="rect"/>'s centre on a canvas point (parents unscaled).</summary>
    public static Vector2 AnchoredFor(RectTransform rect, Vector2 canvasPoint) =>
        rect.AnchoredPosition + canvasPoint - CanvasCenter(rect);
}
