/*
 * Turns one JSON file into a numbered series of damaged byte arrays for the loader tests. Case
 * derives both the kind of damage and the random seed from the number. Some kinds cut or patch the
 * original bytes; others change a clone of the parsed tree and turn it back into text. Damage that
 * a tree cannot hold, such as a repeated key, is spliced in as raw text by Write. The original
 * bytes and the parsed tree are shared by all cases and only read, so cases can be made in any
 * order.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Huedasher.Game.Tests;

/// <summary>
/// Seeded damage to a JSON file, the way disks, editors and bad merges damage content: flipped bits, cut
/// or lost bytes, invalid UTF-8, and, on the parsed tree, removed or repeated keys, values of the wrong
/// type, huge numbers and deep nesting. Case n of a file is always the same bytes.
/// </summary>
internal sealed class JsonMutator
{
    /// <summary>
    /// Kept as text because Write splices them in unparsed. Several sit just past a limit: 1e309 is
    /// beyond double, 3.5e38 beyond float, 2147483648 is int.MaxValue plus one, -2147483649 is
    /// int.MinValue minus one, and 1e-400 is too small for a double.
    /// </summary>
    private static readonly string[] HugeNumbers =
        ["1e309", "-1e309", "99999999999999999999999", "-2147483649", "2147483648", "3.5e38", "1e-400", "-0", "0.0000000000000000000001"];

    private static readonly byte[][] BadUtf8 =
        [[0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82], [0xC0, 0xAF], [0x80]];

    /// <summary>
    /// The caller's own array, not a copy, so it must stay unchanged while cases are made.
    /// </summary>
    private readonly byte[] original;
    private readonly JsonNode? tree;

    /// <summary>
    /// Parsing throws on input that is not JSON, empty input included, so the byte edits can rely
    /// on at least one byte. Comments and trailing commas are accepted but not kept, so cases
    /// written from the tree lack them. A file holding just null gives a null tree.
    /// </summary>
    public JsonMutator(byte[] original)
    {
        this.original = original;
        tree = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
    }

    /// <summary>
    /// Has to agree with the switch in Case: 0 to 12 have an arm each, and 13 falls to the default
    /// arm.
    /// </summary>
    public const int Kinds = 14;

    /// <summary>The bytes of case <paramref name="n"/>, and a short name of what was done (for failure messages).</summary>
    public (byte[] bytes, string what) Case(int n)
    {
        // The seed depends on n alone, so a reported case number replays the same damage. Adding
        // or reordering draws in a helper changes what the existing numbers produce.
        var rng = new Random(n * 7919 + 17);
        int kind = n % Kinds;
        return kind switch
        {
            0 => FlipBits(rng),
            1 => Truncate(rng),
            2 => DeleteRange(rng),
            3 => DuplicateRange(rng),
            4 => InsertBadUtf8(rng),
            5 => InsertStructural(rng),
            6 => Tree(rng, "remove a key", RemoveKey),
            7 => Tree(rng, "repeat a key", null),
            8 => Tree(rng, "wrong type", WrongType),
            9 => Tree(rng, "huge number", null),
            10 => DeepNesting(rng),
            11 => Tree(rng, "null or empty", NullOrEmpty),
            12 => Tree(rng, "several", Several),
            _ => Degenerate(n),
        };
    }

    private (byte[], string) FlipBits(Random rng)
    {
        var b = (byte[])original.Clone();
        int flips = 1 + rng.Next(8);
        // The same bit may be drawn twice and so be restored, which means the reported count is of
        // flips, not of changed bits.
        for (int i = 0; i < flips; i++) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
        return (b, $"flip {flips} bits");
    }

    private (byte[], string) Truncate(Random rng)
    {
        // The position is below the length, so at least one byte is lost; position 0 leaves
        // nothing.
        int at = rng.Next(original.Length);
        return (original[..at], $"cut at {at}");
    }

    private (byte[], string) DeleteRange(Random rng)
    {
        int at = rng.Next(original.Length);
        // Capped by what is left after the start: in a 1000-byte file cut at 950, 1 to 50 bytes
        // go.
        int len = 1 + rng.Next(Math.Min(200, original.Length - at));
        return ([.. original[..at], .. original[(at + len)..]], $"delete {len} at {at}");
    }

    private (byte[], string) DuplicateRange(Random rng)
    {
        int at = rng.Next(original.Length);
        int len = 1 + rng.Next(Math.Min(300, original.Length - at));
        // The two slices overlap by the repeated range: "abcd" with at 1 and len 2 gives "abc"
        // plus "bcd", so "abcbcd".
        return ([.. original[..(at + len)], .. original[at..]], $"repeat {len} at {at}");
    }

    private (byte[], string) InsertBadUtf8(Random rng)
    {
        // Inside a string most of the time, where a reader would otherwise take it as text.
        int quote = IndexAfterRandomQuote(rng);
        var bad = BadUtf8[rng.Next(BadUtf8.Length)];
        return ([.. original[..quote], .. bad, .. original[quote..]], $"invalid UTF-8 {Convert.ToHexString(bad)} at {quote}");
    }

    private (byte[], string) InsertStructural(Random rng)
    {
        const string chars = "{}[]\",:\\0-e.tfn \u0000";
        // The extra 1 allows an insert after the last byte.
        int at = rng.Next(original.Length + 1);
        var c = (byte)chars[rng.Next(chars.Length)];
        return ([.. original[..at], c, .. original[at..]], $"insert 0x{c:X2} at {at}");
    }

    private (byte[], string) DeepNesting(Random rng)
    {
        // Half the cases nest 300 to 499 levels, the other half 20000, to try both moderate and
        // extreme depth.
        int depth = rng.Next(2) == 0 ? 300 + rng.Next(200) : 20000;
        var open = rng.Next(2) == 0 ? "[" : "{\"a\":";
        var close = open == "[" ? "]" : "}";
        // Built as text and spliced in by Write, so no tree of this depth is ever created or
        // walked here.
        var deep = string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth));
        if (tree == null) return (Encoding.UTF8.GetBytes(deep), $"nesting {depth}");
        var copy = tree.DeepClone();
        var slot = PickValue(copy, rng);
        return (Write(copy, slot, deep, repeat: false), $"nesting {depth} at {slot?.GetPath()}");
    }

    private (byte[], string) Degenerate(int n)
    {
        string[] texts = ["", "null", "[]", "{}", "\"text\"", "0", "\uFEFF", "{\"name\": 5}", "{\"languageDataList\": 7, \"skinList\": {}}", "[{}]"];
        // Dividing by Kinds steps to the next text each time this kind comes round: case 27 gives
        // index 1, "null", and case 41 gives index 2, "[]". The list repeats after ten rounds.
        var t = texts[(n / Kinds) % texts.Length];
        return (Encoding.UTF8.GetBytes(t), $"whole file '{t}'");
    }

    /// <summary>
    /// The label also selects the path: "repeat a key" and "huge number" are handled by name
    /// through Write and pass no change, while other labels must supply one. Renaming either label
    /// in Case alone would lead to a call on null.
    /// </summary>
    private (byte[], string) Tree(Random rng, string what, Action<JsonNode, Random>? change)
    {
        if (tree == null) return FlipBits(rng);
        // The edits below work in place, so they need a clone to keep the shared tree intact for
        // later cases.
        var copy = tree.DeepClone();
        if (what == "repeat a key")
        {
            var obj = PickObject(copy, rng);
            if (obj == null || obj.Count == 0) return FlipBits(rng);
            var prop = obj.ElementAt(rng.Next(obj.Count)).Value ?? JsonValue.Create(0);
            return (Write(copy, prop, RandomScalar(rng), repeat: true), $"repeat key at {prop.GetPath()}");
        }
        if (what == "huge number")
        {
            var slot = PickValue(copy, rng, preferNumbers: true);
            return (Write(copy, slot, HugeNumbers[rng.Next(HugeNumbers.Length)], repeat: false), $"huge number at {slot?.GetPath()}");
        }
        change!(copy, rng);
        return (Encoding.UTF8.GetBytes(copy.ToJsonString()), what);
    }

    private static void RemoveKey(JsonNode root, Random rng)
    {
        var obj = PickObject(root, rng);
        // An object without keys is left as it is, so this case can return an undamaged tree.
        if (obj is { Count: > 0 }) obj.Remove(obj.ElementAt(rng.Next(obj.Count)).Key);
    }

    private static void WrongType(JsonNode root, Random rng)
    {
        var slot = PickValue(root, rng);
        if (slot == null) return;
        JsonNode? replacement = rng.Next(6) switch
        {
            0 => JsonValue.Create("oops"),
            1 => JsonValue.Create(-7),
            2 => new JsonArray(JsonValue.Create(1), JsonValue.Create("x")),
            3 => new JsonObject { ["k"] = 1 },
            4 => JsonValue.Create(true),
            _ => null,
        };
        // The replacement is always a new node, because a node that already has a parent cannot be
        // put into another one.
        Replace(slot, replacement);
    }

    private static void NullOrEmpty(JsonNode root, Random rng)
    {
        var slot = PickValue(root, rng);
        if (slot == null) return;
        JsonNode? replacement = slot switch
        {
            JsonArray => rng.Next(2) == 0 ? new JsonArray() : new JsonArray((JsonNode?)null),
            JsonObject => new JsonObject(),
            _ => rng.Next(2) == 0 ? null : JsonValue.Create(""),
        };
        Replace(slot, replacement);
    }

    private static void Several(JsonNode root, Random rng)
    {
        // Each round picks from the tree as the earlier rounds left it, so a value put in by one
        // can be removed or replaced by the next.
        for (int i = 0; i < 6; i++)
        {
            if (rng.Next(2) == 0) RemoveKey(root, rng);
            else WrongType(root, rng);
        }
    }

    private static void Replace(JsonNode slot, JsonNode? replacement)
    {
        // The parent decides how the slot is addressed. The root has no parent and would be left
        // alone, but PickValue does not offer it.
        switch (slot.Parent)
        {
            case JsonObject o: o[slot.GetPropertyName()] = replacement; break;
            case JsonArray a: a[slot.GetElementIndex()] = replacement; break;
        }
    }

    private static string RandomScalar(Random rng) => rng.Next(4) switch
    {
        0 => "\"other\"",
        1 => rng.Next(-5, 100).ToString(CultureInfo.InvariantCulture),
        2 => "null",
        _ => "[]",
    };

    /// <summary>Every node under the root (the root itself excluded), in document order.</summary>
    private static List<JsonNode> Nodes(JsonNode root)
    {
        var list = new List<JsonNode>();
        void Walk(JsonNode n)
        {
            switch (n)
            {
                case JsonObject o:
                    // Nothing matches a null slot, so a tree without inner values is written
                    // unchanged.
                    foreach (var kv in o) if (kv.Value != null) { list.Add(kv.Value); Walk(kv.Value); }
                    break;
                case JsonArray a:
                    foreach (var v in a) if (v != null) { list.Add(v); Walk(v); }
                    break;
            }
        }
        Walk(root);
        return list;
    }

    private static JsonNode? PickValue(JsonNode root, Random rng, bool preferNumbers = false)
    {
        var nodes = Nodes(root);
        if (preferNumbers)
        {
            // Narrows the choice to numbers when there are some; otherwise any value may be
            // picked.
            var numbers = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
            if (numbers.Count > 0) nodes = numbers;
        }
        return nodes.Count == 0 ? null : nodes[rng.Next(nodes.Count)];
    }

    private static JsonObject? PickObject(JsonNode root, Random rng)
    {
        // Nodes leaves out the root, so it is put in front here. A root that is an array becomes
        // null in the cast and is filtered out again.
        var objects = Nodes(root).OfType<JsonObject>().Prepend(root as JsonObject).Where(o => o != null).ToList();
        return objects.Count == 0 ? null : objects[rng.Next(objects.Count)];
    }

    /// <summary>
    /// Writes the tree with raw text at one node: in place of it, or (repeat) as a second property of the
    /// same name right after it, which a tree cannot hold.
    /// </summary>
    private static byte[] Write(JsonNode root, JsonNode? at, string raw, bool repeat)
    {
        var sb = new StringBuilder();
        void Emit(JsonNode? n)
        {
            // Compares by reference, since equal values can occur in many places. The null check
            // keeps a null target from matching every JSON null.
            if (n != null && ReferenceEquals(n, at) && !repeat) { sb.Append(raw); return; }
            switch (n)
            {
                case null: sb.Append("null"); break;
                case JsonObject o:
                    sb.Append('{');
                    bool first = true;
                    foreach (var kv in o)
                    {
                        if (!first) sb.Append(',');
                        first = false;
                        // Serializing the key restores its quotes and escapes, which plain
                        // appending would lose.
                        sb.Append(JsonSerializer.Serialize(kv.Key)).Append(':');
                        Emit(kv.Value);
                        // The first value is already written in full, so {"a":1,"b":2} with "a" as
                        // target becomes, for example, {"a":1,"a":null,"b":2}.
                        if (repeat && kv.Value != null && ReferenceEquals(kv.Value, at))
                            sb.Append(',').Append(JsonSerializer.Serialize(kv.Key)).Append(':').Append(raw);
                    }
                    sb.Append('}');
                    break;
                case JsonArray a:
                    sb.Append('[');
                    for (int i = 0; i < a.Count; i++)
                    {
                        if (i > 0) sb.Append(',');
                        Emit(a[i]);
                    }
                    sb.Append(']');
                    break;
                default: sb.Append(n.ToJsonString()); break;
            }
        }
        Emit(root);
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private int IndexAfterRandomQuote(Random rng)
    {
        var quotes = new List<int>();
        // Collects the position after each quote byte, closing and escaped quotes included, so the
        // chosen spot can also lie just outside a string.
        for (int i = 0; i < original.Length; i++) if (original[i] == (byte)'"') quotes.Add(i + 1);
        // One time in five, or when there are no quotes, any position will do, the end of the file
        // included.
        return quotes.Count == 0 || rng.Next(5) == 0 ? rng.Next(original.Length + 1) : quotes[rng.Next(quotes.Count)];
    }
}
