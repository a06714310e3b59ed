using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// Lays the active children of its object out in rows of <see cref="ConstraintCount"/> cells, left to right
/// then top to bottom, from the top-left corner inset by <see cref="Padding"/>, and (with
/// <see cref="FitHeight"/>) sets its own height to hold every row. Children keep their pivots, so a
/// scale pop on an item still turns about its centre. The UI system arranges before every hit test and
/// draw; call <see cref="Arrange"/> yourself to read item rects right after changing the list.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(200f, 200f);
    public Vector2 Spacing { get; set; }

    /// <summary>Left (x) and top (y) inset in reference units.</summary>
    public Vector2 Padding { get; set; }

    /// <summary>Space kept below the last row when fitting the height.</summary>
    public float BottomPadding { get; set; }

    /// <summary>Number of columns (at least 1).</summary>
    public int ConstraintCount { get; set; } = 3;

    public bool FitHeight { get; set; } = true;

    /// <summary>Active children placed by the last <see cref="Arrange"/>.</summary>
    public int ArrangedCount { get; private set; }

    public void Arrange()
    {
        var self = GameObject.GetComponent<RectTransform>();
        if (self == null) return;
        int columns = Math.Max(1, ConstraintCount);
        var cell = CellSize;
        var step = cell + Spacing;
        var top = new Vector2(0f, 1f);
        int index = 0;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            int col = index % columns, row = index / columns;
            float x = Padding.X + col * step.X, y = Padding.Y + row * step.Y;
            var p = rt.Pivot;
            rt.AnchorMin = top;
            rt.AnchorMax = top;
            rt.SizeDelta = cell;
            rt.AnchoredPosition = new Vector2(x + p.X * cell.X, -(y + (1f - p.Y) * cell.Y));
            index++;
        }
        ArrangedCount = index;
        if (!FitHeight) return;
        int rows = (index + columns - 1) / columns;
        float height = Padding.Y + rows * cell.Y + Math.Max(0, rows - 1) * Spacing.Y + BottomPadding;
        self.SetHeight(height);
    }
}
