using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// A sprite stretched over the rect, or a solid rect in <see cref="Graphic.Color"/> when there is none.
/// Templates name the sprite by <see cref="Atlas"/> and <see cref="SpriteName"/>; the game's
/// <see cref="UiSystem.SpriteResolver"/> turns the names into a <see cref="Engine.Sprite"/> the first time it is drawn.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;
    private string? atlas;
    private string? spriteName;
    private int resolvedWith = -1;
    private float fillAmount = 1f;

    public Image() => RaycastTarget = true;

    /// <summary>The sprite drawn. Setting it directly wins over the names until they are set again.</summary>
    public Sprite? Sprite
    {
        get { Resolve(); return sprite; }
        set { sprite = value; resolvedWith = int.MaxValue; }
    }

    public string? Atlas
    {
        get => atlas;
        set { if (atlas != value) { atlas = value; resolvedWith = -1; } }
    }

    public string? SpriteName
    {
        get => spriteName;
        set { if (spriteName != value) { spriteName = value; resolvedWith = -1; } }
    }

    /// <summary>Horizontal fill from the left, 0..1 (progress bars).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Keeps the sprite's aspect: it is fitted and centred in the rect instead of stretched.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Looks the names up once per resolver, so a resolver wired after the screen was built still applies
    /// and a missing sprite is not looked up every frame.
    /// </summary>
    private void Resolve()
    {
        if (resolvedWith == int.MaxValue || GameObject == null) return;
        var ui = GameObject.Scene.Ui;
        if (resolvedWith == ui.ResolverVersion) return;
        resolvedWith = ui.ResolverVersion;
        if (string.IsNullOrEmpty(spriteName)) { sprite = null; return; }
        var resolver = ui.SpriteResolver;
        sprite = resolver?.Invoke(atlas ?? string.Empty, spriteName);
        if (sprite == null && resolver != null)
            GameObject.Scene.Log.Warning($"Image '{Transform.GetPath()}': no sprite '{spriteName}' in atlas '{atlas}'.");
    }

    internal override void AddDrawCommands(RectTransform rect, float alpha, List<UiDrawCommand> output)
    {
        var color = Fade(DrawColor, alpha);
        if (color.A <= 0f || fillAmount <= 0f) return;
        Resolve();
        var part = rect.LocalRect;
        if (PreserveAspect && sprite is { } sp && sp.Width > 0f && sp.Height > 0f && part.Width > 0f && part.Height > 0f)
        {
            float aspect = sp.Width / sp.Height;
            float w = part.Width, h = part.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            part = new UiRect(part.X + (part.Width - w) * 0.5f, part.Y + (part.Height - h) * 0.5f, w, h);
        }
        rect.GetScreenPlacement(part, out var topLeft, out var size, out var pivot, out var rotation, out bool mirrored);
        output.Add(new UiDrawCommand
        {
            Kind = sprite.HasValue ? UiDrawKind.Sprite : UiDrawKind.Rect,
            Position = topLeft,
            Size = size,
            Rotation = rotation,
            Pivot = pivot,
            Color = color,
            Texture = sprite?.Texture,
            SourceRect = sprite is { } s ? (mirrored ? new Vector4(s.Rect.X, s.Rect.Y, -s.Rect.Z, s.Rect.W) : s.Rect) : default,
            Fill = fillAmount,
        });
    }
}
