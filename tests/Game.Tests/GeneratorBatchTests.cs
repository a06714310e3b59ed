/*
 * Guards the shipped level files in two ways. The first test rebuilds the batch with GeneratorKit
 * and compares it with the files under the content root, so a change in the generator's output
 * fails until the files are rebuilt. The second lets the bot play each shipped file, numbered from
 * 1 to BatchSize.
 */
using Huedasher.Engine;
using Huedasher.Game;
using Xunit.Abstractions;

namespace Huedasher.Game.Tests;

/// <summary>
/// The generated levels shipped in "LevelByGenerated": exactly what the tool builds with its fixed seed
/// (rebuild them with `--tool generator --headless --seed 2026 --frames 2`), and every one finishable.
/// </summary>
public class GeneratorBatchTests(ITestOutputHelper output)
{
    public const int BatchSeed = 2026;
    public const int BatchSize = 20;

    private static string ShippedFile(int n) =>
        Path.Combine(ContentPaths.FindContentRoot()!, "LevelByGenerated", "Level" + n + ".json");

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= BatchSize; n++) data.Add(n);
        return data;
    }

    [Fact]
    public void The_shipped_batch_is_what_the_fixed_seed_builds_byte_for_byte()
    {
        using var kit = new GeneratorKit(BatchSeed, BatchSize, 1);
        kit.BuildBatch();
        for (int n = 1; n <= BatchSize; n++)
            Assert.True(File.ReadAllBytes(kit.LevelFile(n)).AsSpan().SequenceEqual(File.ReadAllBytes(ShippedFile(n))), $"Level{n} differs from its seed's build");
        // One file beyond the batch would be a leftover that neither the comparison nor the bot
        // ever reaches.
        Assert.False(File.Exists(ShippedFile(BatchSize + 1)));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_bot_finishes_every_shipped_generated_level(int n)
    {
        var run = AutoPlayTests.PlayFile(ShippedFile(n));
        output.WriteLine(run.Describe());
        Assert.True(run.Finished, run.Describe());
        // Equal counts mean that no tap was lost: each one switched the colour.
        Assert.Equal(run.Taps, run.Switches);
    }
}
