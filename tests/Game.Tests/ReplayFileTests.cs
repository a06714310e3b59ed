/*
 * Feeds ReplayReader foreign, edited and seeded damaged input and expects no replay and a problem
 * text instead of an exception. The damaged cases start from one run of level 2 that Recorded
 * makes once: single fields are edited in its text, input order is broken on a copy, and
 * JsonMutator damages its bytes. The seeded check is shared with the tests of daily replays. The
 * last tests concern the file on disk and a level whose content no longer matches the replay.
 */
using System.Text;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>Replay files are untrusted: damaged, foreign or oversized ones are one line naming the problem, never a crash.</summary>
public class ReplayFileTests
{
    /// <summary>
    /// Made on first use by an autoplay session and kept as bytes, so each test reads its own
    /// replay from them.
    /// </summary>
    private static readonly Lazy<byte[]> Recorded = new(() =>
    {
        using var s = new RecordingSession(new GameSceneOptions { StartLevel = 2, Autoplay = true, RecordRuns = true }, 0.01f);
        s.Until(() => s.Replays.Count == 1, 60 * 120, "the finish");
        return ReplayWriter.Write(s.Replays[0]);
    });

    private static string Text => Encoding.UTF8.GetString(Recorded.Value);

    [Fact]
    public void A_replay_reads_back_bit_for_bit()
    {
        var replay = ReplayReader.Read(Recorded.Value, out var problem);
        Assert.True(replay != null, problem);
        Assert.Equal(Recorded.Value, ReplayWriter.Write(replay!));
    }

