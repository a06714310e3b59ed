using System.Numerics;

namespace Huedasher.Engine;

/// <summary>Named sprite rectangles of one texture ("Atlases/ui" → content/Atlases/ui.json and ui.png).</summary>
public sealed class Atlas
{
    private readonly Dictionary<string, Sprite> sprites;
    private readonly string[] names;

    public Atlas(string path, string texture, string textureFile, IReadOnlyDictionary<string, Vector4> rects)
    {
        Path = path;
        Texture = texture;
        TextureFile = textureFile;
        sprites = new Dictionary<string, Sprite>(rects.Count, StringComparer.Ordinal);
        foreach (var (name, rect) in rects) sprites[name] = new Sprite(texture, rect, name);
        names = [.. sprites.Keys];
        Array.Sort(names, StringComparer.Ordinal);
    }

    /// <summary>Resource path of the atlas description.</summary>
    public string Path { get; }

    /// <summary>Resource path of the texture, without extension.</summary>
    public string Texture { get; }

    /// <summary>The PNG on disk.</summary>
    public string TextureFile { get; }

    /// <summary>Sprite names, sorted ordinally.</summary>
    public IReadOnlyList<string> SpriteNames => names;

    public Sprite? GetSprite(string name) => sprites.TryGetValue(name, out var s) ? s : null;

    public bool TryGetSprite(string name, out Sprite sprite) => sprites.TryGetValue(name, out sprite);
}
