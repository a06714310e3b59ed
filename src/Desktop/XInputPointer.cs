using System.Numerics;
using Huedasher.Engine;
using static Huedasher.Desktop.X11Native;

namespace Huedasher.Desktop;

/// <summary>
/// The mouse of the game's X11 window, read event by event. raylib compares its button flags once a frame,
/// so a click whose press and release arrive between two frames (a touchpad tap, a quick click) never
/// shows there. This reader opens its own connection to the X server and asks XInput2 for the window's
/// button and motion events; the server then hands those to it in place of the window library, in order
/// and with their positions, and every press and release reaches the game. Wheel clicks come as buttons
/// 4 to 7, one event a notch. Events sent straight to the window by another program (not through the
/// server's devices) still reach raylib only; the host keeps reading those from raylib's flags.
/// </summary>
internal sealed unsafe class XInputPointer : IDisposable
{
    private readonly nint display;
    private readonly int opcode;
    private bool held;
    private bool moved;
    private Vector2 position;

    private XInputPointer(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Where the pointer last was over the window, in window pixels.</summary>
    public Vector2 Position => position;

    /// <summary>The reader for this process's window, or null (and why) where X11 or XInput2 cannot serve.</summary>
    public static XInputPointer? TryOpen(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no X11 display";
            return null;
        }
        nint display;
        try
        {
            display = DisplayProbe.Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library could not be loaded: " + e.Message;
            return null;
        }
        if (display == 0)
        {
            reason = "the X server did not answer";
            return null;
        }
        var pointer = Open(display, out reason);
        if (pointer == null) XCloseDisplay(display);
        return pointer;
    }

    private static XInputPointer? Open(nint display, out string? reason)
    {
        try
        {
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                reason = "the X server has no XInput extension";
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                reason = "the X server has no XInput 2";
                return null;
            }
            nuint window = 0;
            bool clean = Trapped(display, () => window = FindWindowOf(display, (uint)Environment.ProcessId));
            if (window == 0)
            {
                reason = clean ? "the game's window was not found" : "the window tree could not be read";
                return null;
            }
            if (!Trapped(display, () => Select(display, window)))
            {
                reason = "another program takes the window's button events";
                return null;
            }
            reason = null;
            return new XInputPointer(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the XInput library could not be loaded: " + e.Message;
            return null;
        }
    }

    private static void Select(nint display, nuint window)
    {
        byte* bits = stackalloc byte[4];
        bits[0] = (byte)((1 << XI_ButtonPress) | (1 << XI_ButtonRelease) | (1 << XI_Motion));
        bits[1] = bits[2] = bits[3] = 0;
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        XISelectEvents(display, window, &mask, 1);
    }

    /// <summary>
    /// The window that carries this process id (_NET_WM_PID), searched from the root down a few levels,
    /// as a window manager puts client windows inside frames of its own.
    /// </summary>
    private static nuint FindWindowOf(nint display, uint pid)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        return pidAtom == 0 ? 0 : Search(display, XDefaultRootWindow(display), pidAtom, pid, depth: 0);
    }

    private static nuint Search(nint display, nuint window, nuint pidAtom, uint pid, int depth)
    {
        if (depth > 0 && PidOf(display, window, pidAtom) == pid) return window;
        if (depth >= 4 || XQueryTree(display, window, out _, out _, out var children, out uint count) == 0) return 0;
        nuint found = 0;
        // Top of the stacking order last: search from it, in case an older window of ours lingers below.
        for (int i = (int)count - 1; i >= 0 && found == 0; i--) found = Search(display, children[i], pidAtom, pid, depth + 1);
        if (children != null) XFree(children);
        return found;
    }

    private static uint PidOf(nint display, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XA_CARDINAL, out _, out int format, out nuint items, out _, out byte* data) != 0)
            return 0;
        // Format 32 arrives as C longs.
        uint pid = format == 32 && items == 1 && data != null ? (uint)*(nuint*)data : 0;
        if (data != null) XFree(data);
        return pid;
    }

    /// <summary>Hands every event that came in since the last call to <paramref name="host"/>, in order.</summary>
    public void Drain(HostInput host)
    {
        byte* e = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, e);
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != opcode || XGetEventData(display, e) == 0) continue;
            var data = *(byte**)(e + CookieData);
            if (data != null)
                Handle(host, *(int*)(data + DeviceEvType), *(int*)(data + DeviceDetail),
                    new Vector2((float)*(double*)(data + DeviceEventX), (float)*(double*)(data + DeviceEventY)));
            XFreeEventData(display, e);
        }
        FlushMove(host);
    }

    private void Handle(HostInput host, int type, int button, Vector2 at)
    {
        switch (type)
        {
            case XI_Motion:
                // Of many moves in a row only the last one before a button counts.
                moved |= held && at != position;
                position = at;
                break;
            case XI_ButtonPress:
                FlushMove(host);
                position = at;
                if (button == 1)
                {
                    held = true;
                    host.PointerDown(at);
                }
                else if (button is >= 4 and <= 7)
                {
                    host.Wheel(at, button switch { 4 => new Vector2(0, 1), 5 => new Vector2(0, -1), 6 => new Vector2(-1, 0), _ => new Vector2(1, 0) });
                }
                break;
            case XI_ButtonRelease:
                FlushMove(host);
                position = at;
                if (button != 1 || !held) break;
                held = false;
                host.PointerUp(at);
                break;
        }
    }

    private void FlushMove(HostInput host)
    {
        if (!moved) return;
        moved = false;
        host.PointerMove(position);
    }

    public void Dispose() => XCloseDisplay(display);
}
