using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Huedasher.Engine;

/// <summary>
/// A named set of transform curves played together (run cycle, jump, flip, idle). Built in code or read
/// from JSON through <see cref="AnimationClipData"/>. A looping clip wraps time; a one-shot holds its last pose.
/// </summary>
public sealed class AnimationClip
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly List<AnimationCurve> curves = new();
    private float length;
    private float curvesEnd;

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; set; }
    public bool Loop { get; set; }

    /// <summary>Seconds of one play; 0 (the default) means the time of the last key of any curve.</summary>
    public float Length
    {
        get => length > 0f ? length : curvesEnd;
        set => length = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public IReadOnlyList<AnimationCurve> Curves => curves;

    public AnimationClip AddCurve(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        curves.Add(curve);
        curvesEnd = MathF.Max(curvesEnd, curve.EndTime);
        return this;
    }

    public AnimationClip AddCurve(string path, AnimationProperty property, CurveInterpolation interpolation, params Keyframe[] keys) =>
        AddCurve(new AnimationCurve(path, property, interpolation, keys));

    /// <summary>Clip-local time for a play time: wrapped when looping, clamped to [0, Length] otherwise.</summary>
    public float WrapTime(float time)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        if (!Loop) return Math.Clamp(time, 0f, len);
        float t = time % len;
        return t < 0f ? t + len : t;
    }

    public static AnimationClip FromData(AnimationClipData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var clip = new AnimationClip(data.Name ?? "", data.Length, data.Loop);
        var list = data.Curves ?? new List<AnimationCurveData>();
        for (int c = 0; c < list.Count; c++)
        {
            var cd = list[c] ?? throw new FormatException($"Clip '{clip.Name}': curve {c} is null.");
            var keyList = cd.Keys ?? new List<KeyframeData>();
            var keys = new Keyframe[keyList.Count];
            for (int k = 0; k < keys.Length; k++)
            {
                var kd = keyList[k];
                if (kd?.Value == null || kd.Value.Length != 3)
                    throw new FormatException($"Clip '{clip.Name}': curve {c} ('{cd.Path}') key {k}: Value needs 3 numbers.");
                keys[k] = new Keyframe(kd.Time, new Vector3(kd.Value[0], kd.Value[1], kd.Value[2]));
            }
            try { clip.AddCurve(cd.Path ?? "", cd.Property, cd.Interpolation, keys); }
            catch (ArgumentException ex) { throw new FormatException($"Clip '{clip.Name}': curve {c}: {ex.Message}", ex); }
        }
        return clip;
    }

    public AnimationClipData ToData()
    {
        var data = new AnimationClipData { Name = Name, Length = length, Loop = Loop };
        foreach (var c in curves)
        {
            var cd = new AnimationCurveData { Path = c.Path, Property = c.Property, Interpolation = c.Interpolation };
            foreach (var k in c.Keys) cd.Keys.Add(new KeyframeData { Time = k.Time, Value = new[] { k.Value.X, k.Value.Y, k.Value.Z } });
            data.Curves.Add(cd);
        }
        return data;
    }

    /// <summary>Reads a clip; malformed text or a bad key is a <see cref="FormatException"/> naming the spot.</summary>
    public static AnimationClip FromJson(string json)
    {
        AnimationClipData? data;
        try { data = JsonSerializer.Deserialize<AnimationClipData>(json, Json); }
        catch (JsonException ex) { throw new FormatException($"Animation clip JSON is malformed at {ex.Path ?? "$"}: {ex.Message}", ex); }
        return FromData(data ?? throw new FormatException("Animation clip JSON is empty."));
    }

    public string ToJson() => JsonSerializer.Serialize(ToData(), Json);
}
