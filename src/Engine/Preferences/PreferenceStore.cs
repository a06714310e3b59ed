namespace Huedasher.Engine;

/// <summary>Typed key-value store of the player's data. (Filled in by the preferences module.)</summary>
public sealed class PreferenceStore
{
    public PreferenceStore(string? dataDirectory, Log log)
    {
        DataDirectory = dataDirectory;
        Log = log;
    }

    public string? DataDirectory { get; }
    public Log Log { get; }

    /// <summary>Writes pending changes; called at the end of each frame and at exit.</summary>
    public void Flush() { }
}
