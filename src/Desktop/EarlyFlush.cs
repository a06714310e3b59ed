using System.Runtime.InteropServices;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// Hands the frame's backdrop to Mesa's software rasteriser as soon as it is recorded. Its threads then
/// clear the window and fill the sky, the frame's widest writes, while the game records the rest, instead
/// of starting on everything at the buffer swap. Only the backdrop: a later hand-over makes the rasteriser
/// walk the window's tiles twice and cost more than it saves. The picture is the same to the pixel. A GPU's
/// driver is left to flush when it likes.
/// </summary>
public static partial class EarlyFlush
{
    private static bool enabled = OperatingSystem.IsLinux() && WindowHost.SoftwareGl;

    /// <summary>Called on the drawing thread once the backdrop is drawn.</summary>
    public static void AfterBackdrop()
    {
        if (!enabled) return;
        // The gradient still sits in raylib's batch; it has to reach the GL first.
        Rlgl.DrawRenderBatchActive();
        try
        {
            GlFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system whose GL comes without the classic library name: the swap flushes as before.
            enabled = false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();
}
