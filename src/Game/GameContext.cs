using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The scene the game is running in, for the static helpers and plain managers that have no component
/// of their own. Set once when a game scene is built; one game scene runs at a time.
/// </summary>
public static class GameContext
{
    private static Scene? scene;

    public static Scene Scene => scene ?? throw new InvalidOperationException("No game scene is running.");

    public static bool HasScene => scene != null;

    /// <summary>
    /// The device's local clock, read by whatever keeps dates across restarts (the shop's free-diamond
    /// cooldown). Tests move it; a new scene puts the real clock back.
    /// </summary>
    public static Func<DateTime> LocalNow { get; set; } = RealLocalNow;

    /// <summary>
    /// The same clock in universal time, which a change of time zone or daylight saving leaves alone. Tests
    /// that move the zone move <see cref="LocalNow"/> without it.
    /// </summary>
    public static Func<DateTime> UtcNow { get; set; } = RealUtcNow;

    private static DateTime RealLocalNow() => DateTime.Now;

    private static DateTime RealUtcNow() => DateTime.UtcNow;

    /// <summary>Makes <paramref name="current"/> the game's scene and names the game's physics layers.</summary>
    public static void Use(Scene current)
    {
        TagsAndLayers.Register();
        if (scene == current) return;
        scene = current;
        LocalNow = RealLocalNow;
        UtcNow = RealUtcNow;
        SceneChanged?.Invoke(current);
    }

    /// <summary>Lets process-wide managers drop state that belonged to the previous scene.</summary>
    public static event Action<Scene>? SceneChanged;
}
