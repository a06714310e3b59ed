namespace Huedasher.Engine;

/// <summary>
/// Something the UI draws in its object's rect. Graphics are also what the pointer hits: a press lands on
/// the top-most graphic with <see cref="RaycastTarget"/> set, even a fully transparent one (invisible hit areas).
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Colour and alpha; multiplied by group alpha when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; }

    /// <summary>Extra multiplier owned by a button's state tint, so the template colour stays as authored.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>The colour drawn before group alpha: <see cref="Color"/> times the state tint.</summary>
    public Color DrawColor => Color * Tint;

    public RectTransform? RectTransform => GameObject.GetComponent<RectTransform>();

    /// <summary>Appends this graphic's commands; <paramref name="alpha"/> is the groups' product.</summary>
    internal abstract void AddDrawCommands(RectTransform rect, float alpha, List<UiDrawCommand> output);

    internal static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, c.A * alpha);
}
