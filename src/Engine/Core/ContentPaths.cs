namespace Huedasher.Engine;

/// <summary>Locates the shipped content folder and the player's data folder.</summary>
public static class ContentPaths
{
    /// <summary>Marker file that identifies the content folder.</summary>
    public const string Marker = "content.json";

    /// <summary>
    /// The "content" folder: beside the executable when installed, else the nearest one walking up from
    /// the executable (a source checkout), else from the working directory.
    /// </summary>
    public static string? FindContentRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, Marker))) return candidate;
            }
        }
        return null;
    }

    /// <summary>
    /// $XDG_DATA_HOME/huedasher, else ~/.local/share/huedasher; null with the reason when there is no home
    /// folder to put it in. Never a shared folder such as the temp directory, where one player's saves
    /// would be another's.
    /// </summary>
    public static string? DefaultDataDirectory(out string problem)
    {
        problem = "";
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "huedasher");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) problem = "there is no home folder (HOME is not set)";
        else if (!Directory.Exists(home)) problem = $"the home folder '{home}' does not exist";
        else return Path.Combine(home, ".local", "share", "huedasher");
        return null;
    }
}
