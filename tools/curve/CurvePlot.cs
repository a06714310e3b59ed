/*
 * Paints a chart into one RGB buffer and encodes it as a PNG. Png creates a plot, Draw lays out
 * scales, bars, lines, dots and titles, and every shape ends in Put, which clips to the image.
 * Later shapes cover earlier ones, so the order of the steps in Draw is part of the picture.
 */
using Huedasher.Game;

namespace Huedasher.Curve;

/// <summary>
/// Draws the curve of the numbered levels: colour switches per 10 s as bars with the ten-level averages as
/// a line over them (left scale), and each level's shortest reaction time as dots against the 0.35 s
/// floor (right scale).
/// </summary>
public sealed class CurvePlot
{
    public const int Width = 1000, Height = 520;
    /// <summary>
    /// The plot area is 860 by 400 pixels; the margins around it hold the scale labels and titles.
    /// </summary>
    private const int Left = 70, Right = 930, Top = 56, Bottom = 456;

    private static readonly (byte, byte, byte) Paper = (250, 248, 244), Ink = (40, 36, 48), Grid = (222, 218, 212),
        Bar = (245, 80, 80), Average = (40, 36, 48), Reaction = (255, 179, 0), Floor = (90, 150, 220);

    /// <summary>
    /// Three bytes a pixel, row by row from the top.
    /// </summary>
    private readonly byte[] rgb = new byte[Width * Height * 3];

    public static byte[] Png(IReadOnlyList<LevelCurveRow> numbered, IReadOnlyList<float> decades, float reactionFloor)
    {
        var plot = new CurvePlot();
        plot.Draw(numbered, decades, reactionFloor);
        return PngFile.Encode(Width, Height, plot.rgb);
    }

    private void Draw(IReadOnlyList<LevelCurveRow> rows, IReadOnlyList<float> decades, float floor)
    {
        Fill(0, 0, Width, Height, Paper);
        int n = rows.Count;
        float rateTop = 1f;
        foreach (var r in rows) rateTop = MathF.Max(rateTop, r.SwitchesPer10Seconds);
        // Leaves at least half a unit above the tallest bar: 3.2 gives a top of 4, 3.6 gives 5.
        rateTop = MathF.Ceiling(rateTop + 0.5f);
        const float reactTop = 2f;
        // Width of one level, 8.6 pixels for 100 levels; the minimum of 1 avoids dividing by zero
        // when there are no rows.
        float slot = (Right - Left) / (float)Math.Max(n, 1);
        // Pixel rows grow downwards, so values are subtracted from the bottom: 1 on a scale of 4
        // lands at 456 - 100 = 356. Values off the scale stick to its edge.
        int Y(float v, float top) => Bottom - (int)MathF.Round(Math.Clamp(v / top, 0f, 1f) * (Bottom - Top));

        for (int t = 0; t <= (int)rateTop; t++)
        {
            int y = Y(t, rateTop);
            Fill(Left, y, Right - Left, 1, Grid);
            Text(t.ToString(), Left - 10 - PixelFont.Measure(t.ToString(), 2), y - 7, 2, Ink);
        }
        // The small margin keeps the last label, 2.0, in the loop despite float rounding.
        for (float s = 0f; s <= reactTop + 1e-3f; s += 0.5f)
        {
            var label = s.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
            Text(label, Right + 10, Y(s, reactTop) - 7, 2, Reaction);
        }
        for (int i = 0; i < n; i++)
        {
            int x0 = Left + (int)(i * slot) + 2, x1 = Left + (int)((i + 1) * slot) - 2;
            int y = Y(rows[i].SwitchesPer10Seconds, rateTop);
            // At least one pixel wide, so bars survive when the gaps use up a narrow slot.
            Fill(x0, y, Math.Max(1, x1 - x0), Bottom - y, Bar);
            int level = i + 1;
            if (level == 1 || level % 10 == 0)
            {
                var label = level.ToString();
                Text(label, (x0 + x1) / 2 - PixelFont.Measure(label, 2) / 2, Bottom + 10, 2, Ink);
            }
        }
        for (int d = 0; d < decades.Count; d++)
        {
            // A group without an average leaves a gap in the line.
            if (float.IsNaN(decades[d])) continue;
            // The last group stops at the last level: with 25 levels the third runs from 20 to 25.
            int x0 = Left + (int)(d * 10 * slot), x1 = Left + (int)(Math.Min(n, (d + 1) * 10) * slot);
            Fill(x0, Y(decades[d], rateTop) - 2, x1 - x0, 4, Average);
        }
        int floorY = Y(floor, reactTop);
        // Six pixels drawn, six left open.
        for (int x = Left; x < Right; x += 12) Fill(x, floorY - 1, 6, 2, Floor);
        for (int i = 0; i < n; i++)
        {
            float react = rows[i].ShortestReaction;
            if (float.IsNaN(react)) continue;
            int cx = Left + (int)((i + 0.5f) * slot), cy = Y(react, reactTop);
            // The larger disc goes first and leaves a dark ring around the dot.
            Disc(cx, cy, 5, Ink);
            Disc(cx, cy, 3, Reaction);
        }
        Fill(Left, Bottom, Right - Left, 2, Ink);
        Fill(Left, Top, 2, Bottom - Top, Ink);
        Fill(Right, Top, 2, Bottom - Top, Ink);
        Text("COLOUR SWITCHES PER 10 S (BARS) AND TEN-LEVEL AVERAGE (LINE)", Left, 14, 2, Ink);
        Text("SHORTEST REACTION IN S (DOTS) AND ITS 0.35 S FLOOR (DASHES)", Left, 34, 2, Reaction);
        Text("LEVEL", (Left + Right) / 2 - PixelFont.Measure("LEVEL", 2) / 2, Bottom + 34, 2, Ink);
    }

    private void Text(string text, int x, int y, int scale, (byte, byte, byte) colour) =>
        PixelFont.Draw(text, x, y, scale, (px, py) => Put(px, py, colour));

    private void Disc(int cx, int cy, int radius, (byte, byte, byte) colour)
    {
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
                if (dx * dx + dy * dy <= radius * radius) Put(cx + dx, cy + dy, colour);
    }

    private void Fill(int x, int y, int w, int h, (byte, byte, byte) colour)
    {
        // A width or height of zero or less paints nothing.
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) Put(i, j, colour);
    }

    private void Put(int x, int y, (byte R, byte G, byte B) c)
    {
        // Cast to unsigned, a negative coordinate becomes huge, so one comparison covers both
        // edges. Without it, an x past the right edge would land in the next row.
        if ((uint)x >= Width || (uint)y >= Height) return;
        int k = (y * Width + x) * 3;
        rgb[k] = c.R;
        rgb[k + 1] = c.G;
        rgb[k + 2] = c.B;
    }
}
