using System.Numerics;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// The one surface shader: a directional sun, ambient, a Blinn highlight scaled by glossiness, emission
/// and optional distance fog. Everything is computed in display (mirrored) space, so the light and the
/// eye are mirrored by the caller too. Base colour arrives through raylib's colDiffuse.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float glossiness;
        uniform int unlit;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 rgb;
            if (unlit == 1)
            {
                rgb = base.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 toLight = -normalize(lightDir);
                float diffuse = max(dot(n, toLight), 0.0);
                vec3 toEye = normalize(viewPos - fragPosition);
                vec3 halfway = normalize(toLight + toEye);
                float shininess = mix(8.0, 128.0, glossiness);
                float highlight = diffuse > 0.0 ? pow(max(dot(n, halfway), 0.0), shininess) * glossiness : 0.0;
                rgb = base.rgb * (ambientColor + lightColor * diffuse) + lightColor * highlight + emission;
            }
            if (fogOn == 1)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly int lightDir, lightColor, ambientColor, viewPos, emission, glossiness, unlit, fogOn, fogColor, fogRange;
    private Vector3 lastEmission = new(float.NaN);
    private float lastGloss = float.NaN;
    private int lastUnlit = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        emission = Raylib.GetShaderLocation(Shader, "emission");
        glossiness = Raylib.GetShaderLocation(Shader, "glossiness");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
        fogOn = Raylib.GetShaderLocation(Shader, "fogOn");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public Shader Shader { get; private set; }

    /// <summary>False when the GPU refused the program (raylib then falls back to its default shader).</summary>
    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetFrame(Vector3 displayLightDir, Vector3 light, Vector3 ambient, Vector3 displayEye, bool fog, Vector3 fogRgb, Vector2 fogStartEnd)
    {
        Raylib.SetShaderValue(Shader, lightDir, displayLightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPos, displayEye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogOn, fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, fogColor, fogRgb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRange, fogStartEnd, ShaderUniformDataType.Vec2);
    }

    /// <summary>Per-material values; unchanged values are not sent again (boards share a few materials).</summary>
    public void SetSurface(Vector3 emissionRgb, float gloss, bool isUnlit)
    {
        if (emissionRgb != lastEmission)
        {
            Raylib.SetShaderValue(Shader, emission, emissionRgb, ShaderUniformDataType.Vec3);
            lastEmission = emissionRgb;
        }
        if (gloss != lastGloss)
        {
            Raylib.SetShaderValue(Shader, glossiness, gloss, ShaderUniformDataType.Float);
            lastGloss = gloss;
        }
        int u = isUnlit ? 1 : 0;
        if (u != lastUnlit)
        {
            Raylib.SetShaderValue(Shader, unlit, u, ShaderUniformDataType.Int);
            lastUnlit = u;
        }
    }

    public void Dispose()
    {
        if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
