using System.Runtime.ExceptionServices;

namespace Huedasher.Desktop;

/// <summary>
/// Runs a native call that may never return on a thread of its own and waits for it only so long. The sound
/// library waits without end for a sound server that took the connection and never answers; the game must
/// not wait with it. A call that overstays keeps its thread, which does not hold the process open at exit.
/// </summary>
internal static class BoundedCall
{
    /// <summary>True when <paramref name="call"/> returned within <paramref name="patience"/>; its exception, if any, is thrown here.</summary>
    public static bool Within(TimeSpan patience, string name, Action call)
    {
        var done = new ManualResetEventSlim();
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            done.Set();
        })
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start();
        // An event left to a call that overstays is the collector's once that call ends, if ever.
        if (!done.Wait(patience)) return false;
        thread.Join(); // the call is back; the thread only has to finish signalling
        done.Dispose();
        failure?.Throw();
        return true;
    }
}
