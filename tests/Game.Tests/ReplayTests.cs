using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// Runs recorded on shipped levels play back headless to the identical end: the same finish frame or death
/// position, the same diamonds, deaths, relives and colour switches, whatever the frames' lengths were.
/// </summary>
public class ReplayTests
{
    public enum Script
    {
        /// <summary>The run starts at once and the bot plays three levels in a row.</summary>
        BotSession,
        /// <summary>A tap on the menu starts the run after a wait; then the bot plays.</summary>
        MenuTapThenBot,
        /// <summary>The same after a wait longer than a replay keeps of the frames before the run.</summary>
        LongMenuWait,
        /// <summary>No taps: the runner dies at the first colour change and the failure screen follows.</summary>
        NoTaps,
        /// <summary>The bot lets one change pass, the relive is taken, and the bot finishes.</summary>
        ReliveTaken,
        /// <summary>The relive is declined with a tap on the panel: back to the menu.</summary>
        ReliveDeclined,
        /// <summary>The relive's countdown runs out into the failure screen.</summary>
        ReliveTimedOut,
        /// <summary>Escape pauses the run for a while and resumes it.</summary>
        Paused,
    }

    [Theory]
    [InlineData(Script.BotSession, 2, 0f, ReplayEnd.Finish)]
    [InlineData(Script.BotSession, 20, 0.012f, ReplayEnd.Finish)]
    [InlineData(Script.BotSession, 1, 0.008f, ReplayEnd.Finish)]
    [InlineData(Script.MenuTapThenBot, 4, 0.01f, ReplayEnd.Finish)]
    [InlineData(Script.LongMenuWait, 6, 0.012f, ReplayEnd.Finish)]
    [InlineData(Script.NoTaps, 9, 0.01f, ReplayEnd.Death)]
    [InlineData(Script.ReliveTaken, 7, 0.01f, ReplayEnd.Finish)]
    [InlineData(Script.ReliveDeclined, 12, 0.006f, ReplayEnd.Death)]
    [InlineData(Script.ReliveTimedOut, 33, 0f, ReplayEnd.Death)]
    [InlineData(Script.Paused, 5, 0.01f, ReplayEnd.Finish)]
    public void A_recorded_run_of_a_shipped_level_replays_to_the_identical_end(Script script, int level, float spread, ReplayEnd end)
    {
        var replays = Record(script, level, spread);
        Assert.NotEmpty(replays);
        Assert.Equal(end, replays[0].Outcome.End);
        if (script is Script.ReliveTaken or Script.ReliveDeclined or Script.ReliveTimedOut) Assert.Equal(1, replays[0].Outcome.Deaths);
        if (script == Script.ReliveTaken) Assert.Equal(1, replays[0].Outcome.Relives);
        foreach (var recorded in replays)
        {
            var player = Replays.Play(recorded);
            Assert.True(player.Matches, $"{recorded.Level.Path}: recorded {recorded.Outcome.Describe()}, replayed {player.Outcome?.Describe()} ({player.Problem})");
        }
    }

