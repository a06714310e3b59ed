/*
 * Records runs of one fixed day's level in a RecordingSession and puts the resulting RunReplay
 * through playback, the writer and reader, level preparation, the run folder and the ghost. Record
 * drives a session through one Script, while PlayDay plays the day with a folder and an optional
 * ghost. Tests that only need some finished run share the lazily made Recorded and work on copies
 * of it or on its text. ReplayStore keeps a cache that outlives a single test, so tests that use a
 * folder call ForgetCached before they start, and again where they must see what is on disk.
 */
using System.Numerics;
using System.Text;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// Runs of the level of the day are recorded like any other: named by their date and the hash of the composed
/// level, replayed headless to the identical end from the date alone, and refused once the date's level is no
/// longer what it was.
/// </summary>
public class ReplayDailyTests
{
    private const string Button = "UIRoot/MainUi/mainUiContainer/dailyButton";
    /// <summary>
    /// The literals below, such as "Daily20260314", "Daily-20260314" and "2026-03-14", are this
    /// date spelled out, so a change here has to be carried into them.
    /// </summary>
    private static readonly DateOnly Day = DailyLevelTests.Date("2026-03-14");

    /// <summary>
    /// Chooses both the session's options and the steps Record takes; a value without its own arm
    /// in the options switch gets a plain recording session.
    /// </summary>
    public enum Script
    {
        /// <summary>A --daily session: the run starts at once and the bot finishes.</summary>
        SessionAtOnce,
        /// <summary>The menu's daily button starts the run; the bot finishes.</summary>
        Button,
        /// <summary>The button's run misses a change, the relive is taken, the bot finishes.</summary>
        ButtonReliveTaken,
        /// <summary>The button's run misses a change and the relive's countdown runs out into the failure screen.</summary>
        ButtonReliveTimedOut,
        /// <summary>The daily button pressed in a session that plays a level file.</summary>
        ButtonInFileSession,
    }

    [Theory]
    [InlineData(Script.SessionAtOnce, 0f, ReplayEnd.Finish)]
    [InlineData(Script.SessionAtOnce, 0.012f, ReplayEnd.Finish)]
    [InlineData(Script.Button, 0.01f, ReplayEnd.Finish)]
    [InlineData(Script.ButtonReliveTaken, 0.01f, ReplayEnd.Finish)]
    [InlineData(Script.ButtonReliveTimedOut, 0f, ReplayEnd.Death)]
    [InlineData(Script.ButtonInFileSession, 0.008f, ReplayEnd.Finish)]
    public void A_daily_run_is_recorded_by_its_date_and_replays_to_the_identical_end(Script script, float spread, ReplayEnd end)
    {
        var recorded = Record(script, spread);
        Assert.Equal(ReplayLevelKind.Daily, recorded.Level.Kind);
        Assert.Equal(Day, recorded.Level.Date);
        Assert.Equal("Daily20260314", recorded.Level.Path);
        // The key has a hyphen that the path lacks. It is the key that starts the file names in
        // the run folder.
        Assert.Equal("Daily-20260314", recorded.Level.Key);
        // The expected hash comes from composing the day again in a separate resource store, so
        // this fails if the composition depends on anything the session did before.
        Assert.Equal(ComposedSha(), recorded.Level.Sha256);
        Assert.Equal(end, recorded.Outcome.End);
        if (script is Script.ButtonReliveTaken or Script.ButtonReliveTimedOut) Assert.Equal(1, recorded.Outcome.Deaths);
        // A relive that times out leaves one death and no relive; a relive that is taken leaves
        // one of each.
        Assert.Equal(script == Script.ButtonReliveTaken ? 1 : 0, recorded.Outcome.Relives);

        var player = Replays.Play(recorded);
        Assert.True(player.Matches, $"recorded {recorded.Outcome.Describe()}, replayed {player.Outcome?.Describe()} ({player.Problem})");
    }

    /// <summary>
    /// Composes the day's level from the installed content with a store of its own, sharing nothing
    /// with a running session. The game's components are registered on that store before it
    /// composes.
    /// </summary>
    private static string ComposedSha()
    {
        var resources = new ResourceStore(ContentPaths.FindContentRoot()!, new Log());
        resources.Components.RegisterAssembly(typeof(GameScene).Assembly);
        return DailyLevel.Compose(resources, new Log(), Day)!.Sha256;
    }

