using System.Numerics;

namespace Huedasher.Engine;

public enum UiDrawKind : byte
{
    /// <summary>Solid rectangle in <see cref="UiDrawCommand.Color"/>.</summary>
    Rect = 0,
    /// <summary>Part of a texture (atlas sprite) stretched over the rectangle, tinted by the colour.</summary>
    Sprite = 1,
    /// <summary>Text laid out inside the rectangle.</summary>
    Text = 2,
    /// <summary>
    /// Starts clipping later commands to the rectangle (scroll views). The rectangle is already
    /// intersected with any enclosing clip, so a host can simply replace its scissor and restore the
    /// previous one on the matching <see cref="PopClip"/>.
    /// </summary>
    PushClip = 3,
    /// <summary>Ends the innermost clip.</summary>
    PopClip = 4,
    /// <summary>
    /// One live particle of an effect under the canvas: the host's soft round dot (or the whole
    /// <see cref="UiDrawCommand.Texture"/>, when set) filling the square, tinted by the colour, turned about its centre.
    /// </summary>
    Particle = 5,
}

public enum TextAlign : byte { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One thing the host draws for the UI, in window pixels (origin top-left), already scaled from the
/// 1080×1920 reference layout and multiplied by group alpha. The UI system emits them in draw order.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;

    /// <summary>Top-left corner and size in window pixels (before <see cref="Rotation"/>).</summary>
    public Vector2 Position;
    public Vector2 Size;

    /// <summary>Rotation in degrees about <see cref="Pivot"/> (a point in window pixels).</summary>
    public float Rotation;
    public Vector2 Pivot;

    public Color Color;

    /// <summary>
    /// Texture resource path (without extension) and source rectangle in texture pixels, for sprites.
    /// A negative width means the sprite is mirrored left-right (as raylib's DrawTexturePro reads it).
    /// </summary>
    public string? Texture;
    public Vector4 SourceRect;

    /// <summary>Horizontal fill 0..1 for sprites and rects (progress bars); 1 draws all.</summary>
    public float Fill;

    /// <summary>For text: what to draw, size in window pixels, alignment and whether to wrap at the width.</summary>
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Wrap;

    /// <summary>For text: resource path of the font, null for the default font.</summary>
    public string? Font;
}
