/*
 * Turns template JSON into a Template, or into a single error message. TryParse checks the bytes,
 * parses them and lets a Walker descend from the root node, resolving component types through the
 * registry and member values through TemplateMember and TemplateValues. The Walker passes the path
 * of the current node down the recursion and throws a FormatError at the first problem, which
 * TryParse turns into its error text. Parse wraps this for callers that want the error logged and
 * a null result.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Huedasher.Engine;

/// <summary>
/// Parses template JSON and checks all of it up front. The first problem is reported as one message
/// naming the source and the place in the tree, e.g.
/// <c>Level3.json: children[2] 'Board (4)' &gt; components[0] BoxCollider.Size: expected [x,y,z]</c>.
/// </summary>
public static class TemplateReader
{
    /// <summary>
    /// Nesting beyond MaxDepth raises a JsonException, which also bounds the recursion in ReadNode.
    /// Each child level costs two steps, its object and the children array around it, so a tree
    /// reaches at most 128 levels.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Parses, logging the error and returning null for bad content.</summary>
    public static Template? Parse(ReadOnlyMemory<byte> utf8, string source, ComponentRegistry registry, Log log)
    {
        if (TryParse(utf8, source, registry, out var template, out var error)) return template;
        log.Error(error);
        return null;
    }

    /// <summary>
    /// Encodes first, so text and bytes go through the same checks and error positions count UTF-8
    /// bytes in both cases.
    /// </summary>
    public static Template? Parse(string json, string source, ComponentRegistry registry, Log log) =>
        Parse(Encoding.UTF8.GetBytes(json), source, registry, log);

    /// <summary>
    /// On success error is empty; on failure template is null and error holds the full message. The
    /// template is assigned only after the whole tree has been read, so a half-read one never gets
    /// out.
    /// </summary>
    public static bool TryParse(ReadOnlyMemory<byte> utf8, string source, ComponentRegistry registry, out Template? template, out string error)
    {
        template = null;
        error = "";
        var bytes = utf8;
        // The JSON parser rejects a byte order mark, so it is cut off here; reported byte
        // positions then count from after it.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (Utf8Text.Problem(bytes.Span) is { } notText)
        {
            error = $"{source}: {notText}";
            return false;
        }
        try
        {
            // The document is disposed on return, so nothing kept in the template may hold on to a
            // JsonElement.
            using var doc = JsonDocument.Parse(bytes, DocumentOptions);
            var reader = new Walker(source, registry);
            template = new Template(source, reader.ReadNode(doc.RootElement, ""));
            return true;
        }
        catch (JsonException ex)
        {
            error = $"{source}: malformed JSON at line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}: {FirstSentence(ex.Message)}";
        }
        catch (FormatError ex)
        {
            error = ex.Message;
        }
        catch (InvalidOperationException ex)
        {
            // A string the parser took but cannot hand out, such as a lone "\ud800".
            error = $"{source}: {Utf8Text.BadEscape(bytes.Span) ?? LogText.Clip(ex.Message)}";
        }
        return false;
    }

    /// <summary>
    /// Cuts the message at the position details the parser appends: "Bad value. Path: $ |
    /// LineNumber: 4" becomes "Bad value."
    /// </summary>
    private static string FirstSentence(string message)
    {
        // The line and byte are already in our prefix.
        foreach (var marker in new[] { " Path:", " LineNumber:" })
        {
            int cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
        }
        return message;
    }

    /// <summary>
    /// Carries a finished message, source and place included, from any depth of the walk straight
    /// to TryParse.
    /// </summary>
    private sealed class FormatError(string message) : Exception(message);

    private sealed class Walker(string source, ComponentRegistry registry)
    {
        /// <summary>
        /// Reads one node and, through its children, the tree below it; where is the path to the
        /// node, empty for the root. The name is looked up before the other members, wherever it
        /// stands in the object, so that their errors can show it.
        /// </summary>
        public TemplateNode ReadNode(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, null, "expected an object node { \"name\": ... }");
            if (!e.TryGetProperty("name", out var nameEl)) throw Fail(where, null, "node has no \"name\"");
            if (nameEl.ValueKind != JsonValueKind.String) throw Fail(where, "name", "expected a string");
            var name = nameEl.GetString()!;
            // Names and keys come from the file: clipped, so a hand edit cannot make the message megabytes long.
            var here = where.Length == 0 ? "" : where + " '" + LogText.Clip(name) + "'";

            // These values stand for members the file leaves out.
            string tag = GameObject.Untagged;
            int layer = 0;
            bool active = true;
            Vector3 position = Vector3.Zero, scale = Vector3.One;
            var rotation = Quaternion.Identity;
            TemplateComponent[] components = [];
            TemplateNode[] children = [];

            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name": break;
                    case "tag":
                        if (p.Value.ValueKind != JsonValueKind.String) throw Fail(here, "tag", "expected a string");
                        tag = p.Value.GetString()!;
                        break;
                    case "layer": layer = ReadLayer(p.Value, here); break;
                    case "active":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(here, "active", "expected true or false");
                        active = p.Value.GetBoolean();
                        break;
                    case "transform": ReadTransform(p.Value, here, ref position, ref rotation, ref scale); break;
                    case "components": components = ReadComponents(p.Value, here); break;
                    case "children":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(here, "children", "expected an array of nodes");
                        children = new TemplateNode[p.Value.GetArrayLength()];
                        int i = 0;
                        foreach (var c in p.Value.EnumerateArray())
                        {
                            // The child adds its own name to this path once it has read it, giving
                            // "children[2] 'Board (4)' > children[0]" one level further down.
                            var at = Join(here, $"children[{i}]");
                            children[i++] = ReadNode(c, at);
                        }
                        break;
                    default:
                        // An unknown key fails the whole parse, so a misspelt "layr" is reported
                        // instead of quietly leaving layer 0.
                        throw Fail(here, LogText.Clip(p.Name), "unknown node member (expected name, tag, layer, active, transform, components, children)");
                }
            }
            return new TemplateNode(name, tag, layer, active, position, rotation, scale, components, children);
        }

        private int ReadLayer(JsonElement v, string here)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n))
            {
                // The cast turns negative numbers into huge ones (-1 becomes 4294967295), so one
                // comparison covers both ends of the range.
                if ((uint)n >= 32) throw Fail(here, "layer", $"layer {n} is outside 0..31");
                return n;
            }
            // Numbers that do not fit an int, such as 3.5, also end up here and get this message.
            if (v.ValueKind != JsonValueKind.String) throw Fail(here, "layer", "expected a layer name or a number 0..31");
            var layerName = v.GetString()!;
            int layer = Layers.NameToLayer(layerName);
            if (layer < 0) throw Fail(here, "layer", $"unknown layer '{LogText.Clip(layerName)}'");
            return layer;
        }

        /// <summary>
        /// The ref arguments arrive holding the defaults, so a transform that gives only a position
        /// leaves rotation and scale as they were.
        /// </summary>
        private void ReadTransform(JsonElement v, string here, ref Vector3 position, ref Quaternion rotation, ref Vector3 scale)
        {
            if (v.ValueKind != JsonValueKind.Object) throw Fail(here, "transform", "expected an object");
            foreach (var p in v.EnumerateObject())
            {
                var field = "transform." + LogText.Clip(p.Name);
                switch (p.Name)
                {
                    case "position": position = (Vector3)Value(p.Value, typeof(Vector3), here, field)!; break;
                    case "rotation": rotation = (Quaternion)Value(p.Value, typeof(Quaternion), here, field)!; break;
                    case "scale": scale = (Vector3)Value(p.Value, typeof(Vector3), here, field)!; break;
                    default: throw Fail(here, field, "unknown transform member (expected position, rotation, scale)");
                }
            }
        }

        private TemplateComponent[] ReadComponents(JsonElement v, string here)
        {
            if (v.ValueKind != JsonValueKind.Array) throw Fail(here, "components", "expected an array");
            var list = new TemplateComponent[v.GetArrayLength()];
            int i = 0;
            foreach (var c in v.EnumerateArray())
            {
                var slot = $"components[{i}]";
                if (c.ValueKind != JsonValueKind.Object) throw Fail(here, slot, "expected an object { \"type\": ... }");
                if (!c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
                    throw Fail(here, slot, "component has no \"type\" string");
                var typeName = typeEl.GetString()!;
                if (!registry.TryResolve(typeName, out var type)) throw Fail(here, slot, $"unknown component type '{LogText.Clip(typeName)}'");

                bool enabled = true;
                var values = new List<TemplateValue>();
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in c.EnumerateObject())
                {
                    if (p.Name == "type") continue;
                    var field = $"{slot} {typeName}.{LogText.Clip(p.Name)}";
                    // Names compare by exact case. Without this check a repeated member would be
                    // assigned twice on each instance.
                    if (!seen.Add(p.Name)) throw Fail(here, field, "given twice");
                    // Stored on the TemplateComponent itself, so this key never reaches the member
                    // lookup below.
                    if (p.Name == "enabled")
                    {
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(here, field, "expected true or false");
                        enabled = p.Value.GetBoolean();
                        continue;
                    }
                    var member = TemplateMember.Find(type, p.Name) ?? throw Fail(here, field, UnknownMember(type));
                    values.Add(new TemplateValue(member, Value(p.Value, member.ValueType, here, field)));
                }
                // Member order, not file order, so assignment order does not depend on how a file was written.
                values.Sort((a, b) => a.Member.Index.CompareTo(b.Member.Index));
                // Holds only the members the file gives; on instantiation the others keep what the
                // new component already has.
                list[i++] = new TemplateComponent(type, enabled, values.ToArray());
            }
            return list;
        }

        private static string UnknownMember(Type type)
        {
            var members = TemplateMember.For(type);
            if (members.Count == 0) return $"unknown member ({type.Name} has no template members)";
            var names = new string[members.Count];
            for (int i = 0; i < names.Length; i++) names[i] = members[i].Name;
            return $"unknown member (known: {string.Join(", ", names)})";
        }

        /// <summary>
        /// Converts a value to the member's type or throws with its place. An error "[1]: expected
        /// a number" for transform.position is split at the colon into the field
        /// "transform.position[1]" and the message "expected a number", so element errors must keep
        /// the form "[i]: text".
        /// </summary>
        private object? Value(JsonElement v, Type type, string here, string field)
        {
            if (TemplateValues.TryRead(v, type, out var value, out var error)) return value;
            // Element errors start with "[i]:" and belong right after the field name.
            if (error.StartsWith('[')) throw Fail(here, field + error[..error.IndexOf(':')], error[(error.IndexOf(':') + 2)..]);
            throw Fail(here, field, error);
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)"
        /// and the compiler knows the path ends there. A null field blames the node itself, and for
        /// the root that leaves just the source and the message.
        /// </summary>
        private FormatError Fail(string where, string? field, string message)
        {
            var at = field == null ? where : Join(where, field);
            return new FormatError(at.Length == 0 ? $"{source}: {message}" : $"{source}: {at}: {message}");
        }

        private static string Join(string where, string field) => where.Length == 0 ? field : where + " > " + field;
    }
}
