/*
 * Gives the physics tests short ways to build static boxes and dynamic bodies and to count the
 * callbacks they receive. AddBox and AddBody create an object, place it in the world and attach
 * its components, and Record adds a CallbackRecorder to an existing one. The recorder's fields are
 * filled by the engine's callbacks while the scene steps, and tests read them afterwards.
 */
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

/// <summary>Builders for physics scenes: boards, bodies and a component that counts callbacks.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// Length of one physics step in seconds; tests derive expected distances from it, so it has to
    /// match the step the physics world uses.
    /// </summary>
    public const float Step = 1f / 50f;

    /// <summary>
    /// Size holds full edge lengths, not half extents, and a missing rotation means none. No
    /// Rigidbody is added, so the box is static.
    /// </summary>
    public static BoxCollider AddBox(this Scene scene, string name, Vector3 position, Vector3 size, Quaternion? rotation = null,
        bool trigger = false, int layer = Layers.Default)
    {
        var go = scene.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A dynamic body with one box the size of the running character's feet-to-head box.</summary>
    public static Rigidbody AddBody(this Scene scene, Vector3 position, float size = 0.5f, bool gravity = true)
    {
        var go = scene.CreateObject("Body");
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        return rb;
    }

    /// <summary>
    /// Counting starts at zero from this call; callbacks that came earlier are not included.
    /// </summary>
    public static CallbackRecorder Record(this Component c) => c.GameObject.AddComponent<CallbackRecorder>();

    public static Quaternion Yaw(float degrees) => MathUtil.Euler(0f, degrees, 0f);
}

/// <summary>Counts physics callbacks and keeps the last data seen; handlers can be hooked in.</summary>
internal sealed class CallbackRecorder : Component
{
    public int CollisionEnter, CollisionStay, CollisionExit;
    public int TriggerEnter, TriggerStay, TriggerExit;
    public Collider? LastOther;
    /// <summary>
    /// Set by collision enter and stay only, so it keeps its value after an exit, while LastOther
    /// is updated by exits and triggers too.
    /// </summary>
    public Rigidbody? LastOtherBody;
    public ContactPoint LastContact;
    public Vector3 LastRelativeVelocity;
    public Action<Collider>? OnTriggerEntered;
    public Action<Collision>? OnCollisionEntered;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        CollisionEnter++;
        Remember(collision);
        // The hook runs after the counter and the last values are updated, so a handler already
        // sees the current event in them.
        OnCollisionEntered?.Invoke(collision);
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        CollisionStay++;
        Remember(collision);
    }

    protected internal override void OnCollisionExit(Collision collision)
    {
        CollisionExit++;
        LastOther = collision.Collider;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        TriggerEnter++;
        LastOther = other;
        OnTriggerEntered?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other) => TriggerStay++;

    protected internal override void OnTriggerExit(Collider other)
    {
        TriggerExit++;
        LastOther = other;
    }

    private void Remember(Collision collision)
    {
        LastOther = collision.Collider;
        LastOtherBody = collision.Rigidbody;
        // Reads the first contact, so enter and stay must come with at least one; the exit handler
        // does not ask for contacts.
        LastContact = collision.GetContact(0);
        LastRelativeVelocity = collision.RelativeVelocity;
    }
}
