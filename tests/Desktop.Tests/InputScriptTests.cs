/*
 * Parses script text with InputScript, plays it frame by frame through a HostInput, and compares
 * what a component in a headless scene observed with an expected string. Play is the shared path:
 * for each frame the script feeds the input first, then the host steps and the Recorder notes the
 * events. The remaining tests cover refusals: bad lines, unusable files, and a real game process
 * given a bad script.
 */
using System.Globalization;
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// Input scripts read and played through the host's input into a scene's input state, frame by frame:
/// what each frame of the scene sees.
/// </summary>
public class InputScriptTests
{
    /// <summary>What a scene reads each frame, written as "frame:event" for the frames where something happens.</summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Runs once per host step. Within a frame the entries come in the order of these checks,
        /// not in script order: pointer, wheel, then keys in the enum's value order, which is why a
        /// script naming Escape before Space is expected as Space first.
        /// </summary>
        protected override void Update()
        {
            var input = Scene.Input;
            int f = Scene.Time.FrameCount;
            var p = input.GetPointerPosition(0);
            string at = p.X.ToString(CultureInfo.InvariantCulture) + "," + p.Y.ToString(CultureInfo.InvariantCulture);
            // A press hides a move in the same frame, and a pointer held still adds nothing:
            // pressed at 2, moved at 3 and released at 5 leaves no entry for frame 4.
            if (input.GetPointerDown(0)) Seen.Add($"{f}:down {at}");
            else if (input.GetPointer(0) && input.GetTouch(0).Phase == TouchPhase.Moved) Seen.Add($"{f}:move {at}");
            if (input.GetPointerUp(0)) Seen.Add($"{f}:up {at}");
            if (input.WheelDelta != Vector2.Zero) Seen.Add($"{f}:wheel {input.WheelDelta.Y.ToString(CultureInfo.InvariantCulture)}");
            foreach (var key in Enum.GetValues<Key>())
            {
                if (key == Key.None) continue;
                if (input.GetKeyDown(key)) Seen.Add($"{f}:{key} down");
                if (input.GetKeyUp(key)) Seen.Add($"{f}:{key} up");
            }
        }
    }

    /// <summary>Plays the script for <paramref name="frames"/> frames into a 1000×2000 window.</summary>
    internal static List<string> Play(string script, int frames)
    {
        using var host = new HeadlessHost();
        var recorder = host.Scene.CreateObject("recorder").AddComponent<Recorder>();
        var input = new HostInput(host.Input) { ScreenSize = new Vector2(1000, 2000) };
        var parsed = InputScript.Parse(script, "test.txt");
        // Counts from 1 to match both the script's frame numbers and the scene's FrameCount during
        // the step.
        for (int frame = 1; frame <= frames; frame++)
        {
            // Must precede the step, or the scene would see each event a frame late.
            parsed.Play(frame, input);
            host.Step();
        }
        return recorder.Seen;
    }

    /// <summary>
    /// Positions are shares of the 1000×2000 window, so 0.5 0.85 becomes 500,1700. A click or key
    /// takes two frames, down then up, so a second click asked for at frame 2 waits until 4. Wheel
    /// turns in one frame add up: -2 + 0.5 = -1.5. Lines may stand out of frame order, and CapsLock
    /// is accepted by the parser yet reaches the scene as nothing.
    /// </summary>
    [Theory]
    [InlineData("frame 2 click 0.5 0.85", "2:down 500,1700|3:up 500,1700")]
    [InlineData("frame 2 press 0.1 0.1\nframe 3 move 0.1 0.2\nframe 5 release 0.1 0.2", "2:down 100,200|3:move 100,400|5:up 100,400")]
    [InlineData("frame 2 click 0.5 0.5\nframe 2 click 0.5 0.5", "2:down 500,1000|3:up 500,1000|4:down 500,1000|5:up 500,1000")]
    [InlineData("frame 3 key Escape\nframe 3 key Space", "3:Space down|3:Escape down|4:Space up|4:Escape up")]
    [InlineData("frame 1 keydown space\nframe 4 keyup SPACE", "1:Space down|4:Space up")]
    [InlineData("frame 2 wheel -2 0.5 0.5\nframe 2 wheel 0.5 0.5 0.5", "2:wheel -1.5")]
    [InlineData("# a comment\n\nframe 2 key Enter   # trailing words after a hash\n", "2:Return down|3:Return up")]
    [InlineData("frame 5 key Up\nframe 2 key Down", "2:Down down|3:Down up|5:Up down|6:Up up")]
    [InlineData("frame 2 key CapsLock", "")]
    public void Events_reach_the_scene_at_their_frames_in_order(string script, string expected)
    {
        var seen = Play(script.Replace("\r", ""), 8);
        Assert.Equal(expected, string.Join('|', seen));
    }

    /// <summary>
    /// A key held by both pad and keyboard goes up only when the last of them lets go: south
    /// released at 4, Space at 5, one up at 5. The stick has a gap between pressing and releasing:
    /// 0.45 does not press but 0.55 does, and once pressed 0.35 still holds while 0.2 releases.
    /// </summary>
    [Theory]
    [InlineData("frame 2 pad south", "2:Space down|3:Space up")]
    [InlineData("frame 2 pad start", "2:Escape down|3:Escape up")]
    [InlineData("frame 2 paddown up\nframe 4 padup up", "2:Up down|4:Up up")]
    [InlineData("frame 2 paddown south\nframe 3 keydown Space\nframe 4 padup south\nframe 5 keyup Space", "2:Space down|5:Space up")]
    [InlineData("frame 2 stick 0 0.6\nframe 3 stick 0 0.4\nframe 4 stick 0 0.2\nframe 5 stick -0.7 0", "2:Down down|4:Down up|5:Left down")]
    [InlineData("frame 2 stick 0.45 0\nframe 3 stick 0.55 0\nframe 4 stick 0.35 0\nframe 5 stick 0.6 0\nframe 6 stick 0 0", "3:Right down|6:Right up")]
    public void A_pad_comes_in_as_the_keys_it_stands_for(string script, string expected) =>
        Assert.Equal(expected, string.Join('|', Play(script, 8)));

    /// <summary>
    /// Blank lines count towards the reported number, hence 3 for the 'tap' row. NaN and the key
    /// '32' are refused although .NET's number and enum parsing would take them.
    /// </summary>
    [Theory]
    [InlineData("click 0.5 0.5", 1, "expected \"frame N WHAT ...\"")]
    [InlineData("frame 0 click 0.5 0.5", 1, "from 1, not '0'")]
    [InlineData("frame -3 key Space", 1, "from 1, not '-3'")]
    [InlineData("frame x key Space", 1, "from 1, not 'x'")]
    [InlineData("frame 2", 1, "expected \"frame N WHAT ...\"")]
    [InlineData("\n\nframe 2 tap 0.5 0.5", 3, "unknown input 'tap'")]
    [InlineData("frame 2 click 0.5", 1, "'click' takes 2 values after it")]
    [InlineData("frame 2 click 0.5 1.5", 1, "shares of the window")]
    [InlineData("frame 2 click NaN 0.5", 1, "x must be a number, not 'NaN'")]
    [InlineData("frame 2 key Spacebar", 1, "unknown key 'Spacebar'")]
    [InlineData("frame 2 key 32", 1, "unknown key '32'")]
    [InlineData("frame 2 key Space Enter", 1, "'key' takes 1 value after it")]
    [InlineData("frame 2 wheel 0 0.5 0.5", 1, "other than 0")]
    [InlineData("frame 2 pad triangle", 1, "unknown pad button 'triangle'")]
    [InlineData("frame 2 stick 0 2", 1, "from -1 to 1")]
    public void A_bad_line_is_named_with_its_file_and_number(string script, int line, string fragment)
    {
        // The second argument only labels the messages; the script comes from the string.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(script, "input.txt"));
        Assert.StartsWith($"input.txt:{line}: ", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void Files_that_are_missing_folders_not_text_or_too_large_are_refused_by_name()
    {
        using var dir = new TempDir();
        var missing = dir.File("nope.txt");
        Assert.Equal($"input script '{missing}': not found", Assert.Throws<InputScriptException>(() => InputScript.Load(missing)).Message);
        Assert.Contains("not a regular file", Assert.Throws<InputScriptException>(() => InputScript.Load(dir.Path)).Message);
        var bad = dir.File("bad.txt");
        // 0xC0 can never occur in valid UTF-8, so the decoding has to fail here.
        File.WriteAllBytes(bad, [(byte)'f', 0xC0, (byte)'\n']);
        Assert.Contains("not UTF-8 text", Assert.Throws<InputScriptException>(() => InputScript.Load(bad)).Message);
        var big = dir.File("big.txt");
        // One byte over the limit, as '#' is a single byte in UTF-8. The text would be a plain
        // comment line, so only its size can get it refused.
        File.WriteAllText(big, new string('#', (int)InputScript.MaxBytes + 1));
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(big));
        Assert.Contains("big.txt", e.Message);
        Assert.Contains("larger than", e.Message);
        var good = dir.File("good.txt");
        File.WriteAllText(good, "frame 3 key Escape\r\nframe 9 click 0.5 0.5\r\n");
        var script = InputScript.Load(good);
        // LastFrame is the highest frame named in the script, 9, though the click's release falls
        // on 10. The file also shows that CRLF line ends are accepted.
        Assert.Equal((2, 9), (script.Count, script.LastFrame));
    }

    [DisplayFact]
    public void A_window_run_with_a_bad_script_stops_before_opening_and_names_the_line()
    {
        using var dir = new TempDir();
        var file = dir.File("input.txt");
        File.WriteAllText(file, "frame 2 key Escape\nframe 3 hop\n");
        // The frame limit would end the run by itself if the script were accepted, so a missing
        // refusal shows up as a wrong exit code, not a hang.
        var run = GameProcess.Run("--input-script", file, "--frames", "5", "--data-dir", dir.Path);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("input.txt:2: unknown input 'hop'", run.Stderr);
    }
}
