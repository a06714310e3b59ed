using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// Plays the real game headless while its recorder runs, frame by frame, with fixed 1/60 s frames or frames of
/// uneven length as the window gives them; collects every replay the recorder puts together.
/// </summary>
internal sealed class RecordingSession : IDisposable
{
    private readonly Random jitter;
    private readonly float spread;
    private int seen;

    public RecordingSession(GameSceneOptions options, float spread = 0f, int seed = 7, Action<PreferenceStore>? prefs = null)
    {
        Host = new HeadlessHost(new HostOptions { Seed = seed, RethrowExceptions = true });
        prefs?.Invoke(Host.Scene.Preferences);
        Assert.True(options.RecordRuns, "a recording session records its runs");
        GameScene.Build(Host.Scene, options);
        jitter = new Random(seed);
        this.spread = spread;
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public List<RunReplay> Replays { get; } = new();
    public int Frames { get; private set; }
    public LevelControl? Level => LevelManager.Instance?.CurLevelControl;

    /// <summary>One frame: 1/60 s, or with a spread, anything from 1/60 − spread/2 to 1/60 + spread/2.</summary>
    public void Frame()
    {
        float dt = spread == 0f ? HeadlessHost.FrameStep : (float)(1.0 / 60 + (jitter.NextDouble() - 0.5) * spread);
        Scene.Frame(dt);
        Frames++;
        var recorder = Scene.FindObjectOfType<ReplayRecorder>()!;
        if (recorder.RecordedCount != seen)
        {
            seen = recorder.RecordedCount;
            Replays.Add(recorder.LastReplay!);
        }
    }

    public void Until(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Frame();
        }
        if (!done()) Assert.Fail($"{what}: not reached within {maxFrames} frames");
    }

    public void Tap(Vector2 at) => Host.TapAt(at);

    /// <summary>Taps the middle of a button of the panel on top, as a finger would.</summary>
    public void TapButton(string path)
    {
        var top = UIManager.Instance!.PeekUi()!.obj!;
        var target = path.Length == 0 ? top.Transform : top.Transform.Find(path)!;
        Assert.True(target.GameObject.GetComponent<RectTransform>()!.TryGetScreenRect(out var area), "the button has no place on screen");
        Tap(area.Center);
    }

    public UIType? TopPanel => UIManager.Instance?.PeekUi()?.type;

    public AutoPlayer Bot() => Scene.FindObjectOfType<AutoPlayer>() ?? Scene.CreateObject("Bot").AddComponent<AutoPlayer>();

    public void Dispose() => Host.Dispose();
}

internal static class Replays
{
    /// <summary>Writes the replay, reads it back, and plays it in a fresh game that keeps no saves.</summary>
    public static ReplayPlayer Play(RunReplay recorded, int seed = 99)
    {
        var bytes = ReplayWriter.Write(recorded);
        var replay = ReplayReader.Read(bytes, out var problem);
        Assert.True(replay != null, "the replay does not read back: " + problem);
        var host = new HeadlessHost(new HostOptions { Seed = seed, RethrowExceptions = true });
        var options = ReplayLevels.Prepare(replay!, host.Scene.Resources, host.Scene.Preferences, out problem);
        Assert.True(options != null, problem);
        GameScene.Build(host.Scene, options!);
        var player = ReplayPlayer.Instance!;
        host.StepUntil(() => player.Done, replay!.Prelude.Length + replay.Frames.Length + 10);
        Assert.True(player.Done, "the replay did not end");
        host.Dispose();
        return player;
    }
}
