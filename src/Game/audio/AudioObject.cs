using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The component of a sound-source object: wraps the object's <see cref="AudioSource"/> and tells the audio
/// manager when its clip has had time to finish. Callers may adjust <see cref="Volume"/> right after playing.
/// </summary>
public class AudioObject : Component
{
    [TemplateIgnore] public AudioType _audiotype = AudioType.Variable;

    /// <summary>Key in the named-source table; empty for pooled one-shot sources.</summary>
    [TemplateIgnore] public string pathName = "";

    [TemplateIgnore] public AudioSource? _audioSource;

    /// <summary>Run once when the clip started by <see cref="PlayVoice"/> has had time to finish.</summary>
    [TemplateIgnore] public Action? EndAudioCallBack;

    private Action? playCallBack;
    private float spatialBlend;
    private bool waitingForEnd;
    private bool endInterrupted;

    [TemplateIgnore] public AudioType _AudioType { get => _audiotype; set => _audiotype = value; }

    [TemplateIgnore]
    public AudioClip? _AudioClip
    {
        get => _audioSource?.Clip;
        set { if (_audioSource != null) _audioSource.Clip = value; }
    }

    [TemplateIgnore]
    public bool PlayOnAwake
    {
        get => _audioSource?.PlayOnAwake ?? false;
        set { if (_audioSource != null) _audioSource.PlayOnAwake = value; }
    }

    [TemplateIgnore]
    public bool Loop
    {
        get => _audioSource?.Loop ?? false;
        set { if (_audioSource != null) _audioSource.Loop = value; }
    }

    [TemplateIgnore]
    public float Volume
    {
        get => _audioSource?.Volume ?? 0f;
        set { if (_audioSource != null) _audioSource.Volume = value; }
    }

    /// <summary>Kept for callers that set it; every sound of the game is plain stereo.</summary>
    [TemplateIgnore]
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback rate, and with it the tone: 1 is the clip as recorded.</summary>
    [TemplateIgnore]
    public float Pitch
    {
        get => _audioSource?.Pitch ?? 1f;
        set { if (_audioSource != null) _audioSource.Pitch = value; }
    }

    [TemplateIgnore]
    public bool Mute
    {
        get => _audioSource?.Mute ?? false;
        set { if (_audioSource != null) _audioSource.Mute = value; }
    }

    public bool IsPlaying => _audioSource?.IsPlaying ?? false;

    public bool IsPaused => _audioSource?.IsPaused ?? false;

    protected override void Awake()
    {
        // A template without a sound source still gets one, so a source object can always play.
        _audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        playCallBack = PlayCallBack;
    }

    /// <summary>Plays the clip from its start and runs <paramref name="endAudioCallBack"/> after its length in game time.</summary>
    public void PlayVoice(AudioClip? audioClip, Action? endAudioCallBack)
    {
        _AudioClip = audioClip;
        _audioSource?.Play();
        EndAudioCallBack = endAudioCallBack;
        // A release still pending from an earlier play must not cut this one short.
        CancelInvoke(playCallBack!);
        waitingForEnd = true;
        endInterrupted = false;
        Invoke(playCallBack!, audioClip?.Length ?? 0f);
    }

    public void PlayCallBack()
    {
        waitingForEnd = false;
        EndAudioCallBack?.Invoke();
    }

    public void _Pause() => _audioSource?.Pause();

    public void Stop() => _audioSource?.Stop();

    /// <summary>Resumes a paused source; a stopped or playing one starts over.</summary>
    public void Play()
    {
        if (_audioSource == null) return;
        if (_audioSource.IsPaused) _audioSource.UnPause();
        else _audioSource.Play();
    }

    protected override void OnEnable()
    {
        // Deactivation drops the pending end call and silences the clip; hand the source back now.
        if (!endInterrupted) return;
        endInterrupted = false;
        PlayCallBack();
    }

    protected override void OnDisable()
    {
        if (waitingForEnd) endInterrupted = true;
    }

    protected override void OnDestroy() => AudioManager.Instance?.DestroySource(this);
}
