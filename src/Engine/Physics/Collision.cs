namespace Huedasher.Engine;

/// <summary>A contact between a body and a collider, as delivered to collision handlers.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
