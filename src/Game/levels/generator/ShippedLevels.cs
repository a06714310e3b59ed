using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The numbered and bonus levels the game ships, as the generator builds them from one fixed seed. Level 1
/// to <see cref="FirstGenerated"/> - 1 are hand-made (a gentler start); the rest take the generator's
/// parameters for their own level number, so the difficulty rises with it. Rebuilding overwrites exactly
/// these files and always gives the same bytes.
/// </summary>
public static class ShippedLevels
{
    public const int Seed = 2060;
    public const int FirstGenerated = 6;
    public const int LevelCount = 60;

    /// <summary>Bonus levels 1 and 2 are hand-made; the ones from here on are generated.</summary>
    public const int FirstGeneratedBonus = 3;
    public const int BonusCount = 3;

    /// <summary>Bonus levels are composed with this level number's parameters (6 modules, boosts in range).</summary>
    public const int BonusLevelNumber = 15;

    /// <summary>A generated bonus level is drawn again until it holds this many boost modules.</summary>
    public const int BonusBoosts = 2;

    private const int BonusAttempts = 200;

    public static string LevelPath(int n) => LevelManager.LevelPathPrefix + n;

    public static string BonusPath(int n) => LevelManager.BonusLevelPathPrefix + n;

    /// <summary>Rebuilds the generated shipped levels with <paramref name="tool"/>; its own settings are restored after.</summary>
    public static void Build(SavePrefab tool)
    {
        var (folder, start, max, colour) = (tool.prefabsPathF, tool.levelStartNum, tool.maxLevelIndex, tool.lastColor);
        tool.Scene.Random.Reseed(Seed);
        tool.lastColor = "r";
        tool.prefabsPathF = LevelManager.LevelPathPrefix[..(LevelManager.LevelPathPrefix.LastIndexOf('/') + 1)];
        tool.levelRootPrefix = "Level";
        tool.levelStartNum = FirstGenerated;
        tool.maxLevelIndex = LevelCount;
        tool.BuildBatch();

        tool.savedLevelType = LevelType.reward;
        for (int b = FirstGeneratedBonus; b <= BonusCount; b++)
        {
            tool.saveAs = BonusPath(b);
            for (int attempt = 0; attempt < BonusAttempts; attempt++)
            {
                tool.levelStartNum = BonusLevelNumber;
                tool.BuildOne();
                if (Boosts(tool) >= BonusBoosts) break;
            }
        }
        tool.saveAs = null;
        tool.levelRootPrefix = "level";
        tool.savedLevelType = LevelType.normal;
        (tool.prefabsPathF, tool.levelStartNum, tool.maxLevelIndex, tool.lastColor) = (folder, start, max, colour);
    }

    private static int Boosts(SavePrefab tool)
    {
        int boosts = 0;
        foreach (var m in tool.placedModules)
            if (m.Name.Split('_') is { Length: > 1 } f && f[1] == "b") boosts++;
        return boosts;
    }
}
