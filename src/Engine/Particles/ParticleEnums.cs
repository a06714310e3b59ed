namespace Huedasher.Engine;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles move, turn and scale with the emitting object.</summary>
    Local = 0,
    /// <summary>Particles stay where they were emitted while the object moves on (trails, explosions).</summary>
    World = 1,
}

/// <summary>Volume particles are born in and the direction they start moving.</summary>
public enum ParticleShape
{
    /// <summary>From the object's origin in every direction.</summary>
    Point = 0,
    /// <summary>Inside a ball of the radius, moving outward.</summary>
    Sphere = 1,
    /// <summary>From a disc of the radius facing +Z, spreading up to the angle away from +Z.</summary>
    Cone = 2,
    /// <summary>Inside a box of the given size, moving along +Z.</summary>
    Box = 3,
    /// <summary>On a circle of the radius facing +Z, moving straight out from its middle (a shock ring).</summary>
    Ring = 4,
}

/// <summary>What an effect does with its object once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None = 0,
    Disable = 1,
    Destroy = 2,
}
