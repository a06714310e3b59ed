using System.Globalization;

namespace Huedasher.Engine;

/// <summary>
/// A text label (named Label because a member called Text cannot live in a class called Text).
/// Sizes are reference pixels; the draw list scales them to the window. Not a raycast target by default.
/// Counters should use <see cref="SetNumber(long)"/>: it only formats when the value changes.
/// </summary>
public sealed class Label : Graphic
{
    private long number;
    private bool hasNumber;

    public string? Text
    {
        get => text;
        set { text = value; hasNumber = false; }
    }
    private string? text;

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;

    /// <summary>Breaks lines at the rect's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Resource path of the font, null for the default one.</summary>
    public string? Font { get; set; }

    public void SetNumber(int value) => SetNumber((long)value);

    public void SetNumber(long value)
    {
        if (hasNumber && number == value) return;
        text = value.ToString(CultureInfo.InvariantCulture);
        number = value;
        hasNumber = true;
    }

    internal override void AddDrawCommands(RectTransform rect, float alpha, List<UiDrawCommand> output)
    {
        var color = Fade(DrawColor, alpha);
        if (color.A <= 0f || string.IsNullOrEmpty(text)) return;
        rect.GetScreenPlacement(rect.LocalRect, out var topLeft, out var size, out var pivot, out var rotation, out _);
        output.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Position = topLeft,
            Size = size,
            Rotation = rotation,
            Pivot = pivot,
            Color = color,
            Fill = 1f,
            Text = text,
            FontSize = FontSize * rect.ScreenScaleY,
            Align = Align,
            Wrap = Wrap,
            Font = Font,
        });
    }
}
