using System.Reflection;

namespace Huedasher.Engine;

/// <summary>
/// Maps the type names written in templates to component classes. Names are simple class names, so two
/// registered classes may not share one; the engine's own components are registered from the start.
/// </summary>
public sealed class ComponentRegistry
{
    // Every scene makes a registry; scan the engine once per process.
    private static readonly Lazy<Type[]> EngineTypes = new(() => Usable(typeof(Component).Assembly));

    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public ComponentRegistry()
    {
        foreach (var t in EngineTypes.Value) Add(t);
    }

    /// <summary>Number of registered component types.</summary>
    public int Count
    {
        get { lock (gate) return types.Count; }
    }

    /// <summary>Registers one concrete component class; registering it again is harmless.</summary>
    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsUsable(type))
            throw new ArgumentException($"'{type.FullName}' is not a concrete component class with a public parameterless constructor.", nameof(type));
        lock (gate) Add(type);
    }

    /// <summary>Registers every concrete public component class of an assembly by its simple name.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var found = Usable(assembly);
        lock (gate)
        {
            foreach (var t in found) Add(t);
        }
    }

    private static Type[] Usable(Assembly assembly) => Array.FindAll(assembly.GetExportedTypes(), IsUsable);

    public bool TryResolve(string name, out Type type)
    {
        lock (gate)
        {
            if (types.TryGetValue(name, out var found)) { type = found; return true; }
        }
        type = null!;
        return false;
    }

    private void Add(Type type)
    {
        if (types.TryGetValue(type.Name, out var existing))
        {
            if (existing == type) return;
            throw new InvalidOperationException(
                $"Component name '{type.Name}' is taken by both '{existing.FullName}' ({existing.Assembly.GetName().Name}) " +
                $"and '{type.FullName}' ({type.Assembly.GetName().Name}); templates could not tell them apart.");
        }
        types.Add(type.Name, type);
    }

    private static bool IsUsable(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && t.IsVisible
        && typeof(Component).IsAssignableFrom(t)
        && t.GetConstructor(Type.EmptyTypes) != null;
}
