using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Entry point for every sound of the game. For now it keeps the book of what was asked to play and which
/// named loops are on, so the run can be driven and checked; the sound sources themselves come with the
/// audio work.
/// </summary>
public class AudioManager : Component
{
    public static AudioManager? Instance { get; private set; }

    public readonly record struct VoiceRequest(string AudioName, AudioType AudioType, string? ParentName, int Frame);

    private readonly List<VoiceRequest> history = new(HistoryLimit);
    private readonly HashSet<string> namedPlaying = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Parent, string Clip), string> pathNames = new();

    private const int HistoryLimit = 1024;

    public IReadOnlyList<VoiceRequest> History => history;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Plays a clip; a named (looping) sound is keyed by the parent's name, "/" and the clip name.</summary>
    public AudioObject? PlayVoice(string audioName, AudioType audioType, Transform? parent = null)
    {
        history.Add(new VoiceRequest(audioName, audioType, parent?.GameObject.Name, Scene.Time.FrameCount));
        if (history.Count >= HistoryLimit) history.RemoveRange(0, HistoryLimit / 2);
        if (audioType == AudioType.UnVariable) namedPlaying.Add(PathName(audioName, parent));
        return null;
    }

    /// <summary>Stops a named sound by its path name ("Player/run", or "main" for a sound without parent).</summary>
    public void StopVoice(string pathName) => namedPlaying.Remove(pathName);

    public bool IsNamedPlaying(string pathName) => namedPlaying.Contains(pathName);

    public int CountPlayed(string audioName)
    {
        int n = 0;
        foreach (var r in history)
            if (r.AudioName == audioName) n++;
        return n;
    }

    /// <summary>"parent/clip", built once per pair so replaying a loop allocates nothing.</summary>
    public string PathName(string audioName, Transform? parent)
    {
        if (parent == null) return audioName;
        var key = (parent.GameObject.Name, audioName);
        if (!pathNames.TryGetValue(key, out var path))
        {
            path = key.Name + "/" + audioName;
            pathNames[key] = path;
        }
        return path;
    }
}
