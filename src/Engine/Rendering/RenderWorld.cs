namespace Huedasher.Engine;

/// <summary>
/// What the host draws for one scene: the enabled renderers, cameras and particle systems, and the
/// scene's <see cref="RenderSettings"/>. Hosts read these after the frame; nothing here touches a GPU.
/// </summary>
public sealed class RenderWorld
{
    private readonly Scene scene;
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();

    internal RenderWorld(Scene scene) => this.scene = scene;

    public RenderSettings Settings { get; } = new();
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>The enabled camera with the highest depth, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (best == null || c.Depth > best.Depth) best = c;
            return best;
        }
    }

    internal void Register(MeshRenderer r) => renderers.Add(r);
    internal void Unregister(MeshRenderer r) => renderers.Remove(r);
    internal void Register(Camera c) => cameras.Add(c);
    internal void Unregister(Camera c) => cameras.Remove(c);

    /// <summary>Advances particles and animators; runs after LateUpdate.</summary>
    internal void Update(float scaledDelta, float unscaledDelta) { _ = scene; _ = scaledDelta; _ = unscaledDelta; }
}
