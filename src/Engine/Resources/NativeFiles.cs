using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Huedasher.Engine;

/// <summary>
/// The few libc calls the managed file API lacks on Linux: the type of a file (a named pipe or a device looks
/// like an ordinary file to it), opening without blocking on a pipe, and syncing a directory after a rename.
/// Elsewhere, or when libc does not offer them, <see cref="Available"/> is false and callers use managed means.
/// </summary>
internal static class NativeFiles
{
    private const int ORdOnly = 0, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int AtFdCwd = -100, AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    // struct statx has the same layout on every Linux architecture.
    private const int StatxBytes = 256, ModeOffset = 28, SizeOffset = 40;

    private static bool broken;

    public static bool Available => OperatingSystem.IsLinux() && !broken;

    /// <summary>What is at <paramref name="path"/> (links followed); false when the call is not there.</summary>
    public static bool TryKind(string path, out FileKind kind, out string what)
    {
        var buffer = new byte[StatxBytes];
        int result;
        try { result = statx(AtFdCwd, path, 0, StatxType, buffer); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return Unavailable(out kind, out what); }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (NoStatx(errno)) return Unavailable(out kind, out what);
            kind = FileKind.Missing;
            what = errno is 2 or 20 ? "missing" : Marshal.GetPInvokeErrorMessage(errno); // ENOENT, ENOTDIR
            return true;
        }
        kind = KindOf(BitConverter.ToUInt16(buffer, ModeOffset), out what);
        return true;
    }

    /// <summary>
    /// Opens for reading without waiting for a writer (a named pipe would otherwise block the open);
    /// null with the reason when it cannot be opened or the call is not there (<paramref name="missingCall"/>).
    /// </summary>
    public static SafeFileHandle? OpenForRead(string path, out string problem, out bool missingCall)
    {
        missingCall = false;
        int fd;
        try { fd = open(path, ORdOnly | ONonBlock | OCloExec); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            broken = true;
            missingCall = true;
            problem = "";
            return null;
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            problem = errno == 2 ? "not found" : "cannot open: " + Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }
        problem = "";
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Type and length of an open file, read from the handle itself.</summary>
    public static bool TryKind(SafeFileHandle handle, out FileKind kind, out string what, out long length)
    {
        var buffer = new byte[StatxBytes];
        length = 0;
        int result;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            result = statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxSize, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return Unavailable(out kind, out what); }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (NoStatx(errno)) return Unavailable(out kind, out what);
            kind = FileKind.Other;
            what = Marshal.GetPInvokeErrorMessage(errno);
            return true;
        }
        kind = KindOf(BitConverter.ToUInt16(buffer, ModeOffset), out what);
        length = (long)Math.Min(BitConverter.ToUInt64(buffer, SizeOffset), long.MaxValue);
        return true;
    }

    /// <summary>
    /// Flushes a directory's entries to disk, so a file renamed into it survives a power cut; null when done,
    /// else the reason. Without the native calls there is nothing more the runtime can do, and that counts as done.
    /// </summary>
    public static string? SyncDirectory(string directory)
    {
        if (!Available) return null;
        int fd;
        try { fd = open(directory, ORdOnly | OCloExec); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            broken = true;
            return null;
        }
        if (fd < 0) return Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        string? problem = fsync(fd) == 0 ? null : Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        close(fd);
        return problem;
    }

    // ENOSYS: a kernel without statx; EPERM: a sandbox that filters it out.
    private static bool NoStatx(int errno) => errno is 38 or 1;

    private static bool Unavailable(out FileKind kind, out string what)
    {
        broken = true;
        kind = FileKind.Missing;
        what = "";
        return false;
    }

    private static FileKind KindOf(ushort mode, out string what)
    {
        (var kind, what) = (mode & 0xF000) switch
        {
            0x8000 => (FileKind.Regular, "a regular file"),
            0x4000 => (FileKind.Directory, "a directory"),
            0x1000 => (FileKind.Other, "a named pipe"),
            0x2000 => (FileKind.Other, "a character device"),
            0x6000 => (FileKind.Other, "a block device"),
            0xC000 => (FileKind.Other, "a socket"),
            _ => (FileKind.Other, "not a file"),
        };
        return kind;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
