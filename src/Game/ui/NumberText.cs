using System.Globalization;

namespace Huedasher.Game;

/// <summary>
/// Decimal texts of small counts, made before they are needed, so a counter that changes in the middle of a
/// run hands its label a ready string instead of formatting one.
/// </summary>
public static class NumberText
{
    private static string[] texts = [];

    /// <summary>Makes the texts of 0 to <paramref name="max"/> ready; tests run in parallel, so the table is swapped whole.</summary>
    public static void Prepare(int max)
    {
        var current = texts;
        if (max < current.Length) return;
        var grown = new string[Math.Max(max + 1, current.Length * 2)];
        Array.Copy(current, grown, current.Length);
        for (int i = current.Length; i < grown.Length; i++) grown[i] = i.ToString(CultureInfo.InvariantCulture);
        texts = grown;
    }

    /// <summary>The text of <paramref name="value"/>: a ready one when prepared, else formatted now.</summary>
    public static string Of(int value)
    {
        var current = texts;
        return (uint)value < (uint)current.Length ? current[value] : value.ToString(CultureInfo.InvariantCulture);
    }
}