    private static List<RunReplay> Record(Script script, int level, float spread)
    {
        bool atOnce = script == Script.BotSession;
        using var s = new RecordingSession(new GameSceneOptions { StartLevel = level, Autoplay = atOnce, RecordRuns = true }, spread);
        switch (script)
        {
            case Script.BotSession:
                s.Until(() => s.Replays.Count == 3, 60 * 240, "three levels played");
                break;
            case Script.MenuTapThenBot:
            case Script.LongMenuWait:
                int wait = script == Script.LongMenuWait ? RunReplay.MaxPrelude + 250 : 100;
                s.Until(() => s.Frames == wait, wait + 1, "the wait on the menu");
                s.Tap(new Vector2(540, 1300));
                s.Frame();
                s.Bot();
                s.Until(() => s.Replays.Count == 1, 60 * 120, "the finish");
                break;
            case Script.NoTaps:
                StartFromMenu(s);
                s.Until(() => s.Replays.Count == 1, 60 * 60, "the failure screen");
                break;
            case Script.ReliveTaken:
            case Script.ReliveDeclined:
            case Script.ReliveTimedOut:
                StartFromMenu(s);
                var bot = s.Bot();
                // Long enough into the run for the relive to be offered at the next miss.
                s.Until(() => s.Level!.Scene.Time.Time - s.Level.startTime > 6f, 60 * 30, "six seconds of running");
                bot.Enabled = false;
                s.Until(() => s.TopPanel == UIType.UI_RELIVE, 60 * 60, "the relive screen");
                if (script == Script.ReliveTaken)
                {
                    s.Until(() => s.Frames % 7 == 0, 10, "an odd moment");
                    s.TapButton("reliveButton");
                    s.Frame();
                    s.Frame();
                    bot.Enabled = true;
                }
                else if (script == Script.ReliveDeclined)
                {
                    for (int i = 0; i < 150; i++) s.Frame();
                    s.TapButton("");
                }
                s.Until(() => s.Replays.Count == 1, 60 * 90, "the end of the run");
                break;
            case Script.Paused:
                StartFromMenu(s);
                s.Bot();
                for (int i = 0; i < 200; i++) s.Frame();
                s.Host.PressKey(Key.Escape);
                s.Until(() => s.TopPanel == UIType.UI_PAUSE, 30, "the pause screen");
                for (int i = 0; i < 123; i++) s.Frame();
                s.Host.PressKey(Key.Escape);
                s.Until(() => s.Replays.Count == 1, 60 * 120, "the finish");
                break;
        }
        return s.Replays;
    }

    private static void StartFromMenu(RecordingSession s)
    {
        s.Until(() => s.Level?.curPlayer != null, 10, "the runner");
        for (int i = 0; i < 40; i++) s.Frame();
        s.Tap(new Vector2(540, 1300));
        s.Until(() => s.Level!.IsLevelStart, 5, "the start of the run");
    }

    [Fact]
    public void A_bonus_level_and_a_level_file_replay_from_their_own_templates()
    {
        var bonus = RecordWithBot(new GameSceneOptions { Autoplay = true, RecordRuns = true }, p => p.SetInt(PrefKeys.TOTAL_FINISH_LEVEL, 10));
        Assert.Equal(ReplayLevelKind.Bonus, bonus.Level.Kind);
        Assert.Equal(11, bonus.Level.Slot);
        var file = RecordWithBot(new GameSceneOptions { LevelFile = Path.Combine(ContentPaths.FindContentRoot()!, "Levels", "Showcase.json"), Autoplay = true, RecordRuns = true }, null);
        Assert.Equal(ReplayLevelKind.File, file.Level.Kind);
        foreach (var recorded in new[] { bonus, file })
        {
            var player = Replays.Play(recorded);
            Assert.True(player.Matches, $"{recorded.Level.Path}: recorded {recorded.Outcome.Describe()}, replayed {player.Outcome?.Describe()} ({player.Problem})");
        }
    }

    private static RunReplay RecordWithBot(GameSceneOptions options, Action<PreferenceStore>? prefs)
    {
        using var s = new RecordingSession(options, 0.01f, prefs: prefs);
        s.Until(() => s.Replays.Count == 1, 60 * 120, "the finish");
        return s.Replays[0];
    }

    public enum Tamper { TapOneFrameLater, PhysicsPhase, LongerFrames, RunnerMoved }