    /// <summary>
    /// Plays the script to its end and returns the first replay the session lists. Each wait has a
    /// limit and a description of what was awaited.
    /// </summary>
    private static RunReplay Record(Script script, float spread)
    {
        var options = script switch
        {
            Script.SessionAtOnce => new GameSceneOptions { DailyDate = Day, Autoplay = true, RecordRuns = true },
            Script.ButtonInFileSession => new GameSceneOptions { LevelFile = Path.Combine(ContentPaths.FindContentRoot()!, "Levels", "Showcase.json"), RecordRuns = true },
            // A player mid-sequence, and a new one whose menu stands on the tap tutorial's level.
            Script.Button => new GameSceneOptions { StartLevel = 6, RecordRuns = true },
            _ => new GameSceneOptions { RecordRuns = true },
        };
        using var s = new RecordingSession(options, spread);
        // This script's options already carry the date and the autoplay, so there is no button to
        // tap and no bot to fetch.
        if (script == Script.SessionAtOnce)
        {
            s.Until(() => s.Replays.Count == 1, 60 * 120, "the finish");
            return s.Replays[0];
        }
        // The other scripts name no date in their options. The day has to come from the clock,
        // which is therefore set to 09:30 of Day before the button is tapped.
        GameContext.LocalNow = () => Day.ToDateTime(new TimeOnly(9, 30));
        // The button is addressed by its path in the menu, so the session gets 45 frames to run
        // before the tap.
        for (int i = 0; i < 45; i++) s.Frame();
        s.Host.TapUi(Button);
        // Checking the name as well as the start matters in a file session, where a different
        // level is loaded before the tap.
        s.Until(() => s.Level?.Name == "Daily20260314" && s.Level.IsLevelStart, 5, "the day's run");
        var bot = s.Bot();
        if (script is Script.ButtonReliveTaken or Script.ButtonReliveTimedOut)
        {
            // The bot steers for the first six seconds. Switching it off afterwards makes the
            // player miss a change at some later point, which brings up the relive screen.
            s.Until(() => s.Level!.Scene.Time.Time - s.Level.startTime > 6f, 60 * 30, "six seconds of running");
            bot.Enabled = false;
            s.Until(() => s.TopPanel == UIType.UI_RELIVE, 60 * 60, "the relive screen");
            if (script == Script.ButtonReliveTaken)
            {
                // Moves the tap to a frame count divisible by five instead of the frame on which
                // the screen came up.
                s.Until(() => s.Frames % 5 == 0, 10, "an odd moment");
                s.TapButton("reliveButton");
                s.Frame();
                s.Frame();
                // Without the bot the relived run would fail again and not reach the finish this
                // script expects. In the timed-out script it stays off and nothing is tapped, so
                // the wait below also covers the countdown.
                bot.Enabled = true;
            }
        }
        s.Until(() => s.Replays.Count == 1, 60 * 120, "the end of the run");
        return s.Replays[0];
    }

    /// <summary>
    /// Recorded on first use and then shared by the tests of this class. Lazy also keeps an
    /// exception from its factory, so one failed recording fails each test that reads the value.
    /// </summary>
    private static readonly Lazy<RunReplay> Recorded = new(() => Record(Script.SessionAtOnce, 0.01f));

    /// <summary>
    /// The replay as the writer lays it out. The edits below search for exact fragments, so they
    /// depend on its field order and on there being no spaces between tokens.
    /// </summary>
    private static string Text => Encoding.UTF8.GetString(ReplayWriter.Write(Recorded.Value));

    [Fact]
    public void A_daily_replay_reads_back_bit_for_bit_and_names_its_date()
    {
        var bytes = ReplayWriter.Write(Recorded.Value);
        var replay = ReplayReader.Read(bytes, out var problem);
        Assert.True(replay != null, problem);
        // Comparing the rewritten bytes covers each field the writer puts out, without naming them
        // one by one.
        Assert.Equal(bytes, ReplayWriter.Write(replay!));
        Assert.Contains($"\"level\":{{\"kind\":\"daily\",\"path\":\"Daily20260314\",\"date\":\"2026-03-14\",\"number\":0,\"slot\":0,\"sha256\":\"{ComposedSha()}\"}}", Text);
    }

