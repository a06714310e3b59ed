using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Where the desktop's analytics go: "analytics.jsonl" in the data directory, one JSON object a line with
/// the time (UTC), the event's name and its fields. The running game scene opens it; without a data
/// directory, or with analytics switched off, nothing is written.
/// </summary>
public sealed class AnalyticsJournal
{
    public const string FileName = "analytics.jsonl";

    private readonly JournalFile? file;

    private AnalyticsJournal(JournalFile? file) => this.file = file;

    static AnalyticsJournal()
    {
        GameContext.SceneChanged += static _ => Current = Off;
    }

    private static readonly AnalyticsJournal Off = new(null);

    /// <summary>The journal of the running game scene.</summary>
    public static AnalyticsJournal Current { get; private set; } = Off;

    /// <summary>The file written, or null when the journal is off.</summary>
    public string? FilePath => file?.FilePath;

    /// <summary>Lines that could not be written yet.</summary>
    public int PendingCount => file?.PendingCount ?? 0;

    /// <summary>Opens the scene's journal in its data directory; <paramref name="enabled"/> false writes nothing.</summary>
    public static AnalyticsJournal Open(Scene scene, bool enabled)
    {
        var dir = scene.Preferences.DataDirectory;
        Current = enabled && dir != null ? new AnalyticsJournal(new JournalFile(Path.Combine(dir, FileName), scene.Log)) : Off;
        return Current;
    }

    /// <summary>Appends one event; the fields keep their kinds (text, whole number, decimal, yes/no).</summary>
    public void Write(string name, params (string Key, object? Value)[] fields)
    {
        if (file == null) return;
        using var stream = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(stream, JsonValues.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            foreach (var (key, value) in fields)
            {
                w.WritePropertyName(key);
                JsonValues.Write(w, value);
            }
            w.WriteEndObject();
        }
        file.Append(Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length));
    }
}

/// <summary>Writes the plain values the platform bridges pass around as JSON.</summary>
public static class JsonValues
{
    /// <summary>Keeps accented and CJK text readable in the files.</summary>
    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case IEnumerable<KeyValuePair<string, object?>> table:
                w.WriteStartObject();
                foreach (var (k, v) in table)
                {
                    w.WritePropertyName(k);
                    Write(w, v);
                }
                w.WriteEndObject();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>A table as one JSON object, keys in the table's order.</summary>
    public static string Encode(IEnumerable<KeyValuePair<string, object?>> table)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
            Write(w, table);
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }
}
