/*
 * Turns a game object tree into template JSON by capturing it as a Template and walking its nodes
 * recursively. WriteNode puts out a node's own keys, then its transform, components and children,
 * while TemplateValues formats the values. All methods append to one StringBuilder, so the order
 * of calls is the order of the text, and each ObjectWriter.Key must be followed by one value
 * before the next Key or End.
 */
using System.Numerics;
using System.Text;

namespace Huedasher.Engine;

/// <summary>
/// Writes templates in the format <see cref="TemplateReader"/> reads. Output is stable: fixed member
/// order, invariant shortest round-trip numbers, 2-space indent, "\n" line ends and a final newline, and
/// anything equal to its default left out, so the same tree always gives the same bytes.
/// </summary>
public static class TemplateWriter
{
    public static string ToJson(GameObject root) => ToJson(Template.Capture(root));

    public static string ToJson(Template template)
    {
        var sb = new StringBuilder(1024);
        WriteNode(sb, template.Root, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    public static void WriteFile(GameObject root, string filePath) => WriteFile(Template.Capture(root), filePath);

    /// <summary>Writes through a temporary file and a rename, so a reader never sees half a file.</summary>
    public static void WriteFile(Template template, string filePath)
    {
        // The whole text is built before the disk is touched, so a failure while formatting leaves
        // the existing file alone. GetBytes adds no byte order mark.
        var bytes = Encoding.UTF8.GetBytes(ToJson(template));
        var full = Path.GetFullPath(filePath);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Placed beside the target so that the move is a rename within one directory rather than a
        // copy between volumes.
        var tmp = full + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // Passing true pushes the data through the system's buffers to the disk before the
                // rename makes it visible. The using block must also close the handle before the
                // move.
                fs.Flush(true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            // A failed cleanup is swallowed so that the rethrow reports the error that stopped the
            // write.
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private static void WriteNode(StringBuilder sb, TemplateNode node, int depth)
    {
        var w = new ObjectWriter(sb, depth);
        w.Key("name"); TemplateValues.AppendString(sb, node.Name);
        if (node.Tag != GameObject.Untagged) { w.Key("tag"); TemplateValues.AppendString(sb, node.Tag); }
        if (node.Layer != 0)
        {
            w.Key("layer");
            // A layer without a name is written as its bare number.
            var layerName = Layers.LayerToName(node.Layer);
            if (layerName != null) TemplateValues.AppendString(sb, layerName);
            else sb.Append(node.Layer);
        }
        if (!node.Active) { w.Key("active"); sb.Append("false"); }
        // ObjectWriter is a mutable struct; ref makes the key added in there count on this writer
        // and not on a copy.
        WriteTransform(sb, node, ref w, depth);

        if (node.Components.Count > 0)
        {
            w.Key("components");
            WriteArray(sb, node.Components, depth, WriteComponent);
        }
        if (node.Children.Count > 0)
        {
            w.Key("children");
            WriteArray(sb, node.Children, depth, WriteNode);
        }
        w.End();
    }

    private static void WriteTransform(StringBuilder sb, TemplateNode node, ref ObjectWriter parent, int depth)
    {
        bool hasPos = node.Position != Vector3.Zero;
        // Tests the rounded angles that would be written, not the quaternion, so a turn of 0.00001
        // degrees or an all-zero quaternion counts as no rotation.
        var euler = TemplateValues.StableEuler(node.Rotation);
        bool hasRot = euler != Vector3.Zero;
        bool hasScale = node.Scale != Vector3.One;
        // Has to come before parent.Key, which would otherwise leave a key with no value.
        if (!hasPos && !hasRot && !hasScale) return;
        parent.Key("transform");
        var w = new ObjectWriter(sb, depth + 1);
        if (hasPos) { w.Key("position"); TemplateValues.AppendFloats(sb, node.Position.X, node.Position.Y, node.Position.Z); }
        if (hasRot) { w.Key("rotation"); TemplateValues.AppendFloats(sb, euler.X, euler.Y, euler.Z); }
        if (hasScale) { w.Key("scale"); TemplateValues.AppendFloats(sb, node.Scale.X, node.Scale.Y, node.Scale.Z); }
        w.End();
    }

    /// <summary>One item per line, each indented one step deeper than the key that holds the array.</summary>
    private static void WriteArray<T>(StringBuilder sb, IReadOnlyList<T> items, int depth, Action<StringBuilder, T, int> write)
    {
        // Callers skip empty lists. With depth 0 the key sits at 2 spaces, the items at 4 and the
        // closing bracket at 2.
        sb.Append('[');
        for (int i = 0; i < items.Count; i++)
        {
            sb.Append(i == 0 ? "\n" : ",\n");
            Indent(sb, depth + 2);
            write(sb, items[i], depth + 2);
        }
        sb.Append('\n');
        Indent(sb, depth + 1);
        sb.Append(']');
    }

    private static void WriteComponent(StringBuilder sb, TemplateComponent comp, int depth)
    {
        var w = new ObjectWriter(sb, depth);
        w.Key("type"); TemplateValues.AppendString(sb, comp.Type.Name);
        if (!comp.Enabled) { w.Key("enabled"); sb.Append("false"); }
        var defaults = TemplateMember.DefaultsFor(comp.Type);
        foreach (var v in comp.Values)
        {
            // Comparing text instead of values makes sequences match by content and NaN match NaN.
            // The defaults are looked up by the member's index, so both must come from the same
            // component type.
            var text = TemplateValues.Format(v.Value, v.Member.ValueType);
            if (text == defaults[v.Member.Index]) continue;
            w.Key(v.Member.Name);
            sb.Append(text);
        }
        w.End();
    }

    private static void Indent(StringBuilder sb, int depth) => sb.Append(' ', depth * 2);

    /// <summary>Writes "{", then each key on its own line, then the closing "}" at the right depth.</summary>
    private struct ObjectWriter
    {
        private readonly StringBuilder sb;
        private readonly int depth;
        private bool any;

        public ObjectWriter(StringBuilder sb, int depth)
        {
            this.sb = sb;
            this.depth = depth;
            any = false;
            sb.Append('{');
        }

        public void Key(string name)
        {
            // The comma goes before every key but the first, so no trailing comma can appear.
            sb.Append(any ? ",\n" : "\n");
            any = true;
            Indent(sb, depth + 1);
            TemplateValues.AppendString(sb, name);
            sb.Append(": ");
        }

        public readonly void End()
        {
            // An object without keys stays "{}" on one line.
            if (any) { sb.Append('\n'); Indent(sb, depth); }
            sb.Append('}');
        }
    }
}
