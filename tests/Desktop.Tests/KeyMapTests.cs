/*
 * Pins down KeyMap, which links raylib keys to engine keys and script names to raylib keys. The
 * first two tests read its Pairs table directly, the second also sending each raylib key through
 * TryGetEngine. The remaining two cover refusals: raylib keys without an engine partner, and names
 * that TryParse must turn down.
 */
using Huedasher.Engine;

namespace Huedasher.Desktop.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_exactly_one_raylib_key()
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            // None stands for no key, so it is the one engine value allowed to lack a pair.
            if (key == Key.None) continue;
            Assert.Single(KeyMap.Pairs, p => p.Engine == key);
        }
        // The loop shows each engine key occurs once; equal counts here show no raylib key serves
        // two pairs.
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
    public void Keys_map_to_their_engine_names(Raylib_cs.KeyboardKey raylib, Key engine)
    {
        Assert.Contains((raylib, engine), KeyMap.Pairs);
        Assert.True(KeyMap.TryGetEngine(raylib, out var back));
        Assert.Equal(engine, back);
    }

    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.CapsLock)]
    [InlineData(Raylib_cs.KeyboardKey.Null)]
    [InlineData((Raylib_cs.KeyboardKey)9999)]
    [InlineData((Raylib_cs.KeyboardKey)(-1))]
    public void Keys_the_game_does_not_read_have_no_engine_key(Raylib_cs.KeyboardKey raylib) =>
        Assert.False(KeyMap.TryGetEngine(raylib, out _));

    [Theory]
    [InlineData("Escape", Raylib_cs.KeyboardKey.Escape)]
    [InlineData("space", Raylib_cs.KeyboardKey.Space)]
    [InlineData("KPENTER", Raylib_cs.KeyboardKey.KpEnter)]
    [InlineData("F12", Raylib_cs.KeyboardKey.F12)]
    [InlineData("32", null)]
    [InlineData("-1", null)]
    [InlineData("Null", null)]
    [InlineData("Escape,Space", null)]
    [InlineData("", null)]
    public void Script_key_names_are_raylib_names_never_numbers(string name, Raylib_cs.KeyboardKey? expected)
    {
        // The refused names include "32", the number behind Space, and "Escape,Space", forms that
        // a plain Enum.TryParse would accept.
        bool ok = KeyMap.TryParse(name, out var key);
        Assert.Equal(expected != null, ok);
        if (expected != null) Assert.Equal(expected, key);
    }
}