    /// <summary>
    /// Each row swaps one fragment of a good replay. Beyond bad spelling, the rows cover rules
    /// between fields: 2026-02-30 is well formed but no real day, the path must match the date,
    /// number and slot must be 0, and a sequence level may not carry a date.
    /// </summary>
    [Theory]
    [InlineData("\"kind\":\"daily\"", "\"kind\":\"weekly\"", "field 'level.kind' is \"weekly\"")]
    [InlineData("\"date\":\"2026-03-14\"", "\"date\":\"2026-02-30\"", "field 'level.date' is \"2026-02-30\", not a real date")]
    [InlineData("\"date\":\"2026-03-14\"", "\"date\":\"14.03.2026\"", "field 'level.date' is \"14.03.2026\"")]
    [InlineData("\"date\":\"2026-03-14\"", "\"date\":\"2026-03-14 \"", "field 'level.date'")]
    [InlineData("\"date\":\"2026-03-14\"", "\"date\":20260314", "field 'level.date' must be a text")]
    [InlineData("\"date\":\"2026-03-14\",", "", "field 'level.date' is missing")]
    [InlineData("\"date\":\"2026-03-14\"", "\"date\":\"2026-03-15\"", "field 'level.path' is \"Daily20260314\"; the level of the day 2026-03-15 is \"Daily20260315\"")]
    [InlineData("\"path\":\"Daily20260314\"", "\"path\":\"Levels/Level3\"", "field 'level.path'")]
    [InlineData("\"number\":0,\"slot\":0", "\"number\":30,\"slot\":0", "field 'level.number' must be 0")]
    [InlineData("\"number\":0,\"slot\":0", "\"number\":0,\"slot\":4", "field 'level.slot' must be 0")]
    [InlineData("\"kind\":\"daily\",\"path\":\"Daily20260314\",\"date\":\"2026-03-14\",\"number\":0", "\"kind\":\"sequence\",\"path\":\"Levels/Level2\",\"date\":\"2026-03-14\",\"number\":2", "field 'level.date' belongs to a level of the day")]
    public void A_damaged_kind_or_date_is_refused_in_one_line(string from, string to, string expected)
    {
        // If the writer's layout changed, the replacement would do nothing; this check then points
        // at the missing fragment rather than at the reader.
        Assert.Contains(from, Text);
        Assert.Null(ReplayReader.Read(Encoding.UTF8.GetBytes(Text.Replace(from, to)), out var problem));
        Assert.Contains(expected, problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void Seeded_damage_to_a_daily_replay_never_crashes_the_reader() =>
        ReplayFileTests.AssertSeededDamageIsRefusedInOneLine(ReplayWriter.Write(Recorded.Value), 1000);

    /// <summary>
    /// TamperedSha and OtherDateSameSha alter the replay and leave the content alone; ChangedModule
    /// does the reverse.
    /// </summary>
    public enum Change { TamperedSha, ChangedModule, OtherDateSameSha }

    /// <summary>The day's level is composed afresh from the date: a hash that is not its own, or a module library changed since, is refused.</summary>
    [Theory]
    [InlineData(Change.TamperedSha)]
    [InlineData(Change.ChangedModule)]
    [InlineData(Change.OtherDateSameSha)]
    public void A_daily_replay_whose_level_changed_is_refused(Change change)
    {
        var recorded = ReplayReader.Read(ReplayWriter.Write(Recorded.Value), out _)!;
        var content = ContentPaths.FindContentRoot()!;
        // Created for each case, but only ChangedModule points the content root at it.
        using var overlay = new ContentOverlay("module/Start");
        var replay = recorded;
        switch (change)
        {
            case Change.TamperedSha:
                var sha = recorded.Level.Sha256;
                // Swaps the first digit for one that is sure to differ: a leading 0 becomes 1,
                // anything else becomes 0, so "a3..." turns into "03...". The length and the hex
                // form stay valid, and only the comparison of hashes can refuse it.
                replay = ReplayTests.Copy(recorded, level: recorded.Level with { Sha256 = (sha[0] == '0' ? "1" : "0") + sha[1..] });
                break;
            case Change.ChangedModule:
                // The start board a little further back: the composed track is no longer the recorded one.
                var text = Encoding.UTF8.GetString(overlay.OriginalBytes);
                // Makes sure the replacement below really alters the module.
                Assert.Contains("-13.5", text);
                overlay.Write(Encoding.UTF8.GetBytes(text.Replace("-13.5", "-13.25")));
                content = overlay.Root;
                break;
            default:
                // The date becomes 2026-03-15 while the hash is still that of the 14th, so the
                // level composed for the new date cannot match it.
                replay = ReplayTests.Copy(recorded, level: ReplayLevel.OfDay(Day.AddDays(1), recorded.Level.Sha256));
                break;
        }
        var prefs = new PreferenceStore(null, new Log());
        Assert.Null(ReplayLevels.Prepare(replay, new ResourceStore(content, new Log()), prefs, out var problem));
        // The date is taken from the altered replay, because the message names the day the replay
        // claims: the 15th in the last case.
        Assert.Contains("(the level of the day " + replay.Level.Date!.Value.ToString("yyyy-MM-dd") + ") has changed since the run was recorded", problem);
        Assert.DoesNotContain('\n', problem);
        // Untouched, it is still played.
        Assert.NotNull(ReplayLevels.Prepare(recorded, new ResourceStore(ContentPaths.FindContentRoot()!, new Log()), new PreferenceStore(null, new Log()), out problem));
    }

    [Fact]
    public void A_library_that_composes_nothing_for_the_date_is_refused_with_the_reason()
    {
        using var overlay = new ContentOverlay("module/Start");
        // Only the overlay's file is deleted; the installed content still has its start module.
        File.Delete(overlay.File);
        Assert.Null(ReplayLevels.Prepare(Recorded.Value, new ResourceStore(overlay.Root, new Log()), new PreferenceStore(null, new Log()), out var problem));
        // The message has two parts: the day that failed, then the reason composing it failed,
        // which the next check looks for.
        Assert.Contains("(the level of the day 2026-03-14) cannot be composed: ", problem);
        Assert.Contains("has no start or no finish", problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void The_folder_names_daily_runs_by_date_keeps_five_a_date_and_the_bests_of_the_latest_dates()
    {
        using var dir = new TempDataDir();
        ReplayStore.ForgetCached();
        var log = new Log();
        var r = Recorded.Value;
        var at = new DateTime(2026, 3, 14, 18, 5, 9, 250, DateTimeKind.Utc);
        // Seven runs a minute apart, two more than the folder keeps for one date.
        for (int i = 0; i < 7; i++) ReplayStore.Keep(dir.Path, ReplayTests.Copy(r, recorded: at.AddMinutes(i)), log);
        // The 2 in the pattern is the first digit of the year in the time stamp, which leaves out
        // the "-best" file. The stamps have a fixed width, so ordinal order is also order of time.
        var runs = Directory.GetFiles(dir.Path, "Daily-20260314-2*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(ReplayStore.RunsPerLevel, runs.Length);
        // The seventh run is six minutes after 18:05:09.250, hence 181109250; the newest run must
        // be among those kept.
        Assert.Equal("Daily-20260314-20260314T181109250Z.json", runs[^1]);
        Assert.True(File.Exists(Path.Combine(dir.Path, "Daily-20260314-best.json")));

        // A best of a numbered level, and the bests of 32 more dates played in any order: the 30 latest dates stay.
        ReplayStore.Keep(dir.Path, ReplayTests.Copy(r, level: new ReplayLevel(ReplayLevelKind.Sequence, "Levels/Level2", 2, 0, r.Level.Sha256)), log);
        // Forty days before 2026-03-14 is 2026-02-02.
        var first = Day.AddDays(-40);
        // The offsets are 0 to 31 without a gap, so the dates run from 2026-02-02 to 2026-03-05.
        // With the 14th that makes 33 dates; keeping 30 drops offsets 0, 1 and 2, and offset 3
        // becomes the oldest best. The shuffled order shows that the date decides, not the order
        // of arrival.
        foreach (int offset in new[] { 5, 0, 31, 12, 1, 30, 2, 3, 4, 6, 7, 8, 9, 10, 11, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29 })
            ReplayStore.Keep(dir.Path, ReplayTests.Copy(r, level: ReplayLevel.OfDay(first.AddDays(offset), r.Level.Sha256), recorded: at.AddHours(offset)), log);
        var bests = Directory.GetFiles(dir.Path, "Daily-*-best.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(DailyBest.KeptDates, bests.Count);
        Assert.Equal("Daily-" + DailyLevel.DateKey(first.AddDays(3)) + "-best.json", bests[0]);
        Assert.Equal("Daily-20260314-best.json", bests[^1]);
        // The best of a numbered level is not counted among the dates and survives their pruning.
        Assert.True(File.Exists(Path.Combine(dir.Path, "Level2-best.json")));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        // Forces the next load to look in the folder. Offset 2 is the latest of the dropped dates,
        // right at the limit.
        ReplayStore.ForgetCached();
        Assert.Null(ReplayStore.LoadBest(dir.Path, "Daily-" + DailyLevel.DateKey(first.AddDays(2))));
    }

    /// <summary>A best run of the date's level as it was before its library changed no longer holds the best's place.</summary>
    [Fact]
    public void A_new_run_replaces_a_best_recorded_on_the_level_before_it_changed()
    {
        using var dir = new TempDataDir();
        ReplayStore.ForgetCached();
        var log = new Log();
        var finish = Recorded.Value;
        // Worse than the finish in its outcome but a minute newer, so the first check below shows
        // that a later run alone does not take the place.
        var death = ReplayTests.Copy(finish, outcome: finish.Outcome with { End = ReplayEnd.Death, Distance = 10f }, recorded: finish.RecordedUtc.AddMinutes(1));
        ReplayStore.Keep(dir.Path, finish, log);
        ReplayStore.Keep(dir.Path, death, log);
        Assert.Equal(ReplayEnd.Finish, ReplayStore.LoadBest(dir.Path, "Daily-20260314")!.Outcome.End);
        // The same death under another hash. Only the level differs from the run that just lost to
        // the finish, so the hash must be what lets it replace the better outcome.
        var changed = ReplayTests.Copy(death, level: death.Level with { Sha256 = new string('a', 64) }, recorded: finish.RecordedUtc.AddMinutes(2));
        ReplayStore.Keep(dir.Path, changed, log);
        // Makes the load below read the best that was written to the folder, not one held in
        // memory.
        ReplayStore.ForgetCached();
        var best = ReplayStore.LoadBest(dir.Path, "Daily-20260314")!;
        Assert.Equal(ReplayEnd.Death, best.Outcome.End);
        Assert.Equal(new string('a', 64), best.Level.Sha256);
    }

    /// <summary>
    /// In the first row the day's best is left as played and must appear as the ghost; in the
    /// second its hash is altered and no ghost may appear.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_ghost_on_the_level_of_the_day_runs_that_dates_best(bool bestOfAChangedLevel, bool shown)
    {
        using var dir = new TempDataDir();
        ReplayStore.ForgetCached();
        // This run, played without a ghost, leaves the best file in the folder that the second run
        // takes its ghost from.
        var first = PlayDay(dir.Path, ghost: false, null);
        var bestFile = Path.Combine(dir.Path, "Daily-20260314-best.json");
        Assert.True(File.Exists(bestFile));
        if (bestOfAChangedLevel)
        {
            File.WriteAllBytes(bestFile, ReplayWriter.Write(ReplayTests.Copy(first, level: first.Level with { Sha256 = new string('b', 64) })));
            // The file was overwritten without going through the store, so a cached best would
            // still carry the old hash.
            ReplayStore.ForgetCached();
        }
        // The best of another date is never the ghost of this one.
        File.Copy(bestFile, Path.Combine(dir.Path, "Daily-20260315-best.json"));

        int shownFrames = 0;
        float farthestApart = 0f;
        var second = PlayDay(dir.Path, ghost: true, s =>
        {
            var ghost = s.Scene.FindObjectOfType<GhostRunner>()!;
            // Distances are taken only while the ghost is shown; a run without one leaves both
            // counters at zero.
            if (!ghost.IsShown) return;
            shownFrames++;
            farthestApart = MathF.Max(farthestApart, Vector3.Distance(ghost.Ghost!.Transform.Position, s.Level!.curPlayer!.Transform.Position));
        });
        if (shown)
        {
            Assert.True(shownFrames > 600, $"the ghost was shown in {shownFrames} frames");
            // The same bot on the same track; the path keeps every 6th frame, so a landing at the day's speed cuts its corner by a few decimetres.
            Assert.True(farthestApart < 0.5f, $"the ghost strayed {farthestApart} from the run it repeats");
        }
        else
        {
            Assert.Equal(0, shownFrames);
        }
        // Holds for both rows: with or without a visible ghost, the second run must end as the
        // first did.
        Assert.True(second.Outcome.SameRun(first.Outcome), $"{first.Outcome.Describe()} / with the ghost {second.Outcome.Describe()}");
    }

    /// <summary>
    /// Plays the day with the bot, recording into the given folder, and calls the callback after
    /// each frame, including the one in which the replay appears.
    /// </summary>
    private static RunReplay PlayDay(string folder, bool ghost, Action<RecordingSession>? during)
    {
        using var s = new RecordingSession(new GameSceneOptions { DailyDate = Day, Autoplay = true, RecordRuns = true, ReplayFolder = folder, Ghost = ghost });
        // Gives up after 7200 frames; the check after the loop then reports that no run was
        // recorded.
        for (int i = 0; i < 60 * 120 && s.Replays.Count == 0; i++)
        {
            s.Frame();
            during?.Invoke(s);
        }
        Assert.NotEmpty(s.Replays);
        return s.Replays[0];
    }
}
