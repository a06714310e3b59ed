using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>The soft white dot every particle is drawn with, in the world and on the UI; tinted per particle.</summary>
public static class ParticleDot
{
    public static Texture2D Load()
    {
        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
