using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Huedasher.Engine;

/// <summary>
/// Checks that content is UTF-8 before it is parsed. The JSON reader accepts bad bytes inside strings and
/// only fails, with an exception of its own kind, when a string is later read; checking up front turns that
/// into an ordinary "bad file" message with the place.
/// </summary>
public static class Utf8Text
{
    /// <summary>Index of the first byte that is not part of a valid UTF-8 sequence, or -1 when all are.</summary>
    public static int FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        int at = 0;
        while (at < bytes.Length)
        {
            if (bytes[at] < 0x80) { at++; continue; }
            if (Rune.DecodeFromUtf8(bytes[at..], out _, out int used) != OperationStatus.Done) return at;
            at += used;
        }
        return -1;
    }

    /// <summary>"not UTF-8 text (byte 0xC0 at line 3)", or null when the bytes are valid.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        int bad = FirstInvalidByte(bytes);
        if (bad < 0) return null;
        int line = 1 + bytes[..bad].Count((byte)'\n');
        return $"not UTF-8 text (byte 0x{bytes[bad]:X2} at line {line})";
    }

    private static readonly JsonReaderOptions Lenient = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>
    /// Where a JSON text holds a \u escape that is half of a UTF-16 pair ("\ud800" alone): the reader takes it,
    /// and only reading the string then fails. "an unpaired UTF-16 surrogate escape in a name at line 3", or
    /// null when there is none (or the text is not JSON, which the parser reports better).
    /// </summary>
    public static string? BadEscape(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, Lenient);
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped) continue;
                try { reader.GetString(); }
                catch (InvalidOperationException)
                {
                    int at = (int)reader.TokenStartIndex;
                    int line = 1 + json[..at].Count((byte)'\n');
                    var kind = reader.TokenType == JsonTokenType.PropertyName ? "name" : "text";
                    return $"an unpaired UTF-16 surrogate escape in a {kind} at line {line}";
                }
            }
        }
        catch (JsonException) { }
        return null;
    }
}
