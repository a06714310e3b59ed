/*
 * Turns the JSON files in the content folder into theory cases, one for each file, and loads each
 * in a fresh headless host. Files finds them, Templates and Materials cut the extension to get the
 * resource path the loader takes, and a load that returns null fails with the host's log as its
 * message.
 */
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>Every shipped template and material loads: bad content fails here, not in front of a player.</summary>
public class ContentTests
{
    /// <summary>
    /// Paths come back relative to the content root with forward slashes, so a case has the same
    /// name on every platform. A missing root throws once the result is enumerated; a missing
    /// folder gives no files.
    /// </summary>
    private static IEnumerable<string> Files(string folder, string pattern)
    {
        var root = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("content folder");
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories))
            yield return Path.GetRelativePath(root, f).Replace('\\', '/');
    }

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        // The resource path has no extension: "Levels/Level7.json" becomes "Levels/Level7".
        foreach (var folder in new[] { "Levels", "LevelByGenerated", "module", "Prefabs", "Effects", "UIPanel" })
            foreach (var f in Files(folder, "*.json")) data.Add(f[..^".json".Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_shipped_template_loads_and_builds(string path)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        GameContext.Use(host.Scene);
        // Registered before the load, so that the game's own component types are known when the
        // template is read and built.
        host.Scene.Resources.Components.RegisterAssembly(typeof(GameScene).Assembly);
        var template = host.Scene.Resources.LoadTemplate(path);
        Assert.True(template != null, string.Join("\n", host.Log.Entries.Select(e => e.Message)));
        Assert.NotNull(host.Scene.Instantiate(template!, null));
        // A template that loads and builds still fails here if an error naming its path was logged
        // on the way.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(path, StringComparison.Ordinal));
    }

    public static TheoryData<string> Materials()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "Materials", "Skybox" })
            foreach (var f in Files(folder, "*.json")) data.Add(f[..^".json".Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Materials))]
    public void Every_shipped_material_loads(string path)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        Assert.True(host.Scene.Resources.LoadMaterial(path) != null, string.Join("\n", host.Log.Entries.Select(e => e.Message)));
    }
}
