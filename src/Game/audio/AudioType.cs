namespace Huedasher.Game;

/// <summary>One-shot pooled sounds, or named looping sounds keyed by parent and clip.</summary>
public enum AudioType
{
    Variable = 0,
    UnVariable = 1,
}
