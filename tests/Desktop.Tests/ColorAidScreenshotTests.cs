using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;
using Xunit.Abstractions;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// The colour-blind aid in the real window at 720×1280: the same run drawn with the aid off and on, read in
/// grey. Off, the boards are flat colour and grey tells them apart only by a shade; on, yellow boards carry
/// slanted stripes and pink ones dots, which the grey picture's edges tell apart on every board, to the far
/// end of the next one, and on the runner. Pictures (and the grey one) go to "look-shots".
/// </summary>
[Collection(LookShotCollection.Name)]
public class ColorAidScreenshotTests(ITestOutputHelper output)
{
    private const int Width = 720, Height = 1280;

    /// <summary>A frame into the run: the runner on the first yellow board, the boards ahead in view.</summary>
    private const int Frames = 20;

    /// <summary>
    /// A straight track: the runner's yellow board, a pink one whose far end lies about 45 units from the eye,
    /// another yellow one beyond, and a deadly board beside the first.
    /// </summary>
    private static string Track(TempDir dir) => new LookLevel()
        .Board("Board1", "y", 0, 20).Board("Board2", "r", 22, 40).Board("Board3", "y", 42, 60)
        .Board("Dead1", "dead", 8, 20, x: 4.5)
        .Write(dir.Path, "ColorAid");

    /// <summary>A part of a board's top face: the share of its length from <paramref name="From"/> to <paramref name="To"/>.</summary>
    private sealed record Part(string Board, bool Yellow, float From, float To, string What);

    private static readonly Part[] Parts =
    [
        new("Board1", true, 0f, 1f, "the runner's board"),
        new("Board2", false, 0f, 1f, "the next board"),
        new("Board2", false, 0.75f, 1f, "the next board's far end"),
        new("Board3", true, 0f, 0.5f, "the board after it"),
    ];

    /// <summary>Stripes lean off the picture's axes, dots do not: the gap between these is the margin.</summary>
    private const double StripesAtLeast = 0.25, DotsAtMost = 0.05;

    [DisplayFact]
    public void With_the_aid_on_grey_alone_tells_yellow_boards_from_pink_ones_and_nothing_else_changes()
    {
        using var dir = new TempDir();
        var level = Track(dir);
        using var off = LookShot.Take("aid-off", new LookRun(level), Width, Height, Frames);
        using var on = LookShot.Take("aid-on", new LookRun(level, ColorAid: true), Width, Height, Frames);
        GreyTexture.WriteGrey(on.Image, Path.Combine(AppContext.BaseDirectory, "look-shots", "aid-on-grey.pgm"));

        var problems = new List<string>();
        var seen = new List<string>();
        foreach (var part in Parts)
        {
            var a = BoardArea(off, part);
            var b = BoardArea(on, part);
            // Off, a board is one flat colour: no texture a grey picture could go by.
            if (a.Edge > 3) problems.Add($"{part.Board}, {part.What}: edges of {a.Edge:0.0} with the aid off");
            Check(part.Board + ", " + part.What, part.Yellow, a, b, seen, problems);
        }
        Check("the runner", true, RunnerArea(off), RunnerArea(on), seen, problems);
        foreach (var line in seen) output.WriteLine(line);
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\nmeasured:\n" + string.Join("\n", seen));
        LeavesTheRestAlone(off, on);
    }

    /// <summary>
    /// A jump off a yellow board into the open, nothing behind the runner but sky; for pink the bot switches
    /// in the air. Frame 100 is well past the switch and its burst.
    /// </summary>
    [DisplayTheory]
    [InlineData("y")]
    [InlineData("r")]
    public void The_runner_wears_the_pattern_of_its_colour(string colour)
    {
        using var dir = new TempDir();
        var level = new LookLevel().Board("Board1", "y", 0, 12).Jump(11).Board("Board2", colour, 26, 46, y: -30).Write(dir.Path, "AidJump_" + colour);
        using var off = LookShot.Take("aid-off-runner-" + colour, new LookRun(level, Autoplay: colour == "r"), Width, Height, 100);
        using var on = LookShot.Take("aid-on-runner-" + colour, new LookRun(level, Autoplay: colour == "r", ColorAid: true), Width, Height, 100);
        Assert.Equal(colour == "y" ? ColorType.YELLOW : ColorType.PINK, on.Runner.GetComponent<ColorControl>()!.CurColorType);
        var problems = new List<string>();
        var seen = new List<string>();
        Check("the runner", colour == "y", RunnerArea(off), RunnerArea(on), seen, problems);
        foreach (var line in seen) output.WriteLine(line);
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\nmeasured:\n" + string.Join("\n", seen));
    }

