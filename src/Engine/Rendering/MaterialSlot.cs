namespace Huedasher.Engine;

/// <summary>
/// A material given directly or by resource path. The path is resolved lazily through the scene's
/// <see cref="RenderWorld.MaterialResolver"/>, so templates can name materials before the store is wired.
/// </summary>
internal struct MaterialSlot
{
    private string? path;
    private Material? material;
    private bool fromPath;

    public string? Path
    {
        readonly get => path;
        set
        {
            if (path == value) return;
            path = value;
            // A material that came from the old path no longer applies; one set by hand stays.
            if (fromPath) { material = null; fromPath = false; }
        }
    }

    public Material? Material
    {
        readonly get => material;
        set { material = value; fromPath = false; }
    }

    public Material? Get(RenderWorld world)
    {
        if (material != null || string.IsNullOrEmpty(path)) return material;
        var m = world.ResolveMaterial(path);
        if (m != null) { material = m; fromPath = true; }
        return m;
    }
}
