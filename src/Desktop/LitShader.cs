using System.Numerics;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// The surface shader: a directional sun, ambient, a Blinn highlight scaled by glossiness, emission and
/// distance fog, with one optional extra per program (<see cref="LitFeature"/>): a rim light, glowing box
/// edges, a soft radial fade or a pattern (<see cref="PatternShading"/>). The sea has a program of its own
/// (<see cref="SeaShader"/>). Everything is computed in display (mirrored) space, so the light and the eye are
/// mirrored by the caller too. Base colour arrives with each instance (see <see cref="InstanceBuffer"/>),
/// flat, as every corner has the same; colDiffuse stays white.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// The vertex stage every surface program shares: world position, normal, and the mesh's own frame. Each
    /// instance brings its model matrix and colour as vertex attributes (<see cref="InstanceBuffer"/>), and
    /// mvp is the view and projection alone.
    /// </summary>
    private const string VertexSource =
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        FACET out vec3 fragNormal;
        flat out vec4 fragTint;
        #if defined(EDGE) || defined(PATTERN)
        out vec3 fragLocal;
        out vec3 fragScale;
        #endif
        #ifdef PATTERN
        out vec3 fragLocalNormal;
        #endif
        void main()
        {
            mat4 model = instanceModel;
            #ifdef FLAT
            fragNormal = vertexNormal;
            #else
            // The inverse transpose up to its scale: the cofactors, turned round when the matrix mirrors.
            mat3 m = mat3(model);
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float side = dot(m[0], cofactors[0]) < 0.0 ? -1.0 : 1.0;
            fragNormal = normalize(side * (cofactors * vertexNormal));
            #endif
            fragTint = instanceColor;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            #if defined(EDGE) || defined(PATTERN)
            fragLocal = vertexPosition;
            fragScale = vec3(length(model[0].xyz), length(model[1].xyz), length(model[2].xyz));
            #endif
            #ifdef PATTERN
            fragLocalNormal = vertexNormal;
            #endif
        }
        """;

    private const string FragmentSource =
        """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        FACET in vec3 fragNormal;
        flat in vec4 fragTint;
        #if defined(EDGE) || defined(PATTERN)
        in vec3 fragLocal;
        in vec3 fragScale;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float glossiness;
        uniform float shininess;
        uniform int unlit;
        uniform vec4 rimColor;
        uniform vec4 edgeColor;
        uniform float edgeWidth;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        """ + PatternShading.Functions + """
        void main()
        {
            #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragTint;
            #else
            vec4 base = colDiffuse * fragTint;
            #endif
        """ + PatternShading.Apply + """
            #ifdef FLAT
            vec3 rgb = base.rgb + emission;
            #else
            #ifdef FACETED
            vec3 n = fragNormal;
            #else
            vec3 n = normalize(fragNormal);
            #endif
            vec3 toEye = normalize(viewPos - fragPosition);
            vec3 rgb;
            if (unlit == 1)
            {
                rgb = base.rgb + emission;
            }
            else
            {
                float diffuse = max(dot(n, toLight), 0.0);
                vec3 halfway = normalize(toLight + toEye);
                float highlight = diffuse > 0.0 ? pow(max(dot(n, halfway), 0.0), shininess) * glossiness : 0.0;
                rgb = base.rgb * (ambientColor + lightColor * diffuse) + lightColor * highlight + emission;
            }
            #endif
            #ifdef RIM
            {
                // Mixed in rather than added, so a dark part takes the rim's hue instead of going white.
                float rim = 1.0 - max(dot(n, toEye), 0.0);
                rgb = mix(rgb, rimColor.rgb, clamp(rimColor.a * rim * rim, 0.0, 1.0));
            }
            #endif
            #ifdef EDGE
            {
                // Distance to the nearest edge of the box face in world units: the face's own axis sits at
                // 0, so the middle of the three distances is the nearer of the two edges across the face.
                vec3 d = (0.5 - abs(fragLocal)) * fragScale;
                float across = max(min(d.x, d.y), min(max(d.x, d.y), d.z));
                float glow = 1.0 - smoothstep(0.0, edgeWidth, across);
                rgb = mix(rgb, edgeColor.rgb, glow * edgeColor.a);
            }
            #endif
            #ifdef RADIAL
            base.a *= 1.0 - smoothstep(0.15, 0.5, length(fragTexCoord - vec2(0.5)));
            #endif
            // A fog that is off comes as a zero scale.
            rgb = mix(rgb, fogColor, clamp((length(viewPos - fragPosition) - fogRange.x) * fogRange.y, 0.0, 1.0));
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly FrameUniforms frame;
    private readonly int emission, glossiness, shininess, unlit;
    private readonly int rimColor, edgeColor, edgeWidth, viewProjection;
    private Vector3 lastEmission = new(float.NaN);
    private float lastGloss = float.NaN;
    private int lastUnlit = -1;
    private Vector4 lastRim = new(float.NaN);
    private Vector4 lastEdge = new(float.NaN);
    private float lastEdgeWidth = float.NaN;
    private PatternShading.Uniforms pattern;

    /// <param name="feature">The one extra this program carries; the software rasteriser runs every line of a
    /// shader on every pixel whatever a branch says, so each extra gets a program of its own.</param>
    /// <param name="textured">Whether the program samples the material's texture; without one it would read
    /// white from a texture on every pixel, and interpolate the texture point for it.</param>
    /// <param name="faceted">Whether the normal is taken flat, from each triangle's last corner: for meshes
    /// whose facets share their points (<see cref="MeshWeld.Faceted"/>).</param>
    public LitShader(LitFeature feature = LitFeature.None, bool textured = true, bool faceted = false)
    {
        Feature = feature;
        var head = "#version 330\n" + (textured ? "#define TEXTURED\n" : "")
            + (faceted ? "#define FACET flat\n#define FACETED\n" : "#define FACET\n") + feature switch
        {
            LitFeature.Rim => "#define RIM\n",
            LitFeature.Edge => "#define EDGE\n",
            LitFeature.Radial => "#define RADIAL\n",
            LitFeature.Pattern => "#define PATTERN\n",
            LitFeature.Flat => "#define FLAT\n",
            _ => "",
        };
        Shader = Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
        frame = new FrameUniforms(Shader);
        emission = Raylib.GetShaderLocation(Shader, "emission");
        glossiness = Raylib.GetShaderLocation(Shader, "glossiness");
        shininess = Raylib.GetShaderLocation(Shader, "shininess");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
        rimColor = Raylib.GetShaderLocation(Shader, "rimColor");
        edgeColor = Raylib.GetShaderLocation(Shader, "edgeColor");
        edgeWidth = Raylib.GetShaderLocation(Shader, "edgeWidth");
        if (feature == LitFeature.Pattern) pattern = PatternShading.Uniforms.Find(Shader);
        viewProjection = Raylib.GetShaderLocation(Shader, "mvp");
        if (!IsValid) return;
        // Fixed for the program's life: the colour comes per instance and the texture from slot 0.
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "colDiffuse"), Vector4.One, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "texture0"), 0, ShaderUniformDataType.Sampler2D);
    }

    public Shader Shader { get; private set; }

    public LitFeature Feature { get; }

    /// <summary>False when the GPU refused the program (raylib then falls back to its default shader).</summary>
    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetFrame(Vector3 displayLightDir, Vector3 light, Vector3 ambient, Vector3 displayEye) =>
        frame.SetFrame(Shader, displayLightDir, light, ambient, displayEye);

    public void SetFog(bool fog, Vector3 fogRgb, Vector2 fogStartEnd) => frame.SetFog(Shader, fog, fogRgb, fogStartEnd);

    /// <summary>The camera's view and projection for the instanced draws; the program must be bound.</summary>
    public void SetViewProjection(in Matrix4x4 viewProjection) => Rlgl.SetUniformMatrix(this.viewProjection, viewProjection);

    /// <summary>Per-material values; unchanged values are not sent again (boards share a few materials).</summary>
    public void SetSurface(Vector3 emissionRgb, float gloss, bool isUnlit, Vector4 edgeRgba, float edge)
    {
        Send(emission, emissionRgb, ref lastEmission, ShaderUniformDataType.Vec3);
        // The highlight's exponent follows the gloss; worked out here once rather than on every pixel.
        if (Send(glossiness, gloss, ref lastGloss, ShaderUniformDataType.Float))
            Raylib.SetShaderValue(Shader, shininess, 8f + (128f - 8f) * gloss, ShaderUniformDataType.Float);
        Send(unlit, isUnlit ? 1 : 0, ref lastUnlit, ShaderUniformDataType.Int);
        if (Feature != LitFeature.Edge) return;
        Send(edgeWidth, edge, ref lastEdgeWidth, ShaderUniformDataType.Float);
        Send(edgeColor, edgeRgba, ref lastEdge, ShaderUniformDataType.Vec4);
    }

    /// <summary>Per-renderer rim light (alpha is the strength; 0 turns it off).</summary>
    public void SetRim(Vector4 rgba)
    {
        if (Feature == LitFeature.Rim) Send(rimColor, rgba, ref lastRim, ShaderUniformDataType.Vec4);
    }

    /// <summary>A pattern as <see cref="PatternShading.Uniforms.Of"/> gives it, on the program that draws patterns.</summary>
    public void SetPattern(Vector4 kind, Vector4 rgba)
    {
        if (Feature == LitFeature.Pattern) pattern.Set(Shader, kind, rgba);
    }

    /// <summary>Sends the value unless it is the one sent last; says whether it was sent.</summary>
    private bool Send<T>(int location, T value, ref T last, ShaderUniformDataType type) where T : unmanaged, IEquatable<T>
    {
        if (value.Equals(last)) return false;
        Raylib.SetShaderValue(Shader, location, value, type);
        last = value;
        return true;
    }

    public void Dispose()
    {
        if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
        Shader = default;
    }
}

/// <summary>The extra a <see cref="LitShader"/> program adds to plain lighting.</summary>
public enum LitFeature
{
    None = 0,
    /// <summary>Light of the renderer's rim colour along the mesh's edges as the eye sees them.</summary>
    Rim = 1,
    /// <summary>A glowing border along a box's edges, the material's edge colour and width.</summary>
    Edge = 2,
    /// <summary>Alpha fading from the middle of each face to its rim.</summary>
    Radial = 3,
    /// <summary>The material's stripes or dots, while the scene shows patterns.</summary>
    Pattern = 4,
    /// <summary>Unlit: base colour and emission alone, fogged (outlines, unlit materials), without the light's cost per pixel.</summary>
    Flat = 5,
}