    private static void Check(string what, bool yellow, GreyTexture off, GreyTexture on, List<string> seen, List<string> problems)
    {
        seen.Add($"{what} ({(yellow ? "yellow" : "pink")}): off {off}; on {on}");
        if (on.Pixels < 400) problems.Add($"{what}: only {on.Pixels} pixels to measure");
        if (on.Edge < 10 || on.Edge < 5 * off.Edge) problems.Add($"{what}: edges of {on.Edge:0.0} with the aid on against {off.Edge:0.0} off");
        double slant = Math.Abs(on.Slant);
        if (yellow && slant < StripesAtLeast) problems.Add($"{what}: yellow, but its edges lean only {slant:0.00} (stripes lean at least {StripesAtLeast})");
        if (!yellow && slant > DotsAtMost) problems.Add($"{what}: pink, but its edges lean {slant:0.00} (dots at most {DotsAtMost})");
    }

    /// <summary>Deadly boards keep their own look, and the sea, the sky and the HUD do not change at all.</summary>
    private static void LeavesTheRestAlone(LookShot off, LookShot on)
    {
        var dead = TopFace(on, on.MeshesOf("Dead1").Single(), 0f, 1f, inset: 0.1f);
        var track = new List<Vector2[]>();
        foreach (var board in new[] { "Board1", "Board2", "Board3" })
            track.Add(TopFace(on, on.MeshesOf(board).Single(), 0f, 1f, inset: -0.3f));
        var runner = on.BoxOf(on.FigureOf(on.Runner), 0.4f);
        double deadDiff = 0, worldDiff = 0;
        int deadPixels = 0, worldPixels = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                double d = Math.Abs(GreyTexture.Luma(on.Image[x, y]) - GreyTexture.Luma(off.Image[x, y]));
                if (Inside(dead, x + 0.5f, y + 0.5f)) { deadDiff += d; deadPixels++; continue; }
                if (runner.Contains(x, y) || track.Exists(q => Inside(q, x + 0.5f, y + 0.5f))) continue;
                worldDiff += d;
                worldPixels++;
            }
        }
        Assert.True(deadPixels > 5000, $"the deadly board covers {deadPixels} pixels");
        Assert.True(deadDiff / deadPixels < 1, $"the deadly board changes by {deadDiff / deadPixels:0.00} grey levels");
        Assert.True(worldDiff / worldPixels < 1, $"the sea, sky and HUD change by {worldDiff / worldPixels:0.00} grey levels");
    }

    /// <summary>The part's top face, leaving out the runner and the HUD.</summary>
    private static GreyTexture BoardArea(LookShot shot, Part part)
    {
        var quad = TopFace(shot, shot.MeshesOf(part.Board).Single(), part.From, part.To, inset: 0.25f);
        var runner = shot.BoxOf(shot.FigureOf(shot.Runner), 0.3f);
        return GreyTexture.Measure(shot.Image, (x, y) => Inside(quad, x + 0.5f, y + 0.5f) && !shot.UnderHud(x, y) && !runner.Contains(x, y));
    }

    /// <summary>
    /// The lower middle of the part of the figure that wears the colour: its back, away from its outline, the
    /// limbs beside it and the lit top above.
    /// </summary>
    private static GreyTexture RunnerArea(LookShot shot)
    {
        var worn = shot.Runner.GetComponent<ColorControl>()!._renderer!;
        var box = shot.BoxOf([worn]);
        int w = box.X1 - box.X0, h = box.Y1 - box.Y0;
        var middle = new PixelBox(box.X0 + w / 5, box.Y0 + h * 9 / 20, box.X1 - w / 5, box.Y1 - h * 3 / 20);
        return GreyTexture.Measure(shot.Image, middle.Contains);
    }

    /// <summary>The picture's quad of a box's top face, <paramref name="inset"/> world units in from its sides and ends.</summary>
    private static Vector2[] TopFace(LookShot shot, MeshRenderer box, float from, float to, float inset)
    {
        var m = box.Transform.LocalToWorld;
        var size = box.Transform.LossyScale;
        float ix = inset / size.X, iz = inset / size.Z;
        float z0 = MathF.Max(-0.5f + from, -0.5f + iz), z1 = MathF.Min(-0.5f + to, 0.5f - iz);
        Vector2 P(float x, float z) => shot.Pixel(Vector3.Transform(new Vector3(x, 0.5f, z), m));
        return [P(-0.5f + ix, z0), P(0.5f - ix, z0), P(0.5f - ix, z1), P(-0.5f + ix, z1)];
    }

    private static bool Inside(Vector2[] quad, float x, float y)
    {
        int sign = 0;
        for (int i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Length];
            float cross = (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
            int s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (s == 0) continue;
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        return true;
    }
}
