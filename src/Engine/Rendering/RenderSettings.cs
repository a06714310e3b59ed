using System.Numerics;

namespace Huedasher.Engine;

/// <summary>Scene-wide look: sky, light, ambient, fog and whether patterns show.</summary>
public sealed class RenderSettings
{
    /// <summary>The sky material: a gradient from <see cref="Material.Color"/> (top) to <see cref="Material.Emission"/> (horizon), or a texture.</summary>
    public Material? Skybox { get; set; }

    /// <summary>Direction the sun light travels (world space).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color LightColor { get; set; } = Color.White;
    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.7f, 0.8f, 0.9f);
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 160f;

    /// <summary>
    /// Draws the patterns materials carry (<see cref="Material.Pattern"/>). Read at every frame, so switching it
    /// changes every surface at once; off, patterned materials draw as plain ones.
    /// </summary>
    public bool ShowPatterns { get; set; }
}
