using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Yields the app's running native activity. The first one in the scene stays the instance.</summary>
public class AndroidNativeUtils : Component
{
    /// <summary>The engine's player class, whose static field holds the running activity.</summary>
    public const string PlayerClassName = HostPlayerClass.ClassName;

    public static AndroidNativeUtils? Instance { get; private set; }

    protected override void Awake()
    {
        // A leftover of an earlier scene does not count as the first.
        if (Instance == null || Instance.IsDestroyed || Instance.Scene != Scene) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Handle on the engine's player class; null when it cannot be had.</summary>
    public NativeObject? MainActivity
    {
        get
        {
            try { return NativeObject.ForClass(PlayerClassName); }
            catch (Exception) { return null; }
        }
    }

    /// <summary>The running activity; null when any step fails.</summary>
    public NativeObject? currentActivity
    {
        get
        {
            try { return MainActivity?.GetStatic<NativeObject>("currentActivity"); }
            catch (Exception) { return null; }
        }
    }
}
