using System.Runtime.InteropServices;

namespace Huedasher.Desktop;

/// <summary>
/// Mesa's threaded GL dispatch for the software rasteriser. The drawing thread then only records the
/// frame's GL calls, and a driver thread transforms and bins them while the game goes on with its own
/// frame work (walking the scene, culling, batching, the UI), so the two overlap instead of taking turns.
/// The picture is the same to the pixel and the swap still waits for the whole frame. Only the software
/// rasteriser is measured (the window bench): a GPU's driver is left as it comes.
/// </summary>
internal static partial class DriverThreading
{
    /// <summary>Mesa's option (read from the environment as a GL context is made).</summary>
    public const string Variable = "mesa_glthread";

    /// <summary>
    /// Mesa announces every option it takes from the environment on stderr unless this says "silent". A
    /// release build of Mesa prints none of its other messages while the variable is unset, so setting it
    /// hides only that announcement of our own choice.
    /// </summary>
    public const string DebugVariable = "MESA_DEBUG";

    /// <summary>
    /// Turns the option on for the GL context the window is about to make, unless the player set it. Only
    /// the native environment reaches the driver (.NET keeps its own copy), hence setenv. Called on the
    /// window's thread before anything of ours runs on another one.
    /// </summary>
    public static void ApplyBeforeWindow()
    {
        if (!OperatingSystem.IsLinux() || !WindowHost.SoftwareGl) return;
        if (Environment.GetEnvironmentVariable(Variable) != null) return;
        // Not overwriting: a value set natively since start-up is the player's too.
        SetEnv(Variable, "true", 0);
        if (Environment.GetEnvironmentVariable(DebugVariable) == null) SetEnv(DebugVariable, "silent", 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
