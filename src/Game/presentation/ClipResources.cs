using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Reads animation clips shipped as JSON ("Animations/DiamondSpin"); the render world caches them per path.</summary>
public static class ClipResources
{
    public static AnimationClip? Load(ResourceStore resources, string path)
    {
        if (!resources.Exists(path, ".json"))
        {
            resources.Log.Error(Util.MissingResourceMessage + path);
            return null;
        }
        var file = Path.Combine(resources.ContentRoot, path.Replace('/', Path.DirectorySeparatorChar) + ".json");
        try
        {
            return AnimationClip.FromJson(File.ReadAllText(file));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            resources.Log.Error($"Animation clip '{path}.json': {e.Message}");
            return null;
        }
    }
}
