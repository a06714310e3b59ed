using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>Real frame time as measured by raylib across the previous frame (vsync and the 60 fps cap included).</summary>
public sealed class FrameClock
{
    public float Tick() => Raylib.GetFrameTime();
}