    /// <summary>
    /// The rows get one step further each: not JSON, not an object, wrong format, wrong version,
    /// and finally a right header with its first missing field.
    /// </summary>
    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("[1, 2]", "must be an object")]
    [InlineData("{\"format\": \"something-else\", \"version\": 1}", "field 'format'")]
    [InlineData("{\"format\": \"huedasher-replay\", \"version\": 2}", "field 'version' is 2")]
    [InlineData("{\"format\": \"huedasher-replay\", \"version\": 1}", "field 'frames' is missing")]
    public void A_foreign_file_is_refused_in_one_line(string text, string expected)
    {
        Assert.Null(ReplayReader.Read(Encoding.UTF8.GetBytes(text), out var problem));
        Assert.Contains(expected, problem);
        Assert.DoesNotContain('\n', problem);
    }

    /// <summary>
    /// The last row and the prelude row put a single pair with a large second number into the list
    /// and are refused for holding too much, so the limit applies to what a pair stands for and not
    /// to the entries written.
    /// </summary>
    [Theory]
    [InlineData("\"path\":\"Levels/Level2\"", "\"path\":\"Levels/../../etc/passwd\"", "field 'level.path'")]
    [InlineData("\"kind\":\"sequence\"", "\"kind\":\"weekly\"", "field 'level.kind'")]
    [InlineData("\"language\":\"ENGLISH\"", "\"language\":\"KLINGON\"", "field 'language'")]
    [InlineData("\"timeScale\":1", "\"timeScale\":1e30", "field 'clock.timeScale'")]
    [InlineData("\"screen\":[1080,1920]", "\"screen\":[0,1920]", "field 'screen[0]'")]
    [InlineData("\"end\":\"finish\"", "\"end\":\"won\"", "field 'outcome.end'")]
    [InlineData("\"skin\":1", "\"skin\":-3", "field 'skin' is -3")]
    [InlineData("\"body\":null", "\"body\":7", "field 'body' must be an object or null")]
    [InlineData("\"prelude\":[]", "\"prelude\":[[0.016666668,99999999]]", "field 'prelude' holds more than")]
    [InlineData("\"frames\":[", "\"frames\":[0.5,", "field 'frames[0]' is 0.5")]
    [InlineData("\"frames\":[", "\"frames\":[[0.016666668,80000],", "field 'frames' holds more than")]
    public void A_damaged_field_is_named(string from, string to, string expected)
    {
        // Fails here if the fragment is no longer in the text, since the replacement would then
        // change nothing.
        Assert.Contains(from, Text);
        var bytes = Encoding.UTF8.GetBytes(Text.Replace(from, to));
        Assert.Null(ReplayReader.Read(bytes, out var problem));
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void Inputs_out_of_order_or_past_the_run_are_refused()
    {
        var replay = ReplayReader.Read(Recorded.Value, out _)!;
        var late = replay.Inputs.ToArray();
        // Five past the frame count, so the input belongs to no recorded frame. The run must hold
        // at least one input for this to work.
        late[^1] = late[^1] with { Frame = replay.Frames.Length + 5 };
        // The writer puts out the impossible input as it is given; the refusal has to come from
        // the reader.
        Assert.Null(ReplayReader.Read(ReplayWriter.Write(ReplayTests.Copy(replay, inputs: late)), out var problem));
        Assert.Contains("inputs[", problem);
        var backwards = replay.Inputs.Reverse().ToArray();
        Assert.Null(ReplayReader.Read(ReplayWriter.Write(ReplayTests.Copy(replay, inputs: backwards)), out problem));
        Assert.Contains("inputs[", problem);
    }

    [Fact]
    public void Seeded_damage_never_crashes_the_reader() => AssertSeededDamageIsRefusedInOneLine(Recorded.Value, 1500);

    /// <summary>Each of <paramref name="cases"/> seeded damages to <paramref name="recorded"/> reads or is refused in one line; none throws.</summary>
    internal static void AssertSeededDamageIsRefusedInOneLine(byte[] recorded, int cases)
    {
        var mutator = new JsonMutator(recorded);
        for (int n = 0; n < cases; n++)
        {
            // The case number goes into each failure message along with the description of the
            // damage, so a failing case can be found again.
            var (bytes, what) = mutator.Case(n);
            RunReplay? replay;
            string problem;
            try
            {
                replay = ReplayReader.Read(bytes, out problem);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"case {n} ({what}) threw: {e}");
            }
            // Some damage leaves a readable replay, and that is accepted. Only a refusal is
            // checked, for a problem text that is neither blank nor longer than one line.
            if (replay == null) Assert.False(string.IsNullOrWhiteSpace(problem) || problem.Contains('\n'), $"case {n} ({what}): '{problem}'");
        }
    }

    [Fact]
    public void A_file_that_is_too_big_or_not_a_file_is_refused_before_it_is_read()
    {
        using var dir = new TempDataDir();
        var big = Path.Combine(dir.Path, "big.json");
        // Setting the length gives a file one byte over the limit without writing its content; the
        // inner using closes it before the reader opens it.
        using (var f = File.Create(big)) f.SetLength(ReplayReader.FileLimit + 1);
        Assert.Null(ReplayReader.ReadFile(big, out var problem));
        Assert.Contains("MiB", problem);
        // The path of the folder itself stands for something that exists but is no regular file.
        Assert.Null(ReplayReader.ReadFile(dir.Path, out problem));
        Assert.Contains("not a regular file", problem);
    }

    [Fact]
    public void A_replay_whose_level_changed_since_is_refused()
    {
        using var overlay = new ContentOverlay("Levels/Level2");
        // A space after a key leaves the JSON's meaning as it was, yet the replay must be refused:
        // the hash covers the file's exact text, not the values in it.
        overlay.Write(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(overlay.OriginalBytes).Replace("\"bornPos\"", "\"bornPos\" ")));
        var replay = ReplayReader.Read(Recorded.Value, out _)!;
        var prefs = new PreferenceStore(null, new Log());
        Assert.Null(ReplayLevels.Prepare(replay, new ResourceStore(overlay.Root, new Log()), prefs, out var problem));
        Assert.Contains("has changed since the run was recorded", problem);
    }
}
