using System.Numerics;
using Huedasher.Game;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// The runner as a player sees it in the real window: its colour must be what one sees first of it, in
/// every skin, and its shadow on the board below must show where it will land. The pictures are kept in
/// the test output folder ("look-shots").
/// </summary>
[Collection(LookShotCollection.Name)]
public class RunnerLookScreenshotTests
{
    private const int Width = 360, Height = 640;

    /// <summary>
    /// A jump off a yellow board into the open with nothing behind the runner but sky: the only board left
    /// is far below, in the colour it must land in, so with the bot on a pink one it switches in the air.
    /// </summary>
    private static string OpenJump(TempDir dir, string landing) =>
        new LookLevel().Board("Board1", "y", 0, 12).Jump(11).Board("Board2", landing, 26, 46, y: -30).Write(dir.Path, "OpenJump_" + landing);

    // Frame 100 is about 0.7 s after take-off: falling, well past the switch burst, far above the landing board.
    [DisplayTheory]
    [InlineData("y", 1)]
    [InlineData("y", 4)]
    [InlineData("y", 9)]
    [InlineData("r", 1)]
    [InlineData("r", 4)]
    [InlineData("r", 9)]
    public void In_the_air_most_of_the_runner_is_drawn_in_its_colour(string colour, int skin)
    {
        using var dir = new TempDir();
        using var shot = LookShot.Take($"colour-{colour}-skin{skin}", new LookRun(OpenJump(dir, colour), Skin: skin, Autoplay: colour == "r"), Width, Height, 100);
        var runner = shot.Runner;
        Assert.Equal(colour == "y" ? ColorType.YELLOW : ColorType.PINK, runner.GetComponent<ColorControl>()!.CurColorType);
        Assert.Equal(PlayerStatus.SUSPEND_STATUS, runner.GetComponent<PlayerMove>()!.curStatus);
        var box = shot.BoxOf(shot.FigureOf(runner));
        Assert.True(box.Area > 1500, $"runner box {box} is too small to judge");
        int own = shot.Count(box, p => Hue.Of(colour, p));
        // Whatever is not the open sky behind it (sampled at the box's corners) is the figure.
        var sky = shot.Image[box.X0, box.Y0];
        int figure = shot.Count(box, p => Math.Abs(p.R - sky.R) + Math.Abs(p.G - sky.G) + Math.Abs(p.B - sky.B) > 24);
        float ofBox = (float)own / box.Area, ofFigure = (float)own / Math.Max(1, figure);
        // The torso alone, in shadow, used to be about a sixth of the box and a third of the figure.
        Assert.True(ofBox >= 0.28f && ofFigure >= 0.48f,
            $"colour share {ofBox:0.00} of the runner's box {box}, {ofFigure:0.00} of its figure (skin {skin}, {colour})");
    }

    [DisplayFact]
    public void A_soft_shadow_lies_on_the_board_under_the_runner_in_a_jump()
    {
        using var dir = new TempDir();
        var level = new LookLevel().Board("Board1", "y", 0, 60).Jump(11).Write(dir.Path, "LongJump");
        using var shot = LookShot.Take("shadow", new LookRun(level), Width, Height, 80);
        var at = shot.Runner.Transform.Position;
        Assert.True(at.Y > 1.2f, $"the runner should be high in its jump, at {at}");
        // The shadow sits on the board top straight below, much darker than the lit board beside it.
        var under = shot.Pixel(new Vector3(at.X, 0f, at.Z));
        var aside = shot.Pixel(new Vector3(at.X + 1.2f, 0f, at.Z));
        var board = Hue.Hsv(shot.Image[(int)aside.X, (int)aside.Y]);
        int r = Math.Max(3, (int)(Vector2.Distance(under, shot.Pixel(new Vector3(at.X + 0.25f, 0f, at.Z)))));
        var patch = new PixelBox((int)under.X - r, (int)under.Y - r / 2, (int)under.X + r, (int)under.Y + r / 2);
        int dark = shot.Count(patch, p => Hue.Hsv(p).V < board.V * 0.8f);
        Assert.True(dark > patch.Area / 2, $"{dark} of {patch.Area} pixels under the runner at {patch} are in shadow (board value {board.V:0.00})");
        // Soft: it fades out toward its rim instead of ending in a hard edge.
        var rim = shot.Pixel(new Vector3(at.X + 0.25f, 0f, at.Z));
        var rimValue = Hue.Hsv(shot.Image[(int)rim.X, (int)rim.Y]).V;
        var middle = Hue.Hsv(shot.Image[(int)under.X, (int)under.Y]).V;
        Assert.True(rimValue > middle && rimValue < board.V, $"shadow middle {middle:0.00}, near its rim {rimValue:0.00}, board {board.V:0.00}");
    }
}

/// <summary>Look shots build their headless twins on the game's single-instance managers, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LookShotCollection
{
    public const string Name = "look shots";
}
