using System.Globalization;
using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>A script that cannot be used; the message names the file and the line.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// Input played at given frames of a window run (<c>--input-script FILE</c>), handed to the host's input
/// exactly as the devices' events are, so a scripted run is a pure function of its arguments. One event a
/// line, "frame N WHAT ...", frames counted from 1; points are shares of the window (0 to 1 across and
/// down); '#' starts a comment. What:
/// <code>
/// click X Y          press and release at a point (seen over two frames)
/// press X Y          press, held until a release
/// move X Y           move the held press
/// release X Y        release
/// wheel N X Y        turn the wheel N notches at a point (positive away from the player)
/// key NAME           press and release a key (raylib's names: Space, Enter, Escape, Up, F12 ...)
/// keydown NAME       hold a key; keyup NAME lets it go
/// pad BUTTON         press and release a pad button: south, start, up, down, left, right
/// paddown BUTTON     hold a pad button; padup BUTTON lets it go
/// stick X Y          the left stick at X Y (-1 to 1, y positive down); stick 0 0 lets it go
/// </code>
/// </summary>
public sealed class InputScript
{
    /// <summary>Larger files are refused: a script is a few lines a test writes.</summary>
    public const long MaxBytes = 1L << 20;

    private enum Kind : byte { Click, Press, Move, Release, Wheel, Key, KeyDown, KeyUp, Pad, PadDown, PadUp, Stick }

    private readonly record struct Step(int Frame, Kind Kind, Vector2 Point, float Amount, KeyboardKey Key, GamepadButton Button);

    private static readonly (string Name, GamepadButton Button)[] PadNames =
    [
        ("south", GamepadButton.RightFaceDown), ("start", GamepadButton.MiddleRight),
        ("up", GamepadButton.LeftFaceUp), ("down", GamepadButton.LeftFaceDown),
        ("left", GamepadButton.LeftFaceLeft), ("right", GamepadButton.LeftFaceRight),
    ];

    private readonly Step[] steps;
    private readonly GamepadMap pad = new();
    private int next;

    private InputScript(Step[] steps) => this.steps = steps;

    /// <summary>The frame of the last event (0 for an empty script).</summary>
    public int LastFrame => steps.Length == 0 ? 0 : steps[^1].Frame;

    public int Count => steps.Length;

    /// <summary>Reads a regular file of at most <see cref="MaxBytes"/> of UTF-8; problems come as one line naming the file.</summary>
    public static InputScript Load(string path)
    {
        var bytes = GuardedFile.ReadAll(path, MaxBytes, out var problem);
        problem = bytes == null ? problem : Utf8Text.Problem(bytes);
        if (problem != null) throw new InputScriptException($"input script '{path}': {problem}");
        return Parse(System.Text.Encoding.UTF8.GetString(bytes!), path);
    }

