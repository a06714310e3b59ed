using System.Globalization;
using System.Text;

namespace Huedasher.Engine;

/// <summary>
/// Values read from files and stores, made fit for a log line: a hand-edited save can hold megabytes or line
/// breaks in one value, and a message must stay one readable line.
/// </summary>
public static class LogText
{
    public const int DefaultLength = 80;

    /// <summary>
    /// At most <paramref name="max"/> characters of <paramref name="value"/>, control characters and halves of
    /// UTF-16 pairs written as escapes; a longer value ends in "…" and its full length.
    /// </summary>
    public static string Clip(string? value, int max = DefaultLength)
    {
        if (value == null) return "";
        if (value.Length <= max && IsPlain(value)) return value;
        var sb = new StringBuilder(max + 32);
        int i = 0;
        for (; i < value.Length && sb.Length < max; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                sb.Append(c).Append(value[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (i < value.Length) sb.Append("… (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }

    private static bool IsPlain(string value)
    {
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsControl(c)) return false;
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return false;
        }
        return true;
    }
}
