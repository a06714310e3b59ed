namespace Huedasher.Game;

/// <summary>Whether the runner is on the ground, in the air or dead.</summary>
public enum PlayerStatus
{
    RUN_STATUS = 0,
    SUSPEND_STATUS = 1,
    DIED_STATUS = 2,
}

/// <summary>Progress of the automatic jumps; no third jump before landing.</summary>
public enum JumpStatus
{
    NONE_STATUS = 0,
    JUMP_ONE = 1,
    JUMP_TWO = 2,
}

/// <summary>Normal speed, boosted by a pickup, or easing back down after a boost.</summary>
public enum SpeedStatus
{
    NONE_STATUS = 0,
    ACCESS_STATUS = 1,
    SLOW_STATUS = 2,
}

/// <summary>Scene names the run relies on; templates carry the same strings.</summary>
public static class TagsAndLayers
{
    public const string PLAYER = "Player";
    public const string TERRAIN = "Terrain";
    public const string ROTATE_BOARD = "RotateBoard";
    public const string DIAMOND = "Diamond";

    public const int TerrainLayer = 8;
    public const int DiamondLayer = 9;

    private static int registered;

    /// <summary>Names the game's physics layers; safe to call from every scene set-up.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        Huedasher.Engine.Layers.Register(TerrainLayer, TERRAIN);
        Huedasher.Engine.Layers.Register(DiamondLayer, DIAMOND);
    }
}
