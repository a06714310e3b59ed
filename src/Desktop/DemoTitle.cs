using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// Demo only: the title drawn straight with the font set. It goes away when the demo gets its label and
/// button from the UI layer.
/// </summary>
public sealed class DemoTitle : IHostOverlay
{
    public const string Text = "Huedasher 3D";

    private readonly TextLayoutCache layouts = new();

    public void Draw(FontSet fonts, int width, int height)
    {
        var font = fonts.Default;
        float size = MathF.Max(16f, width * 0.09f);
        float spacing = fonts.Spacing(font, size);
        var layout = layouts.Get(Text, font, size, spacing, 0f);
        var box = new Vector2(width, size * 2f);
        var shadow = new Vector2(0f, height * 0.06f + size * 0.06f);
        UiRenderer.DrawLayout(font, layout, shadow, box, TextAlign.MiddleCenter, size, spacing, 0f, default, new Raylib_cs.Color(80, 40, 90, 120));
        UiRenderer.DrawLayout(font, layout, new Vector2(0f, height * 0.06f), box, TextAlign.MiddleCenter, size, spacing, 0f, default, new Raylib_cs.Color(255, 255, 255, 255));
    }
}
