using Huedasher.Engine;

namespace Huedasher.Desktop.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_exactly_one_raylib_key()
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            Assert.Single(KeyMap.Pairs, p => p.Engine == key);
        }
        Assert.Equal(KeyMap.Pairs.Length, KeyMap.Pairs.Select(p => p.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.Space, Key.Space)]
    [InlineData(Raylib_cs.KeyboardKey.Enter, Key.Return)]
    [InlineData(Raylib_cs.KeyboardKey.KpEnter, Key.KeypadEnter)]
    [InlineData(Raylib_cs.KeyboardKey.Escape, Key.Escape)]
    [InlineData(Raylib_cs.KeyboardKey.F12, Key.F12)]
    [InlineData(Raylib_cs.KeyboardKey.Left, Key.Left)]
    [InlineData(Raylib_cs.KeyboardKey.Z, Key.Z)]
    [InlineData(Raylib_cs.KeyboardKey.Nine, Key.Alpha9)]
    public void Keys_map_to_their_engine_names(Raylib_cs.KeyboardKey raylib, Key engine) =>
        Assert.Contains((raylib, engine), KeyMap.Pairs);
}