    public static InputScript Parse(string text, string name)
    {
        var list = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            try
            {
                list.Add(ParseLine(words));
            }
            catch (FormatException e)
            {
                throw new InputScriptException($"{name}:{i + 1}: {e.Message}");
            }
        }
        // Events of one frame keep the order they were written in.
        var ordered = list.Select((s, i) => (s, i)).OrderBy(p => p.s.Frame).ThenBy(p => p.i).Select(p => p.s).ToArray();
        return new InputScript(ordered);
    }

    private static Step ParseLine(string[] w)
    {
        if (w[0] != "frame" || w.Length < 3) throw new FormatException("expected \"frame N WHAT ...\"");
        if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw new FormatException($"the frame must be a whole number from 1, not '{w[1]}'");
        var what = w[2];
        switch (what)
        {
            case "click" or "press" or "move" or "release":
                Arguments(w, 2);
                var kind = what switch { "click" => Kind.Click, "press" => Kind.Press, "move" => Kind.Move, _ => Kind.Release };
                return new Step(frame, kind, Share(w[3], w[4]), 0f, KeyboardKey.Null, GamepadButton.Unknown);
            case "wheel":
                Arguments(w, 3);
                float notches = Number(w[3], "wheel notches");
                if (notches == 0f) throw new FormatException("a wheel turn needs a notch count other than 0");
                return new Step(frame, Kind.Wheel, Share(w[4], w[5]), notches, KeyboardKey.Null, GamepadButton.Unknown);
            case "key" or "keydown" or "keyup":
                Arguments(w, 1);
                if (!KeyMap.TryParse(w[3], out var key)) throw new FormatException($"unknown key '{w[3]}' (raylib's names, such as Space, Enter, Escape, Up)");
                return new Step(frame, what == "key" ? Kind.Key : what == "keydown" ? Kind.KeyDown : Kind.KeyUp, default, 0f, key, GamepadButton.Unknown);
            case "pad" or "paddown" or "padup":
                Arguments(w, 1);
                var button = PadButton(w[3]);
                return new Step(frame, what == "pad" ? Kind.Pad : what == "paddown" ? Kind.PadDown : Kind.PadUp, default, 0f, KeyboardKey.Null, button);
            case "stick":
                Arguments(w, 2);
                var axes = new Vector2(Number(w[3], "stick x"), Number(w[4], "stick y"));
                if (MathF.Abs(axes.X) > 1f || MathF.Abs(axes.Y) > 1f) throw new FormatException("stick axes go from -1 to 1");
                return new Step(frame, Kind.Stick, axes, 0f, KeyboardKey.Null, GamepadButton.Unknown);
            default:
                throw new FormatException($"unknown input '{what}' (click, press, move, release, wheel, key, keydown, keyup, pad, paddown, padup, stick)");
        }
    }

    private static void Arguments(string[] w, int count)
    {
        if (w.Length != 3 + count) throw new FormatException($"'{w[2]}' takes {count} value{(count == 1 ? "" : "s")} after it");
    }

    private static float Number(string text, string what)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new FormatException($"{what} must be a number, not '{text}'");
        return v;
    }

    private static Vector2 Share(string x, string y)
    {
        var p = new Vector2(Number(x, "x"), Number(y, "y"));
        if (p.X is < 0f or > 1f || p.Y is < 0f or > 1f) throw new FormatException("points are shares of the window, from 0 to 1");
        return p;
    }

    private static GamepadButton PadButton(string name)
    {
        foreach (var (n, b) in PadNames)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return b;
        throw new FormatException($"unknown pad button '{name}' (south, start, up, down, left, right)");
    }

    /// <summary>Hands the events of <paramref name="frame"/> to the host's input, before that frame runs.</summary>
    public void Play(int frame, HostInput host)
    {
        // A frame the loop skipped (it never does) would still play, late rather than never.
        while (next < steps.Length && steps[next].Frame <= frame)
        {
            Apply(steps[next], host);
            next++;
        }
    }

    private void Apply(in Step s, HostInput host)
    {
        var at = s.Point * host.ScreenSize;
        switch (s.Kind)
        {
            case Kind.Click: host.PointerDown(at); host.PointerUp(at); break;
            case Kind.Press: host.PointerDown(at); break;
            case Kind.Move: host.PointerMove(at); break;
            case Kind.Release: host.PointerUp(at); break;
            case Kind.Wheel: host.Wheel(at, new Vector2(0, s.Amount)); break;
            case Kind.Key: host.KeyDown(s.Key); host.KeyUp(s.Key); break;
            case Kind.KeyDown: host.KeyDown(s.Key); break;
            case Kind.KeyUp: host.KeyUp(s.Key); break;
            case Kind.Pad: pad.Button(host, s.Button, true); pad.Button(host, s.Button, false); break;
            case Kind.PadDown: pad.Button(host, s.Button, true); break;
            case Kind.PadUp: pad.Button(host, s.Button, false); break;
            case Kind.Stick: pad.Stick(host, s.Point); break;
        }
    }
}
