using System.Numerics;

namespace Huedasher.Engine;

/// <summary>Settings shared by both hosts.</summary>
public sealed class HostOptions
{
    /// <summary>Folder of shipped resources; null finds the nearest "content" folder.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Where preferences and journals live; null keeps preferences in memory only.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = 1;
    public Vector2 ScreenSize { get; init; } = new(1080, 1920);
    public bool RethrowExceptions { get; init; }
    public Log? Log { get; init; }
}

/// <summary>
/// Runs a scene without a window or sound device, one fixed 1/60 s step per frame. Tests and bots build
/// content into it, inject taps and keys, step frames and read any object's state. Same seed, same inputs,
/// same result.
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    public const float FrameStep = 1f / 60f;

    public HeadlessHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        var log = options.Log ?? new Log();
        var content = options.ContentRoot ?? ContentPaths.FindContentRoot()
            ?? throw new DirectoryNotFoundException("No content folder found (looked for content/" + ContentPaths.Marker + " above the program and the working directory).");
        Scene = new Scene(new SceneOptions
        {
            Seed = options.Seed,
            Log = log,
            Resources = new ResourceStore(content, log),
            Preferences = new PreferenceStore(options.DataDirectory, log),
            ScreenSize = options.ScreenSize,
            RethrowExceptions = options.RethrowExceptions,
        });
    }

    public Scene Scene { get; }
    public Log Log => Scene.Log;
    public InputState Input => Scene.Input;
    public int FrameCount => Scene.Time.FrameCount;

    /// <summary>Advances <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Frame(FrameStep);
    }

    /// <summary>Advances whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameStep - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Scene.Frame(FrameStep);
        }
        return condition();
    }

    /// <summary>Presses and releases pointer 0 at a window point; the press is seen next frame, the release the one after.</summary>
    public void TapAt(Vector2 screenPoint)
    {
        Input.QueuePointerDown(0, screenPoint);
        Input.QueuePointerUp(0, screenPoint);
    }

    /// <summary>Presses and releases a key; the press is seen next frame, the release the one after.</summary>
    public void PressKey(Key key)
    {
        Input.QueueKeyDown(key);
        Input.QueueKeyUp(key);
    }

    /// <summary>Any object by name or root path, active or not.</summary>
    public GameObject? Find(string path) => Scene.FindIncludingInactive(path);

    public void Dispose() => Scene.Preferences.FlushAtExit();
}
