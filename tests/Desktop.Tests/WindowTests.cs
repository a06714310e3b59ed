/*
 * Runs the game as a real windowed process, has it save a screenshot, and judges the picture by
 * counting pixels that fall in colour ranges. The demo checks share one run: their fixture starts
 * it when a test first reads the exit code or the image, and later tests read the same result. The
 * showcase level check starts a run of its own in its own temporary folder. Nearly all limits are
 * loose counts or shares of the picture's area, so they test that something shows and roughly
 * where, not its exact shape.
 */
namespace Huedasher.Desktop.Tests;

/// <summary>One real window run of the demo, shared by the checks below.</summary>
public sealed class DemoScreenshot : IDisposable
{
    public const int Width = 360, Height = 640;
    private readonly TempDir dir = new();
    /// <summary>
    /// Building the fixture starts no window; the process runs when Run or Image is first read.
    /// Lazy keeps the outcome, and with its default mode an exception thrown by the factory is kept
    /// too and thrown again to later readers, so a failed launch isn't retried for each test.
    /// </summary>
    private readonly Lazy<(GameRun Run, PngImage? Image)> result;

    public DemoScreenshot()
    {
        result = new Lazy<(GameRun, PngImage?)>(() =>
        {
            var shot = dir.File("shot.png");
            var run = GameProcess.Run("--demo", "--windowed", $"{Width}x{Height}", "--frames", "20", "--screenshot", shot, "--data-dir", dir.Path);
            // A missing picture is kept as null instead of failing here, so a test can still read
            // the exit code, and Image can put the process's stderr into its error.
            return (run, File.Exists(shot) ? PngImage.Load(shot) : null);
        });
    }

    public GameRun Run => result.Value.Run;

    public PngImage Image => result.Value.Image ?? throw new Xunit.Sdk.XunitException("no screenshot; stderr:\n" + Run.Stderr);

    public void Dispose() => dir.Dispose();
}

/// <summary>
/// xUnit makes one DemoScreenshot for the class and hands it to the fresh instance it creates for
/// each test.
/// </summary>
public class WindowTests : IClassFixture<DemoScreenshot>
{
    private readonly DemoScreenshot demo;

    public WindowTests(DemoScreenshot demo) => this.demo = demo;

