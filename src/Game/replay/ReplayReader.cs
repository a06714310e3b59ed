/*
 * Turns the JSON of a recorded run into a RunReplay, or into null and a reason. ReadFile loads the
 * bytes and hands them to Read, which checks the text encoding, parses the document and lets Parse
 * walk it from the root. Small typed getters below Parse check one value each and throw BadField
 * at the first bad one; Read catches that and turns it into the problem text, so a caller gets a
 * whole replay or none. The frame lists are read before the inputs and the outcome, because their
 * lengths bound the frame numbers found there. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Reads a replay file without trusting it: a regular file of at most <see cref="FileLimit"/>, this game's
/// format and version, and every field checked for kind and range. Any problem is one line naming the field.
/// </summary>
public static class ReplayReader
{
    /// <summary>
    /// 8 × 1,048,576 = 8,388,608 bytes. ReadFile passes it to the file read, so the limit applies
    /// before any parsing.
    /// </summary>
    public const long FileLimit = 8L << 20;

    /// <summary>The replay in <paramref name="path"/>, or null with the reason (without the file's name).</summary>
    public static RunReplay? ReadFile(string path, out string problem)
    {
        var bytes = GuardedFile.ReadAll(path, FileLimit, out problem);
        // Read sets the problem afresh, so after a successful file read the reason can only come
        // from the content.
        return bytes == null ? null : Read(bytes, out problem);
    }

    /// <summary>
    /// Returns null exactly when one of the checks fails; on success the problem stays empty.
    /// </summary>
    public static RunReplay? Read(byte[] bytes, out string problem)
    {
        problem = "";
        // Checked on the raw bytes before the parser sees them, so an encoding fault gets its own
        // reason instead of a JSON error.
        if (Utf8Text.Problem(bytes) is { } text)
        {
            problem = text;
            return null;
        }
        try
        {
            // The document is disposed on return, so the replay must not hold on to a JsonElement;
            // Parse copies values out into strings, numbers and arrays of its own. Nesting deeper
            // than 8 raises a JsonException, which becomes a problem line below.
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            return Parse(doc.RootElement);
        }
        catch (JsonException e)
        {
            // Only the text before the first full stop is kept, which drops the position details
            // the parser appends to its message.
            problem = "not JSON (" + LogText.Clip(e.Message.Split('.')[0], 120) + ")";
        }
        catch (BadField e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            // A shape the checks above did not foresee is still one line, never a crash.
            problem = "is not a replay this game can read (" + LogText.Clip(e.Message, 120) + ")";
        }
        return null;
    }

    /// <summary>
    /// Carries a failed check from any depth up to Read, so the getters can return plain values
    /// instead of passing a reason along. The field is the dotted path a reader would look for,
    /// such as "clock.time" or "inputs[3][0]", because the message is shown as it is.
    /// </summary>
    private sealed class BadField(string field, string why) : Exception($"field '{field}' {why}");

    private static RunReplay Parse(JsonElement root)
    {
        // Must come first: TryGetProperty throws on anything that is not an object.
        if (root.ValueKind != JsonValueKind.Object) throw new BadField("(top)", "must be an object; this is not a replay");
        // Format and version are judged before other fields, so a foreign or differently versioned
        // file is reported as such and not as having some odd field missing.
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != RunReplay.FormatName)
            throw new BadField("format", $"is not \"{RunReplay.FormatName}\"; this is not a replay of this game");
        // The range is wide on purpose: a version such as 7 gets past here and reaches the clearer
        // message below if it is not the one supported.
        int version = Int(root, "version", 1, int.MaxValue);
        if (version != RunReplay.FormatVersion)
            throw new BadField("version", $"is {version}; this game reads replay version {RunReplay.FormatVersion}");

        // Read ahead of the initializer because frames.Length and prelude.Length are needed as
        // limits for the outcome and the inputs.
        var frames = Lengths(root, "frames", RunReplay.MaxFrames);
        var prelude = Lengths(root, "prelude", RunReplay.MaxPrelude);
        var outcome = Outcome(Get(root, "outcome", JsonValueKind.Object), frames.Length);
        // The initializer runs in written order, so the first bad field from the top is the one
        // reported; property names not asked for are ignored. TotalFinished stops one short of
        // int.MaxValue, which leaves room for the "+ 1" that ReplayLevels.Identify applies to the
        // finished count to get a bonus slot.
        return new RunReplay
        {
            GameVersion = Str(root, "game", 200),
            RecordedUtc = Recorded(root),
            Level = Level(Get(root, "level", JsonValueKind.Object)),
            CurLevel = Int(root, "curLevel", 1, 100_000),
            TotalFinished = Int(root, "totalFinished", 0, int.MaxValue - 1),
            Skin = Int(root, "skin", 1, 100_000),
            DiamondTotal = Int(root, "diamonds", 0, int.MaxValue),
            Language = Language(root),
            SoundOff = Bool(root, "soundOff"),
            VibrationOff = Bool(root, "vibrationOff"),
            Sky = Str(root, "sky", 200),
            Screen = Screen(Get(root, "screen", JsonValueKind.Array), "screen"),
            StartsAtOrigin = Bool(root, "startsAtOrigin"),
            Prelude = prelude,
            Clock = Clock(Get(root, "clock", JsonValueKind.Object)),
            Random = Random(Get(root, "random", JsonValueKind.Array)),
            Body = Body(root),
            Frames = frames,
            Inputs = Inputs(Get(root, "inputs", JsonValueKind.Array), frames.Length, prelude.Length),
            Path = Path(Get(root, "path", JsonValueKind.Array)),
            Outcome = outcome,
        };
    }

    /// <summary>
    /// Fetches a property that must be there with exactly this kind. The name is the key inside
    /// obj, while the field is the full path for messages and falls back to the name at the top
    /// level. If a key is repeated, TryGetProperty takes the last one. obj must already be known to
    /// be an object.
    /// </summary>
    private static JsonElement Get(JsonElement obj, string name, JsonValueKind kind, string? field = null)
    {
        field ??= name;
        if (!obj.TryGetProperty(name, out var e)) throw new BadField(field, "is missing");
        if (e.ValueKind != kind) throw new BadField(field, $"must be {KindText(kind)}, not {KindText(e.ValueKind)}");
        return e;
    }

    private static string KindText(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    private static int Int(JsonElement obj, string name, int min, int max, string? field = null) =>
        IntValue(Get(obj, name, JsonValueKind.Number, field), field ?? name, min, max);

    private static int IntValue(JsonElement e, string field, int min, int max)
    {
        // The kind is tested again because array elements come here without passing through Get,
        // and TryGetInt32 throws on a non-number. It takes only plain whole numbers in int range:
        // 1.5, 1.0 and 3000000000 are refused.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v)) throw new BadField(field, "must be a whole number");
        if (v < min || v > max) throw new BadField(field, string.Create(CultureInfo.InvariantCulture, $"is {v}, outside {min}..{max}"));
        return v;
    }

    /// <summary>
    /// The random words use the whole unsigned range, so values above 2147483647 must pass here
    /// where IntValue would refuse them.
    /// </summary>
    private static uint UIntValue(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetUInt32(out uint v)) throw new BadField(field, "must be a whole number from 0 to 4294967295");
        return v;
    }

    private static float FloatValue(JsonElement e, string field, float min, float max)
    {
        // A number too large for a float, such as 1e999, can parse to infinity with success, so
        // finiteness is tested as well as the parse result.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v)) throw new BadField(field, "must be a finite number");
        if (v < min || v > max) throw new BadField(field, string.Create(CultureInfo.InvariantCulture, $"is {v}, outside {min}..{max}"));
        return v;
    }

    private static float Float(JsonElement obj, string name, float min, float max, string field) =>
        FloatValue(Get(obj, name, JsonValueKind.Number, field), field, min, max);

    /// <summary>
    /// JSON true and false are two separate kinds, so Get with its single expected kind cannot be
    /// used here.
    /// </summary>
    private static bool Bool(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var e)) throw new BadField(name, "is missing");
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new BadField(name, "must be true or false"),
        };
    }

    private static string Str(JsonElement obj, string name, int maxLength, string? field = null)
    {
        // A broken surrogate escape makes GetString throw InvalidOperationException, which the
        // last catch in Read turns into a problem line.
        var s = Get(obj, name, JsonValueKind.String, field).GetString() ?? "";
        // Length counts UTF-16 units, and a text of exactly maxLength passes.
        if (s.Length > maxLength) throw new BadField(field ?? name, string.Create(CultureInfo.InvariantCulture, $"is longer than {maxLength} characters"));
        if (s.Contains('\0')) throw new BadField(field ?? name, "holds a NUL character");
        return s;
    }

    private static DateTime Recorded(JsonElement root)
    {
        var s = Str(root, "recorded", 40);
        // The result is in UTC: a time with an offset is converted, so 12:00+02:00 becomes 10:00,
        // and a time without one is taken as UTC already.
        if (!DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            throw new BadField("recorded", $"is \"{LogText.Clip(s, 40)}\", not a date and time");
        return t;
    }

    private static string Language(JsonElement root)
    {
        var s = Str(root, "language", 20);
        // Enum.TryParse also accepts digits and surrounding spaces. IsDefined drops numbers that
        // stand for no language, and comparing the name with the text drops the rest, so the
        // string that ReplayLevels.Prepare writes to the preferences is an exact enum name.
        if (!Enum.TryParse<LanguageType>(s, false, out var lang) || !Enum.IsDefined(lang) || lang.ToString() != s)
            throw new BadField("language", $"is \"{LogText.Clip(s, 20)}\", not one of the game's languages");
        return s;
    }

    /// <summary>
    /// Checks the fields one by one, then how they fit together for the kind. Whether the level
    /// exists and is unchanged is not decided here; ReplayLevels.Prepare does that with the hash.
    /// </summary>
    private static ReplayLevel Level(JsonElement e)
    {
        var kindText = Str(e, "kind", 20, "level.kind");
        ReplayLevelKind kind = kindText switch
        {
            "sequence" => ReplayLevelKind.Sequence,
            "bonus" => ReplayLevelKind.Bonus,
            "file" => ReplayLevelKind.File,
            "daily" => ReplayLevelKind.Daily,
            _ => throw new BadField("level.kind", $"is \"{LogText.Clip(kindText, 20)}\", not sequence, bonus, file or daily"),
        };
        var path = Str(e, "path", 4096, "level.path");
        int number = Int(e, "number", 0, 100_000, "level.number");
        int slot = Int(e, "slot", 0, int.MaxValue, "level.slot");
        var sha = Str(e, "sha256", 64, "level.sha256");
        // Lower case is required because ReplayLevels makes its hashes with ToHexStringLower and
        // compares the strings exactly; the same hash in capitals would look like a changed level.
        if (sha.Length != 64 || !sha.All(static c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f')))
            throw new BadField("level.sha256", "must be 64 lower-case hex digits");
        // A template's path follows from its number, so number 12 allows just the prefix followed
        // by "12". This matters because Prepare builds a content file name from the path. File and
        // daily levels have no such form and give null.
        string? expected = kind switch
        {
            ReplayLevelKind.Sequence => LevelManager.LevelPathPrefix + number.ToString(CultureInfo.InvariantCulture),
            ReplayLevelKind.Bonus => LevelManager.BonusLevelPathPrefix + number.ToString(CultureInfo.InvariantCulture),
            _ => null,
        };
        if (expected != null && (number < 1 || path != expected))
            throw new BadField("level.path", $"is \"{LogText.Clip(path, 60)}\"; a {kindText} level is \"{expected}\" with a number from 1");
        if (kind == ReplayLevelKind.File && (path.Length == 0 || !System.IO.Path.IsPathFullyQualified(path)))
            throw new BadField("level.path", "must be the full path of the level file");
        // Prepare stores slot - 1 as the finished count for a bonus level, so slot 0 would put -1
        // there.
        if (kind == ReplayLevelKind.Bonus && slot < 1) throw new BadField("level.slot", "must be the bonus slot, from 1");
        // Leaves before the next check, since a date is required for this kind and refused for the
        // others.
        if (kind == ReplayLevelKind.Daily) return DailyLevelOf(e, path, number, slot, sha);
        if (e.TryGetProperty("date", out _)) throw new BadField("level.date", $"belongs to a level of the day, not to a {kindText} level");
        return new ReplayLevel(kind, path, number, slot, sha);
    }

    /// <summary>A level of the day: its real date, the name the game gives that date's level, no number and no slot.</summary>
    private static ReplayLevel DailyLevelOf(JsonElement e, string path, int number, int slot, string sha)
    {
        var text = Str(e, "date", 20, "level.date");
        if (!DailyLevel.TryParseDate(text, out var date))
            throw new BadField("level.date", $"is \"{LogText.Clip(text, 20)}\", not a real date written {DailyLevel.DateFormat}");
        // The level is built from the date alone and the file's path is then compared with it, so
        // the two cannot disagree.
        var level = ReplayLevel.OfDay(date, sha);
        if (path != level.Path)
            throw new BadField("level.path", $"is \"{LogText.Clip(path, 60)}\"; the level of the day {text} is \"{level.Path}\"");
        if (number != 0) throw new BadField("level.number", "must be 0 for a level of the day");
        if (slot != 0) throw new BadField("level.slot", "must be 0 for a level of the day");
        return level;
    }

    private static Vector2 Screen(JsonElement e, string field)
    {
        if (e.GetArrayLength() != 2) throw new BadField(field, "must be [width, height]");
        // The lower bound of 1 keeps both sides above zero; ReplayPlayer divides by this size when
        // it scales recorded positions to the window.
        return new Vector2(FloatValue(e[0], field + "[0]", 1f, 16384f), FloatValue(e[1], field + "[1]", 1f, 16384f));
    }

    private static ClockState Clock(JsonElement e) => new(
        Float(e, "time", 0f, 1e9f, "clock.time"),
        Float(e, "realTime", 0f, 1e9f, "clock.realTime"),
        Float(e, "fixedAccumulator", -1f, 1f, "clock.fixedAccumulator"),
        Float(e, "timeScale", 0f, 100f, "clock.timeScale"));

    /// <summary>
    /// The four words are restored in this order as the generator's state at the origin, so
    /// swapping them would change every draw of the run.
    /// </summary>
    private static RandomState Random(JsonElement e)
    {
        if (e.GetArrayLength() != 4) throw new BadField("random", "must be the generator's four words");
        return new RandomState(UIntValue(e[0], "random[0]"), UIntValue(e[1], "random[1]"), UIntValue(e[2], "random[2]"), UIntValue(e[3], "random[3]"));
    }

    /// <summary>
    /// Limit on either side of zero for world coordinates, velocities and pointer positions.
    /// </summary>
    private const float Far = 1e6f;

    private static Vector3 Vec3(JsonElement obj, string name, string field)
    {
        var e = Get(obj, name, JsonValueKind.Array, field);
        if (e.GetArrayLength() != 3) throw new BadField(field, "must be [x, y, z]");
        return new Vector3(FloatValue(e[0], field + "[0]", -Far, Far), FloatValue(e[1], field + "[1]", -Far, Far), FloatValue(e[2], field + "[2]", -Far, Far));
    }

    /// <summary>
    /// The key must be present even when there is no body: null is a valid value and makes
    /// ReplayPlayer leave the runner as it is, while a missing key is an error.
    /// </summary>
    private static BodyState? Body(JsonElement root)
    {
        if (!root.TryGetProperty("body", out var e)) throw new BadField("body", "is missing");
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object) throw new BadField("body", "must be an object or null");
        var r = Get(e, "rotation", JsonValueKind.Array, "body.rotation");
        if (r.GetArrayLength() != 4) throw new BadField("body.rotation", "must be [x, y, z, w]");
        var q = new Quaternion(FloatValue(r[0], "body.rotation[0]", -1f, 1f), FloatValue(r[1], "body.rotation[1]", -1f, 1f),
            FloatValue(r[2], "body.rotation[2]", -1f, 1f), FloatValue(r[3], "body.rotation[3]", -1f, 1f));
        // The tolerance of 0.001 lets through rounding from writing the four parts as decimals.
        // [0.5, 0.5, 0.5, 0.5] has length 1 and passes; [0.5, 0, 0, 0] has length 0.5 and is
        // refused.
        if (MathF.Abs(q.Length() - 1f) > 1e-3f) throw new BadField("body.rotation", "is not a rotation (its length is not 1)");
        return new BodyState(Vec3(e, "position", "body.position"), q, Vec3(e, "velocity", "body.velocity"), Bool(e, "sleeping"));
    }

    /// <summary>Frame lengths: each entry a length, or [length, count] for count equal frames in a row.</summary>
    private static float[] Lengths(JsonElement root, string name, int max)
    {
        // Works in two passes: the first only adds up frames, so the limit is enforced before the
        // array is allocated; the second checks each entry and fills the array. With [0.02,
        // [0.016, 3]] the total is 1 + 3 = 4 and the result is 0.02, 0.016, 0.016, 0.016.
        var list = Get(root, name, JsonValueKind.Array);
        long total = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // A malformed entry counts as 1 here and is left for the second pass to name. The
            // total is a long tested after each addition, so even a count near int.MaxValue cannot
            // overflow it.
            total += entry.ValueKind == JsonValueKind.Array && entry.GetArrayLength() == 2 && entry[1].ValueKind == JsonValueKind.Number && entry[1].TryGetInt32(out int n) && n > 0 ? n : 1;
            if (total > max) throw new BadField(name, string.Create(CultureInfo.InvariantCulture, $"holds more than {max} frames"));
        }
        var result = new float[total];
        int at = 0, index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var field = string.Create(CultureInfo.InvariantCulture, $"{name}[{index++}]");
            if (entry.ValueKind == JsonValueKind.Array)
            {
                if (entry.GetArrayLength() != 2) throw new BadField(field, "must be a frame length or [length, count]");
                float d = FrameLength(entry[0], field + "[0]");
                int count = IntValue(entry[1], field + "[1]", 1, max);
                // Cannot run past the end: a count that passes the check above is the same number
                // the first pass added.
                for (int k = 0; k < count; k++) result[at++] = d;
            }
            else
            {
                result[at++] = FrameLength(entry, field);
            }
        }
        return result;
    }

    /// <summary>What one frame can last: the engine cuts longer frames to a third of a second.</summary>
    private static float FrameLength(JsonElement e, string field) => FloatValue(e, field, 0f, 1f / 3f);

    /// <summary>Input changes by frame, in order; frames before the origin count back from -1 into the prelude.</summary>
    private static ReplayInput[] Inputs(JsonElement list, int frames, int prelude)
    {
        int count = list.GetArrayLength();
        if (count > RunReplay.MaxInputs) throw new BadField("inputs", string.Create(CultureInfo.InvariantCulture, $"holds more than {RunReplay.MaxInputs} entries"));
        var result = new ReplayInput[count];
        // Each entry's frame becomes the lower bound for the next, so frames may repeat but never
        // go back. ReplayPlayer.QueueFrame depends on this, as its cursor only moves forward.
        int i = 0, last = -prelude;
        foreach (var e in list.EnumerateArray())
        {
            var field = string.Create(CultureInfo.InvariantCulture, $"inputs[{i}]");
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 3) throw new BadField(field, "must be [frame, what, ...]");
            // With a prelude of 3 and 10 frames the range starts as -3..9; after an entry at frame
            // 4 it is 4..9. Math.Max keeps the upper end at 0 when the run has no frames.
            int frame = IntValue(e[0], field + "[0]", last, Math.Max(0, frames - 1));
            if (e[1].ValueKind != JsonValueKind.String) throw new BadField(field + "[1]", "must name the input");
            var what = e[1].GetString();
            // Keys are [frame, what, key], pointer changes [frame, what, pointer, x, y] and a
            // resize [frame, what, width, height]. The exact count is settled here so the indexing
            // below stays within the entry. An unknown name is held to 5 entries first and refused
            // in the switch.
            int arity = what is "key" or "keyup" ? 3 : 5;
            if (what == ReplayWriter.ResizeName) arity = 4;
            if (e.GetArrayLength() != arity) throw new BadField(field, string.Create(CultureInfo.InvariantCulture, $"must have {arity} entries for \"{LogText.Clip(what ?? "", 20)}\""));
            // A resize has no input kind of its own: its kind is a default and the trailing true
            // marks it, which is why ReplayPlayer tests IsResize before it uses the kind.
            result[i++] = what switch
            {
                "down" => Pointer(e, frame, InputEventKind.PointerDown, field),
                "move" => Pointer(e, frame, InputEventKind.PointerMove, field),
                "up" => Pointer(e, frame, InputEventKind.PointerUp, field),
                "key" => new ReplayInput(frame, InputEventKind.KeyDown, 0, default, KeyName(e[2], field + "[2]")),
                "keyup" => new ReplayInput(frame, InputEventKind.KeyUp, 0, default, KeyName(e[2], field + "[2]")),
                ReplayWriter.ResizeName => new ReplayInput(frame, default, 0, new Vector2(FloatValue(e[2], field + "[2]", 1f, 16384f), FloatValue(e[3], field + "[3]", 1f, 16384f)), Key.None, true),
                _ => throw new BadField(field + "[1]", $"is \"{LogText.Clip(what ?? "", 20)}\", not down, move, up, key, keyup or size"),
            };
            last = frame;
        }
        return result;
    }

    /// <summary>
    /// The pointer index must be below InputState.MaxPointers. Positions may be negative or beyond
    /// the screen, so a drag that leaves the window is still accepted.
    /// </summary>
    private static ReplayInput Pointer(JsonElement e, int frame, InputEventKind kind, string field) =>
        new(frame, kind, IntValue(e[2], field + "[2]", 0, InputState.MaxPointers - 1),
            new Vector2(FloatValue(e[3], field + "[3]", -Far, Far), FloatValue(e[4], field + "[4]", -Far, Far)), Key.None);

    private static Key KeyName(JsonElement e, string field)
    {
        // A value that is not a string becomes an empty text and fails the same test below, so
        // both cases share one message. Case matters, and the comparison with ToString also
        // refuses a name with a space after it.
        var s = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
        // Only names: Enum.TryParse would also take "7" or "1, 2".
        if (s.Length == 0 || !char.IsLetter(s[0]) || !Enum.TryParse<Key>(s, false, out var key) || key == Key.None || key.ToString() != s)
            throw new BadField(field, $"is \"{LogText.Clip(s, 20)}\", not a key the game knows");
        return key;
    }

    /// <summary>
    /// Sample times start at 0 or later and never decrease, though equal times pass: 0, 0.1, 0.1 is
    /// accepted, and a following 0.05 is refused.
    /// </summary>
    private static GhostSample[] Path(JsonElement list)
    {
        int count = list.GetArrayLength();
        if (count > RunReplay.MaxPathSamples) throw new BadField("path", string.Create(CultureInfo.InvariantCulture, $"holds more than {RunReplay.MaxPathSamples} points"));
        var result = new GhostSample[count];
        int i = 0;
        float last = 0f;
        foreach (var e in list.EnumerateArray())
        {
            var field = string.Create(CultureInfo.InvariantCulture, $"path[{i}]");
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 6) throw new BadField(field, "must be [time, x, y, z, heading, colour]");
            float t = FloatValue(e[0], field + "[0]", last, 1e9f);
            var p = new Vector3(FloatValue(e[1], field + "[1]", -Far, Far), FloatValue(e[2], field + "[2]", -Far, Far), FloatValue(e[3], field + "[3]", -Far, Far));
            result[i++] = new GhostSample(t, p, FloatValue(e[4], field + "[4]", -1000f, 1000f), IntValue(e[5], field + "[5]", -1, 1));
            last = t;
        }
        return result;
    }

    private static ulong Trace(string s)
    {
        // 16 hex digits are exactly 64 bits, so the value fits a ulong. The length test refuses
        // shortened forms, and the hex style allows no sign, spaces or "0x"; capitals are
        // accepted.
        if (s.Length != 16 || !ulong.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            throw new BadField("outcome.trace", "must be 16 hex digits");
        return v;
    }

    /// <summary>
    /// Reads the recorded ending that ReplayPlayer later compares with the replayed one through
    /// SameRun.
    /// </summary>
    private static ReplayOutcome Outcome(JsonElement e, int frames)
    {
        var end = Str(e, "end", 10, "outcome.end") switch
        {
            "finish" => ReplayEnd.Finish,
            "death" => ReplayEnd.Death,
            "quit" => ReplayEnd.Quit,
            var s => throw new BadField("outcome.end", $"is \"{LogText.Clip(s, 10)}\", not finish, death or quit"),
        };
        // The frame may equal the number of frames, one past the last index, so a run with no
        // frames can still give 0. Deaths and relives are capped by the most frames a replay may
        // hold, and switches by the most inputs, not by this replay's own counts.
        return new ReplayOutcome(end,
            Int(e, "frame", 0, frames, "outcome.frame"),
            Vec3(e, "position", "outcome.position"),
            Int(e, "diamonds", 0, 1_000_000, "outcome.diamonds"),
            Int(e, "deaths", 0, RunReplay.MaxFrames, "outcome.deaths"),
            Int(e, "relives", 0, RunReplay.MaxFrames, "outcome.relives"),
            Int(e, "switches", 0, RunReplay.MaxInputs, "outcome.switches"),
            Float(e, "distance", 0f, 1e9f, "outcome.distance"),
            Trace(Str(e, "trace", 16, "outcome.trace")));
    }
}
