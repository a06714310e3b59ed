using System.Numerics;

namespace Huedasher.Engine;

/// <summary>How a canvas turns its reference resolution into a window scale.</summary>
public enum CanvasScaleMode : byte
{
    /// <summary>
    /// Blend of the width and height ratios, taken in log space by <see cref="Canvas.MatchWidthOrHeight"/>
    /// (0 = follow width, 1 = follow height), so a window twice as wide and half as tall keeps scale 1 at 0.5.
    /// </summary>
    MatchWidthOrHeight = 0,
    /// <summary>The smaller ratio: the whole reference layout always fits inside the window.</summary>
    FitInside = 1,
}

/// <summary>
/// Root of a UI tree. It covers the whole window; its children are laid out in reference units
/// (<see cref="ReferenceResolution"/>, 1080×1920 for this game) and drawn at <see cref="Scale"/> window pixels
/// per unit. Canvases draw in ascending <see cref="SortOrder"/>, ties in the order they were enabled.
/// A canvas below another canvas is just part of that tree (its own sort order is not used).
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 referenceResolution = new(1080f, 1920f);
    private float match = 0.5f;
    private CanvasScaleMode scaleMode;
    private int propVersion;
    private int cachedPropVersion = -1;
    private Vector2 cachedScreen;
    private float scale = 1f;
    private Vector2 size = new(1080f, 1920f);

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (value == referenceResolution) return;
            referenceResolution = value;
            propVersion++;
        }
    }

    /// <summary>0 = scale by width, 1 = by height, in between blends in log space. Default 0.5.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (value == match) return;
            match = value;
            propVersion++;
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set
        {
            if (value == scaleMode) return;
            scaleMode = value;
            propVersion++;
        }
    }

    public int SortOrder { get; set; }

    /// <summary>Window pixels per reference unit for the current window size.</summary>
    public float Scale { get { Ensure(); return scale; } }

    /// <summary>The window's size in reference units (the canvas rect, origin bottom-left).</summary>
    public Vector2 Size { get { Ensure(); return size; } }

    /// <summary>Window size in pixels as last seen.</summary>
    public Vector2 ScreenSize { get { Ensure(); return cachedScreen; } }

    /// <summary>Bumped whenever scale or size changes; rect transforms compare it to know when to relayout.</summary>
    internal int Stamp { get; private set; }

    /// <summary>True when no ancestor holds a canvas: this one starts a UI tree of its own.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    internal int StampAfterEnsure()
    {
        Ensure();
        return Stamp;
    }

    internal void Ensure()
    {
        var screen = GameObject.Scene.Input.ScreenSize;
        if (cachedPropVersion == propVersion && screen == cachedScreen) return;
        cachedPropVersion = propVersion;
        cachedScreen = screen;
        float w = MathF.Max(screen.X, 1f), h = MathF.Max(screen.Y, 1f);
        float rw = MathF.Max(referenceResolution.X, 1f), rh = MathF.Max(referenceResolution.Y, 1f);
        float wr = w / rw, hr = h / rh;
        scale = scaleMode == CanvasScaleMode.FitInside
            ? MathF.Min(wr, hr)
            : MathF.Exp(MathF.Log(wr) + (MathF.Log(hr) - MathF.Log(wr)) * match);
        size = new Vector2(w / scale, h / scale);
        Stamp++;
    }

    /// <summary>Window pixel (y down) to canvas reference units (y up).</summary>
    public Vector2 ScreenToReference(Vector2 screen)
    {
        Ensure();
        return new Vector2(screen.X / scale, (cachedScreen.Y - screen.Y) / scale);
    }

    /// <summary>Canvas reference units (y up) to window pixel (y down).</summary>
    public Vector2 ReferenceToScreen(Vector2 reference)
    {
        Ensure();
        return new Vector2(reference.X * scale, cachedScreen.Y - reference.Y * scale);
    }

    protected internal override void OnEnable() => Scene.Ui.Register(this);
    protected internal override void OnDisable() => Scene.Ui.Unregister(this);
}
