/*
 * Turns the UI system's draw commands into raylib calls once per frame. Draw has the UI system
 * build the command list, then hands each command to the method for its kind, so later commands
 * paint over earlier ones. Clip commands change raylib's scissor rectangle for the commands that
 * follow, with the stack remembering enclosing clips. Shapes and text share one placement rule:
 * the destination is put at the pivot and the origin is pivot minus position, so rotation turns
 * about the pivot. Fonts and textures are borrowed from the caller; only the particle dot is owned
 * here.
 */
using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Huedasher.Desktop;

/// <summary>Draws the UI system's flat command list in window pixels, in the order given.</summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly TextureCache textures;
    private readonly List<UiDrawCommand> commands = new(256);
    private readonly ClipStack clips = new();
    private readonly TextLayoutCache layouts = new();
    private Texture2D dot;

    public UiRenderer(FontSet fonts, TextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
        // Uploading a texture needs a GL context, so the window must already be open.
        dot = ParticleDot.Load();
    }

    public TextLayoutCache Layouts => layouts;

    public void Draw(UiSystem ui)
    {
        ui.BuildDrawList(commands);
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.Rect: DrawRect(c); break;
                case UiDrawKind.Sprite: DrawSprite(c); break;
                case UiDrawKind.Text: DrawText(c); break;
                case UiDrawKind.Particle: DrawParticle(c); break;
                case UiDrawKind.PushClip:
                    var r = clips.Push(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
                    Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
                    break;
                case UiDrawKind.PopClip:
                    // Raylib holds a single scissor rectangle, not a stack, so the enclosing one
                    // has to be set again when an inner clip ends.
                    if (clips.Pop(out var outer)) Raylib.BeginScissorMode(outer.X, outer.Y, outer.W, outer.H);
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        // A list that forgot a PopClip must not clip the next frame.
        if (clips.Depth > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    private static float FillOf(in UiDrawCommand c) => Math.Clamp(c.Fill, 0f, 1f);

    private static void DrawRect(in UiDrawCommand c)
    {
        float w = c.Size.X * FillOf(c);
        if (w <= 0f || c.Color.A <= 0f) return;
        // With position (100, 50) and pivot (150, 70) the origin is (50, 20), which puts the
        // unrotated corner back at (100, 50).
        var origin = c.Pivot - c.Position;
        Raylib.DrawRectanglePro(new Rectangle(c.Pivot.X, c.Pivot.Y, w, c.Size.Y), origin, c.Rotation, DisplaySpace.ToRaylib(c.Color));
    }

    private void DrawSprite(in UiDrawCommand c)
    {
        if (c.Texture == null) { DrawRect(c); return; }
        var tex = textures.Get(c.Texture);
        if (tex.Id == 0) return;
        float fill = FillOf(c);
        if (fill <= 0f) return;
        var src = c.SourceRect;
        // A source rectangle without a positive width and height selects the whole texture.
        if (src.Z <= 0f || src.W <= 0f) src = new Vector4(0f, 0f, tex.Width, tex.Height);
        // Fill scales source and destination widths alike, so a partly filled sprite is cut off at
        // the right, not squeezed: at 0.25, a 64-wide source drawn 200 wide shows 16 texels over
        // 50 pixels.
        var source = new Rectangle(src.X, src.Y, src.Z * fill, src.W);
        var dest = new Rectangle(c.Pivot.X, c.Pivot.Y, c.Size.X * fill, c.Size.Y);
        Raylib.DrawTexturePro(tex, source, dest, c.Pivot - c.Position, c.Rotation, DisplaySpace.ToRaylib(c.Color));
    }

    private void DrawParticle(in UiDrawCommand c)
    {
        if (c.Size.X <= 0f || c.Color.A <= 0f) return;
        var tex = c.Texture != null ? textures.Get(c.Texture) : dot;
        // Unlike a sprite, a particle whose texture failed to load is still drawn, as the dot.
        if (tex.Id == 0) tex = dot;
        var dest = new Rectangle(c.Pivot.X, c.Pivot.Y, c.Size.X, c.Size.Y);
        Raylib.DrawTexturePro(tex, new Rectangle(0f, 0f, tex.Width, tex.Height), dest, c.Pivot - c.Position, c.Rotation, DisplaySpace.ToRaylib(c.Color));
    }

    private void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0f || c.Color.A <= 0f) return;
        var font = fonts.Get(c.Font);
        float spacing = fonts.Spacing(font, c.FontSize);
        // Layout and drawing must use the same spacing, or the measured widths used for wrapping
        // and alignment would not match the drawn text. A width of 0 means no wrapping.
        var layout = layouts.Get(c.Text, font, c.FontSize, spacing, c.Wrap ? c.Size.X : 0f);
        DrawLayout(font, layout, c.Position, c.Size, c.Align, c.FontSize, spacing, c.Rotation, c.Pivot, DisplaySpace.ToRaylib(c.Color));
    }

    /// <summary>Draws laid-out lines aligned inside a rectangle, rotated about a window point.</summary>
    public static void DrawLayout(Font font, TextLayout layout, Vector2 position, Vector2 size, TextAlign align, float fontSize, float spacing, float rotation, Vector2 pivot, RlColor color)
    {
        // The alignment value counts row by row through a 3 by 3 grid: 5 gives column 2 (right)
        // and row 1 (middle).
        int column = (int)align % 3;
        int row = (int)align / 3;
        float top = row switch
        {
            0 => position.Y,
            1 => position.Y + (size.Y - layout.Height(fontSize)) * 0.5f,
            _ => position.Y + size.Y - layout.Height(fontSize),
        };
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            float w = layout.Width(i, fontSize);
            float x = column switch
            {
                0 => position.X,
                1 => position.X + (size.X - w) * 0.5f,
                _ => position.X + size.X - w,
            };
            // Half the extra line height above each line keeps a single line centred in its box.
            float lineHeight = TextLayout.LineHeight(fontSize);
            float y = top + i * lineHeight + (lineHeight - fontSize) * 0.5f;
            // DrawTextPro reads a C string, so each line's bytes must end in a zero; pinning keeps
            // the array in place during the call.
            fixed (byte* p = layout.Lines[i])
                Raylib.DrawTextPro(font, (sbyte*)p, pivot, pivot - new Vector2(x, y), rotation, fontSize, spacing, color);
        }
    }

    public void Dispose()
    {
        // Resetting the dot afterwards makes a second Dispose do nothing.
        if (dot.Id != 0) Raylib.UnloadTexture(dot);
        dot = default;
    }
}
