using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Huedasher.Desktop;

/// <summary>
/// The engine is left-handed (+X right, +Y up, +Z forward); OpenGL is right-handed. Mirroring X on the
/// way to the GPU keeps +X on the right of the screen. Raylib's matrices are the transpose of
/// System.Numerics' (translation in M14..M34), so every matrix handed to raylib is transposed here.
/// </summary>
public static class DisplaySpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 MirrorPoint(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>Model matrix for raylib: mesh-local fix-up, then the object's world matrix, then the mirror.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 meshLocal, in Matrix4x4 world) =>
        Matrix4x4.Transpose(meshLocal * world * Mirror);

    /// <summary>
    /// True when the object's own matrix is mirrored (negative scale); the display mirror then cancels
    /// out and back faces are culled as usual instead of front faces.
    /// </summary>
    public static bool IsMirrored(in Matrix4x4 world) => world.GetDeterminant() < 0f;

    public static RlColor ToRaylib(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);
}
