using System.Numerics;

namespace Huedasher.Desktop;

/// <summary>
/// What the camera can see, for skipping draws: a mesh whose bounding sphere lies wholly outside the view
/// pyramid (or past the far clip) cannot put a pixel on screen, nor can one wholly past the fog's end,
/// which the fog paints in the colour of the horizon behind it. A level holds hundreds of pieces, most of
/// them behind the camera, off to the side or far ahead at any moment.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 eye, forward, up, right;
    private readonly float tanH, tanV, secH, secV, near, far, fogEnd;

    /// <param name="fogEnd">Distance from the eye past which the fog hides everything; infinity without fog.</param>
    public ViewVolume(in CameraPose pose, float aspect, float nearClip, float farClip, float fogEnd = float.PositiveInfinity)
    {
        this.fogEnd = fogEnd;
        eye = pose.Eye;
        forward = Vector3.Normalize(pose.Forward);
        up = Vector3.Normalize(pose.Up);
        right = Vector3.Normalize(Vector3.Cross(up, forward));
        tanV = MathF.Tan(pose.FieldOfView * 0.5f * MathF.PI / 180f);
        tanH = tanV * MathF.Max(aspect, 1e-3f);
        secV = MathF.Sqrt(1f + tanV * tanV);
        secH = MathF.Sqrt(1f + tanH * tanH);
        near = nearClip;
        far = farClip;
    }

    /// <summary>Whether a unit mesh drawn with this world matrix may show.</summary>
    public bool MayShow(in Matrix4x4 world)
    {
        // The unit shape's corners are at most half its scaled diagonal from its middle.
        float radius = 0.5f * MathF.Sqrt(
            world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13 +
            world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23 +
            world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33);
        var v = world.Translation - eye;
        float z = Vector3.Dot(v, forward);
        if (z < near - radius || z > far + radius) return false;
        float reach = fogEnd + radius;
        if (v.LengthSquared() > reach * reach) return false;
        if (MathF.Abs(Vector3.Dot(v, right)) > z * tanH + radius * secH) return false;
        return MathF.Abs(Vector3.Dot(v, up)) <= z * tanV + radius * secV;
    }
}
