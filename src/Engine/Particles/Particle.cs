using System.Numerics;

namespace Huedasher.Engine;

/// <summary>One live particle as the host draws it: a camera-facing quad (or a small mesh) in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;

    /// <summary>Spin of the quad about the view axis (or of the mesh about Z), in degrees.</summary>
    public float Rotation;
    public Color Color;
    public float Age;
    public float Lifetime;
}
