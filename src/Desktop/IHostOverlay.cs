namespace Huedasher.Desktop;

/// <summary>Something the host draws over the UI each frame (the demo's title, until the UI layer lands).</summary>
public interface IHostOverlay
{
    void Draw(FontSet fonts, int width, int height);
}
