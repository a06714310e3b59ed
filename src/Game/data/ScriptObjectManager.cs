using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Cache of data assets by name, loaded from "ScriptObjects/" + name. A name is looked up once:
/// whatever the load gave, an asset or nothing, is remembered. The cache belongs to the running scene's
/// resources and is emptied when another scene takes over (one scene runs at a time; tests build many).
/// </summary>
public sealed class ScriptObjectManager
{
    public const string Folder = "ScriptObjects/";

    private static ScriptObjectManager? _instance;

    private readonly Dictionary<string, object?> scriptObjectDic = new(StringComparer.Ordinal);

    static ScriptObjectManager()
    {
        GameContext.SceneChanged += static _ => _instance?.scriptObjectDic.Clear();
    }

    private ScriptObjectManager()
    {
    }

    public static ScriptObjectManager Instance => _instance ??= new ScriptObjectManager();

    /// <summary>The data asset named <paramref name="_name"/>, or null when it is missing, unreadable or of another type.</summary>
    public T? GetScriptObjectByName<T>(string _name) where T : class
    {
        if (!GameContext.HasScene) return null;
        if (!scriptObjectDic.TryGetValue(_name, out var cached))
        {
            cached = GameContext.Scene.Resources.Load<T>(Folder + _name);
            scriptObjectDic[_name] = cached;
        }
        if (cached == null || cached is T) return (T?)cached;
        GameContext.Scene.Log.Error($"Data asset '{_name}' was loaded as {cached.GetType().Name}, not {typeof(T).Name}.");
        return null;
    }
}
