/*
 * Tests scroll views together with the grid that sizes their content: dragging, flinging, the
 * wheel, scrolling by code and hit testing at the viewport's edge. BuildShop makes a list of
 * buttons in three columns, and most tests move it and compare the content's offset with one
 * worked out from the cell sizes. The scroll range is the content height less the viewport height,
 * and a scroll position is a fraction of that range from 0 at the top to 1 at the end. Input is
 * queued first and takes effect in the next step.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

public class UiScrollTests
{
    // Viewport 600×800 in the middle of a 1080×1920 window: screen x 240..840, y 560..1360.
    private sealed class Shop
    {
        public required Scene Scene;
        public required ScrollView View;
        public required RectTransform Content;
        public required GridLayout Grid;
        public required Counter Clicks;
        public required List<Button> Items;
    }

    /// <summary>
    /// Content height is 25 + rows × 200 + (rows - 1) × 30 + 10. So 12 items make 4 rows, 925 high,
    /// with 125 to scroll; 30 items make 2305 with 1505 to scroll; 3 items make 235 and fit. On
    /// screen, unscrolled, an item's left edge is 255 + column × 200 and its top is 585 + row ×
    /// 230. Changing a grid number here shifts the expected values throughout the class.
    /// </summary>
    private static Shop BuildShop(int items)
    {
        var scene = UiKit.NewScene();
        var viewImage = scene.AddCanvas().AddImage("List", Vector2.Zero, new Vector2(600, 800));
        var view = viewImage.GameObject.AddComponent<ScrollView>();
        // Anchored to the viewport's top edge across its full width, with the pivot at the top.
        // The width follows the viewport, the grid sets the height, and a positive y offset moves
        // the content up.
        var content = viewImage.AddRect("Content", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), size: Vector2.Zero);
        var grid = content.GameObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(180, 200);
        grid.Spacing = new Vector2(20, 30);
        grid.Padding = new Vector2(15, 25);
        grid.BottomPadding = 10;
        grid.ConstraintCount = 3;
        var clicks = new Counter();
        var buttons = new List<Button>();
        // Position and size are placeholders that the grid overwrites. All buttons share one
        // counter, so a click on any item shows.
        for (int i = 0; i < items; i++) buttons.Add(content.AddButton("Item" + i, Vector2.Zero, Vector2.One, clicks));
        return new Shop { Scene = scene, View = view, Content = content, Grid = grid, Clicks = clicks, Items = buttons };
    }

    [Fact]
    public void Grid_places_active_children_in_rows_and_fits_the_content_height()
    {
        var shop = BuildShop(7);
        // A hidden child must leave no gap: items 0, 1, 3, 4, 5 and 6 close up into two rows,
        // which makes item 5 the fifth.
        shop.Items[2].GameObject.SetActive(false);

        // Called directly because no frame has been stepped that could lay out the grid.
        shop.Grid.Arrange();

        Assert.Equal(6, shop.Grid.ArrangedCount);
        Assert.Equal(25 + 2 * 200 + 30 + 10, shop.Content.Height, 3);
        // Fifth active item: column 1, row 1.
        UiKit.AssertRect(new UiRect(240 + 15 + 200, 560 + 25 + 230, 180, 200), shop.Items[5].GetComponent<RectTransform>()!.GetScreenRect());
    }

    /// <summary>
    /// Moves are vertical steps in pixels, joined by semicolons. Moving up, a negative y, scrolls
    /// on: -100 then 60 leaves 40 of 125, which is 0.32.
    /// </summary>
    [Theory]
    [InlineData("-100;-200;-200", 1f)]      // far past the end: clamped
    [InlineData("300", 0f)]                 // past the start: clamped
    [InlineData("-50", 0.4f)]               // 50 of 125
    [InlineData("-100;60", 0.32f)]          // back and forth
    public void Dragging_scrolls_within_the_content(string moves, float expected)
    {
        var shop = BuildShop(12); // 4 rows: 925 high in an 800 viewport
        // Without inertia the content stays where the finger lets go, so the result depends on the
        // path alone.
        shop.View.Inertia = false;
        var point = new Vector2(540, 1000);
        var path = new List<Vector2>();
        foreach (var dy in moves.Split(';'))
        {
            point += new Vector2(0, float.Parse(dy));
            path.Add(point);
        }

        // The gesture starts on item 4, which spans y 815 to 1015, so the zero clicks checked
        // below show that a drag cancels the press.
        shop.Scene.Gesture(new Vector2(540, 1000), path.ToArray());

        Assert.Equal(expected, shop.View.ScrollPosition, 3);
        Assert.Equal(expected * 125f, shop.Content.AnchoredPosition.Y, 2);
        Assert.Equal(0, shop.Clicks.Count);
    }

    /// <summary>
    /// Half of the 125 range is 62.5, and a request of 7 is cut to 1. Three items are 235 high in a
    /// viewport of 800, so the range is zero and even a scroll to the end leaves the content at the
    /// top.
    /// </summary>
    [Fact]
    public void ScrollTo_clamps_and_short_content_stays_at_the_top()
    {
        var shop = BuildShop(12);
        shop.View.ScrollTo(0.5f);
        Assert.Equal(62.5f, shop.Content.AnchoredPosition.Y, 2);
        shop.View.ScrollTo(7f);
        Assert.Equal(1f, shop.View.ScrollPosition, 4);

        var small = BuildShop(3);
        small.View.ScrollTo(1f);
        small.Scene.Step();
        Assert.Equal(Vector2.Zero, small.View.ScrollRange);
        Assert.Equal(0f, small.Content.AnchoredPosition.Y);
    }

    /// <summary>
    /// In content units a row spans from 25 + row × 230 to 200 further down. Item 9 is in row 3 and
    /// ends at 915, so 915 - 800 = 115 is enough, 10 short of the end because the bottom padding
    /// need not show. Item 0 starts at 25. Item 4 spans 255 to 455, in view both at offset 25 and
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData("9", 115f)]         // last row: its bottom comes up to the viewport's bottom
    [InlineData("9;0", 25f)]        // back to the first row: its top comes down to the viewport's top
    [InlineData("9;0;4", 25f)]      // already in view: nothing moves
    [InlineData("4", 0f)]
    public void Scrolling_an_item_into_view_moves_the_least_distance(string items, float expected)
    {
        var shop = BuildShop(12);
        foreach (var i in items.Split(';'))
            shop.View.ScrollIntoView(shop.Items[int.Parse(i)].GetComponent<RectTransform>()!);
        Assert.Equal(expected, shop.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Items_scrolled_out_of_the_viewport_are_not_hit()
    {
        var shop = BuildShop(12);
        shop.View.ScrollTo(1f);
        // Item0 now spans screen y 460..660; only the part inside the viewport (from 560) is live.

        Assert.Null(shop.Scene.Ui.Raycast(new Vector2(345, 500)));
        // Same column, 100 pixels lower: inside the viewport, so the item answers although its
        // upper part is cut off.
        Assert.Equal("Item0", shop.Scene.Ui.Raycast(new Vector2(345, 600))?.Name);
    }

    [Fact]
    public void A_press_on_an_item_that_becomes_a_drag_scrolls_instead_of_clicking()
    {
        var shop = BuildShop(12);
        var item = shop.Items[4];
        var scene = shop.Scene;
        // Inside item 4, whose screen area is x 455 to 635 and y 815 to 1015.
        var press = new Vector2(540, 940);
        Assert.Equal(item.GameObject, scene.Ui.Raycast(press));

        // Down, move and up each get a frame of their own, so the state between them can be
        // checked: first the item is pressed, then the drag takes over and releases it.
        scene.Input.QueuePointerDown(0, press);
        scene.Step();
        Assert.True(item.IsPressed);
        scene.Input.QueuePointerMove(0, press - new Vector2(0, 60));
        scene.Step();
        Assert.False(item.IsPressed);
        Assert.True(scene.Ui.IsDragging(0));
        scene.Input.QueuePointerUp(0, press - new Vector2(0, 60));
        scene.Step();

        Assert.Equal(0, shop.Clicks.Count);
        Assert.True(shop.Content.AnchoredPosition.Y > 0f);
    }

    [Fact]
    public void A_fling_glides_on_stops_by_itself_and_a_press_stops_it_at_once()
    {
        var shop = BuildShop(30); // 10 rows: 1505 of travel
        var scene = shop.Scene;
        var start = new Vector2(540, 1300);
        // Six moves of 40 pixels up give the release some speed to glide on with.
        scene.Gesture(start, Enumerable.Range(1, 6).Select(i => start - new Vector2(0, 40 * i)).ToArray());
        float atRelease = shop.Content.AnchoredPosition.Y;

        scene.Step(5);
        float gliding = shop.Content.AnchoredPosition.Y;
        Assert.True(gliding > atRelease);
        Assert.True(shop.View.Velocity.Y > 0f);

        // A press alone must stop the glide, so the velocity is read before the pointer is lifted.
        scene.Input.QueuePointerDown(0, new Vector2(540, 1000));
        scene.Step();
        Assert.Equal(Vector2.Zero, shop.View.Velocity);
        scene.Input.QueuePointerUp(0, new Vector2(540, 1000));
        scene.Step();

        scene.Gesture(start, Enumerable.Range(1, 6).Select(i => start - new Vector2(0, 40 * i)).ToArray());
        // 600 frames are ample for the glide to end. The comparison with zero is exact, so the
        // velocity must really reach zero and not just fade towards it.
        scene.Step(600);
        Assert.Equal(Vector2.Zero, shop.View.Velocity);
        Assert.InRange(shop.View.ScrollPosition, 0f, 1f);
    }
    /// <summary>Frames of wheel turns ("-1,-1" is two turns in one frame), each at <paramref name="x"/>, <paramref name="y"/>.</summary>
    private static void TurnWheel(Scene scene, string frames, float x = 540, float y = 1000)
    {
        foreach (var frame in frames.Split(';'))
        {
            foreach (var turn in frame.Split(','))
                scene.Input.QueueWheel(new Vector2(x, y), new Vector2(0, float.Parse(turn)));
            // One step after all turns of the group are queued puts them into the same frame.
            scene.Step();
        }
    }

    [Theory]
    [InlineData("-1", 0.4f)]                    // one notch towards the player: 50 of 125
    [InlineData("-1,-1", 0.8f)]                 // two notches in one frame both count
    [InlineData("-1;-1;-1;-1", 1f)]             // clamped at the end
    [InlineData("-2;1", 0.4f)]                  // back towards the start
    [InlineData("3", 0f)]                       // clamped at the start
    public void The_wheel_over_the_list_scrolls_it_by_a_step_a_notch(string frames, float expected)
    {
        var shop = BuildShop(12);
        // Fixes a notch at 50 units, so with a range of 125 each one is worth 0.4. The row "-2;1"
        // goes 100 on and 50 back, ending at 0.4 again.
        shop.View.WheelStep = 50f;
        TurnWheel(shop.Scene, frames);
        Assert.Equal(expected, shop.View.ScrollPosition, 3);
        Assert.Equal(0, shop.Clicks.Count);
    }

    [Theory]
    [InlineData(100f, 1000f)]                   // beside the viewport
    [InlineData(540f, 1500f)]                   // below it
    public void The_wheel_elsewhere_leaves_the_list_alone(float x, float y)
    {
        var shop = BuildShop(12);
        TurnWheel(shop.Scene, "-1", x, y);
        Assert.Equal(0f, shop.View.ScrollPosition);
    }

    [Fact]
    public void A_mask_over_the_list_takes_the_wheel_and_a_turn_stops_a_glide()
    {
        var shop = BuildShop(30);
        var scene = shop.Scene;
        // The higher sort order puts this canvas in front, and the image covers the whole window,
        // so the wheel turn ends there.
        var mask = scene.AddCanvas("Mask", sortOrder: 1).AddImage("Blocker", Vector2.Zero, new Vector2(1080, 1920));
        TurnWheel(scene, "-1");
        Assert.Equal(0f, shop.View.ScrollPosition);

        // Taken away for the second half, as it would block the gesture as well.
        mask.GameObject.SetActive(false);
        var start = new Vector2(540, 1300);
        scene.Gesture(start, Enumerable.Range(1, 6).Select(i => start - new Vector2(0, 40 * i)).ToArray());
        Assert.True(shop.View.Velocity.Y > 0f);
        TurnWheel(scene, "1");
        Assert.Equal(Vector2.Zero, shop.View.Velocity);
        // Read after the wheel's own step has been applied, so a later change could come only from
        // a glide that was still running.
        float after = shop.Content.AnchoredPosition.Y;
        scene.Step(10);
        Assert.Equal(after, shop.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Horizontal_list_scrolls_sideways_only()
    {
        var scene = UiKit.NewScene();
        var view = scene.AddCanvas().AddImage("Strip", Vector2.Zero, new Vector2(600, 200));
        var scroll = view.GameObject.AddComponent<ScrollView>();
        scroll.Vertical = false;
        scroll.Horizontal = true;
        scroll.Inertia = false;
        // Pinned to the left edge and stretched over the height. It is 1000 wide in a viewport of
        // 600, which leaves 400 to scroll.
        var content = view.AddRect("Content", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), size: new Vector2(1000, 0));

        // The finger goes 100 left and 60 up. Only the sideways part counts, giving an offset of
        // -100 and a position of 100 / 400 = 0.25.
        scene.Gesture(new Vector2(540, 960), new Vector2(500, 960), new Vector2(440, 900));

        Assert.Equal(new Vector2(-100, 0), content.AnchoredPosition);
        Assert.Equal(0.25f, scroll.HorizontalScrollPosition, 3);
        Assert.Equal(0f, scroll.ScrollPosition);

        // The plain wheel turned towards the player moves such a list on to the right.
        scroll.WheelStep = 100f;
        // The helper's default point (540, 1000) lies inside this strip, which spans y 860 to
        // 1060. One notch adds 100 units: 200 / 400 = 0.5.
        TurnWheel(scene, "-1");
        Assert.Equal(0.5f, scroll.HorizontalScrollPosition, 3);
    }
}
