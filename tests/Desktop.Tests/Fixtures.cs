namespace Huedasher.Desktop.Tests;

/// <summary>The game tests' fixture levels, found upward from this assembly's folder.</summary>
public static class Fixtures
{
    public static string Level(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "tests", "Game.Tests", "Fixtures", name + ".json");
            if (File.Exists(file)) return file;
        }
        throw new FileNotFoundException("fixture level not found: " + name);
    }
}
