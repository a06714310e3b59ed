using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>Raylib key codes for every engine <see cref="Key"/>, both ways.</summary>
public static class KeyMap
{
    public static readonly (KeyboardKey Raylib, Key Engine)[] Pairs = Build();

    /// <summary>Engine key by raylib key code; <see cref="Key.None"/> for keys the game does not read.</summary>
    private static readonly Key[] ByRaylib = Index();

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Return), (KeyboardKey.KpEnter, Key.KeypadEnter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        };
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        return list.ToArray();
    }

    private static Key[] Index()
    {
        int size = 0;
        foreach (var (raylib, _) in Pairs) size = Math.Max(size, (int)raylib + 1);
        var index = new Key[size];
        foreach (var (raylib, engine) in Pairs) index[(int)raylib] = engine;
        return index;
    }

    /// <summary>The engine key of a raylib key code, if the game reads that key.</summary>
    public static bool TryGetEngine(KeyboardKey raylib, out Key engine)
    {
        engine = (uint)raylib < (uint)ByRaylib.Length ? ByRaylib[(int)raylib] : Key.None;
        return engine != Key.None;
    }

    /// <summary>A raylib key by its name, any case ("Escape", "space", "KpEnter"); numbers and lists are not names.</summary>
    public static bool TryParse(string name, out KeyboardKey key)
    {
        key = KeyboardKey.Null;
        if (name.Length == 0 || !char.IsLetter(name[0]) || name.Contains(',')) return false;
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && key != KeyboardKey.Null;
    }
}
