using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Analytics bridge, desktop stand-in: events are recorded in memory in the order they are sent,
/// and nothing is sent anywhere. The event journal in the data directory replaces the recording later.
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

    /// <summary>Oldest records are dropped beyond this many, so a long session cannot grow without bound.</summary>
    public const int MaxRecords = 10_000;

    /// <summary>One event as it would have been sent, with the frame it was sent in.</summary>
    public readonly record struct TkRecord(string Name, string Value, int Frame);

    private static readonly List<TkRecord> records = new(64);

    static TalkingDataManager()
    {
        GameContext.SceneChanged += static _ => records.Clear();
    }

    public static TalkingDataManager? Instance { get; private set; }

    /// <summary>Every event recorded since the scene started, oldest first.</summary>
    public static IReadOnlyList<TkRecord> Events => records;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Records one analytics event (the real bridge hands it to the app's native analytics class).</summary>
    public static void TkEvent(string eventKey, string eventValue)
    {
        if (records.Count >= MaxRecords) records.RemoveAt(0);
        records.Add(new TkRecord(eventKey, eventValue, GameContext.HasScene ? GameContext.Scene.Time.FrameCount : 0));
    }
}
