using System.Globalization;
using Huedasher.Desktop.Tests;

namespace Huedasher.Bench;

/// <summary>
/// Two screenshots of the same frame, say before and after a drawing change, compared pixel by pixel:
/// how many differ at all, how many by more than a few levels in a channel, the largest difference and
/// the box those lie in, and how many of those lie off every edge (no neighbour in either shot differs
/// from them by more than a few levels), which a change that keeps the picture leaves at 0. Take both with the same seed, level, window size and frame count
/// (--seed 1 --start-run --frames N --screenshot FILE), so the run itself is the same.
/// </summary>
public static class ShotCompare
{
    private const int Visible = 8;

    /// <summary>A neighbour this many levels apart makes a pixel an edge pixel.</summary>
    private const int EdgeStep = 24;

    public static int Run(string before, string after)
    {
        var a = PngImage.Load(before);
        var b = PngImage.Load(after);
        if (a.Width != b.Width || a.Height != b.Height)
        {
            Console.Error.WriteLine($"the screenshots differ in size: {a.Width}×{a.Height} and {b.Width}×{b.Height}");
            return 2;
        }
        int any = 0, visible = 0, largest = 0, offEdge = 0;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d == 0) continue;
                any++;
                largest = Math.Max(largest, d);
                if (d <= Visible) continue;
                visible++;
                if (!OnEdge(a, x, y) && !OnEdge(b, x, y)) offEdge++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        }
        double all = a.Width * (double)a.Height;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{a.Width}×{a.Height}: {any} pixels differ ({100 * any / all:0.000} %), {visible} by more than {Visible} ({100 * visible / all:0.000} %), largest {largest}"));
        if (visible > 0) Console.WriteLine($"those lie in x {minX}–{maxX}, y {minY}–{maxY}; {offEdge} of them off every edge");
        return 0;
    }

    private static bool OnEdge(PngImage image, int x, int y)
    {
        var p = image[x, y];
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((dx | dy) == 0 || nx < 0 || ny < 0 || nx >= image.Width || ny >= image.Height) continue;
                var q = image[nx, ny];
                if (Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > EdgeStep) return true;
            }
        }
        return false;
    }
}
