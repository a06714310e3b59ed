/*
 * Drives the level generator through key presses on a headless host, then checks both the tool's
 * own state and the level files it saved. Each test makes a GeneratorKit, which copies the
 * content, lets the test damage the module folder, builds the tool scene and runs one frame; only
 * then can a batch be built. Much of the checking reads module names split at underscores: field 1
 * tells a turn's direction, field 2 the colour a module enters in and field 3 the colour it leaves
 * in. The tool's placedModules describes the last level of a batch, so earlier levels are checked
 * through their files.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The level generator: its choices by level number, the turn and colour rules, library faults, repeatability.</summary>
public class GeneratorTests
{
    /// <summary>
    /// A field past the end of the name gives an empty string instead of throwing, so a short name
    /// fails an assertion with a readable message. The var pattern matches any array and only gives
    /// it a name.
    /// </summary>
    private static string Field(string name, int i) => name.Split('_') is var f && i < f.Length ? f[i] : "";

    private static float YawOf(Quaternion q)
    {
        // The turned forward axis is measured from +Z towards +X: (1, 0, 0) gives 90 and (-1, 0,
        // 0) gives -90. Rounding to whole degrees allows an exact comparison with heading * 90.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Round(MathF.Atan2(f.X, f.Z) * 180f / MathF.PI);
    }

    /// <summary>
    /// The rows sit on both sides of the steps, such as 14 and 15 where the module count goes from
    /// 4 to 6, so a limit that is off by one fails.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 10, 4, 3)]
    [InlineData(9, 1, 10, 4, 3)]
    [InlineData(10, 1, 20, 4, 3)]
    [InlineData(14, 1, 20, 4, 3)]
    [InlineData(15, 1, 20, 6, 3)]
    [InlineData(19, 1, 20, 6, 3)]
    [InlineData(20, 1, 30, 6, 4)]
    [InlineData(29, 1, 30, 6, 4)]
    [InlineData(30, 10, 40, 8, 4)]
    [InlineData(39, 10, 40, 8, 4)]
    [InlineData(40, 20, 47, 8, 5)]
    [InlineData(44, 20, 47, 8, 5)]
    [InlineData(45, 20, 47, 10, 5)]
    [InlineData(59, 20, 47, 10, 5)]
    [InlineData(60, 20, 47, 10, 6)]
    [InlineData(100, 20, 47, 10, 8)]
    public void The_level_number_sets_the_range_the_module_count_and_the_colour_changes(int n, int first, int second, int modules, int changes)
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            using var kit = new GeneratorKit(seed, 1, n);
            kit.BuildBatch();
            var tool = kit.Tool;
            Assert.Equal((first, second), (tool.firstNum, tool.secondNum));
            // Integer division gives the rank, held at 4 from level 40 on: 39 gives 3, while 40
            // and 100 both give 4.
            Assert.Equal(n >= 40 ? 4 : n / 10, tool.levelDetailRank);
            Assert.Equal(modules, tool.placedModules.Count);
            // Only the sum of ordinary and forced changes is fixed by the level number; the test
            // accepts any split between the two.
            Assert.Equal(changes, tool.colorChangedLimited + tool.lastLevelColorChanges);
            // Below level 10 the chance of a forced change is nil.
            if (n < 10) Assert.Equal(0, tool.lastLevelColorChanges);
            // The upper bound is exclusive in the tool and inclusive in InRange, hence the minus
            // one: for 1 to 10 the highest index is 9. Turn pieces are exempt from the range.
            foreach (var m in tool.placedModules.Where(m => !m.Turn)) Assert.InRange(m.Index, first, second - 1);
            Assert.Equal(n + 1, tool.levelStartNum);
            Assert.Equal("level" + n, kit.Saved(n).Name);
        }
    }

    [Fact]
    public void Turns_come_at_odd_slots_at_most_once_each_way_and_the_end_piece_follows_the_heading()
    {
        // These counts prove at the end that the seeds produced levels with one turn and with two;
        // without them the turn checks could pass on straight levels alone.
        int seen = 0, both = 0, one = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            using var kit = new GeneratorKit(seed, 1, 45);
            kit.BuildBatch();
            var placed = kit.Tool.placedModules;
            var turns = placed.Where(m => m.Turn).ToList();
            Assert.All(turns, t => Assert.Equal(1, t.Slot % 2));
            Assert.True(turns.Count(t => Field(t.Name, 1) == "l") <= 1 && turns.Count(t => Field(t.Name, 1) == "r") <= 1);
            // Heading counts quarter turns: -1 is left, 0 straight on and 1 right. With at most
            // one turn each way it cannot leave that range, which the step to the next slot relies
            // on.
            int heading = 0;
            var slot = Vector2.Zero;
            foreach (var m in placed)
            {
                Assert.Equal(new Vector2(slot.X, slot.Y), new Vector2(m.Position.X, m.Position.Z));
                Assert.InRange(m.Position.Y, -1f, 1f);
                // A turn piece lies in the heading it was entered with.
                Assert.Equal(heading * 90f, m.Yaw);
                // The turn is applied after the piece's own yaw is checked and before the step. A
                // right turn at (0, 30) makes the heading 1, so the next slot is (30, 30).
                if (m.Turn) heading += Field(m.Name, 1) == "l" ? -1 : 1;
                slot += heading == 0 ? new Vector2(0, 30) : new Vector2(heading * 30, 0);
            }
            var level = kit.Saved(45).Root;
            var end = Assert.Single(level.Children, c => c.Name is "End_r" or "End_y");
            Assert.Equal(new Vector3(slot.X, 0, slot.Y), end.Position);
            Assert.Equal(heading * 90f, YawOf(end.Rotation));
            var lastWater = level.Children.Last(c => c.Name == "Water1");
            // The last water lies one slot past the end piece in the final heading, and 15 below
            // it.
            var beyond = heading == 0 ? new Vector3(slot.X, -15, slot.Y + 30) : new Vector3(slot.X + heading * 30, -15, slot.Y);
            Assert.Equal(beyond, lastWater.Position);
            seen += turns.Count;
            // One left and one right turn cancel out, so a level with two turns must end facing
            // the way it began.
            if (turns.Count == 2) { both++; Assert.Equal(0, heading); }
            if (turns.Count == 1) { one++; Assert.NotEqual(0, heading); }
        }
        Assert.True(seen > 0 && both > 0 && one > 0, $"{seen} turns, {both} levels with two, {one} with one");
    }

    [Fact]
    public void Level_one_has_its_start_water_and_modules_where_they_belong()
    {
        using var kit = new GeneratorKit(3, 1, 1);
        kit.BuildBatch();
        var level = kit.Saved(1).Root;
        Assert.Equal(new Vector3(0, 0, -30), Assert.Single(level.Children, c => c.Name == "Start").Position);
        // "bornPos" moved out of the start piece keeps its place.
        Assert.Equal(new Vector3(0, 0.05f, -43.5f), Assert.Single(level.Children, c => c.Name == "bornPos").Position);
        var water = level.Children.Where(c => c.Name == "Water1").ToList();
        Assert.Equal(new Vector3(0, -13, -30), water[0].Position);
        // Start, modules 1 and 3, beyond the end.
        Assert.Equal(4, water.Count);
        Assert.Single(level.Components, c => c.Type == typeof(LevelControl));
    }

    [Fact]
    public void A_forced_colour_change_enters_in_the_other_colour_and_every_module_hands_on_its_exit_colour()
    {
        int forced = 0;
        for (int seed = 1; seed <= 12; seed++)
        {
            using var kit = new GeneratorKit(seed, 1, 60);
            kit.BuildBatch();
            // Null until the first straight module has been passed, as nothing earlier in this
            // level handed on a colour. Turn pieces are neither checked nor recorded, so the
            // colour carries across them.
            string? exit = null;
            foreach (var m in kit.Tool.placedModules)
            {
                if (exit != null && !m.Turn) Assert.Equal(exit, m.ColorBefore);
                if (m.Forced) { forced++; Assert.NotEqual(m.ColorBefore, Field(m.Name, 2)); }
                if (!m.Turn) exit = Field(m.Name, 3);
            }
            Assert.InRange(kit.Tool.lastLevelColorChanges, 0, 6);
        }
        // Guards against an empty test: without a forced change in the twelve seeds, the check on
        // the entry colour would never have run.
        Assert.True(forced > 0);
    }

    [Fact]
    public void The_last_colour_runs_on_from_one_level_to_the_next()
    {
        using var kit = new GeneratorKit(5, 3, 20);
        kit.BuildBatch();
        // Only the last level is kept: the colour it started from must be the one the level before handed on.
        var first = kit.Tool.placedModules.First(m => !m.Turn);
        Assert.Contains(first.ColorBefore, new[] { "y", "r" });
        // The tool's running colour must end as the exit colour of the last module that is no
        // turn, which is what the next level starts from.
        Assert.Equal(Field(kit.Tool.placedModules.Last(m => !m.Turn).Name, 3), kit.Tool.lastColor);
    }

    [Fact]
    public void The_same_seed_builds_the_same_bytes_and_another_seed_does_not()
    {
        byte[][] Build(int seed)
        {
            using var kit = new GeneratorKit(seed, 4, 27);
            kit.BuildBatch();
            // ToArray reads the files while the kit still exists; a lazy sequence would open them
            // only after the kit was disposed. Levels 27 to 30 also cross the change of range at
            // 30.
            return Enumerable.Range(27, 4).Select(n => File.ReadAllBytes(kit.LevelFile(n))).ToArray();
        }
        var a = Build(11);
        var b = Build(11);
        var c = Build(12);
        for (int i = 0; i < a.Length; i++) Assert.Equal(a[i], b[i]);
        Assert.NotEqual(a[0], c[0]);
    }

    [Fact]
    public void Keypad_Enter_builds_the_batch_and_a_second_press_one_more_level()
    {
        using var kit = new GeneratorKit(2, 3, 1);
        // Starting at 1 with three levels, the last index is 1 + 3 - 1 = 3.
        Assert.Equal(3, kit.Tool.maxLevelIndex);
        kit.BuildBatch();
        Assert.Equal(new[] { 1, 2, 3 }, Enumerable.Range(1, 3).Where(n => File.Exists(kit.LevelFile(n))));
        // The start number now stands at 4, past the batch's last index of 3, and the press still
        // has to build exactly one level.
        kit.BuildBatch();
        Assert.True(File.Exists(kit.LevelFile(4)));
        Assert.False(File.Exists(kit.LevelFile(5)));
        // The composed roots are gone from the tool scene; nothing spawned a runner there.
        kit.Host.Step();
        Assert.Null(kit.Host.Find("level1"));
        Assert.Null(kit.Host.Scene.FindObjectOfType<PlayerMove>());
    }

    [Fact]
    public void The_viewer_pages_through_the_saved_levels_and_stops_at_zero()
    {
        using var kit = new GeneratorKit(2, 2, 1);
        kit.BuildBatch();
        var levels = kit.Tool.Levels!.Transform;
        kit.Press(Key.Return);
        Assert.Equal(1, levels.ChildCount);
        Assert.Equal("level1", levels.GetChild(0).GameObject.Name);
        kit.Press(Key.Right);
        Assert.Equal(2, kit.Tool.currentLevel);
        // A count of one shows that paging replaces the level on view instead of adding the next
        // beside it.
        Assert.Equal(1, levels.ChildCount);
        Assert.Equal("level2", levels.GetChild(0).GameObject.Name);
        // From level 2 the first press shows 1 and the second reaches 0, where no file was saved,
        // hence the warning. A further press must not take the number below 0.
        kit.Press(Key.Left);
        kit.Press(Key.Left);
        Assert.Equal(0, kit.Tool.currentLevel);
        Assert.Contains(kit.Warnings, w => w.Contains("no generated level 0"));
        kit.Press(Key.Left);
        Assert.Equal(0, kit.Tool.currentLevel);
    }

    /// <summary>
    /// The columns are the fault, a part of the expected warning and the first level of the batch.
    /// The one-colour fault needs a level with forced changes, so it starts at 60.
    /// </summary>
    public static TheoryData<string, string, int> LibraryFaults() => new()
    {
        // A file that is no template enters as an empty entry and is reported.
        { "notemplate", "is not an object template", 10 },
        // A name without the colour fields is reported at load and never placed.
        { "shortname", "fewer than 4", 1 },
        // Every entry of the range empty: each slot is reported and left out, the level is still saved.
        { "emptyrange", "holds no usable module", 1 },
        // No module in the range enters in another colour: the forced change is reported and dropped.
        { "onecolour", "no module entering in a colour other than", 60 },
    };

    [Theory]
    [MemberData(nameof(LibraryFaults))]
    public void Library_faults_are_reported_and_skipped_and_the_batch_goes_on(string fault, string report, int level)
    {
        void Library(string dir)
        {
            // GetFiles promises no order, so the names are sorted ordinally to make the positions
            // used below the same on each run.
            var files = Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
            switch (fault)
            {
                case "notemplate":
                    File.WriteAllText(Path.Combine(dir, "05_notes.txt"), "not a template");
                    break;
                case "shortname":
                    // The new name has only two fields, "03" and "short", while the content stays
                    // a valid template.
                    File.Move(Path.Combine(dir, files[3]!), Path.Combine(dir, "03_short.json"));
                    break;
                case "emptyrange":
                    // Positions 1 to 9 are the whole range of level 1. Swapping each file for an
                    // empty .txt of the same stem keeps the number of entries, so the modules
                    // after them keep their index.
                    for (int i = 1; i <= 9; i++) { File.Delete(Path.Combine(dir, files[i]!)); File.WriteAllText(Path.Combine(dir, files[i]![..^5] + ".txt"), ""); }
                    break;
                case "onecolour":
                    foreach (var f in files.Where(f => f![0] is >= '2' and <= '4'))
                    {
                        var bare = f![..^5];
                        var parts = bare.Split('_');
                        // Both colour fields become y while the first two stay. Those two must be
                        // unique among the chosen files, because File.Move throws if the target
                        // exists.
                        File.Move(Path.Combine(dir, f), Path.Combine(dir, $"{parts[0]}_{parts[1]}_y_y.json"));
                    }
                    break;
            }
        }
        using var kit = new GeneratorKit(4, 2, level, Library);
        // Starting from y, a forced change needs a module that enters in another colour, and the
        // renamed range has none. It is set before the batch, which reads it.
        if (fault == "onecolour") kit.Tool.lastColor = "y";
        kit.BuildBatch();
        Assert.Contains(kit.Warnings, w => w.StartsWith("Level generator:") && w.Contains(report));
        // The second file shows that the tool went on to the next level after meeting the fault.
        Assert.True(File.Exists(kit.LevelFile(level)) && File.Exists(kit.LevelFile(level + 1)), "the batch stopped");
        var placed = kit.Tool.placedModules;
        Assert.All(placed, m => Assert.True(Field(m.Name, 3).Length > 0, m.Name));
        // Turn pieces do not come from the emptied range, so they may still be placed; a level
        // with no pieces passes too.
        if (fault == "emptyrange") Assert.All(placed, m => Assert.True(m.Turn, m.Name));
        if (fault == "onecolour") Assert.DoesNotContain(placed, m => m.Forced);
    }
}

/// <summary>
/// Runs the generator tool on the headless host over a private copy of the content it reads, so saved
/// levels and library faults made up by a test never touch the shipped folders.
/// </summary>
internal sealed class GeneratorKit : IDisposable
{
    /// <summary>
    /// Only files directly inside these folders are copied, not their subfolders. A folder missing
    /// from the shipped content makes the constructor throw.
    /// </summary>
    private static readonly string[] Folders = { "module", "Water", "WaterMaterial", "Frames", "Beijing", "Effects" };

    private readonly TempDataDir root = new();

    /// <summary>The copied content; <paramref name="library"/> may change the module folder before the tool starts.</summary>
    public GeneratorKit(int seed = 1, int createLevelNum = 1, int levelStartNum = 1, Action<string>? library = null)
    {
        var shipped = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("content folder");
        foreach (var folder in Folders)
        {
            Directory.CreateDirectory(Path.Combine(root.Path, folder));
            foreach (var f in Directory.EnumerateFiles(Path.Combine(shipped, folder)))
                File.Copy(f, Path.Combine(root.Path, folder, Path.GetFileName(f)));
        }
        // The change has to come after the copy and before the first frame, which loads the
        // library; later it would go unnoticed.
        library?.Invoke(Path.Combine(root.Path, "module"));
        Host = new HeadlessHost(new HostOptions { Seed = seed, RethrowExceptions = true, ContentRoot = root.Path });
        Tool = GeneratorScene.Build(Host.Scene, new GeneratorSceneOptions { CreateLevelNum = createLevelNum });
        // This must be set before the first step, which works out the batch's last level from it.
        Tool.levelStartNum = levelStartNum;
        // The first frame loads the library and fixes the batch's last level.
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public SavePrefab Tool { get; }
    public string ContentRoot => root.Path;

    /// <summary>
    /// Runs two frames after the key press, so the caller can check the result as soon as this
    /// returns.
    /// </summary>
    public void Press(Key key)
    {
        Host.PressKey(key);
        Host.Step(2);
    }

    /// <summary>Keypad Enter: one batch.</summary>
    public void BuildBatch() => Press(Key.KeypadEnter);

    public string LevelFile(int n) => Tool.LevelFilePath(n);

    /// <summary>
    /// Reads the level back from disk through the resource loader, so tests see what was really
    /// saved; a null result becomes an exception naming the path.
    /// </summary>
    public Template Saved(int n) => Host.Scene.Resources.LoadTemplateFile(LevelFile(n)) ?? throw new FileNotFoundException(LevelFile(n));

    /// <summary>
    /// The filter runs anew on each enumeration, so warnings logged after an earlier look are
    /// included.
    /// </summary>
    public IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose()
    {
        // The host goes first because it was built on the folder that the next line gives up.
        Host.Dispose();
        root.Dispose();
    }
}
