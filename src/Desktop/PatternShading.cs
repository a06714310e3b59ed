using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// The pattern extra of the lit shader (<see cref="LitFeature.Pattern"/>): stripes or dots laid in the mesh's
/// own frame and sized in world units, so they sit still on a moving runner and keep their size along a
/// board. Edges are smoothed over a pixel, and where a cell gets too small to read the marks melt into their
/// average colour instead of shimmering. Only programs built with PATTERN carry any of it.
/// </summary>
internal static class PatternShading
{
    /// <summary>The fragment stage's declarations and the mark function, pasted in before main; starts and ends a line.</summary>
    public const string Functions =
        """

        #ifdef PATTERN
        in vec3 fragLocalNormal;
        uniform vec4 pattern;
        uniform vec4 patternColor;
        // Share of this pixel the marks cover, 0 to 1. pattern: kind (1 stripes, 2 dots), cell across, cell along.
        float patternMark()
        {
            vec3 p = fragLocal * fragScale;
            vec3 a = abs(fragLocalNormal);
            // Top and bottom lie in X and Z, the sides in Y and Z, the ends in X and Y: Z (a board's length) runs along.
            vec2 uv = (a.y >= a.x && a.y >= a.z) ? p.xz : (a.x >= a.z ? p.yz : p.xy);
            vec2 q = uv / pattern.yz;
            if (pattern.x < 1.5)
            {
                // Stripes cover half of each cell; w is how many cells one pixel spans.
                float s = q.x + q.y;
                float w = max(fwidth(s), 1e-4);
                float mark = clamp((0.25 - abs(fract(s) - 0.5)) / w + 0.5, 0.0, 1.0);
                return mix(mark, 0.5, smoothstep(0.2, 0.45, w));
            }
            // Dots of radius 0.3 cells, every other row shifted by half a cell.
            float row = floor(q.y);
            vec2 c = vec2(fract(q.x + 0.5 * mod(row, 2.0)), fract(q.y)) - 0.5;
            float w = max(max(fwidth(q.x), fwidth(q.y)), 1e-4);
            float mark = clamp((0.3 - length(c)) / w + 0.5, 0.0, 1.0);
            return mix(mark, 0.2827, smoothstep(0.15, 0.35, w));
        }
        #endif

        """;

    /// <summary>Mixes the marks into the base colour, before the light; starts and ends a line.</summary>
    public const string Apply =
        """

            #ifdef PATTERN
            base.rgb = mix(base.rgb, patternColor.rgb, patternMark() * patternColor.a);
            #endif

        """;

    /// <summary>The pattern's two uniforms in one program; values are sent only when they change.</summary>
    public struct Uniforms
    {
        private int pattern, patternColor;
        private Vector4 lastPattern, lastColor;

        public static Uniforms Find(Shader shader) => new()
        {
            pattern = Raylib.GetShaderLocation(shader, "pattern"),
            patternColor = Raylib.GetShaderLocation(shader, "patternColor"),
            lastPattern = new Vector4(float.NaN),
            lastColor = new Vector4(float.NaN),
        };

        /// <summary>The material's pattern as the two uniforms read it: kind and cell size, and the marks' colour.</summary>
        public static (Vector4 Kind, Vector4 Colour) Of(Engine.Material m)
        {
            var size = m.PatternSize;
            var c = m.PatternColor;
            return (new Vector4((float)m.Pattern, size.X, size.Y, 0f), new Vector4(DisplaySpace.Rgb(c), c.A));
        }

        public void Set(Shader shader, Vector4 kind, Vector4 rgba)
        {
            if (!kind.Equals(lastPattern))
            {
                Raylib.SetShaderValue(shader, pattern, kind, ShaderUniformDataType.Vec4);
                lastPattern = kind;
            }
            if (!rgba.Equals(lastColor))
            {
                Raylib.SetShaderValue(shader, patternColor, rgba, ShaderUniformDataType.Vec4);
                lastColor = rgba;
            }
        }
    }
}
