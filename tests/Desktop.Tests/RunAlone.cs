namespace Huedasher.Desktop.Tests;

/// <summary>
/// Tests that run after the others, one at a time: those that move the X server's one pointer and keyboard
/// (no other window may open over theirs meanwhile), and those that build the game in this process (its
/// managers are single instances behind static pointers).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunAlone
{
    public const string Name = "run alone";
}
