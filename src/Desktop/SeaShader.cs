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
    // Everything on the sheet that is linear in the surface point is worked out at its corners and
    // interpolated, exactly, since the sheet is flat: the way to the eye and both swells' phases in turns.
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 viewPos;
        uniform float time;
        out vec3 fragView;
        out vec2 fragPhase;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragView = viewPos - world;
            vec2 p = world.xz;
            fragPhase = vec2(p.x * 0.31 + p.y * 0.12 + time * 1.1, p.y * 0.27 - p.x * 0.17 + time * 0.9) * 0.15915494;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragView;
        in vec2 fragPhase;
        uniform vec4 colDiffuse;
        // Worked out once per draw rather than on every pixel: the lit colour of the flat sea, the sun's
        // glint colour, the way to the sun, and the fog's start with one over its length.
        uniform vec3 surface;
        uniform vec3 glintColor;
        uniform vec3 toLight;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        // sin() to a thousandth, in a third of the software rasteriser's steps for the real one: the
        // phase, in turns, folded into [-0.5, 0.5), a parabola through the wave, and one refining step.
        float wave(float t)
        {
            t -= floor(t + 0.5);
            float y = 8.0 * t - 16.0 * t * abs(t);
            return y + 0.225 * (y * abs(y) - y);
        }
        void main()
        {
            vec3 v = fragView;
            float inverse = inversesqrt(dot(v, v));
            vec3 toEye = v * inverse;
            float sx = wave(fragPhase.x);
            float sz = wave(fragPhase.y);
            vec3 n = normalize(vec3(0.09 * sx, 1.0, 0.09 * sz));
            // Powers by squaring: the software rasteriser pays dearly for pow() on every pixel of the sea.
            float f = 1.0 - max(dot(n, toEye), 0.0);
            f *= f;
            float fresnel = f * f;
            float g = max(dot(n, normalize(toLight + toEye)), 0.0);
            g *= g; g *= g; g *= g; g *= g; g *= g; g *= g; g *= g;
            float glint = g;
            vec3 rgb = surface + glintColor * glint;
            float alpha = mix(colDiffuse.a, 0.25, fresnel);
            // No branch: without fog the range's scale is 0, which leaves the colour as it is.
            float d = dot(v, v) * inverse;
            rgb = mix(rgb, fogColor, clamp((d - fogRange.x) * fogRange.y, 0.0, 1.0));
            finalColor = vec4(rgb, alpha);
        }
        """;

    private readonly int surface, glintColor, toLight, viewPos, time, fogColor, fogRange;
    private Vector3 light, ambient;

    public SeaShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        surface = Raylib.GetShaderLocation(Shader, "surface");
        glintColor = Raylib.GetShaderLocation(Shader, "glintColor");
        toLight = Raylib.GetShaderLocation(Shader, "toLight");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        time = Raylib.GetShaderLocation(Shader, "time");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public Shader Shader { get; private set; }

    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetFrame(Vector3 displayLightDir, Vector3 light, Vector3 ambient, Vector3 displayEye, float seconds)
    {
        this.light = light;
        this.ambient = ambient;
        Raylib.SetShaderValue(Shader, toLight, -Vector3.Normalize(displayLightDir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, glintColor, light * 1.5f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPos, displayEye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, time, seconds, ShaderUniformDataType.Float);
    }

    public void SetFog(bool fog, Vector3 fogRgb, Vector2 fogStartEnd)
    {
        Raylib.SetShaderValue(Shader, fogColor, fogRgb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRange, FrameUniforms.FogRange(fog, fogStartEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>The sheet's colour (as the material's bytes give it) and glow, lit by the frame's light and ambient.</summary>
    public void SetSurface(Raylib_cs.Color colour, Vector3 emission)
    {
        var rgb = new Vector3(colour.R, colour.G, colour.B) / 255f;
        Raylib.SetShaderValue(Shader, surface, rgb * (ambient + light * 0.6f) + emission, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
