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

    /// <summary>
    /// Opens the display DISPLAY names, as raylib will (a null name makes Xlib read it). A server busy with
    /// many clients at once (a machine running window tests in parallel) may refuse one for a moment, so a
    /// refusal is asked again, three times in all, a tenth of a second apart. Zero when it never answers.
    /// </summary>
    internal static IntPtr Open()
    {
        var handle = XOpenDisplay(IntPtr.Zero);
        for (int attempt = 1; attempt < 3 && handle == IntPtr.Zero; attempt++)
        {
            Thread.Sleep(100);
            handle = XOpenDisplay(IntPtr.Zero);
        }
        return handle;
    }

    /// <summary>Null when a window can be opened here, else why not, in one line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set); " + Advice;
        IntPtr handle;
        try
        {
            handle = Open();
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
