using Huedasher.Engine;
using Huedasher.Game;
using static Huedasher.Desktop.Tests.ScreenShots;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// The HUD's progress bar and the menu's start prompt in a real 360×640 window, where a reference pixel is a
/// third of a window pixel. The bar is found by its gold fill on its dark plate; the prompt by its white text
/// on the band under it.
/// </summary>
public class HudScreenshotTests
{
    private const float Scale = Width / 1080f;

    /// <summary>The bar's middle row and its inner ends, in window pixels, from its place in the HUD template.</summary>
    private static readonly int BarRow = (int)((196 + 17) * Scale), BarLeft = (int)((300 + 8) * Scale), BarRight = (int)((780 - 8) * Scale);

    private static bool Plate((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B < 330 && !Gold(p);

    /// <summary>What the headless game shows on the bar after the same frames: the window steps the same 1/60 s.</summary>
    private static float HeadlessProgress(int level, int frames)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1, RethrowExceptions = true });
        GameScene.Build(host.Scene, new GameSceneOptions { StartLevel = level, StartRunImmediately = true });
        host.Step(frames);
        return host.Scene.FindIncludingInactive("UIRoot/MainUi/gameUi/progress")!.GetComponent<RunProgressBar>()!.Progress;
    }

    [DisplayFact]
    public void Five_seconds_into_level_3_the_bar_is_drawn_partly_filled_from_the_left()
    {
        var img = Shoot("ENGLISH", "hud-progress", "--level", "3", "--start-run", "--seed", "1", "--frames", "300");
        int gold = 0;
        while (BarLeft + gold <= BarRight && Gold(img[BarLeft + gold, BarRow])) gold++;
        int rest = 0;
        for (int x = BarLeft + gold; x <= BarRight; x++)
            if (Plate(img[x, BarRow])) rest++;
        int width = BarRight - BarLeft + 1;
        // One gold run from the left, the plate after it: a bar, not stray gold.
        Assert.True(gold + rest >= width - 3, $"gold {gold} then plate {rest} of {width} pixels");
        float fill = gold / (float)width;
        Assert.InRange(fill, 0.05f, 0.95f);
        float expected = HeadlessProgress(3, 300);
        Assert.True(Math.Abs(fill - expected) < 0.04f, $"the bar is {fill:0.000} full, the game says {expected:0.000}");
    }

    [DisplayFact]
    public void The_menus_start_prompt_reads_on_the_yellow_board_it_sits_on()
    {
        var img = Shoot("ENGLISH", "menu-prompt", "--level", "3", "--seed", "1", "--frames", "60");
        // The prompt's rows, at 470 reference pixels below the middle, over the middle of the track.
        int top = (int)((960 + 470 - 50) * Scale), bottom = (int)((960 + 470 + 50) * Scale);
        int left = (int)((540 - 180) * Scale), right = (int)((540 + 180) * Scale);
        var lum = new List<double>();
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++) lum.Add(Contrast.Luminance(img[x, y]));
        lum.Sort();
        double text = lum[^1], under = lum[lum.Count / 2];
        Assert.True(Count(img, White, left / (float)Width, top / (float)Height, right / (float)Width, bottom / (float)Height) > 60, "the prompt's text");
        // The board right beside the band is yellow: the band, not the board, is what the text sits on.
        Assert.True(Yellow(img[Width / 2, bottom + 8]) || Yellow(img[Width / 2, top - 8]), $"no yellow board around the prompt: {img[Width / 2, bottom + 8]}");
        double ratio = (text + 0.05) / (under + 0.05);
        Assert.True(ratio >= 4.5, $"text luminance {text:0.00} over {under:0.00}: {ratio:0.00}:1");
    }

    private static bool Yellow((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 140 && p.B < 90;
}
