namespace Huedasher.Engine;

/// <summary>Base of all colliders. (Filled in by the physics module.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
