using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// One point of a contact. <see cref="Normal"/> points away from the other collider, towards the side
/// receiving the callback; <see cref="Separation"/> is negative while the boxes overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
