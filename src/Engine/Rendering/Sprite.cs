using System.Numerics;

namespace Huedasher.Engine;

/// <summary>A named rectangle of a texture (usually one icon of an atlas).</summary>
/// <param name="Texture">Resource path of the texture without extension ("Atlases/ui").</param>
/// <param name="Rect">Source rectangle in texture pixels: x, y, width, height (origin top-left).</param>
/// <param name="Name">Sprite name inside its atlas.</param>
public readonly record struct Sprite(string Texture, Vector4 Rect, string Name)
{
    public float Width => Rect.Z;
    public float Height => Rect.W;
}
