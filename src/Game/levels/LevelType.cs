namespace Huedasher.Game;

/// <summary>A level of the numbered sequence, or a bonus level that pays more and does not advance it.</summary>
public enum LevelType
{
    normal = 0,
    reward = 1,
}
