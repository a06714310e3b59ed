/*
 * Checks how rects turn into window pixels: anchors, pivot, size, canvas scale, parent transforms
 * and the caching of the result. Anchors and positions are given with y pointing up, while screen
 * rects have their origin at the top left with y pointing down, so expected y values are flipped.
 * Build turns a layout name into a rect, which lets one theory run the same layouts at three
 * window sizes. The other tests each set up their own tree.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// At 1080×1920, pivot-corner puts its bottom-left corner 100 right of and 200 below the
    /// centre, at (640, 1160), and 100 units of height give a top of 1060. For stretch-inset the
    /// negative size shrinks the canvas rect: 1080 - 40 = 1040 wide, with 20 left free on each
    /// side. An unknown name throws, so a typo in the test data can't pass unnoticed.
    /// </summary>
    private static RectTransform Build(Canvas canvas, string layout) => layout switch
    {
        "centre" => canvas.AddRect("r", size: new Vector2(200, 100)),
        "top-left" => canvas.AddRect("r", new Vector2(0, 1), pivot: new Vector2(0, 1), position: new Vector2(20, -30), size: new Vector2(100, 50)),
        "bottom-right" => canvas.AddRect("r", new Vector2(1, 0), pivot: new Vector2(1, 0), position: new Vector2(-10, 10), size: new Vector2(100, 100)),
        "stretch-inset" => canvas.AddRect("r", Vector2.Zero, Vector2.One, size: new Vector2(-40, -100)),
        "top-bar" => canvas.AddRect("r", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), size: new Vector2(0, 200)),
        "pivot-corner" => canvas.AddRect("r", pivot: Vector2.Zero, position: new Vector2(100, -200), size: new Vector2(200, 100)),
        _ => throw new ArgumentException(layout),
    };

    [Theory]
    // Reference resolution: reference units are pixels.
    [InlineData("centre", 1080, 1920, 440, 910, 200, 100)]
    [InlineData("top-left", 1080, 1920, 20, 30, 100, 50)]
    [InlineData("bottom-right", 1080, 1920, 970, 1810, 100, 100)]
    [InlineData("stretch-inset", 1080, 1920, 20, 50, 1040, 1820)]
    [InlineData("top-bar", 1080, 1920, 0, 0, 1080, 200)]
    [InlineData("pivot-corner", 1080, 1920, 640, 1060, 200, 100)]
    // Default window: everything at 2/3.
    [InlineData("centre", 720, 1280, 293.333, 606.667, 133.333, 66.667)]
    [InlineData("top-left", 720, 1280, 13.333, 20, 66.667, 33.333)]
    [InlineData("bottom-right", 720, 1280, 646.667, 1206.667, 66.667, 66.667)]
    [InlineData("stretch-inset", 720, 1280, 13.333, 33.333, 693.333, 1213.333)]
    [InlineData("top-bar", 720, 1280, 0, 0, 720, 133.333)]
    [InlineData("pivot-corner", 720, 1280, 426.667, 706.667, 133.333, 66.667)]
    // Landscape: scale sqrt(1280/1080 · 720/1920) = 2/3, canvas 1920×1080 units; anchors follow the new shape.
    [InlineData("centre", 1280, 720, 573.333, 326.667, 133.333, 66.667)]
    [InlineData("top-left", 1280, 720, 13.333, 20, 66.667, 33.333)]
    [InlineData("bottom-right", 1280, 720, 1206.667, 646.667, 66.667, 66.667)]
    [InlineData("stretch-inset", 1280, 720, 13.333, 33.333, 1253.333, 653.333)]
    [InlineData("top-bar", 1280, 720, 0, 0, 1280, 133.333)]
    [InlineData("pivot-corner", 1280, 720, 706.667, 426.667, 133.333, 66.667)]
    public void Rect_lands_where_anchors_pivot_and_window_put_it(string layout, float screenW, float screenH,
        float x, float y, float w, float h)
    {
        var scene = UiKit.NewScene(screenW, screenH);
        var rt = Build(scene.AddCanvas(), layout);

        UiKit.AssertRect(new UiRect(x, y, w, h), rt.GetScreenRect());
    }

    /// <summary>
    /// The blend is geometric. A 1080×1080 window has a width ratio of 1 and a height ratio of
    /// 0.5625, and a match of 0.5 gives sqrt(1 × 0.5625) = 0.75, not the average 0.78. Match 0
    /// takes the width ratio and 1 the height ratio. FitInside takes the smaller ratio: for
    /// 1280×720 that is 720 / 1920 = 0.375.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0.5f, CanvasScaleMode.MatchWidthOrHeight, 0.666667f)]
    [InlineData(1080, 1080, 0f, CanvasScaleMode.MatchWidthOrHeight, 1f)]
    [InlineData(1080, 1080, 1f, CanvasScaleMode.MatchWidthOrHeight, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, CanvasScaleMode.MatchWidthOrHeight, 0.75f)]
    [InlineData(1280, 720, 0.5f, CanvasScaleMode.FitInside, 0.375f)]
    [InlineData(2160, 3840, 0.5f, CanvasScaleMode.FitInside, 2f)]
    public void Canvas_scale_blends_width_and_height_ratios(float w, float h, float match, CanvasScaleMode mode, float expected)
    {
        var scene = UiKit.NewScene(w, h);
        var canvas = scene.AddCanvas();
        canvas.MatchWidthOrHeight = match;
        canvas.ScaleMode = mode;

        Assert.Equal(expected, canvas.Scale, 0.0001f);
        // The canvas measures the window divided by the scale, so 720 / 0.6667 gives 1080 units.
        Assert.Equal(w / expected, canvas.Size.X, 0.1f);
        Assert.Equal(h / expected, canvas.Size.Y, 0.1f);
    }

    [Fact]
    public void Child_follows_parent_rect_and_transform_scale()
    {
        var scene = UiKit.NewScene();
        var parent = scene.AddCanvas().AddRect("panel", size: new Vector2(400, 400));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = parent.AddRect("corner", Vector2.One, pivot: Vector2.One, size: new Vector2(50, 50));

        // Parent covers 140..940 × 560..1360 on screen; the child sits in its top-right corner at twice the size.
        UiKit.AssertRect(new UiRect(840, 560, 100, 100), child.GetScreenRect());
        // Width stays in the rect's own units; the parent's scale of 2 shows only in the screen
        // rect.
        Assert.Equal(50f, child.Width);
    }

    [Fact]
    public void Cached_layout_follows_later_changes()
    {
        var scene = UiKit.NewScene();
        var canvas = scene.AddCanvas();
        var parent = canvas.AddRect("panel", size: new Vector2(400, 400));
        var child = parent.AddRect("child", Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(10, 10));
        // This read matters as much as its result: it gives the layout a chance to be cached, so
        // the later changes have something stale to replace. The same holds for the reads between
        // the steps below.
        UiKit.AssertRect(new UiRect(340, 1150, 10, 10), child.GetScreenRect());

        parent.AnchoredPosition = new Vector2(100, 0);
        UiKit.AssertRect(new UiRect(440, 1150, 10, 10), child.GetScreenRect());

        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Scaling works about the parent's pivot, now at (640, 960). Half size puts its left edge
        // at 540 and its bottom at 1060, and the child is 5 high, hence 1055.
        UiKit.AssertRect(new UiRect(540, 1055, 5, 5), child.GetScreenRect());

        scene.Input.ScreenSize = new Vector2(540, 960);
        // Halving the window halves the canvas scale, and with it all four numbers.
        UiKit.AssertRect(new UiRect(270, 527.5f, 2.5f, 2.5f), child.GetScreenRect());
    }

    [Fact]
    public void SetSize_keeps_stretched_anchors()
    {
        var scene = UiKit.NewScene();
        var parent = scene.AddCanvas().AddRect("panel", size: new Vector2(1000, 500));
        var bar = parent.AddRect("bar", new Vector2(0, 0.5f), new Vector2(1, 0.5f), size: new Vector2(0, 40));

        bar.SetWidth(600);
        bar.SetHeight(80);

        // The anchors span the parent's full width, so a width of 600 is stored as 600 - 1000 =
        // -400. Vertically they meet in one line, so the height is stored as it is.
        Assert.Equal(new Vector2(-400, 80), bar.SizeDelta);
        Assert.Equal(600f, bar.Width);
        Assert.Equal(80f, bar.Height);
    }

    [Fact]
    public void Rect_outside_any_canvas_has_no_screen_rect()
    {
        var scene = UiKit.NewScene();
        var loose = scene.CreateObject("loose").AddComponent<RectTransform>();

        // The Try form reports a missing canvas by returning false instead of throwing.
        Assert.False(loose.TryGetScreenRect(out _));
        Assert.Null(loose.Canvas);
    }
}
