/*
 * Turns a finished RunReplay into the bytes that ReplayStore.Keep puts in the run's file and, when
 * the run beats the level's best, in the best file too. Write goes through the replay from top to
 * bottom and hands each structured part to a helper. The helpers share one Utf8JsonWriter and no
 * other state, so the order of calls is the order of the text, and each helper must close what it
 * opens. Floats go through Number, and enum values through the name methods, which fix the words
 * used in the file.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Writes a replay as one JSON object (the format is described in the README). Frame lengths repeat a lot,
/// so a run of equal ones is written as [length, count]; floats are written in their shortest exact form,
/// so a replay reads back bit for bit.
/// </summary>
public static class ReplayWriter
{
    public static byte[] Write(RunReplay r)
    {
        // 65,536 bytes is only the starting size; the stream grows when a long run needs more.
        using var stream = new MemoryStream(64 * 1024);
        // Readable text: "+" in a version and letters of any script stay as they are.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("format", RunReplay.FormatName);
            w.WriteNumber("version", RunReplay.FormatVersion);
            w.WriteString("game", r.GameVersion);
            // Converted to UTC first, because the Z in the pattern is plain text and converts
            // nothing. Anything finer than a millisecond is dropped.
            w.WriteString("recorded", r.RecordedUtc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            WriteLevel(w, r.Level);
            w.WriteNumber("curLevel", r.CurLevel);
            w.WriteNumber("totalFinished", r.TotalFinished);
            w.WriteNumber("skin", r.Skin);
            w.WriteNumber("diamonds", r.DiamondTotal);
            w.WriteString("language", r.Language);
            w.WriteBoolean("soundOff", r.SoundOff);
            w.WriteBoolean("vibrationOff", r.VibrationOff);
            w.WriteString("sky", r.Sky);
            w.WriteStartArray("screen");
            Number(w, r.Screen.X);
            Number(w, r.Screen.Y);
            w.WriteEndArray();
            w.WriteBoolean("startsAtOrigin", r.StartsAtOrigin);
            WriteLengths(w, "prelude", r.Prelude);
            WriteClock(w, r.Clock);
            w.WriteStartArray("random");
            w.WriteNumberValue(r.Random.S0);
            w.WriteNumberValue(r.Random.S1);
            w.WriteNumberValue(r.Random.S2);
            w.WriteNumberValue(r.Random.S3);
            w.WriteEndArray();
            WriteBody(w, r.Body);
            WriteLengths(w, "frames", r.Frames);
            WriteInputs(w, r.Inputs);
            WritePath(w, r.Path);
            WriteOutcome(w, r.Outcome);
            w.WriteEndObject();
        }
        // Taken only after the writer's block has closed: the writer holds text in its own buffer,
        // and disposing it flushes the rest into the stream. Inside the block the end of the JSON
        // could be missing.
        return stream.ToArray();
    }

    /// <summary>
    /// These words are part of the file format and independent of the enum's member names, so a
    /// member can be renamed without changing what is written. File, and a value outside the enum,
    /// both come out as "file".
    /// </summary>
    internal static string KindName(ReplayLevelKind kind) => kind switch
    {
        ReplayLevelKind.Sequence => "sequence",
        ReplayLevelKind.Bonus => "bonus",
        ReplayLevelKind.Daily => "daily",
        _ => "file",
    };

    internal static string EndName(ReplayEnd end) => end switch
    {
        ReplayEnd.Finish => "finish",
        ReplayEnd.Death => "death",
        _ => "quit",
    };

    internal static string InputName(InputEventKind kind) => kind switch
    {
        InputEventKind.PointerDown => "down",
        InputEventKind.PointerMove => "move",
        InputEventKind.PointerUp => "up",
        InputEventKind.KeyDown => "key",
        _ => "keyup",
    };

    /// <summary>
    /// Stands where an input's kind word goes. A resize is a flag on ReplayInput and not an
    /// InputEventKind, so InputName has no word for it.
    /// </summary>
    internal const string ResizeName = "size";

    private static void WriteLevel(Utf8JsonWriter w, ReplayLevel level)
    {
        w.WriteStartObject("level");
        w.WriteString("kind", KindName(level.Kind));
        w.WriteString("path", level.Path);
        // Left out entirely, not written as null, when the level has no date; ReplayLevel.OfDay
        // sets one.
        if (level.Date is { } date) w.WriteString("date", date.ToString(DailyLevel.DateFormat, CultureInfo.InvariantCulture));
        w.WriteNumber("number", level.Number);
        w.WriteNumber("slot", level.Slot);
        w.WriteString("sha256", level.Sha256);
        w.WriteEndObject();
    }

    private static void WriteClock(Utf8JsonWriter w, ClockState c)
    {
        w.WriteStartObject("clock");
        // Number writes a bare value, so inside an object the property name has to be written just
        // before it.
        w.WritePropertyName("time"); Number(w, c.Time);
        w.WritePropertyName("realTime"); Number(w, c.RealTime);
        w.WritePropertyName("fixedAccumulator"); Number(w, c.FixedAccumulator);
        w.WritePropertyName("timeScale"); Number(w, c.TimeScale);
        w.WriteEndObject();
    }

    private static void WriteBody(Utf8JsonWriter w, BodyState? body)
    {
        if (body is not { } b)
        {
            // The property is present even without a body, which the recorder leaves null when the
            // runner is gone or has no Rigidbody.
            w.WriteNull("body");
            return;
        }
        w.WriteStartObject("body");
        Vector(w, "position", b.Position);
        w.WriteStartArray("rotation");
        // W comes last, after the three vector parts.
        Number(w, b.Rotation.X); Number(w, b.Rotation.Y); Number(w, b.Rotation.Z); Number(w, b.Rotation.W);
        w.WriteEndArray();
        Vector(w, "velocity", b.Velocity);
        w.WriteBoolean("sleeping", b.Sleeping);
        w.WriteEndObject();
    }

    private static void WriteLengths(Utf8JsonWriter w, string name, float[] lengths)
    {
        w.WriteStartArray(name);
        // The header has no step: i moves on by the length of the run just written, which is at
        // least 1, so the loop ends. Lengths 0.02, 0.02, 0.02, 0.01 become [[0.02,3],0.01], and an
        // empty array becomes [].
        for (int i = 0; i < lengths.Length;)
        {
            int run = 1;
            while (i + run < lengths.Length && lengths[i + run].Equals(lengths[i])) run++;
            if (run == 1)
            {
                // A length that stands alone is a bare number, so a nested array in the list means
                // a repeat.
                Number(w, lengths[i]);
            }
            else
            {
                w.WriteStartArray();
                Number(w, lengths[i]);
                w.WriteNumberValue(run);
                w.WriteEndArray();
            }
            i += run;
        }
        w.WriteEndArray();
    }

    private static void WriteInputs(Utf8JsonWriter w, ReplayInput[] inputs)
    {
        w.WriteStartArray("inputs");
        foreach (var e in inputs)
        {
            w.WriteStartArray();
            w.WriteNumberValue(e.Frame);
            // Tested before the kind, since a resize also carries a Kind value that must not be
            // written. Rows differ in shape: a resize is [frame,"size",x,y], a key
            // [frame,word,key], a pointer [frame,word,pointer,x,y].
            if (e.IsResize)
            {
                w.WriteStringValue(ResizeName);
                Number(w, e.Position.X);
                Number(w, e.Position.Y);
            }
            else
            {
                w.WriteStringValue(InputName(e.Kind));
                if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp)
                {
                    // Unlike the kinds, the key is stored by its own ToString text, so a change to
                    // that text changes the files.
                    w.WriteStringValue(e.Key.ToString());
                }
                else
                {
                    w.WriteNumberValue(e.Pointer);
                    Number(w, e.Position.X);
                    Number(w, e.Position.Y);
                }
            }
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    private static void WritePath(Utf8JsonWriter w, GhostSample[] path)
    {
        w.WriteStartArray("path");
        foreach (var s in path)
        {
            // Each sample is a row of six values without names, so their order is the format:
            // time, x, y, z, yaw, colour.
            w.WriteStartArray();
            Number(w, s.Time);
            Number(w, s.Position.X); Number(w, s.Position.Y); Number(w, s.Position.Z);
            Number(w, s.Yaw);
            w.WriteNumberValue(s.Colour);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    private static void WriteOutcome(Utf8JsonWriter w, ReplayOutcome o)
    {
        w.WriteStartObject("outcome");
        w.WriteString("end", EndName(o.End));
        w.WriteNumber("frame", o.Frame);
        Vector(w, "position", o.Position);
        w.WriteNumber("diamonds", o.Diamonds);
        w.WriteNumber("deaths", o.Deaths);
        w.WriteNumber("relives", o.Relives);
        w.WriteNumber("switches", o.Switches);
        w.WritePropertyName("distance"); Number(w, o.Distance);
        // A string of 16 hex digits, because many JSON readers hold numbers as doubles, which are
        // exact only up to 2^53, while the trace uses 64 bits. 255 is written as
        // "00000000000000ff".
        w.WriteString("trace", o.Trace.ToString("x16", CultureInfo.InvariantCulture));
        w.WriteEndObject();
    }

    private static void Vector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        Number(w, v.X); Number(w, v.Y); Number(w, v.Z);
        w.WriteEndArray();
    }

    /// <summary>The shortest text that reads back as the same float; -0 stays -0. JSON has no NaN: it is written as 0, which the reader's checks then judge.</summary>
    private static void Number(Utf8JsonWriter w, float f) =>
        w.WriteRawValue(float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "0", skipInputValidation: true);
}
