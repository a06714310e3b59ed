/*
 * Hands text to raylib's clipboard only while a window is ready; otherwise it logs a warning and
 * returns false.
 */
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>The desktop's system clipboard, through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    private readonly Log log;

    public RaylibClipboard(Log log) => this.log = log;

    public bool SetText(string text)
    {
        if (!Raylib.IsWindowReady())
        {
            log.Warning("No window: the clipboard cannot take text");
            return false;
        }
        Raylib.SetClipboardText(text);
        // Raylib's call returns nothing, so true means the text was handed over, not that the
        // clipboard confirmed it.
        return true;
    }
}
