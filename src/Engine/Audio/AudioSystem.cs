namespace Huedasher.Engine;

/// <summary>The scene's enabled audio sources; advances their playback on real time once per frame.</summary>
public sealed class AudioSystem
{
    private readonly Scene scene;
    private readonly List<AudioSource> sources = new();

    internal AudioSystem(Scene scene) => this.scene = scene;

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Master volume 0..1 applied by the host on top of each source.</summary>
    public float MasterVolume { get; set; } = 1f;

    internal void Register(AudioSource s) => sources.Add(s);
    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void Update(float unscaledDelta)
    {
        _ = scene;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(unscaledDelta);
    }
}
