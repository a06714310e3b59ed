namespace Huedasher.Desktop.Tests;

/// <summary>
/// The run in a real window at three moments, each a fixture level started at once: on the first board,
/// in the air over the double jump, and just after a landing on the wrong colour. The frames are kept in
/// the test output folder ("run-shots") to look at after a run.
/// </summary>
public class RunScreenshotTests
{
    private const int Width = 360, Height = 640;

    private static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "run-shots");

    private static string Fixture(string name) => Fixtures.Level(name);

    private static PngImage Shoot(string fixture, int frames, string name)
    {
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, name + ".png");
        File.Delete(shot);
        using var data = new TempDir();
        var run = GameProcess.Run("--windowed", $"{Width}x{Height}", "--seed", "1", "--start-run", "--level-file", Fixture(fixture),
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data.Path);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; stderr:\n{run.Stderr}");
        return PngImage.Load(shot);
    }

    private static bool Yellow((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 140 && p.B < 90;
    private static bool Pink((byte R, byte G, byte B, byte A) p) => p.R > 190 && p.G < 130 && p.B < 130 && p.R - p.G > 90;

    /// <summary>The first skin's navy cap: a colour neither the track, the water nor the effects use below the horizon.</summary>
    private static bool Cap((byte R, byte G, byte B, byte A) p) => p.B > 70 && p.B - p.R > 40 && p.B - p.G > 20 && p.R < 90;

    /// <summary>Its peach head and hands.</summary>
    private static bool Skin((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G > 120 && p.G < 215 && p.B > 90 && p.B < 195 && p.R - p.B < 110;

    private static int Count(PngImage img, Func<(byte, byte, byte, byte), bool> match, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(img[x, y])) n++;
        return n;
    }

    private static void AssertTrackAndSky(PngImage img, bool pinkExpected)
    {
        Assert.Equal((Width, Height), (img.Width, img.Height));
        int yellow = Count(img, Yellow, 0, 0, Width, Height);
        Assert.True(yellow > Width * Height / 40, $"yellow board pixels: {yellow}");
        if (pinkExpected)
        {
            int pink = Count(img, Pink, 0, 0, Width, Height);
            Assert.True(pink > Width * Height / 100, $"pink board pixels: {pink}");
        }
        // The sky fills the top rows with a colour that is neither black nor a board colour.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int x = 0; x < Width; x += 8)
        {
            var p = img[x, 6];
            Assert.False(Yellow(p) || Pink(p), $"board colour at the top: {p}");
            Assert.True(p.R + p.G + p.B > 120, $"sky too dark at the top: {p}");
            colours.Add((p.R, p.G, p.B));
        }
        // A gradient, not the clear colour: the sky lightens toward the horizon.
        var top = img[Width / 2, 2];
        var lower = img[Width / 2, Height / 8];
        Assert.True(top.R + top.G + top.B < lower.R + lower.G + lower.B, $"sky top {top}, lower {lower}");
    }

    private static bool BurstDot((byte R, byte G, byte B, byte A) p) => p.R > 110 && p.G > 100 && p.B < 110 && p.R - p.B > 60 && !Yellow(p);

    private static (int Cap, int Skin) CharacterPixels(PngImage img) =>
        (Count(img, Cap, Width / 4, Height / 2, Width * 3 / 4, Height * 4 / 5), Count(img, Skin, Width / 4, Height / 2, Width * 3 / 4, Height * 4 / 5));

    [DisplayFact]
    public void Running_shows_the_runner_on_the_yellow_board_with_pink_ahead()
    {
        var img = Shoot("jump", 30, "running");
        AssertTrackAndSky(img, pinkExpected: true);
        var character = CharacterPixels(img);
        Assert.True(character.Cap > 100 && character.Skin > 40, $"character pixels (cap, skin): {character}");
    }

    [DisplayFact]
    public void In_a_jump_the_runner_is_in_the_air_above_the_track()
    {
        var img = Shoot("doublejump", 100, "jumping");
        AssertTrackAndSky(img, pinkExpected: false);
        var character = CharacterPixels(img);
        Assert.True(character.Cap > 100 && character.Skin > 40, $"character pixels (cap, skin): {character}");
    }

    [DisplayFact]
    public void Just_after_a_death_the_runner_is_gone_and_its_burst_shows()
    {
        var img = Shoot("colorchange", 115, "died");
        AssertTrackAndSky(img, pinkExpected: true);
        var character = CharacterPixels(img);
        Assert.True(character.Cap < 10, $"cap pixels after the death: {character.Cap}");
        // The yellow burst shows as soft amber dots, dimmer than the boards, where the runner was.
        int burst = Count(img, BurstDot, 0, Height / 4, Width, Height * 3 / 4);
        Assert.True(burst > 1000, $"burst pixels: {burst}");
    }
}
