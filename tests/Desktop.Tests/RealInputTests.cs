namespace Huedasher.Desktop.Tests;

/// <summary>
/// Clicks, keys and wheel turns through the X server's input devices (xdotool's XTEST, as a mouse, a
/// touchpad tap or a keyboard deliver them) into the running game at its own pace, 60 frames a second.
/// Press and release come back to back, far inside one frame, and each must still reach the game as one
/// tap. Every step waits for a line the game prints (HUEDASHER_REPORT_EVENTS) before acting, never on a clock.
/// </summary>
[Collection(RunAlone.Name)]
public class RealInputTests
{
    /// <summary>Small enough for xvfb-run's default 640×480 screen: the pointer cannot go past its edge.</summary>
    private const int Width = 270, Height = 480;

    private static readonly Dictionary<string, string?> Report = new() { [GameEventReport.Variable] = "1" };

    /// <summary>The game in a small window on a level it can run; on the menu unless <paramref name="startRun"/>.</summary>
    private static GameSession Start(TempDir data, bool startRun)
    {
        var args = new List<string> { "--windowed", $"{Width}x{Height}", "--data-dir", data.Path, "--level-file", Fixtures.Level("longrun") };
        if (startRun) args.Add("--start-run");
        return new GameSession([.. args], Report);
    }

    /// <summary>Stops the game cleanly; it must have read the pointer event by event all along.</summary>
    private static void Stop(GameSession game)
    {
        Assert.True(game.Stop() == 0, game.Output);
        Assert.DoesNotContain("raylib's mouse flags only", game.Output);
    }

    /// <summary>A point of the window as shares of its size.</summary>
    private static (int X, int Y) At(float x, float y) => ((int)(x * Width), (int)(y * Height));

    [XdotoolTheory]
    [InlineData("click", 0)]
    [InlineData("space", 0)]
    [InlineData("space", 80)]
    [InlineData("Return", 0)]
    [InlineData("KP_Enter", 0)]
    public void A_click_or_key_on_the_menu_starts_the_run_however_short(string input, int heldMs)
    {
        using var data = new TempDir();
        using var game = Start(data, startRun: false);
        var window = GameWindow.Of(game.Id);
        game.WaitFor(GameEventReport.MenuShown);
        // The middle of the menu, above the tap hint: no button there.
        var (x, y) = At(0.5f, 0.45f);
        if (input == "click") window.InstantClick(x, y);
        else if (heldMs == 0) window.InstantKey(input);
        else window.HeldKey(input, heldMs);
        game.WaitFor(GameEventReport.RunStarted);
        Stop(game);
    }

    [XdotoolTheory]
    [InlineData("click", 0)]
    [InlineData("click", 60)]
    [InlineData("space", 0)]
    [InlineData("space", 60)]
    public void A_tap_during_the_run_switches_the_colour_however_short(string input, int heldMs)
    {
        using var data = new TempDir();
        using var game = Start(data, startRun: true);
        var window = GameWindow.Of(game.Id);
        game.WaitFor(GameEventReport.RunStarted);
        var (x, y) = At(0.5f, 0.6f);
        if (input == "click")
        {
            if (heldMs == 0) window.InstantClick(x, y);
            else window.HeldClick(x, y, heldMs);
        }
        else if (heldMs == 0) window.InstantKey(input);
        else window.HeldKey(input, heldMs);
        game.WaitFor(GameEventReport.ColourSwitched + "PINK");
        Stop(game);
    }

    [XdotoolFact]
    public void A_wheel_turn_over_the_shop_grid_scrolls_it()
    {
        using var data = new TempDir();
        using var game = Start(data, startRun: false);
        var window = GameWindow.Of(game.Id);
        game.WaitFor(GameEventReport.MenuShown);
        game.WaitFor(GameEventReport.MenuAtRest);
        // The shop button, popped in by now, with an instant click.
        var (bx, by) = At(0.5f, 0.849f);
        window.InstantClick(bx, by);
        game.WaitFor(GameEventReport.PanelOnTop + "UI_SHOP");
        game.WaitFor(GameEventReport.PanelAtRest + "UI_SHOP");
        // The middle of the grid; two notches towards the player go down the list.
        var (gx, gy) = At(0.5f, 0.45f);
        window.Wheel(gx, gy, -2);
        var line = game.WaitFor(GameEventReport.Scrolled);
        Assert.NotEqual(GameEventReport.Scrolled + "0.00", line);
        Stop(game);
    }
}
