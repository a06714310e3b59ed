/*
 * Checks the headless host's way of tapping UI by object path. BuildMenu sets up one button that
 * can be tapped and three objects that each fail for a different reason. The tests then tap by
 * path, step the host and read the shared click counter.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

public class UiHostTests
{
    private static (HeadlessHost host, Counter clicks) BuildMenu()
    {
        var host = TestScenes.NewHost();
        var clicks = new Counter();
        var canvas = host.Scene.AddCanvas("Canvas");
        var menu = canvas.AddRect("Menu", Vector2.Zero, Vector2.One, size: Vector2.Zero);
        menu.AddButton("Start", new Vector2(0, -600), new Vector2(400, 150), clicks);
        // Counts clicks as Start does, so a tap that wrongly reached this inactive button would
        // show in the counter.
        menu.AddButton("Shop", new Vector2(300, 0), new Vector2(150, 150), clicks).GameObject.SetActive(false);
        menu.AddRect("Spacer", size: Vector2.Zero);
        host.Scene.CreateObject("Plain", canvas.Transform);
        return (host, clicks);
    }

    [Fact]
    public void TapUi_clicks_the_button_at_a_path()
    {
        var (host, clicks) = BuildMenu();

        host.TapUi("Canvas/Menu/Start");
        host.Step(2);

        Assert.Equal(1, clicks.Count);
        // The button's centre is (540, 960 + 600), so its rect starts at 540 - 200 = 340 and 1560
        // - 75 = 1485.
        UiKit.AssertRect(new UiRect(340, 1485, 400, 150), host.GetScreenRect("Canvas/Menu/Start"));
    }

    [Theory]
    [InlineData("Canvas/Menu/Missing", "No UI object")]
    [InlineData("Canvas/Menu/Shop", "inactive")]
    [InlineData("Canvas/Plain", "no RectTransform")]
    [InlineData("Canvas/Menu/Spacer", "empty screen rect")]
    public void TapUi_explains_why_it_cannot_tap(string path, string reason)
    {
        var (host, clicks) = BuildMenu();

        var ex = Assert.Throws<InvalidOperationException>(() => host.TapUi(path));

        Assert.Contains(reason, ex.Message);
        Assert.Contains(path.Split('/')[^1], ex.Message);
        // Stepping after the exception shows that the failed call left no press behind that clicks
        // later.
        host.Step(2);
        Assert.Equal(0, clicks.Count);
    }
}
