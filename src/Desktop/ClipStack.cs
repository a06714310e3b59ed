namespace Huedasher.Desktop;

/// <summary>Nested clip rectangles in whole window pixels; each push is intersected with the one outside it.</summary>
public sealed class ClipStack
{
    private readonly List<(int X, int Y, int W, int H)> stack = new(8);

    public int Depth => stack.Count;

    public (int X, int Y, int W, int H) Push(float x, float y, float w, float h)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        int x1 = (int)MathF.Ceiling(x + MathF.Max(w, 0f)), y1 = (int)MathF.Ceiling(y + MathF.Max(h, 0f));
        if (stack.Count > 0)
        {
            var o = stack[^1];
            x0 = Math.Max(x0, o.X);
            y0 = Math.Max(y0, o.Y);
            x1 = Math.Min(x1, o.X + o.W);
            y1 = Math.Min(y1, o.Y + o.H);
        }
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        stack.Add(r);
        return r;
    }

    /// <summary>Removes the innermost clip; returns false when no clip remains, else the one to restore.</summary>
    public bool Pop(out (int X, int Y, int W, int H) restore)
    {
        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
        if (stack.Count == 0) { restore = default; return false; }
        restore = stack[^1];
        return true;
    }

    public void Clear() => stack.Clear();
}
