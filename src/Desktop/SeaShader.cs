using System.Numerics;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// The sea's surface: two slow crossing swells tilt the normal, the sun glints on their slopes, and the
/// surface lets more of the sky behind it through the flatter the eye looks across it; fogged like every
/// other surface. Its own program, so the rest of the scene never pays for the ripples.
/// </summary>
public sealed class SeaShader : IDisposable
{
    private const string FragmentSource =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float time;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        // sin() to a thousandth, in a third of the software rasteriser's steps for the real one: the
        // phase folded into [-0.5, 0.5) turns, a parabola through the wave, and one refining step.
        float wave(float a)
        {
            float t = a * 0.15915494;
            t -= floor(t + 0.5);
            float y = 8.0 * t - 16.0 * t * abs(t);
            return y + 0.225 * (y * abs(y) - y);
        }
        void main()
        {
            vec3 toEye = normalize(viewPos - fragPosition);
            vec3 toLight = -normalize(lightDir);
            vec2 p = fragPosition.xz;
            float sx = wave(p.x * 0.31 + p.y * 0.12 + time * 1.1);
            float sz = wave(p.y * 0.27 - p.x * 0.17 + time * 0.9);
            vec3 n = normalize(vec3(0.09 * sx, 1.0, 0.09 * sz));
            // Powers by squaring: the software rasteriser pays dearly for pow() on every pixel of the sea.
            float f = 1.0 - max(dot(n, toEye), 0.0);
            f *= f;
            float fresnel = f * f;
            float g = max(dot(n, normalize(toLight + toEye)), 0.0);
            g *= g; g *= g; g *= g; g *= g; g *= g; g *= g; g *= g;
            float glint = g;
            vec3 rgb = colDiffuse.rgb * (ambientColor + lightColor * 0.6) + emission + lightColor * glint * 1.5;
            float alpha = mix(colDiffuse.a, 0.25, fresnel);
            if (fogOn == 1)
            {
                float d = length(viewPos - fragPosition);
                rgb = mix(rgb, fogColor, clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0));
            }
            finalColor = vec4(rgb, alpha);
        }
        """;

    private readonly FrameUniforms frame;
    private readonly int emission, time;

    public SeaShader()
    {
        Shader = Raylib.LoadShaderFromMemory("#version 330\n" + LitShader.VertexSource, FragmentSource);
        frame = new FrameUniforms(Shader);
        emission = Raylib.GetShaderLocation(Shader, "emission");
        time = Raylib.GetShaderLocation(Shader, "time");
    }

    public Shader Shader { get; private set; }

    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetFrame(Vector3 displayLightDir, Vector3 light, Vector3 ambient, Vector3 displayEye, float seconds)
    {
        frame.SetFrame(Shader, displayLightDir, light, ambient, displayEye);
        Raylib.SetShaderValue(Shader, time, seconds, ShaderUniformDataType.Float);
    }

    public void SetFog(bool fog, Vector3 fogRgb, Vector2 fogStartEnd) => frame.SetFog(Shader, fog, fogRgb, fogStartEnd);

    public void SetEmission(Vector3 rgb) => Raylib.SetShaderValue(Shader, emission, rgb, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
