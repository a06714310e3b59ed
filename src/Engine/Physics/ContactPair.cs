using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// Two colliders known to touch (or overlap, for triggers). Side A is always the moving body's collider
/// and the stored contact normal points towards it. Pooled by the world.
/// </summary>
internal sealed class ContactPair
{
    public long Key;
    public Collider A = null!;
    public Collider B = null!;
    public Rigidbody? BodyA;
    public Rigidbody? BodyB;
    public int GenerationA;
    public int GenerationB;
    public bool IsTrigger;
    public bool Entered;
    public int TouchedStep;
    public ContactPoint Contact;
    public Vector3 RelativeVelocity;

    public void Clear()
    {
        A = null!;
        B = null!;
        BodyA = null;
        BodyB = null;
        Entered = false;
        TouchedStep = 0;
    }
}
