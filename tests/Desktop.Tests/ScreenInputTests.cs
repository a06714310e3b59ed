using static Huedasher.Desktop.Tests.ScreenShots;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// Tests that type into or click on the game's window. Their collection runs on its own, after the others,
/// so no other game window opens over theirs while the pointer moves.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowInputCollection
{
    public const string Name = "Window input";
}

/// <summary>The pause screen opened by Escape and the shop opened by a click, each in its own window.</summary>
[Collection(WindowInputCollection.Name)]
public class ScreenInputTests
{
    [KeyboardTheory]
    [InlineData("ENGLISH")]
    [InlineData("JAPAN")]
    public void Escape_during_the_run_opens_the_pause_screen(string language)
    {
        // The key goes in while the run is under way; the last frame shows the pause panel over the frozen run.
        var pid = new TaskCompletionSource<int>();
        var game = Task.Run(() => Shoot(language, "pause", pid.SetResult, "--level-file", Fixtures.Level("longrun"), "--start-run", "--frames", "330"));
        var window = GameWindow.Of(pid.Task.Result);
        Thread.Sleep(2000);
        window.Key("Escape");
        var img = game.Result;
        Assert.True(Count(img, White, 0.15f, 0.3f, 0.85f, 0.75f) > 200, "pause panel texts and icons");
        // The pink main-menu button (the level itself is all yellow).
        Assert.True(Count(img, Pink, 0.2f, 0.57f, 0.8f, 0.67f) > 1500, "main menu button");
    }

    [KeyboardTheory]
    [InlineData("ENGLISH")]
    [InlineData("CHINESE")]
    [InlineData("KOREA")]
    public void The_shop_shows_its_title_cells_and_both_buttons(string language)
    {
        // A click on the menu's shop button once the menu has popped in; the last frame shows the shop at rest.
        var pid = new TaskCompletionSource<int>();
        var game = Task.Run(() => Shoot(language, "shop", pid.SetResult, "--frames", "300"));
        var window = GameWindow.Of(pid.Task.Result);
        Thread.Sleep(3500);
        // The shop button's centre: 290 of 1920 reference units above the bottom, across the middle.
        window.Click(Width / 2, Height - Height * 290 / 1920);
        var img = game.Result;
        Assert.True(Count(img, Gold, 0.35f, 0.14f, 0.65f, 0.22f) > 60, "shop title");
        Assert.True(Count(img, Gold, 0.1f, 0.4f, 0.37f, 0.55f) > 400, "gold border of the worn skin's cell");
        Assert.True(Count(img, Pink, 0.08f, 0.82f, 0.48f, 0.92f) > 3000, "unlock button");
        Assert.True(Count(img, White, 0.15f, 0.82f, 0.45f, 0.92f) > 60, "unlock caption and price");
        Assert.True(Count(img, Teal, 0.52f, 0.82f, 0.92f, 0.92f) > 3000, "free diamonds button");
        Assert.True(Count(img, White, 0.55f, 0.82f, 0.9f, 0.92f) > 60, "play icon and amount");
    }
}
