namespace Huedasher.Engine;

/// <summary>
/// The scene's enabled audio sources. Once per frame, after the render world, it advances their playback
/// on real time, so a paused game (time scale 0) keeps its music going; <see cref="Paused"/> halts it all.
/// </summary>
public sealed class AudioSystem
{
    private readonly Scene scene;
    private readonly List<AudioSource> sources = new();
    private float masterVolume = 1f;
    private int lastShotId;

    internal AudioSystem(Scene scene) => this.scene = scene;

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Master volume 0..1 applied by the host on top of each source.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Holds every source where it is (the host pauses its streams); sources keep their play state.</summary>
    public bool Paused { get; set; }

    /// <summary>Sounds playing now across the scene: each playing clip and each one-shot.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < sources.Count; i++) n += sources[i].SoundingCount;
            return n;
        }
    }

    /// <summary>What the host sets a source's clip volume to: 0 when muted.</summary>
    public float EffectiveVolume(AudioSource source) => source.Mute ? 0f : source.Volume * masterVolume;

    /// <summary>The source playing <paramref name="clipPath"/> as its clip, or null (tests ask what plays).</summary>
    public AudioSource? FindPlaying(string clipPath)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsPlaying && s.Clip != null && s.Clip.Path == clipPath) return s;
        }
        return null;
    }

    internal int NextShotId() => ++lastShotId;

    internal void Register(AudioSource s) => sources.Add(s);
    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void Update(float unscaledDelta)
    {
        _ = scene;
        if (Paused || !(unscaledDelta > 0f)) return;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(unscaledDelta);
    }
}
