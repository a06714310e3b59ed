using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// Makes its object a moving body: the world integrates its velocity each fixed step and moves the
/// object's world position, resolving contacts against static and kinematic colliders. Colliders on the
/// object and its descendants form the body's shape. There are no angular dynamics: rotation only changes
/// when code sets it.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 velocity;
    private float mass = 1f;
    private float drag;
    private RigidbodyConstraints constraints;
    private Vector3 pendingForce;     // Force and Acceleration, as an acceleration over the next step
    private bool hasMovePosition, hasMoveRotation;
    private Vector3 movePosition;
    private Quaternion moveRotation = Quaternion.Identity;

    internal int WorldIndex = -1;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;

    public Vector3 Velocity
    {
        get => velocity;
        set { velocity = ApplyConstraints(value); IsSleeping = false; }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Kinematic bodies ignore gravity, forces and contacts; code moves them with <see cref="MovePosition"/>.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Keep the previous step's pose so a renderer can draw between fixed steps.</summary>
    public bool Interpolate { get; set; }

    public float Mass
    {
        get => mass;
        set => mass = float.IsFinite(value) && value > 1e-6f ? value : mass;
    }

    /// <summary>Linear damping per second; 0 keeps velocity.</summary>
    public float Drag
    {
        get => drag;
        set => drag = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; velocity = ApplyConstraints(velocity); }
    }

    public bool IsSleeping { get; private set; }

    /// <summary>World position of the body's object. Setting it teleports (no sweep, no interpolation from the old pose).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            PreviousPosition = value;
            hasMovePosition = false;
        }
    }

    /// <summary>World rotation of the body's object. Setting it turns at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            PreviousRotation = Transform.Rotation;
            hasMoveRotation = false;
        }
    }

    internal bool IsRegistered => WorldIndex >= 0;

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step (triggers see the move).</summary>
    public void MovePosition(Vector3 position)
    {
        movePosition = position;
        hasMovePosition = true;
        IsSleeping = false;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
        IsSleeping = false;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force / mass; break;
            case ForceMode.Acceleration: pendingForce += force; break;
            case ForceMode.Impulse: velocity = ApplyConstraints(velocity + force / mass); break;
            default: velocity = ApplyConstraints(velocity + force); break;
        }
        IsSleeping = false;
    }

    /// <summary>Stops integrating the body (velocity cleared) until it is woken or moved.</summary>
    public void Sleep()
    {
        IsSleeping = true;
        velocity = Vector3.Zero;
        pendingForce = Vector3.Zero;
    }

    public void WakeUp() => IsSleeping = false;

    /// <summary>Pose between the last two steps; <paramref name="alpha"/> 0 is the previous step, 1 the latest.</summary>
    public Vector3 InterpolatedPosition(float alpha)
    {
        var current = Transform.Position;
        if (!Interpolate) return current;
        return Vector3.Lerp(PreviousPosition, current, Math.Clamp(alpha, 0f, 1f));
    }

    public Quaternion InterpolatedRotation(float alpha)
    {
        var current = Transform.Rotation;
        if (!Interpolate) return current;
        return Quaternion.Slerp(PreviousRotation, current, Math.Clamp(alpha, 0f, 1f));
    }

    internal Vector3 ApplyConstraints(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    /// <summary>Start of a step: remember the pose, apply queued moves. Returns the new world position.</summary>
    internal Vector3 BeginStep()
    {
        var t = Transform;
        PreviousPosition = t.Position;
        PreviousRotation = t.Rotation;
        if (hasMoveRotation) { t.Rotation = moveRotation; hasMoveRotation = false; }
        if (hasMovePosition) { t.Position = movePosition; hasMovePosition = false; }
        return t.Position;
    }

    /// <summary>Velocity for this step: queued forces, gravity, then drag and constraints.</summary>
    internal void IntegrateVelocity(Vector3 gravity, float dt)
    {
        var v = velocity + pendingForce * dt;
        pendingForce = Vector3.Zero;
        if (UseGravity) v += gravity * dt;
        if (drag > 0f) v *= 1f / (1f + drag * dt);
        velocity = ApplyConstraints(v);
    }

    /// <summary>Solver write-back; constraints were applied by the caller.</summary>
    internal void SetVelocityFromSolver(Vector3 v) => velocity = v;

    protected internal override void OnEnable()
    {
        PreviousPosition = Transform.Position;
        PreviousRotation = Transform.Rotation;
        Scene.Physics.Register(this);
    }

    protected internal override void OnDisable() => Scene.Physics.Unregister(this);
}
