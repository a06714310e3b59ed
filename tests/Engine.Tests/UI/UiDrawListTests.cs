/*
 * Checks the list of draw commands that a scene's UI produces: order, group alpha, clipping,
 * culling, placement in window pixels and sprite lookup. The tests build a small tree with UiKit,
 * ask for the draw list and compare its commands with values worked out by hand. Most scenes use a
 * 1080×1920 window, where one reference unit is one pixel and the centre is (540, 960). The last
 * test covers how a label caches its number text, which it reads from the label itself.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

public class UiDrawListTests
{
    /// <summary>
    /// Marks an image by its red channel, so a command can be traced back to its image: id 3 gives
    /// red 0.3, which a test reads back as 0.3 × 10, rounded.
    /// </summary>
    private static Color Tag(int id) => new(id / 10f, 0, 0);

    [Fact]
    public void Canvases_draw_by_sort_order_then_parent_before_children_in_sibling_order()
    {
        var scene = UiKit.NewScene();
        // Created first but sorted last, so creation order alone would give the wrong result.
        var top = scene.AddCanvas("Top", sortOrder: 1);
        top.AddImage("T", Vector2.Zero, new Vector2(10, 10), Tag(5));
        var main = scene.AddCanvas("Main");
        var parent = main.AddImage("P", Vector2.Zero, new Vector2(500, 500), Tag(1));
        var c1 = parent.AddImage("C1", Vector2.Zero, new Vector2(100, 100), Tag(2));
        c1.AddImage("G", Vector2.Zero, new Vector2(50, 50), Tag(3));
        parent.AddImage("C2", Vector2.Zero, new Vector2(100, 100), Tag(4));
        parent.AddImage("Hidden", Vector2.Zero, new Vector2(100, 100), Tag(9)).GameObject.SetActive(false);

        // Expected walk: P, then C1 with its child G, then C2, and T from the higher canvas at the
        // end. Id 9 must be absent because its object is inactive.
        var ids = scene.DrawList().Select(c => (int)MathF.Round(c.Color.R * 10)).ToArray();

        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, ids);
    }

    /// <summary>
    /// Final alpha is the image's alpha times the groups above it: 0.5 × 0.5 × 0.8 = 0.2. When the
    /// inner group ignores its parents the outer factor drops out, giving 0.5 × 0.8 = 0.4, and an
    /// outer alpha of 0 no longer hides the image. Panel and Box carry no graphic, so the image is
    /// the one possible command.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false, 0.8f, 0.2f)]
    [InlineData(0.5f, 0.5f, true, 0.8f, 0.4f)]
    [InlineData(1f, 1f, false, 0.3f, 0.3f)]
    [InlineData(0f, 1f, false, 1f, -1f)]   // -1: nothing drawn
    [InlineData(0f, 1f, true, 1f, 1f)]
    public void Group_alpha_multiplies_down_the_tree(float outer, float inner, bool innerIgnoresParents, float imageAlpha, float expected)
    {
        var scene = UiKit.NewScene();
        var panel = scene.AddCanvas().AddRect("Panel", size: new Vector2(400, 400));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = outer;
        var box = panel.AddRect("Box");
        var group = box.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = inner;
        group.IgnoreParentGroups = innerIgnoresParents;
        box.AddImage("Img", Vector2.Zero, new Vector2(50, 50), new Color(1, 1, 1, imageAlpha));

        var list = scene.DrawList();

        if (expected < 0) Assert.Empty(list);
        else Assert.Equal(expected, Assert.Single(list).Color.A, 4);
    }

    [Fact]
    public void Scroll_view_children_sit_inside_clip_commands_and_hidden_items_are_culled()
    {
        var scene = UiKit.NewScene();
        var view = scene.AddCanvas().AddImage("List", Vector2.Zero, new Vector2(400, 400), Tag(1));
        view.GameObject.AddComponent<ScrollView>();
        var content = view.AddRect("Content", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), size: new Vector2(0, 1000));
        // Content hangs from the view's top edge and spans y 760 to 1760, so its centre is at
        // 1260. Near is centred at 1260 - 400 = 860, inside the view's 760 to 1160.
        content.AddImage("Near", new Vector2(0, 400), new Vector2(100, 100), Tag(2));
        // Centred at 1260 + 300 = 1560, below the view's bottom edge at 1160, so it must yield no
        // command.
        content.AddImage("Far", new Vector2(0, -300), new Vector2(100, 100), Tag(3));

        var list = scene.DrawList();

        Assert.Equal(new[] { UiDrawKind.Rect, UiDrawKind.PushClip, UiDrawKind.Rect, UiDrawKind.PopClip }, list.Select(c => c.Kind));
        // The clip is the view's own rect: 540 - 200 = 340 and 960 - 200 = 760.
        Assert.Equal(new Vector2(340, 760), list[1].Position);
        Assert.Equal(new Vector2(400, 400), list[1].Size);
        Assert.Equal(0.2f, list[2].Color.R, 4);
    }

    [Fact]
    public void Commands_are_in_window_pixels_with_rotation_and_font_scaled()
    {
        var scene = UiKit.NewScene(720, 1280);
        var canvas = scene.AddCanvas();
        var image = canvas.AddImage("Img", Vector2.Zero, new Vector2(200, 100));
        image.Transform.LocalRotation = MathUtil.Euler(0, 0, 90);
        var label = canvas.AddRect("Txt", Vector2.Zero, Vector2.One, size: Vector2.Zero).GameObject.AddComponent<Label>();
        label.Text = "Level 3";
        label.FontSize = 60;
        label.Align = TextAlign.UpperLeft;
        label.Font = "Fonts/Main";

        var list = scene.DrawList();

        var img = list[0];
        // The sign flips because UI space has y pointing up while window pixels have y pointing
        // down.
        Assert.Equal(-90f, img.Rotation, 3);
        Assert.Equal(new Vector2(360, 640), img.Pivot);
        // Position and Size describe the rect before rotation: 200 × 2/3 = 133.33 wide, so its
        // left edge is 360 - 66.67 = 293.33. The quarter turn is carried by Rotation and Pivot
        // alone.
        Assert.Equal(293.333f, img.Position.X, 2);
        Assert.Equal(606.667f, img.Position.Y, 2);
        Assert.Equal(133.333f, img.Size.X, 2);
        var txt = list[1];
        Assert.Equal((UiDrawKind.Text, "Level 3", TextAlign.UpperLeft, "Fonts/Main"), (txt.Kind, txt.Text, txt.Align, txt.Font));
        // Font size takes the canvas scale as well: 60 × 2/3 = 40.
        Assert.Equal(40f, txt.FontSize, 3);
        Assert.Equal(new Vector2(720, 1280), txt.Size);
    }

    /// <summary>
    /// The expected rect is the one before turning about the pivot, which is why the 90 degree row
    /// has the same rect as the first. In the last row a vertical flip is expressed as a mirror
    /// plus a half turn: x 340 to 540, y 860 to 960, turned about (540, 960), covers x 540 to 740,
    /// y 960 to 1060, which is the upside-down sprite.
    /// </summary>
    [Theory]
    // Pivot at the rect's bottom-left, placed at the window centre (540, 960).
    [InlineData(0, 1, 1, 0, 540, 860, 200, 100, false)]
    [InlineData(90, 1, 1, -90, 540, 860, 200, 100, false)]
    [InlineData(0, 2, 0.5f, 0, 540, 910, 400, 50, false)]
    [InlineData(0, -1, 1, 0, 340, 860, 200, 100, true)]   // mirrored: extends to the left
    [InlineData(0, 1, -1, -180, 340, 860, 200, 100, true)] // upside down: mirrored and turned half way
    public void Sprite_placement_follows_transform_rotation_scale_and_mirroring(float degrees, float sx, float sy,
        float rotation, float x, float y, float w, float h, bool mirrored)
    {
        var scene = UiKit.NewScene();
        var image = scene.AddCanvas().AddRect("Img", pivot: Vector2.Zero, size: new Vector2(200, 100)).GameObject.AddComponent<Image>();
        image.Sprite = new Sprite("Atlases/ui", new Vector4(10, 20, 30, 40), "arrow");
        image.Transform.LocalRotation = MathUtil.Euler(0, 0, degrees);
        image.Transform.LocalScale = new Vector3(sx, sy, 1);

        var cmd = Assert.Single(scene.DrawList());

        // Compares the difference between the angles, not the raw numbers, so a half turn doesn't
        // depend on its sign.
        Assert.Equal(0f, MathUtil.DeltaAngle(rotation, cmd.Rotation), 3);
        Assert.Equal(new Vector2(540, 960), cmd.Pivot);
        UiKit.AssertRect(new UiRect(x, y, w, h), new UiRect(cmd.Position.X, cmd.Position.Y, cmd.Size.X, cmd.Size.Y));
        // Mirroring shows up as a negative source width, while the size on screen stays positive.
        Assert.Equal(mirrored ? -30f : 30f, cmd.SourceRect.Z);
    }

    [Fact]
    public void Images_resolve_sprites_through_the_hook_and_fall_back_to_a_rect()
    {
        var scene = UiKit.NewScene();
        var canvas = scene.AddCanvas();
        var star = canvas.AddImage("Star", Vector2.Zero, new Vector2(200, 200));
        star.Atlas = "ui";
        star.SpriteName = "star";
        star.FillAmount = 0.25f;
        star.PreserveAspect = true;
        var missing = canvas.AddImage("Missing", Vector2.Zero, new Vector2(10, 10));
        missing.Atlas = "ui";
        missing.SpriteName = "nope";

        // Drawn once before the game wires the hook: both are plain rects, no warnings yet.
        Assert.All(scene.DrawList(), c => Assert.Equal(UiDrawKind.Rect, c.Kind));
        // Returning null for an unknown name is how the hook reports a miss; the image then draws
        // as a plain rect.
        scene.Ui.SpriteResolver = (atlas, name) =>
            atlas == "ui" && name == "star" ? new Sprite("Atlases/ui", new Vector4(0, 0, 100, 50), "star") : null;
        // An extra draw, so that the warning check below covers two frames with the missing sprite
        // and still expects a single entry.
        scene.DrawList();
        var list = scene.DrawList();

        Assert.Equal(UiDrawKind.Sprite, list[0].Kind);
        Assert.Equal("Atlases/ui", list[0].Texture);
        Assert.Equal(0.25f, list[0].Fill);
        // PreserveAspect fits the 100×50 sprite into the 200×200 box as 200×100, centred, so the
        // top moves from 860 to 910. The fill of 0.25 travels separately and doesn't shrink Size.
        Assert.Equal(new Vector2(200, 100), list[0].Size);
        Assert.Equal(new Vector2(440, 910), list[0].Position);
        Assert.Equal(UiDrawKind.Rect, list[1].Kind);
        Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("nope"));
    }

    [Fact]
    public void SetNumber_formats_only_when_the_value_changes()
    {
        var scene = UiKit.NewScene();
        var label = scene.AddCanvas().AddRect("Coins").GameObject.AddComponent<Label>();

        label.SetNumber(1250);
        var first = label.Text;
        label.SetNumber(1250L);
        // Same instance, not just equal text: an unchanged value must not build a new string,
        // whether it is passed as int or long.
        Assert.Same(first, label.Text);

        label.SetNumber(-7);
        Assert.Equal("-7", label.Text);
        label.Text = "x";
        // Writing Text in between must invalidate the remembered number. If only the last number
        // were compared, -7 would look unchanged and "x" would stay.
        label.SetNumber(-7);
        Assert.Equal("-7", label.Text);
    }
}