    /// <summary>
    /// The four ranges can't overlap: yellow needs green above 160 and pink below 140, red needs
    /// blue below 70 and pink above 100, and blue needs red below 70 where the others need it above
    /// 140. Keep them apart when changing a limit, or one board could count as another.
    /// </summary>
    private static bool IsYellow((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 160 && p.B < 110;
    private static bool IsPink((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 140 && p.B > 100 && p.B < 210;
    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 140 && p.G < 70 && p.B < 70;
    private static bool IsBlue((byte R, byte G, byte B, byte A) p) => p.B > 140 && p.R < 70 && p.G < 110;

    /// <summary>
    /// Averages the positions of the matching pixels, so two matches at x 100 and 102 give a MeanX
    /// of 101. With no match the means are NaN, which makes any less-than or greater-than check on
    /// them false.
    /// </summary>
    private (int Count, double MeanX, double MeanY) Find(Func<(byte, byte, byte, byte), bool> match)
    {
        var img = demo.Image;
        long n = 0, sx = 0, sy = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (match(img[x, y])) { n++; sx += x; sy += y; }
        return n == 0 ? (0, double.NaN, double.NaN) : ((int)n, (double)sx / n, (double)sy / n);
    }

    [DisplayFact]
    public void Window_run_exits_cleanly_with_a_screenshot_of_its_size()
    {
        // The exit code comes first, so a failed run is reported as such before a missing picture
        // raises its own error.
        Assert.Equal(0, demo.Run.ExitCode);
        Assert.Equal((DemoScreenshot.Width, DemoScreenshot.Height), (demo.Image.Width, demo.Image.Height));
    }

    [DisplayFact]
    public void Frame_is_not_one_flat_colour()
    {
        var img = demo.Image;
        var colours = new HashSet<(byte, byte, byte)>();
        // Every fourth pixel both ways gives 90 × 160 = 14,400 samples, plenty to tell a drawn
        // scene from a cleared window.
        for (int y = 0; y < img.Height; y += 4)
            for (int x = 0; x < img.Width; x += 4)
            {
                var p = img[x, y];
                colours.Add((p.R, p.G, p.B));
            }
        Assert.True(colours.Count > 20, $"only {colours.Count} distinct colours");
    }

    [DisplayFact]
    public void Yellow_and_pink_boards_appear_in_the_lower_half()
    {
        var img = demo.Image;
        int yellow = 0, pink = 0;
        // Row 0 is the top of the picture, so the lower half starts at Height / 2. One hundredth
        // of the 360 × 640 picture is 2,304 pixels.
        for (int y = img.Height / 2; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                if (IsYellow(img[x, y])) yellow++;
                else if (IsPink(img[x, y])) pink++;
            }
        int area = img.Width * img.Height;
        Assert.True(yellow > area / 100, $"yellow pixels in the lower half: {yellow}");
        Assert.True(pink > area / 100, $"pink pixels in the lower half: {pink}");
    }

    [DisplayFact]
    public void Plus_x_marker_is_on_the_right_and_minus_x_on_the_left()
    {
        var red = Find(p => IsRed(p));
        var blue = Find(p => IsBlue(p));
        // The counts are checked before the means, since a marker that isn't drawn would otherwise
        // show up only as a NaN centre.
        Assert.True(red.Count > 50, $"red pixels: {red.Count}");
        Assert.True(blue.Count > 50, $"blue pixels: {blue.Count}");
        Assert.True(red.MeanX > DemoScreenshot.Width / 2.0, $"red (+X) centre at x={red.MeanX}");
        Assert.True(blue.MeanX < DemoScreenshot.Width / 2.0, $"blue (-X) centre at x={blue.MeanX}");
    }
}

/// <summary>The game itself in a real window: the showcase level waiting for its first tap.</summary>
public class GameWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [DisplayFact]
    public void The_game_draws_the_yellow_start_board_below_and_pink_boards_ahead_under_the_sky()
    {
        var shot = dir.File("game.png");
        var showcase = Path.Combine(Huedasher.Engine.ContentPaths.FindContentRoot()!, "Levels", "Showcase.json");
        var run = GameProcess.Run("--windowed", "360x640", "--level-file", showcase, "--frames", "30", "--screenshot", shot, "--data-dir", dir.Path);
        // Checked before loading, because a failed run may have left no picture to load.
        Assert.Equal(0, run.ExitCode);
        var img = PngImage.Load(shot);
        // The start board is yellow and fills the lower middle of the frame; further boards are pink.
        int yellowLower = 0, pinkUpper = 0;
        // Only the middle half of the columns is scanned, x 90 to 269 at this width, where the
        // track runs.
        for (int y = 0; y < img.Height; y++)
            for (int x = img.Width / 4; x < img.Width * 3 / 4; x++)
            {
                var p = img[x, y];
                bool yellow = p.R > 200 && p.G > 160 && p.B < 110;
                bool pink = p.R > 200 && p.G < 150 && p.B > 60 && p.B < 160;
                if (yellow && y > img.Height / 2) yellowLower++;
                if (pink && y < img.Height / 2) pinkUpper++;
            }
        Assert.True(yellowLower > img.Width * img.Height / 50, $"yellow start board pixels: {yellowLower}");
        Assert.True(pinkUpper > 30, $"pink board pixels ahead: {pinkUpper}");
        // The sky is above the track.
        var top = img[img.Width / 2, 4];
        Assert.True(top.B > top.R, $"sky colour at the top: {top}");
    }
}
