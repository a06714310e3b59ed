using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// A parsed object template: an immutable tree of nodes whose component types and member values are
/// already resolved and checked, so instantiating it cannot fail on content.
/// </summary>
public sealed class Template
{
    public Template(string source, TemplateNode root)
    {
        Source = source;
        Root = root;
    }

    /// <summary>Where it came from, for messages (usually the file name).</summary>
    public string Source { get; }

    public TemplateNode Root { get; }

    public string Name => Root.Name;

    /// <summary>Takes a snapshot of a live object tree (local transforms, components, values).</summary>
    public static Template Capture(GameObject root, string? source = null) => new(source ?? root.Name, CaptureNode(root));

    private static TemplateNode CaptureNode(GameObject go)
    {
        var comps = new List<TemplateComponent>(go.ComponentCount);
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            var members = TemplateMember.For(type);
            var values = new TemplateValue[members.Count];
            for (int m = 0; m < members.Count; m++)
                values[m] = new TemplateValue(members[m], TemplateValues.Capture(members[m].GetValue(c), members[m].ValueType));
            comps.Add(new TemplateComponent(type, c.Enabled, values));
        }
        var children = new List<TemplateNode>(go.Transform.ChildCount);
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            if (!child.IsDestroyed) children.Add(CaptureNode(child));
        }
        var t = go.Transform;
        return new TemplateNode(go.Name, go.Tag, go.Layer, go.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale,
            comps.ToArray(), children.ToArray());
    }
}

/// <summary>One object of a template.</summary>
public sealed record TemplateNode(
    string Name,
    string Tag,
    int Layer,
    bool Active,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Scale,
    IReadOnlyList<TemplateComponent> Components,
    IReadOnlyList<TemplateNode> Children);

/// <summary>A component of a template node with the member values the template sets (in member order).</summary>
public sealed record TemplateComponent(Type Type, bool Enabled, IReadOnlyList<TemplateValue> Values);

/// <summary>A member and its value; sequences are held as arrays and copied on every assignment.</summary>
public readonly record struct TemplateValue(TemplateMember Member, object? Value);
