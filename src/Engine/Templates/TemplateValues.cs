/*
 * Converts between JSON elements, boxed member values and JSON text for the fixed set of types a
 * template can hold. Reading enters at TryRead, which splits a sequence into elements and passes
 * each to TryReadScalar; writing enters at Format or Append, which calls itself for each element.
 * In between, sequences travel as arrays: Capture makes one from a live value, and CopyForAssign
 * turns one into the array or list the member declares. A type added to IsScalar also needs a
 * branch in TryReadScalar and in Append, and wording in Describe.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Huedasher.Engine;

/// <summary>
/// Conversion between template JSON and member values for the supported types: bool, int, long, float,
/// double, string, enums (by name), Vector2/3/4 and Quaternion (Euler degrees) as arrays, Color as a hex
/// string, and arrays or lists of those.
/// </summary>
internal static class TemplateValues
{
    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>
    /// Sequences go one level deep: int[] passes, but int[][] fails because its element type,
    /// int[], is not a scalar.
    /// </summary>
    public static bool IsSupported(Type t) => IsScalar(t) || (ElementType(t) is { } e && IsScalar(e));

    /// <summary>
    /// Compares exact types, so int? does not count as int. TryReadScalar relies on this list:
    /// whatever its own checks don't catch, it reads as a vector or quaternion.
    /// </summary>
    private static bool IsScalar(Type t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double)
        || t == typeof(string) || t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
        || t == typeof(Quaternion) || t == typeof(Color);

    /// <summary>Element type of T[] or List&lt;T&gt;, else null.</summary>
    public static Type? ElementType(Type t)
    {
        // A multidimensional array such as int[,] falls through to null, and so does a class
        // derived from List<T>, since the definition must be List<> itself.
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Reads a value of type <paramref name="t"/>. Sequences come back as arrays whatever the member's
    /// collection type; <see cref="CopyForAssign"/> turns them into what the member holds.
    /// </summary>
    public static bool TryRead(JsonElement e, Type t, out object? value, out string error)
    {
        error = "";
        var elem = ElementType(t);
        if (elem == null) return TryReadScalar(e, t, out value, out error);
        value = null;
        // JSON null is a valid null sequence, matching what Append writes for one. A null inside
        // the array is judged by the element type, so string[] accepts it and int[] does not.
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind != JsonValueKind.Array) { error = $"expected an array of {Describe(elem)}"; return false; }
        var arr = Array.CreateInstance(elem, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index moves on only after a good element, so it still points at the bad one
            // here: [1, "x"] read as int[] gives "[1]: expected an integer". No partly filled
            // array gets out, because value is set after the loop.
            if (!TryReadScalar(item, elem, out var v, out var inner)) { error = $"[{i}]: {inner}"; return false; }
            arr.SetValue(v, i++);
        }
        value = arr;
        return true;
    }

    private static bool TryReadScalar(JsonElement e, Type t, out object? value, out string error)
    {
        value = null;
        // Set up front so that each early return already carries its message. The text stays in
        // place when the read succeeds, so go by the return value and not by an empty error.
        error = "expected " + Describe(t);
        if (t == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = e.GetBoolean();
            return true;
        }
        // The kind is tested first because TryGetInt32 throws on anything but a JSON number. It
        // returns false for a fraction such as 1.5 or an overflow such as 3000000000.
        if (t == typeof(int)) { if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var i)) return false; value = i; return true; }
        if (t == typeof(long)) { if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var l)) return false; value = l; return true; }
        // Parsed as a double first so that FitsFloat can see the size before the cast narrows it.
        if (t == typeof(float)) { if (!TryNumber(e, out var d) || !FitsFloat(d)) return false; value = (float)d; return true; }
        if (t == typeof(double)) { if (!TryNumber(e, out var d)) return false; value = d; return true; }
        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            if (e.ValueKind != JsonValueKind.String) return false;
            value = e.GetString();
            return true;
        }
        // TryReadEnum replaces the general message with the list of names that are allowed.
        if (t.IsEnum) return TryReadEnum(e, t, out value, ref error);
        if (t == typeof(Color))
        {
            if (e.ValueKind != JsonValueKind.String || !Color.TryParseHex(e.GetString(), out var c)) return false;
            value = c;
            return true;
        }
        // Only the vectors and Quaternion are left by now; the final 3 covers Vector3 and a
        // quaternion's three Euler angles. The exact length check below also keeps k inside the
        // four-float buffer.
        int n = t == typeof(Vector2) ? 2 : t == typeof(Vector4) ? 4 : 3;
        Span<float> f = stackalloc float[4];
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) return false;
        int k = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (!TryNumber(item, out var d) || !FitsFloat(d)) return false;
            f[k++] = (float)d;
        }
        value = t == typeof(Vector2) ? new Vector2(f[0], f[1])
            : t == typeof(Vector3) ? new Vector3(f[0], f[1], f[2])
            : t == typeof(Vector4) ? new Vector4(f[0], f[1], f[2], f[3])
            : MathUtil.Euler(f[0], f[1], f[2]);
        return true;
    }

    private static bool TryReadEnum(JsonElement e, Type t, out object? value, ref string error)
    {
        value = null;
        error = $"expected one of {string.Join(", ", Enum.GetNames(t))}";
        if (e.ValueKind == JsonValueKind.Number)
        {
            // A number is taken without checking that the enum names it. That lets a value
            // AppendEnum wrote as a number, for want of a name, be read back.
            if (!e.TryGetInt64(out var n)) return false;
            value = Enum.ToObject(t, n);
            return true;
        }
        if (e.ValueKind != JsonValueKind.String) return false;
        var s = e.GetString()!;
        // Enum.TryParse also takes digits; a number belongs in a JSON number, not a string.
        if (s.Length == 0 || char.IsDigit(s[0]) || s[0] is '-' or '+') return false;
        // The false makes names case-sensitive.
        if (!Enum.TryParse(t, s, false, out var parsed)) return false;
        // TryParse also accepts a list such as "A, B" and combines the bits. That is right for a
        // flags enum, whose combinations often have no name of their own, while any other enum
        // must end up on a defined value.
        if (!t.IsDefined(typeof(FlagsAttribute), false) && !Enum.IsDefined(t, parsed)) return false;
        value = parsed;
        return true;
    }

    /// <summary>
    /// JSON has no literal for NaN or the infinities, so they arrive as the exact strings that
    /// NamedNumber writes. Any other string is refused, even "1.5".
    /// </summary>
    private static bool TryNumber(JsonElement e, out double d)
    {
        d = 0;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetDouble(out d);
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": d = double.NaN; return true;
            case "Infinity": d = double.PositiveInfinity; return true;
            case "-Infinity": d = double.NegativeInfinity; return true;
            default: return false;
        }
    }

    /// <summary>
    /// NaN and the infinities pass because a float can hold them. A finite 1e39 fails, since it is
    /// beyond float.MaxValue (about 3.4e38) and the cast would turn it into infinity.
    /// </summary>
    private static bool FitsFloat(double d) => !double.IsFinite(d) || Math.Abs(d) <= float.MaxValue;

    /// <summary>
    /// Each phrase has to read well after "expected " and "expected an array of ", the two places
    /// TryRead and TryReadScalar put it.
    /// </summary>
    public static string Describe(Type t)
    {
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(int) || t == typeof(long)) return "an integer";
        if (t == typeof(float) || t == typeof(double)) return "a number";
        if (t == typeof(string)) return "a string";
        if (t == typeof(Color)) return "a colour \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (t == typeof(Vector2)) return "[x,y]";
        if (t == typeof(Vector3)) return "[x,y,z]";
        if (t == typeof(Vector4)) return "[x,y,z,w]";
        if (t == typeof(Quaternion)) return "Euler angles [x,y,z]";
        if (t.IsEnum) return "a " + t.Name + " name";
        return t.Name;
    }

    /// <summary>Copies sequences so a template (or a captured object) never shares storage with a live component.</summary>
    public static object? CopyForAssign(object? value, Type memberType)
    {
        // Scalars, strings and null pass straight through. An array value requires memberType to
        // be T[] or List<T>, as the element type is used below without a null check.
        if (value is not Array arr) return value;
        var elem = ElementType(memberType)!;
        // A shallow clone is enough, because the supported element types are value types or
        // immutable strings.
        if (memberType.IsArray) return arr.Clone();
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem), arr.Length)!;
        foreach (var item in arr) list.Add(item);
        return list;
    }

    /// <summary>Captures a live value as a template value: sequences become fresh arrays.</summary>
    public static object? Capture(object? value, Type memberType)
    {
        if (value == null) return null;
        var elem = ElementType(memberType);
        if (elem == null) return value;
        // Both T[] and List<T> implement the non-generic IList, so one loop serves either.
        var source = (System.Collections.IList)value;
        var arr = Array.CreateInstance(elem, source.Count);
        for (int i = 0; i < source.Count; i++) arr.SetValue(source[i], i);
        return arr;
    }

    /// <summary>The JSON text of a value, on one line.</summary>
    public static string Format(object? value, Type t)
    {
        var sb = new StringBuilder();
        Append(sb, value, t);
        return sb.ToString();
    }

    public static void Append(StringBuilder sb, object? value, Type t)
    {
        if (value == null) { sb.Append("null"); return; }
        // The declared type decides only whether this is a sequence; a scalar is then written
        // according to its runtime type.
        var elem = ElementType(t);
        if (elem != null)
        {
            var list = (System.Collections.IList)value;
            sb.Append('[');
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                Append(sb, list[i], elem);
            }
            sb.Append(']');
            return;
        }
        switch (value)
        {
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            case float f: AppendFloat(sb, f); break;
            case double d: AppendDouble(sb, d); break;
            case string s: AppendString(sb, s); break;
            case Color c: AppendString(sb, c.ToHex()); break;
            case Vector2 v: AppendFloats(sb, v.X, v.Y); break;
            case Vector3 v: AppendFloats(sb, v.X, v.Y, v.Z); break;
            case Vector4 v: AppendFloats(sb, v.X, v.Y, v.Z, v.W); break;
            case Quaternion q: AppendEuler(sb, q); break;
            case Enum e: AppendEnum(sb, e); break;
            default: throw new NotSupportedException($"Templates cannot hold a {t.Name}.");
        }
    }

    /// <summary>
    /// Encode returns the escaped contents alone, so the quotes are added here.
    /// </summary>
    public static void AppendString(StringBuilder sb, string s) =>
        sb.Append('"').Append(JsonEncodedText.Encode(s, Encoder).ToString()).Append('"');

    public static void AppendFloats(StringBuilder sb, params ReadOnlySpan<float> values)
    {
        sb.Append('[');
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            AppendFloat(sb, values[i]);
        }
        sb.Append(']');
    }

    /// <summary>
    /// Euler degrees rounded to 1e-4: a quaternion does not give back the exact angles it was made from,
    /// and rounding keeps a written file byte-stable across load and save.
    /// </summary>
    public static Vector3 StableEuler(Quaternion q)
    {
        // An unset quaternion field is all zeros, which has no angles; call it no rotation.
        if (q.LengthSquared() < 1e-12f) return Vector3.Zero;
        // Example: 89.99999 becomes 90, and 359.99997 rounds up to 360, which Round turns into 0
        // so that a full turn and no turn are written alike. Adding 0f changes a negative zero, as
        // left by rounding -0.00001, into plain zero.
        var e = MathUtil.ToEuler(q);
        return new Vector3(Round(e.X), Round(e.Y), Round(e.Z));

        static float Round(float a)
        {
            float r = (float)Math.Round(a, 4, MidpointRounding.AwayFromZero);
            return r >= 360f ? 0f : r + 0f;
        }
    }

    public static void AppendEuler(StringBuilder sb, Quaternion q)
    {
        var e = StableEuler(q);
        AppendFloats(sb, e.X, e.Y, e.Z);
    }

    public static void AppendFloat(StringBuilder sb, float f)
    {
        if (!float.IsFinite(f)) { AppendString(sb, NamedNumber(f)); return; }
        if (f == 0f) f = 0f; // no "-0"
        // "R" gives the shortest text that parses back to the same float, so 0.1f is written as
        // 0.1. The invariant culture keeps the decimal point a dot.
        sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
    }

    private static void AppendDouble(StringBuilder sb, double d)
    {
        if (!double.IsFinite(d)) { AppendString(sb, NamedNumber(d)); return; }
        // Negative zero compares equal to zero, so this assignment drops its sign.
        if (d == 0d) d = 0d;
        sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Call it only for non-finite values: a finite one would also be named as an infinity. Floats
    /// widen to double with NaN and sign intact.
    /// </summary>
    private static string NamedNumber(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    private static void AppendEnum(StringBuilder sb, Enum e)
    {
        // ToString gives a name, a list such as "A, B" for flags, or plain digits when no name
        // fits. Names cannot start with a digit or a minus, so the first character tells the cases
        // apart, and digits go out as a JSON number because TryReadEnum refuses them in a string.
        var name = e.ToString();
        if (name.Length > 0 && !char.IsDigit(name[0]) && name[0] != '-') AppendString(sb, name);
        else sb.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
    }
}
