using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Huedasher.Desktop;

/// <summary>
/// Holds back libasound's own error printing while the sound device is looked for: on a machine without a
/// sound card ALSA writes some thirty lines to stderr before raylib learns that there is no device, which the
/// game then says in one line of its own. Where libasound is not installed this only runs the action.
/// </summary>
internal static unsafe class AlsaErrors
{
    private const string Library = "libasound.so.2";

    private static int held;

    /// <summary>Runs <paramref name="action"/> with ALSA's messages dropped, then gives ALSA back its printer; returns how many were dropped.</summary>
    public static int Quietly(Action action)
    {
        if (!NativeLibrary.TryLoad(Library, out var lib))
        {
            action();
            return 0;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export))
            {
                action();
                return 0;
            }
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)export;
            Interlocked.Exchange(ref held, 0);
            setHandler(&Drop);
            try
            {
                action();
            }
            finally
            {
                // Null restores ALSA's default printer: later messages, with a device open, are real news.
                setHandler(null);
            }
            return Volatile.Read(ref held);
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    // ALSA calls this as a variadic C function; the trailing arguments are not read, which the C calling
    // convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int err, byte* format) => Interlocked.Increment(ref held);
}
