using System.Diagnostics;
using System.Text;

namespace Huedasher.Engine.Tests;

/// <summary>A throwaway folder (content root or data directory) removed after the test.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "huedasher-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public string Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public string Write(string relative, byte[] bytes)
    {
        var file = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>
    /// Puts something that is not a regular file at <paramref name="relative"/>: "directory", "fifo" (a named
    /// pipe), "zero" (a link to /dev/zero), "big" (a sparse file one byte over <paramref name="limit"/>), "bigjson"
    /// (a well-formed object over the limit),
    /// "dangling" (a link to nothing), or "link" (a link to a regular file holding <paramref name="text"/>).
    /// </summary>
    public string Place(string relative, string kind, long limit = GuardedFile.ContentLimit, string text = "")
    {
        var file = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        switch (kind)
        {
            case "directory": Directory.CreateDirectory(file); break;
            case "fifo":
                using (var p = Process.Start("mkfifo", [file])) p.WaitForExit();
                Assert.True(File.Exists(file), "mkfifo made no pipe");
                fifos.Add(file);
                break;
            case "zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "big":
                using (var fs = new FileStream(file, FileMode.CreateNew)) fs.SetLength(limit + 1);
                break;
            case "bigjson":
                var pad = "{ \"pad\": \"" + new string('x', (int)limit) + "\" }";
                File.WriteAllText(file, pad);
                break;
            case "dangling": File.CreateSymbolicLink(file, PathOf("nothing-here")); break;
            case "link": File.CreateSymbolicLink(file, Write(relative + ".target", text)); break;
            default: throw new ArgumentException("unknown kind " + kind);
        }
        return file;
    }

    private readonly List<string> fifos = new();

    /// <summary>
    /// Runs a read that must not wait on a named pipe. A guard, not a timing: a read that blocks fails the
    /// test, and the pipes are then fed an end of file so the blocked thread can finish.
    /// </summary>
    public T WithoutHanging<T>(Func<T> read)
    {
        var task = Task.Run(read);
        if (task.Wait(TimeSpan.FromSeconds(30))) return task.Result;
        foreach (var f in fifos) Task.Run(() => { using var w = new FileStream(f, FileMode.Open, FileAccess.Write); });
        Assert.Fail("the read waited on a named pipe");
        return default!;
    }

    public ResourceStore Store(Log? log = null) => new(Root, log ?? new Log());

    public Scene Scene(ResourceStore store) =>
        new(new SceneOptions { Seed = 1, Log = store.Log, Resources = store, RethrowExceptions = true });

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>A PCM WAV of silence.</summary>
    public static byte[] Wav(int sampleRate, int channels, int bits, int frames, bool extraChunk = false)
    {
        int blockAlign = channels * bits / 8;
        int dataSize = frames * blockAlign;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bits);
        if (extraChunk)
        {
            // Odd-sized chunk: readers must skip its pad byte.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[4]);
        }
        w.Write("data"u8);
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
        w.Flush();
        var bytes = ms.ToArray();
        BitConverter.TryWriteBytes(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
