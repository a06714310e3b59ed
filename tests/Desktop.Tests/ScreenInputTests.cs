using static Huedasher.Desktop.Tests.ScreenShots;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// The pause screen opened by Escape, the shop and the settings opened by a click, and the pause screen
/// worked with a pad, each played by an input script at fixed frames through the window's input: the
/// picture of the last frame depends on the arguments alone, however busy the machine is.
/// </summary>
public class ScreenInputTests
{
    /// <summary>The shop button's centre: 290 of 1920 reference units above the bottom, across the middle.</summary>
    private const string ShopButton = "0.5 0.849";

    /// <summary>The settings button's centre (top-right corner of the menu).</summary>
    private const string SettingsButton = "0.884 0.0755";

    [DisplayTheory]
    [InlineData("ENGLISH")]
    [InlineData("JAPAN")]
    public void Escape_during_the_run_opens_the_pause_screen(string language)
    {
        // The key goes in while the run is under way; the last frame shows the pause panel over the frozen run.
        var img = ShootScripted(language, "pause", "frame 120 key Escape\n",
            "--level-file", Fixtures.Level("longrun"), "--start-run", "--frames", "330");
        Assert.True(Count(img, White, 0.15f, 0.3f, 0.85f, 0.75f) > 200, "pause panel texts and icons");
        // The pink main-menu button (the level itself is all yellow).
        Assert.True(Count(img, Pink, 0.2f, 0.57f, 0.8f, 0.67f) > 1500, "main menu button");
    }

    [DisplayTheory]
    [InlineData("ENGLISH")]
    [InlineData("CHINESE")]
    [InlineData("KOREA")]
    public void The_shop_shows_its_title_cells_and_both_buttons(string language)
    {
        // A click on the menu's shop button once the menu has popped in; the last frame shows the shop at rest.
        var img = ShootScripted(language, "shop", $"frame 70 click {ShopButton}\n", "--frames", "300");
        Assert.True(Count(img, Gold, 0.35f, 0.14f, 0.65f, 0.22f) > 60, "shop title");
        Assert.True(Count(img, Gold, 0.1f, 0.4f, 0.37f, 0.55f) > 400, "gold border of the worn skin's cell");
        Assert.True(Count(img, Pink, 0.08f, 0.82f, 0.48f, 0.92f) > 3000, "unlock button");
        Assert.True(Count(img, White, 0.15f, 0.82f, 0.45f, 0.92f) > 60, "unlock caption and price");
        Assert.True(Count(img, Teal, 0.52f, 0.82f, 0.92f, 0.92f) > 3000, "free diamonds button");
        Assert.True(Count(img, White, 0.55f, 0.82f, 0.9f, 0.92f) > 60, "play icon and amount");
    }

    [DisplayTheory]
    [InlineData("ENGLISH", 0)]
    [InlineData("CHINESE", 1)]
    [InlineData("KOREA", 5)]
    public void The_settings_screen_shows_its_title_switches_and_nine_readable_languages(string language, int selected)
    {
        var img = ShootScripted(language, "settings", $"frame 70 click {SettingsButton}\n", "--frames", "420");
        Assert.True(Count(img, Gold, 0.3f, 0.235f, 0.7f, 0.29f) > 80, "title");
        Assert.True(Count(img, Pink, 0.79f, 0.215f, 0.89f, 0.27f) > 600, "close button");
        Assert.True(Count(img, White, 0.79f, 0.215f, 0.89f, 0.27f) > 40, "close icon");
        // Both switches on: green pills with their row labels beside them.
        Assert.True(Count(img, Green, 0.655f, 0.335f, 0.84f, 0.377f) > 600, "sound switch");
        Assert.True(Count(img, Green, 0.655f, 0.428f, 0.84f, 0.47f) > 600, "vibration switch");
        Assert.True(Count(img, White, 0.25f, 0.33f, 0.5f, 0.38f) > 25, "sound label");
        Assert.True(Count(img, White, 0.25f, 0.425f, 0.5f, 0.475f) > 25, "vibration label");
        // The colour-blind aid below them, off on a fresh install: its label and a switch that is not green.
        Assert.True(Count(img, White, 0.25f, 0.515f, 0.6f, 0.575f) > 25, "colour-blind aid label");
        Assert.True(Count(img, Green, 0.655f, 0.522f, 0.84f, 0.564f) < 30, "the colour-blind aid is on");
        // Three rows of three: every name draws, and only the current language's button is lit.
        float[] cols = [0.122f, 0.381f, 0.642f], rows = [0.665f, 0.737f, 0.808f];
        for (int i = 0; i < 9; i++)
        {
            float x0 = cols[i % 3], y0 = rows[i / 3];
            Assert.True(Count(img, White, x0, y0, x0 + 0.237f, y0 + 0.052f) > 25, $"language button {i} has no name");
            int pink = Count(img, Pink, x0, y0, x0 + 0.237f, y0 + 0.052f);
            if (i == selected) Assert.True(pink > 1500, $"the current language's button {i} is not lit ({pink})");
            else Assert.True(pink < 100, $"button {i} is lit ({pink})");
        }
        // The menu's daily button below the panel is dimmed (#0B7A70 when not).
        Assert.True(Count(img, p => p.R < 35 && p.G is > 105 and < 140 && p.B is > 95 and < 130, 0.15f, 0.91f, 0.85f, 0.98f) < 300,
            "the menu behind is not dimmed");
    }

    [DisplayFact]
    public void A_pad_starts_the_run_pauses_it_and_frames_the_pause_buttons()
    {
        // South starts the run from the menu, start pauses, the first d-pad press frames resume, the next one
        // home, below it; the last frame shows the gold frame around the pink home button.
        var img = ShootScripted("ENGLISH", "pause-pad",
            "frame 30 pad south\nframe 150 pad start\nframe 190 pad down\nframe 200 pad down\n",
            "--level-file", Fixtures.Level("longrun"), "--frames", "240");
        Assert.True(Count(img, Pink, 0.2f, 0.57f, 0.8f, 0.67f) > 1500, "main menu button");
        // The frame's bars above and below the home button, none around resume.
        Assert.True(Count(img, Gold, 0.15f, 0.555f, 0.85f, 0.575f) > 300, "frame above the home button");
        Assert.True(Count(img, Gold, 0.15f, 0.66f, 0.85f, 0.68f) > 300, "frame below the home button");
        Assert.True(Count(img, Gold, 0.15f, 0.41f, 0.85f, 0.44f) < 50, "a frame around resume");
    }

    [DisplayFact]
    public void South_on_the_framed_home_button_returns_to_the_menu()
    {
        var img = ShootScripted("ENGLISH", "menu-pad",
            "frame 30 pad south\nframe 150 pad start\nframe 190 stick 0 1\nframe 192 stick 0 0\nframe 200 pad down\nframe 210 pad south\n",
            "--level-file", Fixtures.Level("longrun"), "--frames", "300");
        // The menu's title and shop button are back, the pause panel is gone.
        Assert.True(Count(img, Gold, 0.15f, 0.14f, 0.85f, 0.24f) > 150, "menu title");
        Assert.True(Count(img, Pink, 0.2f, 0.8f, 0.8f, 0.9f) > 1500, "shop button");
        Assert.True(Count(img, Pink, 0.2f, 0.57f, 0.8f, 0.67f) < 500, "the pause panel's home button");
    }
}
