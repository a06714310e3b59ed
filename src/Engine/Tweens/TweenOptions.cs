namespace Huedasher.Engine;

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start values.</summary>
    Restart,

    /// <summary>Plays the next loop backwards, so even loop counts end where they began.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last one ended (sequences treat this as Restart).</summary>
    Incremental,
}

/// <summary>How a tween follows the object it is linked to. A destroyed object always kills its tweens.</summary>
public enum LinkBehaviour
{
    /// <summary>Keeps playing while the object is inactive; killed when it is destroyed.</summary>
    KillOnDestroy,

    /// <summary>Holds still while the object is inactive in the hierarchy; killed when it is destroyed.</summary>
    PauseWhileInactive,
}
