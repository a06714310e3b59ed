using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>The two colours of boards and runner.</summary>
public enum ColorType
{
    YELLOW = 0,
    PINK = 1,
}

/// <summary>The two colours as plain values.</summary>
public sealed class ColorManager
{
    private static ColorManager? instance;

    public static ColorManager Instance => instance ??= new ColorManager();

    public readonly Color color1 = Color.FromBytes(255, 179, 0);
    public readonly Color color2 = Color.FromBytes(245, 80, 80);

    public Color GetColor(ColorType type) => type == ColorType.YELLOW ? color1 : color2;

    /// <summary>Yellow only for the exact yellow palette value; anything else reads as pink.</summary>
    public ColorType GetColorType(Color color) =>
        color.R8 == color1.R8 && color.G8 == color1.G8 && color.B8 == color1.B8 && color.A8 == color1.A8
            ? ColorType.YELLOW
            : ColorType.PINK;

    /// <summary>Suffix of the skin material for a colour: "_y" or "_r".</summary>
    public static string MaterialSuffix(ColorType type) => type == ColorType.YELLOW ? "_y" : "_r";
}
