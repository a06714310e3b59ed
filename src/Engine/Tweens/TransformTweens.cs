using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// Tween shortcuts for transforms. Each is linked to the transform's object (killed with it) and targets
/// the transform, so <c>Tweens.Kill(transform)</c> or <c>Tweens.Kill(gameObject)</c> stops them.
/// </summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Bind(transform, Manager(transform).To(() => transform.Position, v => transform.Position = v, end, duration));

    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Bind(transform, Manager(transform).To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration));

    /// <summary>Moves one local axis (0 = X, 1 = Y, 2 = Z) and leaves the others free for other tweens.</summary>
    public static ValueTween<float> TweenLocalPositionAxis(this Transform transform, int axis, float end, float duration)
    {
        if ((uint)axis > 2u) throw new ArgumentOutOfRangeException(nameof(axis), axis, "Axis must be 0 (X), 1 (Y) or 2 (Z).");
        return Bind(transform, Manager(transform).To(
            () => Component(transform.LocalPosition, axis),
            v => transform.LocalPosition = WithComponent(transform.LocalPosition, axis, v),
            end, duration));
    }

    public static ValueTween<float> TweenLocalPositionX(this Transform transform, float end, float duration) =>
        transform.TweenLocalPositionAxis(0, end, duration);

    public static ValueTween<float> TweenLocalPositionY(this Transform transform, float end, float duration) =>
        transform.TweenLocalPositionAxis(1, end, duration);

    public static ValueTween<float> TweenLocalPositionZ(this Transform transform, float end, float duration) =>
        transform.TweenLocalPositionAxis(2, end, duration);

    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Bind(transform, Manager(transform).To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration));

    public static ValueTween<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Bind(transform, Manager(transform).To(() => transform.LocalRotation, q => transform.LocalRotation = q, end, duration));

    /// <summary>
    /// Turns through Euler angles in degrees, so 0 to 360 spins a full turn (a rotation tween would not move).
    /// The start angles are read back from the rotation and may be an equivalent triple.
    /// </summary>
    public static ValueTween<Vector3> TweenLocalEuler(this Transform transform, Vector3 end, float duration) =>
        Bind(transform, Manager(transform).To(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, end, duration));

    private static TweenManager Manager(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.Scene.Tweens;
    }

    private static T Bind<T>(Transform transform, T tween) where T : Tween =>
        tween.SetLink(transform.GameObject).SetTarget(transform);

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
