using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace Huedasher.Engine;

public enum FileKind { Missing, Regular, Directory, Other }

/// <summary>
/// The one way the game reads its files (saves, level files, content): regular files only, links to one
/// included, and never more than a limit, so a named pipe cannot hang the game and a device or a huge file
/// cannot fill its memory. Problems come back as a short reason without the file's name, for the caller to
/// put after the name in its one-line message.
/// </summary>
public static class GuardedFile
{
    public const long PreferencesLimit = 1L << 20;
    // Room for a level of some 150k boards (a 100k-board level is about 34 MB), far below what a device could feed.
    public const long ContentLimit = 64L << 20;

    public static FileKind KindOf(string path) => KindOf(path, out _);

    /// <summary>What is at <paramref name="path"/>, following links; <paramref name="what"/> reads "a named pipe" and the like.</summary>
    public static FileKind KindOf(string path, out string what)
    {
        if (NativeFiles.Available && NativeFiles.TryKind(path, out var kind, out what)) return kind;
        // The runtime cannot tell pipes and devices from files; the read itself is still capped.
        if (Directory.Exists(path)) { what = "a directory"; return FileKind.Directory; }
        if (File.Exists(path)) { what = "a regular file"; return FileKind.Regular; }
        what = "missing";
        return FileKind.Missing;
    }

    /// <summary>
    /// For files handed whole to another reader (pictures, sounds and fonts to the window's library): null
    /// when a regular file of at most <paramref name="limit"/> bytes is there, else the reason.
    /// </summary>
    public static string? Problem(string path, long limit)
    {
        var kind = KindOf(path, out var what);
        if (kind == FileKind.Missing) return "not found";
        if (kind != FileKind.Regular) return NotRegular(what);
        try
        {
            long length = new FileInfo(path).Length;
            return length > limit ? TooLarge(limit, length) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot read: " + e.Message;
        }
    }

    /// <summary>"not a regular file (a directory)" for what is at a path that is there but no regular file.</summary>
    public static string NotRegular(string what) => $"not a regular file ({what})";

    /// <summary>The whole file, or null with the reason.</summary>
    public static byte[]? ReadAll(string path, long limit, out string problem)
    {
        using var handle = Open(path, out long length, out problem);
        if (handle == null) return null;
        if (length > limit)
        {
            problem = TooLarge(limit, length);
            return null;
        }
        try
        {
            var bytes = new byte[length];
            int total = Fill(handle, bytes, 0);
            if (total < bytes.Length) return bytes.AsSpan(0, total).ToArray();
            Span<byte> probe = stackalloc byte[1];
            if (RandomAccess.Read(handle, probe, total) == 0) return bytes;
            // It grew after its length was read: take what is there, up to the limit.
            return ReadGrown(handle, bytes, limit, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "cannot read: " + e.Message;
            return null;
        }
    }

    /// <summary>A stream over the file for reads of a part of it (a sound's header), or null with the reason.</summary>
    public static FileStream? OpenRead(string path, out string problem)
    {
        var handle = Open(path, out _, out problem);
        if (handle == null) return null;
        try { return new FileStream(handle, FileAccess.Read, 4096); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            handle.Dispose();
            problem = "cannot read: " + e.Message;
            return null;
        }
    }

    public static string SizeText(long bytes) =>
        bytes >= 1L << 20 && bytes % (1L << 20) == 0 ? (bytes >> 20).ToString(CultureInfo.InvariantCulture) + " MiB"
        : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    private static string TooLarge(long limit, long length) =>
        $"larger than the {SizeText(limit)} a file may have ({length.ToString(CultureInfo.InvariantCulture)} bytes)";

    /// <summary>Opens a regular file; its length comes from the open handle, not from a second look at the path.</summary>
    private static SafeFileHandle? Open(string path, out long length, out string problem)
    {
        length = 0;
        if (NativeFiles.Available)
        {
            var handle = NativeFiles.OpenForRead(path, out problem, out bool missingCall);
            if (handle != null)
            {
                if (!NativeFiles.TryKind(handle, out var kind, out var what, out length)) return WithManagedLength(handle, out length, out problem);
                if (kind == FileKind.Regular) return handle;
                handle.Dispose();
                problem = NotRegular(what);
                return null;
            }
            if (!missingCall) return null;
        }
        if (Directory.Exists(path))
        {
            problem = NotRegular("a directory");
            return null;
        }
        try
        {
            return WithManagedLength(File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read), out length, out problem);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "not found";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = "cannot open: " + e.Message;
        }
        return null;
    }

    private static SafeFileHandle? WithManagedLength(SafeFileHandle handle, out long length, out string problem)
    {
        problem = "";
        try
        {
            length = RandomAccess.GetLength(handle);
            return handle;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            handle.Dispose();
            length = 0;
            problem = "cannot read: " + e.Message;
            return null;
        }
    }

    private static int Fill(SafeFileHandle handle, byte[] into, int from)
    {
        int total = from;
        while (total < into.Length)
        {
            int n = RandomAccess.Read(handle, into.AsSpan(total), total);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }

    private static byte[]? ReadGrown(SafeFileHandle handle, byte[] start, long limit, out string problem)
    {
        var bytes = start;
        int total = start.Length;
        while (true)
        {
            if (total > limit)
            {
                problem = TooLarge(limit, total);
                return null;
            }
            Array.Resize(ref bytes, (int)Math.Min(limit + 1, Math.Max(4096L, bytes.Length * 2L)));
            int filled = Fill(handle, bytes, total);
            bool ended = filled < bytes.Length;
            total = filled;
            if (ended) break;
        }
        problem = total > limit ? TooLarge(limit, total) : "";
        return total > limit ? null : bytes.AsSpan(0, total).ToArray();
    }
}
