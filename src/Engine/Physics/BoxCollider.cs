using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/> in the object's local space, scaled by the
/// object's world scale and turned with its world rotation.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; InvalidateShape(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; InvalidateShape(); }
    }

    private protected override OrientedBox ComputeWorldBox()
    {
        var t = Transform;
        var half = size * t.LossyScale * 0.5f;
        return new OrientedBox(t.TransformPoint(center), t.Rotation, half);
    }
}
