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

    public Material Clone() => (Material)MemberwiseClone();
}
