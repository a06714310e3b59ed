/*
 * Loads a clip by checking that the JSON exists, reading its text and parsing it; a failure at any
 * of these steps yields null, so callers must cope with having no clip.
 */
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
        var json = resources.ReadJsonText(path);
        if (json == null) return null;
        try
        {
            // Only the four exception types below count as a bad clip and become null; any other
            // exception still reaches the caller.
            return AnimationClip.FromJson(json);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            resources.Log.Error($"Animation clip '{path}.json': {LogText.Clip(e.Message, 200)}");
            return null;
        }
    }
}
