/*
 * Measures the exit line once in Start, from the positions its two markers then have, and stores
 * it as a facing and a flat direction. Each entry of the player's collider hands both, with the
 * first marker, to PlayerRotate, which does the turning in its own FixedUpdate.
 */
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>A turn point: entering it starts the runner's turn onto the line through its two markers.</summary>
public class RotatePoint : Component
{
    /// <summary>Child paths of the two markers on the exit line.</summary>
    public string endRotatePath = "endRotatePos";
    public string rotateDirePath = "rotateDirePos";

    public Transform? endRotatePos;
    public Transform? rotateDirePos;
    public Quaternion rotateQuaternion = Quaternion.Identity;
    public Vector3 direVector;

    protected override void Awake()
    {
        endRotatePos ??= Transform.Find(endRotatePath);
        rotateDirePos ??= Transform.Find(rotateDirePath);
        if (endRotatePos == null || rotateDirePos == null)
            Scene.Log.Error($"Turn point '{Transform.GetPath()}' needs children '{endRotatePath}' and '{rotateDirePath}'.");
    }

    protected override void Start()
    {
        if (endRotatePos == null || rotateDirePos == null) return;
        var d = rotateDirePos.Position - endRotatePos.Position;
        rotateQuaternion = FromToRotation(Vector3.UnitZ, d);
        // Height is dropped because PlayerRotate measures only sideways distance on the ground
        // plane.
        direVector = new Vector3(d.X, 0f, d.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (endRotatePos == null || !other.GameObject.CompareTag(TagsAndLayers.PLAYER)) return;
        other.GameObject.GetComponent<PlayerRotate>()?.SetRotateData(endRotatePos, rotateQuaternion, direVector);
    }

    /// <summary>Shortest-arc rotation taking direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        // Coinciding markers give no direction, and normalizing a zero vector would yield NaN.
        if (to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Vector3.Dot(a, b);
        // For opposite directions the cross product and 1 + dot both shrink to zero, leaving
        // nothing to normalize.
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitY, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitX, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // Normalizing halves the angle: +Z onto +X gives (0, 1, 0, 1), then (0, 0.707, 0, 0.707),
        // 90° about Y.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }
}
