using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Entry point for every sound of the game. One-shot sounds go to a pool of sources, named looping sounds
/// to a table keyed by path name ("Player/run", or "main" for a sound without parent). It pauses the loops
/// when the game pauses and applies the sound switch to every source. It also keeps the book of what was
/// asked to play, so a run can be checked afterwards.
/// </summary>
public class AudioManager : Component
{
    public const string AudioSourcePath = "Prefabs/AudioSource";
    public const string VoicesFolder = "Voices/";

    public static AudioManager? Instance { get; private set; }

    public readonly record struct VoiceRequest(string AudioName, AudioType AudioType, string? ParentName, int Frame);

    [TemplateIgnore] public Template? audioSourcePre;
    private Transform? sourcesRoot;
    public readonly VariableSourceManager variableManager;
    public readonly UnVariableSourceManager unVariableManager;

    private readonly List<VoiceRequest> history = new(HistoryLimit);
    private readonly Dictionary<(string Parent, string Clip), string> pathNames = new();
    // Clips and their names are looked up once per name: a sound played every landing allocates nothing.
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> clipNames = new(StringComparer.Ordinal);
    private readonly PitchChain pickupChain = new();

    private const int HistoryLimit = 1024;

    public AudioManager()
    {
        variableManager = new VariableSourceManager(this);
        unVariableManager = new UnVariableSourceManager(this);
    }

    public IReadOnlyList<VoiceRequest> History => history;

    /// <summary>
    /// The sound switch as stored now, true when the player turned sound off: the one reading the settings
    /// screen shows, so a stored 1.0 or "1" mutes exactly what the switch says.
    /// </summary>
    public bool IsCloseVoice => UserDataManager.Instance.IsCloseVoice;

    /// <summary>Parent of every new source object, made again if it was destroyed.</summary>
    public Transform SourcesRoot
    {
        get
        {
            if (sourcesRoot == null || sourcesRoot.GameObject.IsDestroyed)
                sourcesRoot = Scene.CreateObject("AudioSources").Transform;
            return sourcesRoot;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        audioSourcePre = Util.GetObjectByPath(AudioSourcePath);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Plays a clip: one-shot on a pooled source, or the named loop of the parent's name + "/" + clip.</summary>
    public AudioObject? PlayVoice(string audioName, AudioType audioType, Transform? parent = null)
    {
        history.Add(new VoiceRequest(audioName, audioType, parent?.GameObject.Name, Scene.Time.FrameCount));
        if (history.Count >= HistoryLimit) history.RemoveRange(0, HistoryLimit / 2);
        if (audioType == AudioType.UnVariable) return unVariableManager.PlayVoice(audioName, parent);
        var clip = GetAudioClipByName(audioName);
        if (clip == null) return null;
        var audioObj = variableManager.PlayVoice(clip, parent);
        // A row of pickups climbs in pitch instead of repeating one note.
        if (audioObj != null && audioName == AudioNameConst.GET_DIAMOND) audioObj.Pitch = pickupChain.Next(Scene.Time.Time);
        return audioObj;
    }

    /// <summary>The clip "Voices/" + name; null (with the reason logged) when it cannot be loaded.</summary>
    public AudioClip? GetAudioClipByName(string clipName)
    {
        if (clips.TryGetValue(clipName, out var clip)) return clip;
        clip = Scene.Resources.LoadClip(VoicesFolder + clipName);
        if (clip != null) clips[clipName] = clip;
        return clip;
    }

    /// <summary>A new source object under <see cref="SourcesRoot"/>, muted by the sound switch.</summary>
    public AudioObject? InstantiateAudioSource(AudioType audioType)
    {
        GameObject? go = audioSourcePre != null ? Scene.Instantiate(audioSourcePre, SourcesRoot) : null;
        if (go == null)
        {
            // Without the template the game still sounds: a bare source object behaves like the reset one.
            go = Scene.CreateObject("AudioSource", SourcesRoot);
            go.AddComponent<AudioSource>();
        }
        var audioObj = go.GetComponent<AudioObject>() ?? go.AddComponent<AudioObject>();
        audioObj._AudioType = audioType;
        audioObj.Mute = IsCloseVoice;
        return audioObj;
    }

    /// <summary>Applies the sound switch to every source, pooled free ones included.</summary>
    public void RefreshAudioSources()
    {
        variableManager.RefreshMute();
        unVariableManager.RefreshMute();
    }

    /// <summary>Pauses the playing loops; one-shots finish on their own.</summary>
    public void PauseAllSources() => unVariableManager.PauseAllPlaying();

    public void UnPauseAllSources() => unVariableManager.PlayAllLastPause();

    /// <summary>Makes a pooled source ready for its next clip.</summary>
    public void ResetSource(AudioObject audioObj)
    {
        audioObj._AudioClip = null;
        audioObj.PlayOnAwake = false;
        audioObj.Loop = false;
        audioObj.Volume = 1f;
        audioObj.SpatialBlend = 0f;
        audioObj.Mute = IsCloseVoice;
        audioObj.EndAudioCallBack = null;
        audioObj.Pitch = 1f;
    }

    /// <summary>Called by a source object as it is destroyed.</summary>
    public void DestroySource(AudioObject audioObj)
    {
        if (audioObj._AudioType == AudioType.UnVariable) unVariableManager.DestroySource(audioObj);
        else variableManager.DestroySource(audioObj);
    }

    public void PauseVoice(string pathName) => unVariableManager.PauseSource(pathName);

    /// <summary>Stops a named sound by its path name ("Player/run", or "main" for a sound without parent).</summary>
    public void StopVoice(string pathName) => unVariableManager.StopSource(pathName);

    /// <summary>True while the named sound under <paramref name="pathName"/> plays (muted or not).</summary>
    public bool IsNamedPlaying(string pathName) => unVariableManager.GetSourceByName(pathName)?.IsPlaying ?? false;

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

    /// <summary>The clip's file name, cached so naming a reused source allocates nothing.</summary>
    internal string GetClipName(AudioClip clip)
    {
        if (!clipNames.TryGetValue(clip.Path, out var name))
        {
            name = clip.Name;
            clipNames[clip.Path] = name;
        }
        return name;
    }
}
