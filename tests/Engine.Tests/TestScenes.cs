using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

/// <summary>Small fixtures shared by the engine tests.</summary>
internal static class TestScenes
{
    public static Scene NewScene(int seed = 1) => new(new SceneOptions { Seed = seed, RethrowExceptions = true });

    public static HeadlessHost NewHost(string? dataDir = null, int seed = 1) =>
        new(new HostOptions { Seed = seed, DataDirectory = dataDir, RethrowExceptions = true });

    /// <summary>Steps a bare scene as the headless host would.</summary>
    public static void Step(this Scene scene, int frames = 1)
    {
        for (int i = 0; i < frames; i++) scene.Frame(HeadlessHost.FrameStep);
    }
}
