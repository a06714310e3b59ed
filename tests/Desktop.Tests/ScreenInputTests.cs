using static Huedasher.Desktop.Tests.ScreenShots;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// The pause screen opened by Escape, the shop and the settings opened by a click. Other tests' windows may
/// open over the game's own while these run, so keys and clicks go to the window of the game they started.
/// </summary>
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

    /// <summary>The settings button's centre, as shares of the window (top-right corner of the menu).</summary>
    private const float SettingsX = 955f / 1080f, SettingsY = 145f / 1920f;

    [ClickTheory]
    [InlineData("ENGLISH", 0)]
    [InlineData("CHINESE", 1)]
    [InlineData("KOREA", 5)]
    public void The_settings_screen_shows_its_title_switches_and_nine_readable_languages(string language, int selected)
    {
        var pid = new TaskCompletionSource<int>();
        var game = Task.Run(() => Shoot(language, "settings", pid.SetResult, "--frames", "420"));
        ClickWhileRunning(game, GameWindow.Of(pid.Task.Result), SettingsX, SettingsY);
        var img = game.Result;
        Assert.True(Count(img, Gold, 0.3f, 0.235f, 0.7f, 0.29f) > 80, "title");
        Assert.True(Count(img, Pink, 0.79f, 0.215f, 0.89f, 0.27f) > 600, "close button");
        Assert.True(Count(img, White, 0.79f, 0.215f, 0.89f, 0.27f) > 40, "close icon");
        // Both switches on: green pills with their row labels beside them.
        Assert.True(Count(img, Green, 0.655f, 0.335f, 0.84f, 0.377f) > 600, "sound switch");
        Assert.True(Count(img, Green, 0.655f, 0.428f, 0.84f, 0.47f) > 600, "vibration switch");
        Assert.True(Count(img, White, 0.25f, 0.33f, 0.5f, 0.38f) > 25, "sound label");
        Assert.True(Count(img, White, 0.25f, 0.425f, 0.5f, 0.475f) > 25, "vibration label");
        // Three rows of three: every name draws, and only the current language's button is lit.
        float[] cols = [0.122f, 0.381f, 0.642f], rows = [0.566f, 0.638f, 0.709f];
        for (int i = 0; i < 9; i++)
        {
            float x0 = cols[i % 3], y0 = rows[i / 3];
            Assert.True(Count(img, White, x0, y0, x0 + 0.237f, y0 + 0.052f) > 25, $"language button {i} has no name");
            int pink = Count(img, Pink, x0, y0, x0 + 0.237f, y0 + 0.052f);
            if (i == selected) Assert.True(pink > 1500, $"the current language's button {i} is not lit ({pink})");
            else Assert.True(pink < 100, $"button {i} is lit ({pink})");
        }
        // The menu's shop button behind is dimmed.
        Assert.True(Count(img, Pink, 0.2f, 0.82f, 0.8f, 0.88f) < 200, "the menu behind is not dimmed");
    }

    /// <summary>
    /// Clicks a point of the game's window (as shares of its size) every half second until the game exits,
    /// starting once the menu's intro has surely ended. Clicks after the first one land on what it opened.
    /// </summary>
    private static void ClickWhileRunning(Task game, GameWindow window, float x, float y)
    {
        Thread.Sleep(3000);
        while (!game.IsCompleted)
        {
            window.Click((int)(x * Width), (int)(y * Height));
            Thread.Sleep(150);
        }
    }
}
