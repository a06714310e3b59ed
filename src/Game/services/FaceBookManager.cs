using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Social-network bridge: starts the app-event reporting at creation and reports the app's activation.</summary>
public class FaceBookManager : Component
{
    public static FaceBookManager? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        InitFaceBook();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void InitFaceBook()
    {
        if (SocialPlatform.IsInitialized) SocialPlatform.ActivateApp();
        else SocialPlatform.Init(InitCallback);
    }

    public void InitCallback()
    {
        if (SocialPlatform.IsInitialized) SocialPlatform.ActivateApp();
    }

    /// <summary>One app event with a single parameter named like the event.</summary>
    public void FbEvent(string eventName, string eventValue) =>
        SocialPlatform.LogAppEvent(eventName, null, new Dictionary<string, object?> { [eventName] = eventValue });
}

/// <summary>
/// The social network's SDK on the desktop: initialisation completes at once, and activations and app events
/// are written to the event journal and the info log. It lives as long as the process, like the real one.
/// </summary>
public static class SocialPlatform
{
    public static bool IsInitialized { get; private set; }

    /// <summary>Activations reported in this process.</summary>
    public static int ActivationCount { get; private set; }

    public static void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public static void ActivateApp()
    {
        ActivationCount++;
        AnalyticsJournal.Current.Write("fb_activate_app");
        if (GameContext.HasScene) GameContext.Scene.Log.Info("Social network: app activation reported");
    }

    public static void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object?> parameters)
    {
        AnalyticsJournal.Current.Write("fb_app_event", ("event", eventName), ("valueToSum", valueToSum), ("parameters", parameters));
        if (GameContext.HasScene) GameContext.Scene.Log.Info("Social network: app event " + eventName);
    }
}
