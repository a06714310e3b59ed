using System.Collections.Concurrent;
using System.Reflection;

namespace Huedasher.Engine;

/// <summary>
/// One component field or property that templates carry. Members come base class first, then in
/// declaration order, so written files keep a fixed member order.
/// </summary>
public sealed class TemplateMember
{
    private static readonly ConcurrentDictionary<Type, TemplateMember[]> Cache = new();
    private static readonly ConcurrentDictionary<Type, string?[]> DefaultTexts = new();

    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private TemplateMember(FieldInfo? field, PropertyInfo? property, Type valueType)
    {
        this.field = field;
        this.property = property;
        ValueType = valueType;
        Name = field?.Name ?? property!.Name;
    }

    /// <summary>The C# member name, as written in templates.</summary>
    public string Name { get; }

    public Type ValueType { get; }

    /// <summary>Position in <see cref="For"/>'s list.</summary>
    public int Index { get; private set; }

    public object? GetValue(Component component) =>
        field != null ? field.GetValue(component) : property!.GetValue(component);

    /// <summary>Assigns a template value; arrays and lists are copied so instances never share them.</summary>
    public void SetValue(Component component, object? value)
    {
        var v = TemplateValues.CopyForAssign(value, ValueType);
        if (field != null) field.SetValue(component, v);
        else property!.SetValue(component, v);
    }

    /// <summary>The template members of a component class.</summary>
    public static IReadOnlyList<TemplateMember> For(Type componentType) => Cache.GetOrAdd(componentType, Discover);

    public static TemplateMember? Find(Type componentType, string name)
    {
        foreach (var m in Cache.GetOrAdd(componentType, Discover))
            if (m.Name == name) return m;
        return null;
    }

    /// <summary>
    /// Written text of each member's value on a freshly constructed instance, so writers can leave out
    /// what a reader would get anyway. Null where the default could not be read.
    /// </summary>
    internal static string?[] DefaultsFor(Type componentType) => DefaultTexts.GetOrAdd(componentType, ComputeDefaults);

    private static string?[] ComputeDefaults(Type type)
    {
        var members = For(type);
        var texts = new string?[members.Count];
        Component? fresh;
        try { fresh = Activator.CreateInstance(type) as Component; }
        catch (Exception) { fresh = null; }
        if (fresh == null) return texts;
        for (int i = 0; i < members.Count; i++)
        {
            // A getter may lean on the (missing) scene object; such a member is simply always written.
            try { texts[i] = TemplateValues.Format(members[i].GetValue(fresh), members[i].ValueType); }
            catch (Exception) { texts[i] = null; }
        }
        return texts;
    }

    private static TemplateMember[] Discover(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var list = new List<TemplateMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Most derived first into "seen" so a member hidden with 'new' keeps the derived one.
        var byLevel = new List<List<(int token, TemplateMember member)>>();
        for (int level = chain.Count - 1; level >= 0; level--)
        {
            var t = chain[level];
            var found = new List<(int, TemplateMember)>();
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsDefined(typeof(TemplateIgnoreAttribute), true)) continue;
                if (!TemplateValues.IsSupported(f.FieldType) || !seen.Add(f.Name)) continue;
                found.Add((f.MetadataToken, new TemplateMember(f, null, f.FieldType)));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length != 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
                if (p.IsDefined(typeof(TemplateIgnoreAttribute), true)) continue;
                if (!TemplateValues.IsSupported(p.PropertyType) || !seen.Add(p.Name)) continue;
                found.Add((p.MetadataToken, new TemplateMember(null, p, p.PropertyType)));
            }
            found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
            byLevel.Add(found);
        }
        byLevel.Reverse();
        foreach (var level in byLevel)
            foreach (var (_, m) in level) list.Add(m);
        for (int i = 0; i < list.Count; i++) list[i].Index = i;
        return list.ToArray();
    }
}
