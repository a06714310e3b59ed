using System.Numerics;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>The light, the eye and the fog every surface program reads, looked up once per program.</summary>
internal readonly struct FrameUniforms
{
    private readonly int lightDir, lightColor, ambientColor, viewPos, fogOn, fogColor, fogRange;

    public FrameUniforms(Shader shader)
    {
        lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        fogOn = Raylib.GetShaderLocation(shader, "fogOn");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    public void SetFrame(Shader shader, Vector3 displayLightDir, Vector3 light, Vector3 ambient, Vector3 displayEye)
    {
        Raylib.SetShaderValue(shader, lightDir, displayLightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColor, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, viewPos, displayEye, ShaderUniformDataType.Vec3);
    }

    public void SetFog(Shader shader, bool fog, Vector3 fogRgb, Vector2 fogStartEnd)
    {
        Raylib.SetShaderValue(shader, fogOn, fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, fogColor, fogRgb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRange, fogStartEnd, ShaderUniformDataType.Vec2);
    }
}
