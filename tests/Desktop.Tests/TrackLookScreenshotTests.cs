using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// The track and the world around it in the real window: cut gems, the finish gate and its confetti,
/// decorations that never pass for a rendering fault or a deadly board, deadly boards with a look of their
/// own, and a sea and fog that meet the sky wherever the camera looks. Pictures go to "look-shots".
/// </summary>
[Collection(LookShotCollection.Name)]
public class TrackLookScreenshotTests
{
    private static bool Gem((byte R, byte G, byte B, byte A) p)
    {
        var (h, s, v) = Hue.Hsv(p);
        return (h >= 165f && h <= 210f && s >= 0.25f && v >= 0.35f) || (s < 0.15f && v > 0.92f);
    }

    private static float Luma((byte R, byte G, byte B, byte A) p) => (0.3f * p.R + 0.59f * p.G + 0.11f * p.B) / 255f;

    private static bool White((byte R, byte G, byte B, byte A) p) => p.R > 235 && p.G > 235 && p.B > 235;

    [DisplayFact]
    public void A_diamond_is_a_cut_gem_wide_at_its_girdle_and_pointed_below()
    {
        using var shot = LookShot.Take("gem", new LookRun(Level: 1), 540, 960, 20);
        var runner = shot.Runner.Transform.Position;
        DiamondProp? nearest = null;
        foreach (var d in shot.Pieces<DiamondProp>())
        {
            float ahead = d.Transform.Position.Z - runner.Z;
            if (ahead > 3f && (nearest == null || ahead < nearest.Transform.Position.Z - runner.Z)) nearest = d;
        }
        Assert.NotNull(nearest);
        var box = shot.BoxOf(LookShot.MeshesOf(nearest!.GameObject));
        // Widths of the gem's rows, top to bottom.
        var widths = new List<int>();
        for (int y = box.Y0; y < box.Y1; y++)
        {
            int w = shot.Count(new PixelBox(box.X0, y, box.X1, y + 1), Gem);
            if (w > 0 || widths.Count > 0) widths.Add(w);
        }
        while (widths.Count > 0 && widths[^1] == 0) widths.RemoveAt(widths.Count - 1);
        Assert.True(widths.Count >= 16, $"the gem covers {widths.Count} rows of {box}");
        int widest = widths.IndexOf(widths.Max());
        int tail = Math.Max(1, widths.Count * 15 / 100);
        double bottom = widths.Skip(widths.Count - tail).Average();
        Assert.True(widest < widths.Count * 0.45, $"widest row {widest} of {widths.Count}: an egg is widest in the middle");
        Assert.True(bottom < widths.Max() * 0.45, $"bottom rows {bottom:0.0} wide against {widths.Max()}: a gem ends in a point");
        // Flat facets turned to the light and away from it: the bright ones stand well above the dark ones.
        var values = new List<float>();
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
                if (Gem(shot.Image[x, y])) values.Add(Luma(shot.Image[x, y]));
        values.Sort();
        float dark = values[values.Count / 4], bright = values[values.Count * 95 / 100];
        Assert.True(bright > dark * 1.25f, $"bright facets {bright:0.00}, dark ones {dark:0.00}");
    }

    // The board ends just past the line (the runner stops there), so above the gate there is only sky.
    private static string FinishRun(TempDir dir) => new LookLevel().Board("Board1", "y", 0, 44).Finish(40).Write(dir.Path, "Finish");

    [DisplayFact]
    public void The_finish_is_a_gate_in_the_game_colours()
    {
        using var dir = new TempDir();
        using var shot = LookShot.Take("finish-gate", new LookRun(FinishRun(dir)), 540, 960, 170);
        var finish = shot.Pieces<EndPoint>().Single();
        var box = shot.BoxOf(LookShot.MeshesOf(finish.GameObject));
        Assert.True(box.Area > 20000, $"the gate covers only {box}");
        int white = shot.Count(box, p => Hue.Hsv(p) is { S: < 0.15f, V: > 0.8f });
        int yellow = shot.Count(box, Hue.Yellow);
        int pink = shot.Count(box, Hue.Pink);
        // Yellow track shows through the gate; its checks add the pink and the white.
        Assert.True(white > box.Area / 50 && pink > box.Area / 100 && yellow > box.Area / 100,
            $"gate {box}: white {white}, yellow {yellow}, pink {pink}");
    }

