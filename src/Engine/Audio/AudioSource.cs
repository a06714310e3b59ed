namespace Huedasher.Engine;

/// <summary>
/// Plays one clip. The engine keeps the playback state (playing, paused, time) on its own clock, so
/// tests can ask what plays; the window host mirrors the state into real sound.
/// </summary>
public class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, 0f, 3f); }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public float Time { get; set; }

    /// <summary>Bumped at every <see cref="Play"/> so a host restarts the sound even when it was already playing.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        IsPaused = false;
        Time = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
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

    /// <summary>Advances playback by real time times pitch; a non-looping clip stops at its end.</summary>
    internal void Advance(float realDelta)
    {
        if (!IsPlaying || Clip == null) return;
        Time += realDelta * pitch;
        if (Time < Clip.Length) return;
        if (Loop && Clip.Length > 0f) Time %= Clip.Length;
        else Stop();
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
