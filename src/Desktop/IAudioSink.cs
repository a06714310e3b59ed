using Huedasher.Engine;

namespace Huedasher.Desktop;

/// <summary>Where the window host sends the scene's audio state once per frame.</summary>
public interface IAudioSink : IDisposable
{
    /// <summary>Brings real playback in line with the engine's sources.</summary>
    void Update(AudioSystem audio);
}

/// <summary>Plays nothing: chosen when there is no sound device, and by the headless host's callers.</summary>
public sealed class SilentAudio : IAudioSink
{
    public void Update(AudioSystem audio) { }
    public void Dispose() { }
}
