using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// A horizontal mirror (the water). The plane lies at its object's world height and faces +Y; the host
/// renders the scene mirrored about it into a texture and blends that over the water with
/// <see cref="Tint"/> and <see cref="Strength"/>. The engine only describes it.
/// </summary>
public class PlanarReflection : Component
{
    private float strength = 0.5f;
    private float resolutionScale = 0.5f;

    /// <summary>Colour multiplied into the mirrored image.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>0 shows only the water's own surface, 1 only the reflection.</summary>
    public float Strength { get => strength; set => strength = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>Layers drawn into the reflection; the water's own layer is left out by default.</summary>
    public int ReflectLayers { get; set; } = Layers.AllMask & ~(1 << Layers.Water);

    /// <summary>Size of the reflection texture relative to the screen (0.1..1), to keep it cheap.</summary>
    public float ResolutionScale { get => resolutionScale; set => resolutionScale = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 0.5f; }

    /// <summary>
    /// The surface goes on around the camera to the horizon (an open sea) instead of ending at the object's
    /// scale; the scale still bounds what the level itself lays there.
    /// </summary>
    public bool ReachesHorizon { get; set; }

    /// <summary>World height of the mirror plane.</summary>
    public float Height => Transform.Position.Y;

    /// <summary>How many times the host has rendered this reflection (headless hosts never do).</summary>
    public int RenderCount { get; private set; }

    /// <summary>Called by the host after it has drawn the mirrored scene for a frame.</summary>
    public void MarkRendered() => RenderCount++;

    /// <summary>The mirror plane as Y = <see cref="Height"/>.</summary>
    public Plane Plane => new(Vector3.UnitY, -Height);

    /// <summary>Matrix that mirrors world points about the plane (compose before the view to get the reflected camera).</summary>
    public Matrix4x4 ReflectionMatrix => Matrix4x4.CreateReflection(Plane);

    /// <summary>A world point mirrored about the plane.</summary>
    public Vector3 Mirror(Vector3 point) => new(point.X, 2f * Height - point.Y, point.Z);

    /// <summary>A direction mirrored about the plane.</summary>
    public static Vector3 MirrorDirection(Vector3 direction) => new(direction.X, -direction.Y, direction.Z);

    protected internal override void OnEnable() => Scene.Render.Register(this);
    protected internal override void OnDisable() => Scene.Render.Unregister(this);
}
