/*
 * Checks that a warmed-up UI frame puts no bytes on the managed heap. One test builds a busy
 * canvas, then a local function plays a ten-frame input script over it and brackets only the UI
 * calls with an allocation meter. A hundred unmeasured frames run first so that caches and lists
 * can reach their working size, and measured runs of a hundred frames follow.
 */
using System.Numerics;
using Huedasher.Testing;

namespace Huedasher.Engine.Tests;

public class UiAllocationTests
{
    [Fact]
    public void Input_routing_and_draw_list_allocate_nothing_once_warm()
    {
        var scene = UiKit.NewScene(720, 1280);
        var clicks = new Counter();
        var canvas = scene.AddCanvas();
        var hud = canvas.AddRect("Hud", Vector2.Zero, Vector2.One, size: Vector2.Zero);
        hud.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        var coins = hud.AddRect("Coins", new Vector2(0, 1), pivot: new Vector2(0, 1), size: new Vector2(300, 80)).GameObject.AddComponent<Label>();
        for (int i = 0; i < 6; i++)
            hud.AddButton("B" + i, new Vector2(-300 + i * 120, 800), new Vector2(100, 100), clicks)
                .AddRect("Caption").GameObject.AddComponent<Label>().Text = "Go";
        var bar = hud.AddImage("Bar", new Vector2(0, 700), new Vector2(600, 30));
        bar.Transform.LocalRotation = MathUtil.Euler(0, 0, 5);

        var view = hud.AddImage("List", new Vector2(0, -200), new Vector2(900, 1000));
        var scroll = view.GameObject.AddComponent<ScrollView>();
        var content = view.AddRect("Content", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), size: Vector2.Zero);
        var grid = content.GameObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(280, 300);
        for (int i = 0; i < 18; i++)
        {
            var item = content.AddButton("Item" + i, Vector2.Zero, Vector2.One, clicks);
            item.AddRect("Price").GameObject.AddComponent<Label>().SetNumber(100 * i);
        }
        // The resolver creates a new Sprite on each call, so zero measured bytes also requires
        // that the bar's sprite is not looked up again in measured frames.
        scene.Ui.SpriteResolver = (_, _) => new Sprite("Atlases/ui", new Vector4(0, 0, 8, 8), "x");
        bar.Atlas = "ui";
        bar.SpriteName = "bar";

        var draw = new List<UiDrawCommand>(256);
        int frame = 0;
        void Frame(AllocationMeter? meter)
        {
            // Taps on a button, drags on the list, presses on empty space, in turn.
            switch (frame % 10)
            {
                // At 720×1280 a reference unit is 2/3 px, so B0 at (-300, 800) has its centre at
                // 360 - 200 = 160 and 640 - 533.3 = 106.7.
                case 0: scene.Input.QueuePointerDown(0, new Vector2(160, 107)); break;
                case 1: scene.Input.QueuePointerUp(0, new Vector2(160, 107)); break;
                case 2: scene.Input.QueuePointerDown(0, new Vector2(360, 900)); break;
                case 3: case 4: case 5: scene.Input.QueuePointerMove(0, new Vector2(360, 900 - 40 * (frame % 10 - 2))); break;
                case 6: scene.Input.QueuePointerUp(0, new Vector2(360, 780)); break;
                case 7: scene.Input.QueuePointerDown(1, new Vector2(20, 20)); break;
                case 8: scene.Input.QueuePointerUp(1, new Vector2(20, 20)); break;
            }
            scene.Input.BeginFrame();

            // Queueing and BeginFrame stay outside the measured span, so their allocations don't
            // count.
            meter?.Start();
            scene.Ui.ProcessInput();
            scroll.Update();
            coins.SetNumber(4200);
            scene.Ui.BuildDrawList(draw);
            meter?.Stop();
            frame++;
        }
        for (int i = 0; i < 100; i++) Frame(null);
        long allocated = Allocations.Least(() =>
        {
            var meter = new AllocationMeter();
            // A hundred frames is ten whole script cycles, so each run starts at the same script
            // step.
            for (int i = 0; i < 100; i++) Frame(meter);
            return meter.Bytes;
        });

        // Guards against a hollow pass: zero bytes would prove little if nothing were drawn or no
        // tap reached a button.
        Assert.True(draw.Count > 30, $"only {draw.Count} commands");
        Assert.True(clicks.Count > 0);
        Assert.Equal(0, allocated);
    }
}
