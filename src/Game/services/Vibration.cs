namespace Huedasher.Game;

/// <summary>
/// Desktop stand-in for the handset's vibrator. Requests are counted; the window host turns them into a
/// short camera shake. The player's vibration switch is honoured: the game scene points
/// <see cref="IsSwitchedOff"/> at <see cref="UserDataManager.IsCloseShake"/>.
/// </summary>
public static class Vibration
{
    public static int RequestCount { get; private set; }

    /// <summary>Raised for each vibration that should be felt.</summary>
    public static event Action? Vibrated;

    /// <summary>Reads the player's switch, at every request; outside a game scene vibration is on.</summary>
    public static Func<bool> IsSwitchedOff { get; set; } = static () => false;

    public static void Request()
    {
        if (IsSwitchedOff()) return;
        RequestCount++;
        Vibrated?.Invoke();
    }
}
