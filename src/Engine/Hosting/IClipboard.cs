namespace Huedasher.Engine;

/// <summary>The system clipboard as the game sees it; the window host gives the real one.</summary>
public interface IClipboard
{
    /// <summary>Replaces the clipboard's text; false when the host could not take it.</summary>
    bool SetText(string text);
}

/// <summary>A clipboard of this process only (headless runs and tests): it keeps what was put on it.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    /// <summary>How often text was put on it.</summary>
    public int SetCount { get; private set; }

    public bool SetText(string text)
    {
        Text = text;
        SetCount++;
        return true;
    }
}
