using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Sprite atlases by name ("Atlases/" + name), loaded once; a missing atlas is tried again next time.</summary>
public sealed class AtlasManager
{
    private static AtlasManager? _instance;

    public readonly Dictionary<string, Atlas> atlasDic = new(StringComparer.Ordinal);

    static AtlasManager()
    {
        // Atlases belong to the scene's resource store; a new scene starts a new cache.
        GameContext.SceneChanged += static _ => _instance?.atlasDic.Clear();
    }

    public static AtlasManager Instance => _instance ??= new AtlasManager();

    public Sprite? GetSpriteByName(string atlasName, string spriteName)
    {
        if (!atlasDic.TryGetValue(atlasName, out var atlas))
        {
            var loaded = GameContext.Scene.Resources.LoadAtlas("Atlases/" + atlasName);
            if (loaded == null) return null;
            atlasDic[atlasName] = atlas = loaded;
        }
        return atlas.GetSprite(spriteName);
    }
}
