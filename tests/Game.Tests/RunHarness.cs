using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>Builds the real game scene on the headless host with a fixture level and drives it frame by frame.</summary>
internal sealed class RunHarness : IDisposable
{
    public RunHarness(string fixture, bool startRun = true, int seed = 1)
    {
        Host = new HeadlessHost(new HostOptions { Seed = seed, RethrowExceptions = true });
        GameScene.Build(Host.Scene, new GameSceneOptions { LevelFile = FixturePath(fixture), StartRunImmediately = startRun });
        // Frame 1 builds the level, frame 2 spawns the runner.
        Host.Step(2);
        if (Level?.curPlayer == null)
            Assert.Fail("The fixture did not build a level with a player:\n" + string.Join("\n", Host.Log.Entries.Select(e => e.Level + ": " + e.Message)));
    }

    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name + ".json");

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public LevelControl? Level => LevelManager.Instance?.CurLevelControl;
    public GameObject PlayerObject => Level!.curPlayer!;
    public PlayerMove Player => PlayerObject.GetComponent<PlayerMove>()!;
    public ColorControl Colour => PlayerObject.GetComponent<ColorControl>()!;
    public Rigidbody Body => PlayerObject.GetComponent<Rigidbody>()!;
    public Vector3 Position => PlayerObject.Transform.Position;
    public bool IsDead => Player.curStatus == PlayerStatus.DIED_STATUS;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the condition holds; fails the test with <paramref name="what"/> if it never does.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        if (!Host.StepUntil(condition, maxFrames))
            Assert.Fail($"{what}: not reached within {maxFrames} frames (player at {Position}, status {Player.curStatus}).");
    }

    /// <summary>Runs until the runner passes <paramref name="z"/> (or dies).</summary>
    public void RunTo(float z, int maxFrames = 600) =>
        StepUntil(() => Position.Z >= z || IsDead, maxFrames, $"reach z {z}");

    public void Tap() => Host.TapAt(new Vector2(540, 960));

    public void Dispose() => Host.Dispose();
}
