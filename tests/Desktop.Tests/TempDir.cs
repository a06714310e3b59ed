/*
 * Gives each instance its own GUID-named folder under the system temp path, deleted with its
 * contents on disposal.
 */
namespace Huedasher.Desktop.Tests;

/// <summary>A fresh folder removed after the test.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "huedasher-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Only builds the path; creating the file is left to the caller.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, as from a file still open, leaves the folder behind instead of failing
        // the test.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
