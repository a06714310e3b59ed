using static Huedasher.Desktop.Tests.ScreenShots;

namespace Huedasher.Desktop.Tests;

/// <summary>The level of the day in a real window: the menu's button with the date's best, and the run's HUD naming it.</summary>
public class DailyScreenshotTests
{
    private const string Best = "\"DAILY_BEST_20260314\": \"64%,5\"";

    // The daily button's own colour, #0B7A70.
    private static bool ButtonTeal((byte R, byte G, byte B, byte A) p) => p.R < 35 && p.G is > 105 and < 140 && p.B is > 95 and < 130;

    [DisplayTheory]
    [InlineData("ENGLISH")]
    [InlineData("JAPAN")]
    public void The_menu_shows_the_daily_button_with_the_dates_best_below_the_shop_button(string language)
    {
        var img = ShootWithPrefs(language, Best, "daily-menu", null, "--daily", "2026-03-14", "--frames", "90");
        // The teal button across the bottom, under the pink shop button.
        Assert.True(Count(img, ButtonTeal, 0.15f, 0.91f, 0.85f, 0.98f) > 3000, "daily button");
        Assert.True(Count(img, Pink, 0.2f, 0.8f, 0.8f, 0.9f) > 1500, "shop button");
        // Its title and best line on the left, the diamond icon and count on the right.
        Assert.True(Count(img, White, 0.2f, 0.91f, 0.68f, 0.945f) > 40, "title");
        Assert.True(Count(img, White, 0.2f, 0.945f, 0.68f, 0.98f) > 25, "best line");
        Assert.True(Count(img, White, 0.72f, 0.91f, 0.84f, 0.945f) > 25, "diamond icon");
        Assert.True(Count(img, White, 0.72f, 0.945f, 0.84f, 0.98f) > 8, "diamond count");
    }

    [DisplayFact]
    public void The_daily_run_names_the_level_of_the_day_in_the_HUD_and_the_menu_is_gone()
    {
        var img = ShootWithPrefs("ENGLISH", Best, "daily-run", null, "--daily", "2026-03-14", "--start-run", "--frames", "90");
        Assert.True(Count(img, White, 0.2f, 0.02f, 0.8f, 0.12f) > 60, "HUD label");
        Assert.True(Count(img, White, 0f, 0.02f, 0.22f, 0.12f) > 20, "pause button");
        // The menu has faded out with its button (the track's yellow boards may stand where its title was).
        Assert.True(Count(img, ButtonTeal, 0.15f, 0.91f, 0.85f, 0.98f) < 300, "the daily button is gone");
    }
}
