using System.Reflection;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Analytics bridge. Events go to the app's native analytics class through <see cref="TkAndroidObject"/>
/// (on the desktop the class writes the event journal, see <see cref="AnalyticsJournal"/>), and are also
/// kept in memory in the order they were sent, so a session can be checked without reading files.
/// <see cref="TkEvent"/> works with or without the component in the scene; the record is emptied when
/// another scene takes over.
/// </summary>
public class TalkingDataManager : Component
{
    public const string TK_PLAY_GAME = "TK_PLAY_GAME";
    public const string TK_WIN_GAME = "TK_WIN_GAME";
    public const string TK_TOTAL_FINISH_LEVEL = "TK_TOTAL_FINISH_LEVEL";
    public const string TK_MOST_FINISH_LEVEL = "TK_MOST_FINISH_LEVEL";
    public const string TK_GET_SKIN = "TK_GET_SKIN";

    /// <summary>The native analytics class, by its name in the app's shell.</summary>
    public const string AnalyticsClassName = "com.tolvane.huedasher.TalkingDataClass";

    /// <summary>Oldest records are dropped beyond this many, so a long session cannot grow without bound.</summary>
    public const int MaxRecords = 10_000;

    /// <summary>One event as it was sent, with the frame it was sent in.</summary>
    public readonly record struct TkRecord(string Name, string Value, int Frame);

    private static readonly List<TkRecord> records = new(64);

    static TalkingDataManager()
    {
        GameContext.SceneChanged += static _ =>
        {
            records.Clear();
            TkAndroidObject = null;
        };
    }

    public static TalkingDataManager? Instance { get; private set; }

    /// <summary>The native analytics object, from the start of the scene on.</summary>
    public static NativeObject? TkAndroidObject { get; private set; }

    /// <summary>Every event recorded since the scene started, oldest first.</summary>
    public static IReadOnlyList<TkRecord> Events => records;

    /// <summary>The app's version as the analytics account sees it.</summary>
    public static string AppVersion { get; } = ReadVersion();

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        TkAndroidObject = NativeObject.Create(AnalyticsClassName);
        SetVersion();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static void TkEvent(string eventKey, string eventValue)
    {
        if (records.Count >= MaxRecords) records.RemoveAt(0);
        records.Add(new TkRecord(eventKey, eventValue, GameContext.HasScene ? GameContext.Scene.Time.FrameCount : 0));
        Call("TkEvent", [eventKey, eventValue]);
    }

    public static void TkGetVirtualMonney(double num, string origin) => Call("GetVirtualMonney", [num, origin]);

    public static void TkUseVirtualMonney(string origin, int num, double price) => Call("UseVirtualMonney", [origin, num, price]);

    /// <summary>Passes the player's name to the running activity; without one there is nobody to tell.</summary>
    public void SetTkName(string _name) => CallActivity("SetTkUserName", _name);

    public void SetVersion() => CallActivity("SetGameServer", AppVersion);

    /// <summary>A static method of the analytics class; before the scene started there is no object to call.</summary>
    public static void Call(string methodName, object?[] args) => TkAndroidObject?.CallStatic(methodName, args);

    private void CallActivity(string method, string value)
    {
        var activity = AndroidNativeUtils.Instance?.currentActivity;
        if (activity == null)
        {
            Scene.Log.Warning($"No native activity: {method} is not passed on");
            return;
        }
        activity.Call(method, value);
    }

    private static string ReadVersion()
    {
        var assembly = typeof(TalkingDataManager).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The build appends "+commit"; the account wants the plain version.
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
