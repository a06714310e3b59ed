using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// A contact between a body and a collider, as delivered to collision handlers. The world reuses these
/// objects: read what you need during the callback and do not keep the reference.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts = new ContactPoint[1];

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The other side's body, null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>Velocity of this side relative to the other when the contact was made or last updated.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount => 1;
    public ReadOnlySpan<ContactPoint> Contacts => contacts;
    public ContactPoint GetContact(int index) => contacts[index];

    internal void Set(Collider other, Rigidbody? otherBody, in ContactPoint contact, Vector3 relativeVelocity)
    {
        Collider = other;
        Rigidbody = otherBody;
        contacts[0] = contact;
        RelativeVelocity = relativeVelocity;
    }
}
