using System.Globalization;
using System.Text;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// How a part of a picture reads without colour: its grey levels (luma) and the edges between them, summed
/// into a structure tensor. <see cref="Edge"/> says how much texture there is at all; <see cref="Coherence"/>
/// (0 to 1) how much the edges share one orientation, near 1 for stripes; <see cref="Slant"/> (-0.5 to 0.5)
/// how far that orientation leans off the picture's axes, which is what slanted stripes have and round or
/// upright marks, symmetric about the vertical, lack.
/// </summary>
public readonly record struct GreyTexture(int Pixels, double Mean, double Edge, double Coherence, double Slant)
{
    public static double Luma((byte R, byte G, byte B, byte A) p) => 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;

    /// <summary>Measures the pixels <paramref name="inside"/> holds; an edge counts only where its 3×3 Sobel window lies inside.</summary>
    public static GreyTexture Measure(PngImage img, Func<int, int, bool> inside)
    {
        int n = 0, edges = 0;
        double sum = 0, magnitude = 0, jxx = 0, jyy = 0, jxy = 0;
        for (int y = 1; y < img.Height - 1; y++)
        {
            for (int x = 1; x < img.Width - 1; x++)
            {
                if (!inside(x, y)) continue;
                n++;
                sum += Luma(img[x, y]);
                if (!Window(inside, x, y)) continue;
                double gx = L(img, x + 1, y - 1) + 2 * L(img, x + 1, y) + L(img, x + 1, y + 1)
                    - L(img, x - 1, y - 1) - 2 * L(img, x - 1, y) - L(img, x - 1, y + 1);
                double gy = L(img, x - 1, y + 1) + 2 * L(img, x, y + 1) + L(img, x + 1, y + 1)
                    - L(img, x - 1, y - 1) - 2 * L(img, x, y - 1) - L(img, x + 1, y - 1);
                edges++;
                magnitude += Math.Sqrt(gx * gx + gy * gy);
                jxx += gx * gx;
                jyy += gy * gy;
                jxy += gx * gy;
            }
        }
        double trace = jxx + jyy;
        return new GreyTexture(n, n > 0 ? sum / n : 0, edges > 0 ? magnitude / edges : 0,
            trace > 0 ? Math.Sqrt((jxx - jyy) * (jxx - jyy) + 4 * jxy * jxy) / trace : 0, trace > 0 ? jxy / trace : 0);
    }

    private static bool Window(Func<int, int, bool> inside, int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (!inside(x + dx, y + dy)) return false;
        return true;
    }

    private static double L(PngImage img, int x, int y) => Luma(img[x, y]);

    /// <summary>Writes the picture in grey as a binary PGM, for a person to look at what the measures saw.</summary>
    public static void WriteGrey(PngImage img, string path)
    {
        using var f = File.Create(path);
        var head = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"P5\n{img.Width} {img.Height}\n255\n"));
        f.Write(head);
        var row = new byte[img.Width];
        for (int y = 0; y < img.Height; y++)
        {
            for (int x = 0; x < img.Width; x++) row[x] = (byte)Math.Clamp(Math.Round(Luma(img[x, y])), 0, 255);
            f.Write(row);
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Pixels} px, grey {Mean:0}, edge {Edge:0.0}, coherence {Coherence:0.00}, slant {Slant:0.00}");
}
