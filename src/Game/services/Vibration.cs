namespace Huedasher.Game;

/// <summary>
/// Desktop stand-in for the handset's vibrator: a vibration becomes a short camera shake
/// (<see cref="CameraShake"/>, which the game scene plugs in as <see cref="Feedback"/>). The player's
/// vibration switch is honoured: the game scene points <see cref="IsSwitchedOff"/> at
/// <see cref="UserDataManager.IsCloseShake"/>. Requests are counted.
/// </summary>
public static class Vibration
{
    public static int RequestCount { get; private set; }

    /// <summary>Raised for each vibration that should be felt.</summary>
    public static event Action? Vibrated;

    /// <summary>Reads the player's switch, at every request; outside a game scene vibration is on.</summary>
    public static Func<bool> IsSwitchedOff { get; set; } = static () => false;

    /// <summary>What the running scene shows for a vibration; one at a time, replaced with the scene.</summary>
    public static Action? Feedback { get; set; }

    public static void Request()
    {
        if (IsSwitchedOff()) return;
        RequestCount++;
        Feedback?.Invoke();
        Vibrated?.Invoke();
    }
}
