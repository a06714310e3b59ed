using System.Text.RegularExpressions;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The generated numbered and bonus levels are exactly what `--tool levels` rebuilds from the fixed seed.</summary>
public class ShippedLevelsTests
{
    private static string Shipped(string resource) => Path.Combine(ContentPaths.FindContentRoot()!, resource + ".json");

    [Fact]
    public void The_generated_shipped_levels_are_what_the_fixed_seed_builds_byte_for_byte()
    {
        // Another seed on the host: the rebuild must not depend on it.
        using var kit = new GeneratorKit(seed: 99);
        Directory.CreateDirectory(Path.Combine(kit.ContentRoot, "Levels"));
        ShippedLevels.Build(kit.Tool);

        var built = new List<string>();
        for (int n = ShippedLevels.FirstGenerated; n <= ShippedLevels.LevelCount; n++) built.Add(ShippedLevels.LevelPath(n));
        for (int n = ShippedLevels.FirstGeneratedBonus; n <= ShippedLevels.BonusCount; n++) built.Add(ShippedLevels.BonusPath(n));
        foreach (var resource in built)
        {
            var file = Path.Combine(kit.ContentRoot, resource + ".json");
            Assert.True(File.Exists(file), resource + " was not built");
            Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(Shipped(resource))), resource + " differs from its seed's build");
        }
        // Only those: the hand-made levels stay untouched.
        Assert.Equal(built.Count, Directory.GetFiles(Path.Combine(kit.ContentRoot, "Levels")).Length);
        // The tool's own batch settings come back.
        Assert.Equal("LevelByGenerated/", kit.Tool.prefabsPathF);
        Assert.Null(kit.Tool.saveAs);
    }

    [Fact]
    public void A_generated_bonus_level_is_a_reward_level_with_boosts()
    {
        var text = File.ReadAllText(Shipped(ShippedLevels.BonusPath(ShippedLevels.BonusCount)));
        Assert.Contains("\"reward\"", text);
        Assert.True(Regex.Count(text, "\"name\":\\s*\"\\d+_b_") >= ShippedLevels.BonusBoosts, "too few boost modules");
    }
}
