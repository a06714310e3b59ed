using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// A class of the app's native shell as the bridge reaches it: construct by class name, static and instance
/// methods called with an array of boxed arguments, static fields read by name. On the desktop the classes
/// are local ones, registered by their native names in <see cref="NativeClasses"/>.
/// </summary>
public interface INativeClass
{
    string Name { get; }

    /// <summary>A new instance; throws when the arguments do not fit.</summary>
    object Construct(object?[] args);

    /// <summary>False when the class has no static method of that name.</summary>
    bool CallStatic(string method, object?[] args);

    /// <summary>False when the instance has no method of that name.</summary>
    bool Call(object instance, string method, object?[] args);

    /// <summary>False when the class has no static field of that name.</summary>
    bool TryGetStatic(string field, out object? value);
}

/// <summary>The native classes the desktop build provides, by their native class names.</summary>
public static class NativeClasses
{
    private static readonly Dictionary<string, INativeClass> classes = new(StringComparer.Ordinal);

    static NativeClasses()
    {
        Register(new TalkingDataClass());
        Register(new HostPlayerClass());
        Register(new HostActivityClass());
    }

    public static void Register(INativeClass nativeClass) => classes[nativeClass.Name] = nativeClass;

    public static INativeClass? Find(string name) => classes.TryGetValue(name, out var c) ? c : null;
}

/// <summary>
/// Handle on a native class or one of its instances. Every failing call (unknown class or method, arguments
/// of the wrong kind, an error inside the call) is logged by the bridge as an error and goes no further.
/// </summary>
public sealed class NativeObject
{
    private readonly INativeClass nativeClass;
    private readonly object? instance;

    private NativeObject(INativeClass nativeClass, object? instance)
    {
        this.nativeClass = nativeClass;
        this.instance = instance;
    }

    public string ClassName => nativeClass.Name;

    /// <summary>The local object behind an instance handle (null for a class handle).</summary>
    public object? Instance => instance;

    /// <summary>Constructs an instance of the named class; null, logged, when there is none or it fails.</summary>
    public static NativeObject? Create(string className, params object?[] args)
    {
        var c = Lookup(className);
        if (c == null) return null;
        try
        {
            return new NativeObject(c, c.Construct(args));
        }
        catch (Exception e)
        {
            Fault($"cannot construct '{className}': {e.Message}");
            return null;
        }
    }

    /// <summary>A handle on the class itself, for its static members; null, logged, when there is none.</summary>
    public static NativeObject? ForClass(string className)
    {
        var c = Lookup(className);
        return c == null ? null : new NativeObject(c, null);
    }

    /// <summary>Wraps a local object as an instance of a registered class (what a static field hands out).</summary>
    public static NativeObject Wrap(INativeClass nativeClass, object instance) => new(nativeClass, instance);

    public void CallStatic(string method, params object?[] args) =>
        Run(method, args, static (self, m, a) => self.nativeClass.CallStatic(m, a));

    public void Call(string method, params object?[] args)
    {
        if (instance == null)
        {
            Fault($"'{ClassName}.{method}' needs an instance");
            return;
        }
        Run(method, args, static (self, m, a) => self.nativeClass.Call(self.instance!, m, a));
    }

    /// <summary>The static field's value, or the type's default (logged) when it is missing or of another type.</summary>
    public T? GetStatic<T>(string field)
    {
        try
        {
            if (!nativeClass.TryGetStatic(field, out var value))
            {
                Fault($"'{ClassName}' has no static field '{field}'");
                return default;
            }
            if (value is T typed) return typed;
            if (value != null) Fault($"'{ClassName}.{field}' is not a {typeof(T).Name}");
            return default;
        }
        catch (Exception e)
        {
            Fault($"reading '{ClassName}.{field}' failed: {e.Message}");
            return default;
        }
    }

    private void Run(string method, object?[] args, Func<NativeObject, string, object?[], bool> call)
    {
        try
        {
            if (!call(this, method, args)) Fault($"'{ClassName}' has no method '{method}'");
        }
        catch (Exception e)
        {
            Fault($"'{ClassName}.{method}' failed: {e.Message}");
        }
    }

    private static INativeClass? Lookup(string className)
    {
        var c = NativeClasses.Find(className);
        if (c == null) Fault($"no native class '{className}'");
        return c;
    }

    private static void Fault(string message)
    {
        if (GameContext.HasScene) GameContext.Scene.Log.Error("Native bridge: " + message);
    }
}
