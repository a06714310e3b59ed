using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// Surface of a mesh: base colour, emission, optional texture (resource path of a PNG under content/),
/// transparency. Materials are data assets ("Materials/skin3_r") shared by every renderer that uses them.
/// </summary>
public sealed class Material
{
    public string Name { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Resource path of a texture without extension, or null.</summary>
    public string? Texture { get; set; }

    /// <summary>Drawn after opaque geometry with alpha blending.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores lighting (sky, glows, particles).</summary>
    public bool Unlit { get; set; }

    /// <summary>0 = matte, 1 = mirror-like highlight.</summary>
    public float Glossiness { get; set; } = 0.3f;

    /// <summary>
    /// A glowing border along the edges of a box, <see cref="EdgeWidth"/> world units wide whatever the box's
    /// size, so a look can mark a kind of board; alpha is its strength, 0 draws none.
    /// </summary>
    public Color EdgeColor { get; set; } = Color.Clear;
    public float EdgeWidth { get; set; }

    /// <summary>Alpha fades from the middle of each face to its rim: soft blobs such as a shadow or a glow.</summary>
    public bool RadialFade { get; set; }

    /// <summary>Adds its light to what lies behind instead of covering it (sparkles, glows); drawn with the transparent ones.</summary>
    public bool Additive { get; set; }

    /// <summary>
    /// Marks drawn over the base colour while the scene shows patterns (<see cref="RenderSettings.ShowPatterns"/>),
    /// so surfaces that differ by hue alone also differ in texture. Off, the material looks and costs as without.
    /// </summary>
    public SurfacePattern Pattern { get; set; }

    /// <summary>
    /// One cell of the pattern in world units: across a face and along it. On a box's top and sides "along" is
    /// the box's own Z (a board's length), so a cell stretched that way survives the foreshortening of a track
    /// seen from behind; on its ends it is the box's Y.
    /// </summary>
    public Vector2 PatternSize { get; set; } = Vector2.One;

    /// <summary>Colour of the marks, lit like the base colour; alpha is their strength.</summary>
    public Color PatternColor { get; set; } = Color.Black;

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>The marks a <see cref="Material"/> can carry.</summary>
public enum SurfacePattern
{
    None = 0,
    /// <summary>Bold slanted stripes, half of each cell.</summary>
    Stripes = 1,
    /// <summary>Round dots in staggered rows, one per cell.</summary>
    Dots = 2,
}
