namespace Huedasher.Desktop;

/// <summary>
/// Breaks text into lines no wider than a limit: at explicit line breaks, then between words, and inside
/// a word (between characters) when the word alone is too wide, which is also how text without spaces
/// (Chinese, Japanese) wraps. Runs only when a layout is not cached yet.
/// </summary>
public static class TextWrapper
{
    public static void Wrap(string text, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!(maxWidth > 0f) || float.IsPositiveInfinity(maxWidth) || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (measure(candidate) <= maxWidth) { current = candidate; continue; }
                if (current.Length > 0) lines.Add(current);
                current = word;
                if (measure(current) > maxWidth) current = BreakLongWord(current, maxWidth, measure, lines);
            }
            lines.Add(current);
        }
    }

    /// <summary>Emits full-width pieces of a too-wide word; returns the remainder that starts the next line.</summary>
    private static string BreakLongWord(string word, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        int start = 0;
        while (start < word.Length)
        {
            int end = start + 1;
            if (char.IsHighSurrogate(word[start]) && end < word.Length) end++;
            int lastFit = end;
            while (end < word.Length)
            {
                int next = end + (char.IsHighSurrogate(word[end]) && end + 1 < word.Length ? 2 : 1);
                if (measure(word[start..next]) > maxWidth) break;
                end = lastFit = next;
            }
            if (lastFit >= word.Length) return word[start..];
            lines.Add(word[start..lastFit]);
            start = lastFit;
        }
        return "";
    }
}
