namespace Huedasher.Engine;

/// <summary>
/// Plays one clip, plus short one-shots beside it. The engine keeps the playback state (playing, paused,
/// time) on its own real-time clock, so tests can ask what plays; the window host mirrors the state into
/// real sound. Disabling the source stops everything it plays.
/// </summary>
public class AudioSource : Component
{
    /// <summary>One-shots a source plays at once; a further shot replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    private readonly OneShotVoice[] shots = new OneShotVoice[MaxOneShots];
    private int shotCount;
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float time;

    /// <summary>The clip; changing it stops the old one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            if (IsPlaying || IsPaused) Stop();
            clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source; playback time still runs.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays the clip each time the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>Playback rate (and tone) 0..3; time advances by real time times pitch.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f; }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Playback position in seconds, within the clip.</summary>
    public float Time
    {
        get => time;
        set
        {
            float len = clip?.Length ?? 0f;
            time = float.IsFinite(value) ? Math.Clamp(value, 0f, MathF.Max(0f, len)) : 0f;
            SeekCount++;
        }
    }

    /// <summary>Bumped at every <see cref="Play"/> so a host restarts the sound even when it was already playing.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Bumped when game code moves <see cref="Time"/>, so a host seeks.</summary>
    public int SeekCount { get; private set; }

    /// <summary>One-shots still sounding.</summary>
    public ReadOnlySpan<OneShotVoice> OneShots => shots.AsSpan(0, shotCount);

    /// <summary>Starts the clip from the beginning, also when playing or paused.</summary>
    public void Play()
    {
        if (clip == null) return;
        IsPlaying = true;
        IsPaused = false;
        time = 0f;
        PlayCount++;
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        time = 0f;
        shotCount = 0;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
    }

    /// <summary>Plays a clip to its end at <paramref name="volumeScale"/> times this source's volume, beside the main clip.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null || IsDestroyed) return;
        if (shotCount == MaxOneShots)
        {
            Array.Copy(shots, 1, shots, 0, MaxOneShots - 1);
            shotCount--;
        }
        shots[shotCount++] = new OneShotVoice
        {
            Clip = shot,
            VolumeScale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f,
            Id = Scene.Audio.NextShotId(),
        };
    }

    /// <summary>Sounds playing now: the clip (when playing) and the one-shots.</summary>
    public int SoundingCount => (IsPlaying ? 1 : 0) + shotCount;

    /// <summary>Advances playback by real time times pitch; a non-looping clip stops at its end.</summary>
    internal void Advance(float realDelta)
    {
        float step = realDelta * pitch;
        for (int i = 0; i < shotCount; i++)
        {
            ref var s = ref shots[i];
            s.Time += step;
            if (s.Time < s.Clip.Length) continue;
            Array.Copy(shots, i + 1, shots, i, shotCount - i - 1);
            shots[--shotCount] = default;
            i--;
        }

        if (!IsPlaying || clip == null) return;
        time += step;
        if (time < clip.Length) return;
        if (Loop && clip.Length > 0f) time %= clip.Length;
        else
        {
            IsPlaying = false;
            time = 0f;
        }
    }

    protected internal override void OnEnable()
    {
        Scene.Audio.Register(this);
        if (PlayOnAwake && !IsPlaying) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Scene.Audio.Unregister(this);
    }
}
