using System.Runtime.InteropServices;

namespace Huedasher.Desktop;

/// <summary>
/// Opens the X display once before raylib does: raylib's window code takes the whole process down when
/// DISPLAY is unset or names a display no server answers on, where a player should read why and get exit 1.
/// </summary>
public static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    private const string Advice = "run under a desktop session or xvfb-run, or use --headless";

    /// <summary>Null when a window can be opened here, else why not, in one line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set); " + Advice;
        IntPtr handle;
        try
        {
            // A null name makes Xlib read DISPLAY itself, exactly as raylib will.
            handle = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"cannot open the display '{display}': the X11 client library ({X11}) is not installed";
        }
        if (handle == IntPtr.Zero) return $"cannot open the display '{display}' (DISPLAY is set, but no X server answers there); " + Advice;
        XCloseDisplay(handle);
        return null;
    }
}
