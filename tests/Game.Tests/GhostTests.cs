using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;
using Huedasher.Testing;

namespace Huedasher.Game.Tests;

/// <summary>The ghost runs the level's furthest attempt beside the runner and changes nothing of the run; the replays folder stays bounded.</summary>
public class GhostTests
{
    private static RunReplay PlayLevel(string folder, int level, bool ghost, bool bot = true, Action<PreferenceStore>? prefs = null, Action<RecordingSession>? during = null)
    {
        using var s = new RecordingSession(new GameSceneOptions { StartLevel = level, Autoplay = bot, StartRunImmediately = true, RecordRuns = true, ReplayFolder = folder, Ghost = ghost }, prefs: prefs);
        for (int i = 0; i < 60 * 120 && s.Replays.Count == 0; i++)
        {
            s.Frame();
            during?.Invoke(s);
        }
        Assert.NotEmpty(s.Replays);
        return s.Replays[0];
    }

    [Fact]
    public void The_ghost_runs_the_best_attempt_beside_the_runner_and_touches_nothing()
    {
        using var dir = new TempDataDir();
        ReplayStore.ForgetCached();
        var first = PlayLevel(dir.Path, 3, ghost: false);
        var shownFrames = 0;
        float farthestApart = 0f;
        var second = PlayLevel(dir.Path, 3, ghost: true, during: s =>
        {
            var ghost = s.Scene.FindObjectOfType<GhostRunner>()!;
            if (!ghost.IsShown) return;
            shownFrames++;
            var g = ghost.Ghost!;
            Assert.Empty(All<Collider>(g));
            Assert.Empty(All<Rigidbody>(g));
            Assert.Empty(All<AudioSource>(g));
            Assert.NotEmpty(All<MeshRenderer>(g));
            Assert.All(All<MeshRenderer>(g), r => Assert.True(r.Material!.Transparent && r.Material.Color.A < 0.5f));
            // The same bot on the same level: the ghost's path is the runner's own, a few centimetres of interpolation apart.
            var runner = s.Level!.curPlayer!;
            farthestApart = MathF.Max(farthestApart, Vector3.Distance(g.Transform.Position, runner.Transform.Position));
        });
        Assert.True(shownFrames > 600, $"the ghost was shown in {shownFrames} frames");
        Assert.True(farthestApart < 0.3f, $"the ghost strayed {farthestApart} from the runner it repeats");
        // Not a pickup, not a contact, not a sound: the run with the ghost is the run without it, frame for frame.
        Assert.True(second.Outcome.SameRun(first.Outcome), $"{first.Outcome.Describe()} / with the ghost {second.Outcome.Describe()}");
    }

    private static List<T> All<T>(GameObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_ghost_shows_unless_switched_off_and_saves_without_the_key_show_it(int? stored, bool shown)
    {
        using var dir = new TempDataDir();
        ReplayStore.ForgetCached();
        PlayLevel(dir.Path, 2, ghost: false);
        bool seen = false;
        PlayLevel(dir.Path, 2, ghost: true, prefs: p =>
        {
            if (stored is int v) p.SetInt(GhostRunner.IS_CLOSE_GHOST, v);
        }, during: s => seen |= s.Scene.FindObjectOfType<GhostRunner>()!.IsShown);
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void The_folder_keeps_the_last_runs_of_each_level_and_the_furthest_one()
    {
        using var dir = new TempDataDir();
        ReplayStore.ForgetCached();
        var finish = PlayLevel(dir.Path, 2, ghost: false);
        var death = PlayLevel(dir.Path, 2, ghost: false, bot: false);
        Assert.Equal(ReplayEnd.Death, death.Outcome.End);
        var log = new Log();
        for (int i = 0; i < 6; i++)
            ReplayStore.Keep(dir.Path, ReplayTests.Copy(death, recorded: death.RecordedUtc.AddMinutes(i + 1)), log);
        var runs = Directory.GetFiles(dir.Path, "Level2-2*.json");
        Assert.Equal(ReplayStore.RunsPerLevel, runs.Length);
        // The newest five; the finish, the furthest run, stays the level's best all the same.
        Assert.DoesNotContain(runs, f => ReplayReader.ReadFile(f, out _)!.Outcome.End == ReplayEnd.Finish);
        ReplayStore.ForgetCached();
        var best = ReplayStore.LoadBest(dir.Path, "Level2");
        Assert.NotNull(best);
        Assert.True(best!.Outcome.SameRun(finish.Outcome));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_a_warning_and_the_game_goes_on()
    {
        using var dir = new TempDataDir();
        var blocked = Path.Combine(dir.Path, "replays");
        File.WriteAllText(blocked, "a file where the folder should be");
        ReplayStore.ForgetCached();
        using var s = new RecordingSession(new GameSceneOptions { StartLevel = 2, Autoplay = true, RecordRuns = true, ReplayFolder = blocked, Ghost = true });
        s.Until(() => s.Replays.Count == 1, 60 * 120, "the finish");
        for (int i = 0; i < 30; i++) s.Frame();
        Assert.True(s.Host.Log.Contains(LogLevel.Warning, "could not be kept"));
    }

    /// <summary>The run's own frames allocate a little here and there; recording and the ghost add not a byte to that.</summary>
    [Fact]
    public void Recording_and_the_ghost_allocate_nothing_per_frame()
    {
        using var dir = new TempDataDir();
        ReplayStore.ForgetCached();
        PlayLevel(dir.Path, 2, ghost: false);
        Assert.Equal(AllocatedWhileRunning(null), AllocatedWhileRunning(dir.Path));
    }

    /// <summary>The run cannot go on past its window, so each measurement plays it from the start.</summary>
    private static long AllocatedWhileRunning(string? folder) => Allocations.Least(() =>
    {
        var host = new HeadlessHost(new HostOptions { Seed = 7, RethrowExceptions = true });
        GameScene.Build(host.Scene, new GameSceneOptions { StartLevel = 2, StartRunImmediately = true, RecordRuns = folder != null, ReplayFolder = folder, Ghost = folder != null });
        host.Step(120);
        if (folder != null) Assert.True(host.Scene.FindObjectOfType<GhostRunner>()!.IsShown);
        // Straight running up to the first change of colour, which this untapped run does not survive.
        long bytes = Allocations.Once(() => host.Step(100));
        host.Dispose();
        return bytes;
    });
}