    /// <summary>The check is not a formality: a replay changed in any part that decides the run no longer plays out the same.</summary>
    [Theory]
    [InlineData(Tamper.TapOneFrameLater)]
    [InlineData(Tamper.PhysicsPhase)]
    [InlineData(Tamper.LongerFrames)]
    [InlineData(Tamper.RunnerMoved)]
    public void A_replay_that_does_not_play_out_as_recorded_says_so(Tamper tamper)
    {
        using var s = new RecordingSession(new GameSceneOptions { StartLevel = 4, RecordRuns = true }, 0.01f);
        StartFromMenu(s);
        s.Bot();
        s.Until(() => s.Replays.Count == 1, 60 * 120, "the finish");
        var r = s.Replays[0];
        Assert.True(Replays.Play(r).Matches);
        RunReplay changed = tamper switch
        {
            Tamper.TapOneFrameLater => Copy(r, inputs: Shifted(r.Inputs)),
            Tamper.PhysicsPhase => Copy(r, clock: r.Clock with { FixedAccumulator = r.Clock.FixedAccumulator + 0.01f }),
            Tamper.LongerFrames => Copy(r, frames: r.Frames.Select(static f => f * 1.01f).ToArray()),
            _ => Copy(r, body: r.Body!.Value with { Position = r.Body.Value.Position + new Vector3(0f, 0f, 0.3f) }),
        };
        var player = Replays.Play(changed);
        Assert.False(player.Matches, "a changed replay still matched: " + player.Outcome?.Describe());
        Assert.NotNull(player.Problem);
    }

    private static ReplayInput[] Shifted(ReplayInput[] inputs)
    {
        var copy = inputs.ToArray();
        // The first colour switch of the run comes one frame late.
        int i = Array.FindIndex(copy, static e => e.Frame > 10 && e.Kind == InputEventKind.PointerDown);
        copy[i] = copy[i] with { Frame = copy[i].Frame + 1 };
        copy[i + 1] = copy[i + 1] with { Frame = copy[i + 1].Frame + 1 };
        return copy;
    }

    internal static RunReplay Copy(RunReplay r, ReplayInput[]? inputs = null, ClockState? clock = null, float[]? frames = null, BodyState? body = null,
        ReplayOutcome? outcome = null, ReplayLevel? level = null, GhostSample[]? path = null, DateTime? recorded = null) => new()
    {
        GameVersion = r.GameVersion, RecordedUtc = recorded ?? r.RecordedUtc, Level = level ?? r.Level, CurLevel = r.CurLevel, TotalFinished = r.TotalFinished,
        Skin = r.Skin, DiamondTotal = r.DiamondTotal, Language = r.Language, SoundOff = r.SoundOff, VibrationOff = r.VibrationOff,
        Sky = r.Sky, Screen = r.Screen, StartsAtOrigin = r.StartsAtOrigin, Prelude = r.Prelude, Clock = clock ?? r.Clock,
        Random = r.Random, Body = body ?? r.Body, Frames = frames ?? r.Frames, Inputs = inputs ?? r.Inputs, Path = path ?? r.Path,
        Outcome = outcome ?? r.Outcome,
    };

    [Fact]
    public void Playing_a_replay_keeps_no_saves_and_lets_no_other_input_in()
    {
        using var s = new RecordingSession(new GameSceneOptions { StartLevel = 3, Autoplay = true, RecordRuns = true });
        s.Until(() => s.Replays.Count == 1, 60 * 120, "the finish");
        var r = s.Replays[0];

        using var dir = new TempDataDir();
        var host = new HeadlessHost(new HostOptions { RethrowExceptions = true });
        var options = ReplayLevels.Prepare(r, host.Scene.Resources, host.Scene.Preferences, out var problem)!;
        GameScene.Build(host.Scene, options);
        var player = ReplayPlayer.Instance!;
        // Taps from anywhere else (a finger on the window) are shut out while the replay plays.
        for (int i = 0; i < 400 && !player.Done; i++)
        {
            if (i % 9 == 0) host.TapAt(new Vector2(540, 960));
            host.Step();
        }
        host.StepUntil(() => player.Done, r.Frames.Length + 10);
        Assert.True(player.Matches, player.Problem);
        Assert.Null(host.Scene.FindObjectOfType<ReplayRecorder>());
        Assert.Null(host.Scene.Preferences.FilePath);
        host.Dispose();
    }
}
