using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The run's light, fog and sky. The fog fades the world into the sky's horizon colour, the same colour the
/// window shows below the horizon line, so the far track, the sea and the sky meet without an edge.
/// </summary>
public static class SceneLook
{
    /// <summary>Where the fog begins and where the world has gone into the horizon colour, in world units from the eye.</summary>
    public const float FogStart = 45f;
    public const float FogEnd = 230f;

    public static void Setup(RenderSettings settings)
    {
        settings.LightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        // Sun plus ambient stay near 1 so the palette's amber and pink are not washed to pure yellow.
        settings.AmbientColor = new Color(0.42f, 0.42f, 0.48f);
        settings.LightColor = new Color(0.72f, 0.72f, 0.7f);
        settings.Fog = true;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
        // Until the first level picks one of the "Skybox" materials.
        SetSky(settings, new Material { Name = "sky", Color = Color.FromHex("#5FB4F5"), Emission = Color.FromHex("#FCE3F0"), Unlit = true });
    }

    /// <summary>Makes <paramref name="sky"/> the scene's sky and fades the fog into its horizon colour.</summary>
    public static void SetSky(RenderSettings settings, Material sky)
    {
        settings.Skybox = sky;
        settings.FogColor = sky.Emission.WithAlpha(1f);
    }
}
