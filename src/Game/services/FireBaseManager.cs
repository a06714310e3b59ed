using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Cloud-platform bridge: at creation it asks the platform to check and fix its dependencies.</summary>
public class FireBaseManager : Component
{
    public static FireBaseManager? Instance { get; private set; }

    /// <summary>True once the check reported the platform available; written by the check's continuation, on any thread.</summary>
    public volatile bool isFireBaseCanUse;

    /// <summary>The continuation of the check (tests wait on it).</summary>
    public Task? CheckTask { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        CheckGoogleVersion();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void CheckGoogleVersion()
    {
        CheckTask = CloudPlatform.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            if (task.IsCompletedSuccessfully && task.Result == DependencyStatus.Available) isFireBaseCanUse = true;
        }, TaskScheduler.Default);
    }
}

/// <summary>What the cloud platform's dependency check found; the first value means usable.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}

/// <summary>
/// The cloud platform's SDK on the desktop: nothing needs fixing, so the check reports "available", on a
/// worker thread as the real one does. Tests may replace <see cref="Check"/>.
/// </summary>
public static class CloudPlatform
{
    public static Func<Task<DependencyStatus>> Check { get; set; } = DefaultCheck;

    public static Task<DependencyStatus> DefaultCheck() => Task.Run(static () => DependencyStatus.Available);

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        AnalyticsJournal.Current.Write("cloud_dependency_check");
        return Check();
    }
}
