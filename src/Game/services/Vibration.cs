namespace Huedasher.Game;

/// <summary>
/// Desktop stand-in for the handset's vibrator. Requests are counted; the window host turns them into a
/// short camera shake. The player's vibration switch is honoured once settings exist.
/// </summary>
public static class Vibration
{
    public static int RequestCount { get; private set; }

    /// <summary>Raised for each vibration that should be felt.</summary>
    public static event Action? Vibrated;

    /// <summary>Reads the player's switch; until settings exist vibration is on.</summary>
    public static Func<bool> IsSwitchedOff { get; set; } = static () => false;

    public static void Request()
    {
        if (IsSwitchedOff()) return;
        RequestCount++;
        Vibrated?.Invoke();
    }
}
