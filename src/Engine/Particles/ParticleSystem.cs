using System.Numerics;

namespace Huedasher.Engine;

/// <summary>One live particle as the host draws it: a camera-facing quad (or a small mesh) in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public float Rotation;
    public Color Color;
    public float Age;
    public float Lifetime;
}

/// <summary>Emits and simulates particles in the engine; hosts only draw <see cref="Alive"/>. (Filled in by the particles module.)</summary>
public class ParticleSystem : Component
{
    private Particle[] particles = new Particle[16];
    private int alive;

    /// <summary>Material of the particle quads (colour multiplies each particle's colour; texture optional).</summary>
    public Material? Material { get; set; }
    public string? MaterialPath { get; set; }

    /// <summary>Drawn as camera-facing quads when true, else as <see cref="Mesh"/>.</summary>
    public bool Billboard { get; set; } = true;
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Quad;

    /// <summary>Live particles in world space, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, alive);

    protected void SetAlive(int count) => alive = count;
    protected Particle[] Buffer { get => particles; set => particles = value; }
}
