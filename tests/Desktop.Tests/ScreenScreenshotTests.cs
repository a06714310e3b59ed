namespace Huedasher.Desktop.Tests;

/// <summary>
/// The main menu and the level complete screen in a real window, in English and in Japanese: their texts
/// and buttons draw where they sit. The pictures are kept in the test output folder ("screen-shots").
/// </summary>
public class ScreenScreenshotTests
{
    private const int Width = 360, Height = 640;

    private static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screen-shots");

    private static string Fixture(string name) => Fixtures.Level(name);

    private static PngImage Shoot(string language, string name, params string[] args)
    {
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, name + "-" + language + ".png");
        File.Delete(shot);
        using var data = new TempDir();
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), "{ \"CUR_LANGUAGE_TYPE\": \"" + language + "\" }\n");
        var all = new List<string> { "--windowed", $"{Width}x{Height}", "--screenshot", shot, "--data-dir", data.Path };
        all.AddRange(args);
        var run = GameProcess.Run(all.ToArray());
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

    private static void Xdotool(params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        p.WaitForExit(5000);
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
