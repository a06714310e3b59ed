/*
 * Holds one shared set of JSON options, plus the converters that give colours and vectors a
 * compact text form. A caller passes Options to the serializer, which picks a converter by the
 * type of the value it is reading or writing. The three vector converters differ only in length
 * and hand the token work to ReadFloats and WriteFloats, so the array rules live in one place.
 * Input of the wrong shape ends in a JsonException instead of a partly filled value.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Huedasher.Engine;

/// <summary>
/// How data assets are read: property names match case-insensitively, public fields count, comments and
/// trailing commas are allowed, enums are names (or numbers), colours are "#RRGGBB[AA]" and vectors are
/// number arrays as in templates.
/// </summary>
public static class DataAssetJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new ColorConverter());
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new Vector4Converter());
        // Locks the options, so a later attempt to change them throws; converters must therefore
        // be added above this line. Passing true fills in the default reflection-based type
        // resolver, as none is set here.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The token type is tested first because GetString throws a different exception on a
            // number or an object. A null token also falls through to the JsonException.
            if (reader.TokenType == JsonTokenType.String && Color.TryParseHex(reader.GetString(), out var c)) return c;
            throw new JsonException("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> f = stackalloc float[2];
            ReadFloats(ref reader, f, "[x,y]");
            return new Vector2(f[0], f[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => WriteFloats(writer, value.X, value.Y);
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> f = stackalloc float[3];
            ReadFloats(ref reader, f, "[x,y,z]");
            return new Vector3(f[0], f[1], f[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => WriteFloats(writer, value.X, value.Y, value.Z);
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> f = stackalloc float[4];
            ReadFloats(ref reader, f, "[x,y,z,w]");
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) => WriteFloats(writer, value.X, value.Y, value.Z, value.W);
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, where a
    /// converter must stop. The length of the span sets the exact count; scoped lets callers pass
    /// stack memory beside the ref reader.
    /// </summary>
    private static void ReadFloats(ref Utf8JsonReader reader, scoped Span<float> into, string shape)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected " + shape);
        for (int i = 0; i < into.Length; i++)
        {
            // Catches short arrays: for a Vector3, [1,2] meets the closing bracket at i = 2 and
            // throws.
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number) throw new JsonException("expected " + shape);
            into[i] = reader.GetSingle();
        }
        // Catches long arrays: a fourth number in a Vector3 stands where the bracket must be.
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException("expected " + shape);
    }

    private static void WriteFloats(Utf8JsonWriter writer, params ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        // WriteNumberValue throws on NaN and infinity, which JSON numbers can't express.
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }
}
