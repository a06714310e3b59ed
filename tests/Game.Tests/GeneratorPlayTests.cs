/*
 * Builds one batch of levels per index range with the generator tool and has the bot play each
 * saved file under the seed that generated it. Failures are gathered and asserted after the loop,
 * so one bad level does not hide the rest.
 */
using Huedasher.Engine;
using Huedasher.Game;
using Xunit.Abstractions;

namespace Huedasher.Game.Tests;

/// <summary>Generated levels load as levels and the bot finishes them, in every index range.</summary>
public class GeneratorPlayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 1, 10)]
    [InlineData(2, 10, 10)]
    [InlineData(3, 20, 10)]
    [InlineData(4, 30, 10)]
    [InlineData(5, 40, 10)]
    [InlineData(6, 55, 10)]
    public void A_saved_level_loads_and_the_bot_finishes_it(int seed, int from, int count)
    {
        // The kit takes the batch size before the first level, so the row (6, 55, 10) builds
        // levels 55 to 64.
        using var kit = new GeneratorKit(seed, count, from);
        kit.BuildBatch();
        Assert.Equal(count, kit.Tool.savedFiles.Count);
        var failures = new List<string>();
        foreach (var file in kit.Tool.savedFiles)
        {
            var run = AutoPlayTests.PlayFile(file, seed);
            output.WriteLine(Path.GetFileName(file) + ": " + run.Describe());
            if (!run.Finished) failures.Add(Path.GetFileName(file) + ": " + run.Describe());
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
