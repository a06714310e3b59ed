namespace Huedasher.Engine;

/// <summary>Fixed-step physics of one scene. (Filled in by the physics module.)</summary>
public sealed class PhysicsWorld
{
    private readonly Scene scene;
    internal PhysicsWorld(Scene scene) => this.scene = scene;

    /// <summary>Integrates bodies by one fixed step and delivers contact and trigger callbacks.</summary>
    internal void Step(float dt) { _ = scene; _ = dt; }
}