    [DisplayFact]
    public void Crossing_the_finish_sets_off_confetti_above_the_gate()
    {
        using var dir = new TempDir();
        using var shot = LookShot.Take("finish-confetti", new LookRun(FinishRun(dir)), 540, 960, 242);
        Assert.True(LevelManager.Instance!.CurLevelControl!.IsLevelFinish);
        var finish = shot.Pieces<EndPoint>().Single();
        var top = shot.Pixel(finish.Transform.Position + new Vector3(0f, 2.2f, 0f));
        // Above the gate there is only sky, until the confetti flies.
        var above = new PixelBox(0, 0, shot.Width, Math.Clamp((int)top.Y, 0, shot.Height));
        // The finish's white fade has begun, so the bits are paler than the track's colours.
        int bits = shot.Count(above, p => Hue.Hsv(p) is var c && c.S >= 0.2f && ((c.H >= 20f && c.H <= 60f) || c.H >= 330f || c.H <= 15f));
        Assert.True(bits > 300, $"{bits} confetti pixels above the gate in {above}");
    }

    [DisplayFact]
    public void Decorations_are_lit_soft_coloured_and_never_dark_like_a_deadly_board()
    {
        using var dir = new TempDir();
        var level = new LookLevel().Board("Board1", "y", 0, 90)
            .Piece("Frames/quan", [0, 4, 24], [30, 90, -90])
            .Piece("Frames/Kuang", [0, 4, 48], [0, 0, 20])
            .Piece("Frames/Tiao", [0, 4, 70], [0, 0, 160])
            .Piece("Beijing/Beijing1", [-14, -6, 32], [0, 40, 0], 3)
            .Write(dir.Path, "Decorations");
        using var shot = LookShot.Take("decorations", new LookRun(level), 360, 640, 20);
        foreach (var name in new[] { "quan", "Kuang", "Tiao", "Beijing1" })
        {
            var box = shot.BoxOf(shot.MeshesOf(name));
            if (box.Area < 400) continue;
            int white = shot.Count(box, White);
            int dark = shot.Count(box, p => Hue.Hsv(p).V < 0.22f);
            Assert.True(white < box.Area / 200, $"{name}: {white} flat white pixels in {box}");
            Assert.True(dark < box.Area / 100, $"{name}: {dark} near-black pixels in {box}");
        }
    }

    [DisplayFact]
    public void A_deadly_board_is_dark_with_glowing_red_edges()
    {
        using var dir = new TempDir();
        var level = new LookLevel().Board("Board1", "y", 0, 10).Board("Dead1", "dead", 10, 14).Board("Board2", "y", 14, 40).Write(dir.Path, "Deadly");
        using var shot = LookShot.Take("deadly", new LookRun(level), 360, 640, 20);
        var board = shot.Pieces<DiedBoard>().Single();
        var box = shot.BoxOf(LookShot.MeshesOf(board.GameObject));
        int dark = shot.Count(box, p => Hue.Hsv(p).V < 0.25f);
        int glow = shot.Count(box, p => Hue.Hsv(p) is var c && (c.H >= 345f || c.H <= 8f) && c.S >= 0.7f && c.V >= 0.75f);
        Assert.True(dark > box.Area / 4, $"deadly board {box}: {dark} dark pixels");
        Assert.True(glow > box.Area / 30, $"deadly board {box}: {glow} glowing red pixels");
    }

    /// <summary>
    /// Around the horizon, away from the track, each column of the picture changes only gradually from sky
    /// to sea: the edge of a finite water plane or of the world would show as a jump.
    /// </summary>
    [DisplayTheory]
    [InlineData(3, 360, 640)]
    [InlineData(3, 640, 360)]
    [InlineData(5, 640, 360)]
    public void Sea_and_fog_meet_the_sky_without_an_edge(int level, int width, int height)
    {
        using var shot = LookShot.Take($"horizon-{level}-{width}x{height}", new LookRun(Level: level), width, height, 200);
        var cam = shot.Camera.Transform;
        var level3 = Vector3.Normalize(new Vector3(cam.Forward.X, 0f, cam.Forward.Z));
        float horizon = shot.Pixel(cam.Position + level3 * 100000f).Y;
        Assert.InRange(horizon, 0f, height * 0.5f);
        int y0 = Math.Max(1, (int)(horizon - height * 0.08f)), y1 = Math.Min(height - 1, (int)(horizon + height * 0.2f));
        int worst = 0, worstX = 0, worstY = 0;
        for (int x = 2; x < width - 2; x += 3)
        {
            // The track runs up the middle.
            if (x > width * 0.3f && x < width * 0.7f) continue;
            for (int y = y0; y < y1; y++)
            {
                if (shot.UnderHud(x, y) || shot.UnderHud(x, y + 1) || shot.UnderPiece(x, y) || shot.UnderPiece(x, y + 1)) continue;
                var a = shot.Image[x, y];
                var b = shot.Image[x, y + 1];
                int jump = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                if (jump > worst) (worst, worstX, worstY) = (jump, x, y);
            }
        }
        Assert.True(worst <= 80, $"level {level}, {width}x{height}: a jump of {worst} between rows {worstY} and {worstY + 1} at column {worstX} (horizon at row {horizon:0})");
    }
}
