using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The reflection probe the track's shiny surfaces sample. The engine has no cube-map capture, so the probe
/// records its render requests; a host that draws reflections reads its pose and <see cref="RenderCount"/>.
/// </summary>
public class ReflectionProbe : Component
{
    /// <summary>Edge length in pixels of one face of the captured cube map.</summary>
    public int resolution = 128;

    /// <summary>Render requests so far; one per frame while <see cref="ProbeController"/> runs.</summary>
    public int RenderCount { get; private set; }

    /// <summary>Frame of the last request, -1 before the first.</summary>
    public int LastRenderFrame { get; private set; } = -1;

    /// <summary>Asks for a capture from the probe's current position this frame.</summary>
    public void RenderProbe()
    {
        RenderCount++;
        LastRenderFrame = Scene.Time.FrameCount;
    }
}
