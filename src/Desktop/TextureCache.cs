using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// Textures by resource path ("Atlases/ui" → content/Atlases/ui.png), loaded once with bilinear filtering.
/// A missing file is logged once and then answered with an empty texture (id 0) without retrying.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly string contentRoot;
    private readonly Log log;
    private readonly Dictionary<string, Texture2D> byPath = new(StringComparer.Ordinal);
    private readonly List<Texture2D> loadOrder = new();

    public TextureCache(string contentRoot, Log log)
    {
        this.contentRoot = contentRoot;
        this.log = log;
    }

    public int Count => loadOrder.Count;

    public Texture2D Get(string resourcePath)
    {
        if (byPath.TryGetValue(resourcePath, out var cached)) return cached;
        var file = Path.Combine(contentRoot, resourcePath + ".png");
        Texture2D texture = default;
        // raylib reads the whole file and would wait for ever on a pipe.
        var problem = GuardedFile.Problem(file, GuardedFile.ContentLimit);
        if (problem == null)
        {
            texture = Raylib.LoadTexture(file);
            if (texture.Id != 0)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                loadOrder.Add(texture);
            }
            else log.Error($"Texture '{resourcePath}' could not be loaded from {file}");
        }
        else log.Warning($"Texture '{resourcePath}' not loaded: {file}: {problem}");
        byPath[resourcePath] = texture;
        return texture;
    }

    public void Dispose()
    {
        for (int i = loadOrder.Count - 1; i >= 0; i--) Raylib.UnloadTexture(loadOrder[i]);
        loadOrder.Clear();
        byPath.Clear();
    }
}
