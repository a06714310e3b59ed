using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Huedasher.Engine;

internal enum PreferenceKind { Int, Float, String }

internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, 0f, null);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, 0f, v);
}

/// <summary>
/// The prefs.json format: one flat object, keys sorted ordinally, 2-space indent. Integers are JSON
/// integers, floats always carry a '.' or an exponent, so the kind of each value survives a reload.
/// </summary>
internal static class PreferenceFile
{
    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var keys = new string[values.Count];
        int n = 0;
        foreach (var k in values.Keys) keys[n++] = k;
        Array.Sort(keys, StringComparer.Ordinal);

        var sb = new StringBuilder(64 + values.Count * 32);
        sb.Append('{');
        for (int i = 0; i < keys.Length; i++)
        {
            sb.Append(i == 0 ? "\n  " : ",\n  ");
            AppendString(sb, keys[i]);
            sb.Append(": ");
            var v = values[keys[i]];
            switch (v.Kind)
            {
                case PreferenceKind.Int: sb.Append(v.Int.ToString(CultureInfo.InvariantCulture)); break;
                case PreferenceKind.Float: sb.Append(FormatFloat(v.Float)); break;
                default: AppendString(sb, v.Text ?? ""); break;
            }
        }
        sb.Append(keys.Length == 0 ? "}\n" : "\n}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    public static string FormatFloat(float f)
    {
        if (f == 0f) f = 0f;
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? s : s + ".0";
    }

    private static void AppendString(StringBuilder sb, string s) =>
        sb.Append('"').Append(JsonEncodedText.Encode(s, Encoder).ToString()).Append('"');

    /// <summary>
    /// Parses a whole file; false with a reason when it is not one flat object of supported values. Every way
    /// the JSON layer can refuse the text ends here as such a reason, never as an exception.
    /// </summary>
    public static bool TryRead(byte[] bytes, Dictionary<string, PreferenceValue> into, out string error)
    {
        error = "";
        into.Clear();
        // Editors that add a byte-order mark leave the text as good as it was; the template reader skips it too.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        if (Utf8Text.Problem(text.Span) is { } notText)
        {
            error = notText;
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        into[p.Name] = PreferenceValue.Of(p.Value.GetString()!);
                        break;
                    case JsonValueKind.Number:
                        var raw = p.Value.GetRawText();
                        bool isFloat = raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0;
                        if (!isFloat && p.Value.TryGetInt32(out var i)) { into[p.Name] = PreferenceValue.Of(i); break; }
                        // An integer beyond int range (hand-edited) is kept as the nearest float.
                        if (!p.Value.TryGetDouble(out var d) || !float.IsFinite((float)d)) { error = $"'{LogText.Clip(p.Name)}' is out of range"; return false; }
                        into[p.Name] = PreferenceValue.Of((float)d);
                        break;
                    default:
                        error = $"'{LogText.Clip(p.Name)}' holds {p.Value.ValueKind.ToString().ToLowerInvariant()}, not a number or string";
                        return false;
                }
            }
            return true;
        }
        catch (JsonException ex)
        {
            error = $"malformed JSON at line {(ex.LineNumber ?? 0) + 1}";
            return false;
        }
        catch (InvalidOperationException ex)
        {
            // The parser takes a lone "\ud800"; only reading that string fails.
            into.Clear();
            error = Utf8Text.BadEscape(text.Span) ?? LogText.Clip(ex.Message);
            return false;
        }
    }
}
