using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>A sound-source object the audio manager hands out; callers may adjust its volume right after playing.</summary>
public class AudioObject : Component
{
    public float Volume { get; set; } = 1f;
}
