using System.Numerics;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// The light, the eye and the fog every surface program reads, looked up once per program. What is the same
/// on every pixel is worked out here: the way to the light, normalised, and the fog as its start and the
/// reciprocal of its length (a zero scale when it is off), so the programs neither redo it per pixel nor
/// branch on it.
/// </summary>
internal readonly struct FrameUniforms
{
    private readonly int toLight, lightColor, ambientColor, viewPos, fogColor, fogRange;

    public FrameUniforms(Shader shader)
    {
        toLight = Raylib.GetShaderLocation(shader, "toLight");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    public void SetFrame(Shader shader, Vector3 displayLightDir, Vector3 light, Vector3 ambient, Vector3 displayEye)
    {
        Raylib.SetShaderValue(shader, toLight, -Vector3.Normalize(displayLightDir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColor, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, viewPos, displayEye, ShaderUniformDataType.Vec3);
    }

    public void SetFog(Shader shader, bool fog, Vector3 fogRgb, Vector2 fogStartEnd)
    {
        Raylib.SetShaderValue(shader, fogColor, fogRgb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRange, FogRange(fog, fogStartEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>The fog's start and the reciprocal of its length; zero, which leaves every pixel clear, when it is off.</summary>
    public static Vector2 FogRange(bool fog, Vector2 fogStartEnd) =>
        fog ? new Vector2(fogStartEnd.X, 1f / MathF.Max(fogStartEnd.Y - fogStartEnd.X, 0.001f)) : Vector2.Zero;
}
