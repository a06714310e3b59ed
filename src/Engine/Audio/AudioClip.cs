namespace Huedasher.Engine;

/// <summary>A sound loaded from content ("Voices/changeColor" → content/Voices/changeColor.wav).</summary>
public sealed class AudioClip
{
    public AudioClip(string path, string filePath, float length)
    {
        Path = path;
        FilePath = filePath;
        Length = length;
    }

    /// <summary>Resource path, e.g. "Voices/changeColor".</summary>
    public string Path { get; }

    /// <summary>File on disk the host streams or loads.</summary>
    public string FilePath { get; }

    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>Length in seconds.</summary>
    public float Length { get; }
}
