using static Huedasher.Desktop.Tests.ScreenShots;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// The main menu, the run's HUD, level 1's tap tutorial and the level complete screen in a real window, in
/// English and in Japanese: their texts and buttons draw where they sit. Screens reached by a key or a click
/// are in <see cref="ScreenInputTests"/>.
/// </summary>
public class ScreenScreenshotTests
{
    [DisplayTheory]
    [InlineData("ENGLISH")]
    [InlineData("JAPAN")]
    public void The_main_menu_shows_its_title_tap_hint_and_shop_button(string language)
    {
        var img = Shoot(language, "menu", "--frames", "60");
        // Title across the top, the pulsing tap hint above the shop button, the pink shop button low down.
        Assert.True(Count(img, Gold, 0.15f, 0.14f, 0.85f, 0.24f) > 150, "title");
        Assert.True(Count(img, White, 0.25f, 0.68f, 0.75f, 0.76f) > 40, "tap hint");
        Assert.True(Count(img, Pink, 0.2f, 0.8f, 0.8f, 0.9f) > 1500, "shop button");
        Assert.True(Count(img, White, 0.3f, 0.82f, 0.8f, 0.88f) > 40, "shop caption");
        // The share icon beside the settings button.
        Assert.True(Count(img, White, 0.63f, 0.04f, 0.77f, 0.11f) > 40, "share button");
    }

    [DisplayTheory]
    [InlineData("ENGLISH")]
    [InlineData("JAPAN")]
    public void The_run_shows_the_level_label_and_the_pause_button(string language)
    {
        var img = Shoot(language, "hud", "--level-file", Fixtures.Level("straight"), "--start-run", "--frames", "90");
        // The level label at the top centre and the pause button at the top left, over the track.
        Assert.True(Count(img, White, 0.3f, 0.02f, 0.7f, 0.12f) > 30, "level label");
        Assert.True(Count(img, White, 0f, 0.02f, 0.22f, 0.12f) > 20, "pause button");
        Assert.True(Count(img, Gold, 0.15f, 0.14f, 0.85f, 0.24f) < 150, "the menu title is gone");
    }

    [DisplayFact]
    public void Level_1_stops_the_world_for_the_tap_tutorial_with_its_hint_and_hand()
    {
        // A new player's first level: slowed before the first colour change, the tutorial waits in the air over the gap.
        var img = Shoot("ENGLISH", "tutorial", "--level", "1", "--start-run", "--frames", "620");
        Assert.True(Count(img, White, 0.15f, 0.17f, 0.85f, 0.27f) > 150, "tap hint");
        Assert.True(Count(img, White, 0.38f, 0.7f, 0.74f, 0.92f) > 300, "hand");
    }

    [DisplayTheory]
    [InlineData("ENGLISH")]
    [InlineData("JAPAN")]
    public void The_level_complete_screen_shows_its_title_and_reward(string language)
    {
        var img = Shoot(language, "complete", "--level-file", Fixtures.Level("straight"), "--autoplay", "--frames", "400");
        Assert.True(Count(img, Gold, 0.15f, 0.25f, 0.85f, 0.34f) > 150, "level complete title");
        Assert.True(Count(img, White, 0.25f, 0.36f, 0.75f, 0.52f) > 40, "reward figure");
    }
}
