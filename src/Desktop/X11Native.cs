using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Huedasher.Desktop;

/// <summary>
/// The few Xlib and XInput2 calls the window's pointer reader needs (64-bit Linux layouts). raylib links
/// its windowing library statically and exports none of it, so the reader talks to the X server itself.
/// </summary>
internal static unsafe partial class X11Native
{
    private const string Xlib = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XI_ButtonPress = 4;
    public const int XI_ButtonRelease = 5;
    public const int XI_Motion = 6;
    public const int XIAllMasterDevices = 1;
    public const int XA_CARDINAL = 6;

    /// <summary>Size of Xlib's XEvent union.</summary>
    public const int EventSize = 192;

    // XGenericEventCookie: type 0, serial 8, send_event 16, display 24, extension 32, evtype 36, cookie 40, data 48.
    public const int CookieExtension = 32;
    public const int CookieData = 48;

    // XIDeviceEvent: evtype 36, detail 56, event_x 104, event_y 112.
    public const int DeviceEvType = 36;
    public const int DeviceDetail = 56;
    public const int DeviceEventX = 104;
    public const int DeviceEventY = 112;

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(Xlib)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Xlib)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Xlib)]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(Xlib)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(Xlib)]
    public static partial int XFree(void* data);

    [LibraryImport(Xlib)]
    public static partial int XSync(nint display, int discard);

    [LibraryImport(Xlib)]
    public static partial int XPending(nint display);

    [LibraryImport(Xlib)]
    public static partial int XNextEvent(nint display, byte* xevent);

    [LibraryImport(Xlib)]
    public static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(Xlib)]
    public static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(Xlib)]
    public static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    /// <summary>Set while an error handler of ours is installed and an X error came in.</summary>
    [ThreadStatic] private static bool errorSeen;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        errorSeen = true;
        return 0;
    }

    /// <summary>
    /// Runs <paramref name="calls"/> with X errors caught instead of ending the process (Xlib's default), and
    /// puts the previous handler back. False when any of the calls drew an error.
    /// </summary>
    public static bool Trapped(nint display, Action calls)
    {
        errorSeen = false;
        var previous = XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnError);
        try
        {
            calls();
            XSync(display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        return !errorSeen;
    }
}
