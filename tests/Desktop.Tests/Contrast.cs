/*
 * Turns each colour's channels into linear light, weights them into one luminance and compares two
 * of those, for engine colours or for pixel bytes.
 */
using Huedasher.Engine;

namespace Huedasher.Desktop.Tests;

/// <summary>The WCAG contrast ratio between two colours, from their relative luminance.</summary>
public static class Contrast
{
    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // Lighter over darker, so argument order does not matter: black and white give 1.05 / 0.05
        // = 21, equal colours 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    public static double Luminance((byte R, byte G, byte B, byte A) p) => Luminance(Color.FromBytes(p.R, p.G, p.B));

    private static double Linear(float channel)
    {
        double s = Math.Clamp(channel, 0f, 1f);
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }
}
