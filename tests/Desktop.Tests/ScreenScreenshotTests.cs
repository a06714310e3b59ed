namespace Huedasher.Desktop.Tests;

/// <summary>
/// The main menu, the pause, settings, shop and level complete screens and level 1's tap tutorial in a real
/// window, in English and an Asian language or two: their texts and buttons draw where they sit. The pictures are kept in the test output folder ("screen-shots").
/// </summary>
public class ScreenScreenshotTests
{
    private const int Width = 360, Height = 640;

    private static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screen-shots");

    private static string Fixture(string name) => Fixtures.Level(name);

    private static PngImage Shoot(string language, string name, params string[] args) => Shoot(language, name, null, args);

    private static PngImage Shoot(string language, string name, Action<int>? started, params string[] args)
    {
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, name + "-" + language + ".png");
        File.Delete(shot);
        using var data = new TempDir();
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), "{ \"CUR_LANGUAGE_TYPE\": \"" + language + "\" }\n");
        var all = new List<string> { "--windowed", $"{Width}x{Height}", "--screenshot", shot, "--data-dir", data.Path };
        all.AddRange(args);
        var run = GameProcess.Run(all.ToArray(), withoutDisplay: false, started);
        Assert.True(run.ExitCode == 0 && File.Exists(shot), $"exit {run.ExitCode}; stderr:\n{run.Stderr}");
        return PngImage.Load(shot);
    }

    private static int Count(PngImage img, Func<(byte R, byte G, byte B, byte A), bool> match, float x0, float y0, float x1, float y1)
    {
        int n = 0;
        for (int y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y++)
            for (int x = (int)(x0 * img.Width); x < (int)(x1 * img.Width); x++)
                if (match(img[x, y])) n++;
        return n;
    }

    private static bool White((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 215;
    private static bool Pink((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 140 && p.B > 100;
    private static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 150 && p.B < 90;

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
        var img = Shoot(language, "hud", "--level-file", Fixture("straight"), "--start-run", "--frames", "90");
        // The level label at the top centre and the pause button at the top left, over the track.
        Assert.True(Count(img, White, 0.3f, 0.02f, 0.7f, 0.12f) > 30, "level label");
        Assert.True(Count(img, White, 0f, 0.02f, 0.22f, 0.12f) > 20, "pause button");
        Assert.True(Count(img, Gold, 0.15f, 0.14f, 0.85f, 0.24f) < 150, "the menu title is gone");
    }

    [KeyboardTheory]
    [InlineData("ENGLISH")]
    [InlineData("JAPAN")]
    public void Escape_during_the_run_opens_the_pause_screen(string language)
    {
        // The key goes in while the run is under way; the last frame shows the pause panel over the frozen run.
        var game = Task.Run(() => Shoot(language, "pause", "--level-file", Fixture("longrun"), "--start-run", "--frames", "330"));
        Thread.Sleep(3000);
        Xdotool("keydown", "Escape");
        Thread.Sleep(200);
        Xdotool("keyup", "Escape");
        var img = game.Result;
        Assert.True(Count(img, White, 0.15f, 0.3f, 0.85f, 0.75f) > 200, "pause panel texts and icons");
        // The pink main-menu button (the level itself is all yellow).
        Assert.True(Count(img, Pink, 0.2f, 0.57f, 0.8f, 0.67f) > 1500, "main menu button");
    }

    [DisplayFact]
    public void Level_1_stops_the_world_for_the_tap_tutorial_with_its_hint_and_hand()
    {
        // A new player's first level: slowed before the first colour change, the tutorial waits in the air over the gap.
        var img = Shoot("ENGLISH", "tutorial", "--level", "1", "--start-run", "--frames", "620");
        Assert.True(Count(img, White, 0.15f, 0.17f, 0.85f, 0.27f) > 150, "tap hint");
        Assert.True(Count(img, White, 0.38f, 0.7f, 0.74f, 0.92f) > 300, "hand");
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
        // This game's own window, raised over any other test's window before the click.
        var window = Xdotool("search", "--sync", "--pid", pid.Task.Result.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        Thread.Sleep(3500);
        Xdotool("windowraise", window);
        // The shop button's centre: 290 of 1920 reference units above the bottom, across the middle.
        Xdotool("mousemove", "--window", window, "--sync", (Width / 2).ToString(), (Height - Height * 290 / 1920).ToString());
        Thread.Sleep(200);
        Xdotool("mousedown", "1");
        Thread.Sleep(150);
        Xdotool("mouseup", "1");
        var img = game.Result;
        Assert.True(Count(img, Gold, 0.35f, 0.14f, 0.65f, 0.22f) > 60, "shop title");
        Assert.True(Count(img, Gold, 0.1f, 0.4f, 0.37f, 0.55f) > 400, "gold border of the worn skin's cell");
        Assert.True(Count(img, Pink, 0.08f, 0.82f, 0.48f, 0.92f) > 3000, "unlock button");
        Assert.True(Count(img, White, 0.15f, 0.82f, 0.45f, 0.92f) > 60, "unlock caption and price");
        Assert.True(Count(img, Teal, 0.52f, 0.82f, 0.92f, 0.92f) > 3000, "free diamonds button");
        Assert.True(Count(img, White, 0.55f, 0.82f, 0.9f, 0.92f) > 60, "play icon and amount");
    }

    private static bool Teal((byte R, byte G, byte B, byte A) p) => p.R < 90 && p.G > 150 && p.B > 130;

    private static string Xdotool(params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit(5000);
        return output.IsCompleted ? output.Result : "";
    }

    /// <summary>
    /// Clicks a point of the game's window (as shares of its size) every half second until the game exits,
    /// starting once the menu's intro has surely ended. Clicks after the first one land on what it opened.
    /// </summary>
    private static void ClickWhileRunning(Task game, float x, float y)
    {
        string window = "";
        for (int i = 0; i < 100 && window.Length == 0 && !game.IsCompleted; i++)
        {
            window = Xdotool("search", "--name", "^Huedasher 3D$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (window.Length == 0) Thread.Sleep(100);
        }
        Thread.Sleep(3000);
        var px = ((int)(x * Width)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var py = ((int)(y * Height)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (!game.IsCompleted && window.Length > 0)
        {
            Xdotool("mousemove", "--window", window, px, py, "mousedown", "1", "sleep", "0.15", "mouseup", "1");
            Thread.Sleep(500);
        }
    }

    private static bool Green((byte R, byte G, byte B, byte A) p) => p.R < 130 && p.G > 180 && p.B < 140;

    /// <summary>The settings button's centre, as shares of the window (top-right corner of the menu).</summary>
    private const float SettingsX = 955f / 1080f, SettingsY = 145f / 1920f;

    [ClickTheory]
    [InlineData("ENGLISH", 0)]
    [InlineData("CHINESE", 1)]
    [InlineData("KOREA", 5)]
    public void The_settings_screen_shows_its_title_switches_and_nine_readable_languages(string language, int selected)
    {
        var game = Task.Run(() => Shoot(language, "settings", "--frames", "420"));
        ClickWhileRunning(game, SettingsX, SettingsY);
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

    [DisplayTheory]
    [InlineData("ENGLISH")]
    [InlineData("JAPAN")]
    public void The_level_complete_screen_shows_its_title_and_reward(string language)
    {
        var img = Shoot(language, "complete", "--level-file", Fixture("straight"), "--autoplay", "--frames", "400");
        Assert.True(Count(img, Gold, 0.15f, 0.25f, 0.85f, 0.34f) > 150, "level complete title");
        Assert.True(Count(img, White, 0.25f, 0.36f, 0.75f, 0.52f) > 40, "reward figure");
    }
}
