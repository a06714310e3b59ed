using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Keeps the reflection probe at the main camera's mirror image in the water plane (height 0) and asks it
/// to render every frame, so reflections follow the camera. Runs in LateUpdate, after the camera has moved.
/// </summary>
public class ProbeController : Component
{
    public ReflectionProbe? probe;

    protected override void Start() => probe = GetComponent<ReflectionProbe>();

    protected override void LateUpdate()
    {
        var camera = Scene.Render.MainCamera;
        if (probe == null || camera == null) return;
        var p = camera.Transform.Position;
        Transform.Position = new Vector3(p.X, -p.Y, p.Z);
        probe.RenderProbe();
    }
}
