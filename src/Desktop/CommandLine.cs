/*
 * Turns the argument array into one launch options value, a request for help or a one-line error.
 * The option table feeds both the help text and the set of accepted names, while a switch in the
 * parser holds what each name does, so a new option needs an entry in both places. Parsing walks
 * the arguments once, small helpers take and check the values, and the first error ends it. Only
 * after the whole line is read are combinations checked, so the order in which options are written
 * does not matter to those checks.
 */
using System.Globalization;
using Huedasher.Game;

namespace Huedasher.Desktop;

/// <summary>Outcome of parsing: options to run with, a request for help, or an error message.</summary>
public sealed record ParseResult(LaunchOptions? Options, bool ShowHelp, string? Error);

/// <summary>Parses the game's options. Nothing here runs anything, so every case is unit-testable.</summary>
public static class CommandLine
{
    /// <summary>
    /// The option table and its help text spell the tool names out rather than using these
    /// constants, so a renamed tool has to be changed there too.
    /// </summary>
    public const string GeneratorTool = "generator";
    public const string LevelsTool = "levels";

    /// <summary>Largest window side accepted; beyond it the X server or GL refuse the window with a raw error.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>One line of the option list: how it is written and what it does (continuation lines after '\n').</summary>
    public sealed record OptionHelp(string Syntax, string Text)
    {
        /// <summary>The option names this line documents: "-h, --help" gives "-h" and "--help".</summary>
        public IEnumerable<string> Names => Syntax.Split(", ").Select(static s => s.Split(' ')[0]);
    }

    /// <summary>Every option the parser accepts; the help text is made from this list and nothing else is accepted.</summary>
    public static readonly IReadOnlyList<OptionHelp> Options =
    [
        new("--level N", $"start at level N of the sequence (1 to {LevelManager.ShippedLevelNum}); stored progress is otherwise untouched"),
        new("--level-file FILE", "play the level template in FILE"),
        new("--daily DATE", "play the level of the day of DATE (yyyy-MM-dd), the same for everyone"),
        new("--seed N", "seed the random source with the integer N"),
        new("--replay FILE", "play back the run recorded in FILE (the data folder's replays/ keeps\nthe last runs of each level); keeps no saves; headless it prints whether\nthe run ended the same and exits with 1 if not"),
        new("--data-dir DIR", "keep saves (prefs.json), the analytics journal and screenshots in DIR\n(default: $XDG_DATA_HOME/huedasher, else ~/.local/share/huedasher)"),
        new("--no-analytics", "write no analytics journal (analytics.jsonl in the data folder)"),
        new("--autoplay", "let the game play itself as a skilled player would"),
        new("--headless", "run without a window or sound device, one 1/60 s step per frame,\nuntil --frames N is reached or Ctrl+C / SIGTERM"),
        new("--frames N", "stop cleanly after N frames (N >= 1), saving as at a normal exit;\neach frame advances the game by 1/60 s (scripted runs)"),
        new("--start-run", "start the run at once instead of waiting for the first tap"),
        new("--screenshot FILE", "save the last drawn frame to FILE as PNG at exit (window only);\nFILE must end in .png"),
        new("--input-script FILE", "play the input in FILE at its frames through the window's input,\nlines such as \"frame 120 click 0.5 0.85\" (window only)"),
        new("--tool generator", "open the level generator tool; with --headless, build one batch\n(seeded by --seed) and exit; the tools keep no saves"),
        new("--tool levels", "rebuild the shipped generated levels (fixed seed) with the generator;\nwith --headless, exit when they are written"),
        new("--windowed WxH", $"window size in pixels, e.g. 720x1280 (the default), at most {MaxWindowSide} a side"),
        new("--demo", "show the engine demo scene instead of the game"),
        new("-h, --help", "show this help and exit"),
    ];

    /// <summary>
    /// Static fields are initialised in textual order and this one reads Options, so it must stay
    /// below that list; above it, the list would still be null and the type would fail to
    /// initialise.
    /// </summary>
    public static readonly string Usage = BuildUsage();

    private static string BuildUsage()
    {
        // Column where the descriptions start: two spaces of indent plus a syntax padded to 20
        // characters.
        const int column = 22;
        var sb = new System.Text.StringBuilder("Usage: Huedasher [options]\n\nOptions:\n");
        foreach (var o in Options)
        {
            var lines = o.Text.Split('\n');
            // "--level N" has 9 characters and is padded to 20. A syntax of 20 or more gets no
            // padding, so the extra space keeps it apart from its text, which then starts further
            // right than the others.
            sb.Append("  ").Append(o.Syntax.PadRight(column - 2)).Append(o.Syntax.Length >= column - 2 ? " " : "").Append(lines[0]).Append('\n');
            // Continuation lines get the full 22 spaces, which puts them under the first line's
            // text.
            for (int i = 1; i < lines.Length; i++) sb.Append(' ', column).Append(lines[i]).Append('\n');
        }
        // From here on the text is written by hand and not derived from the option table, so a
        // change to the controls or exit codes has to be repeated here.
        sb.Append("\nControls: tap, left click or Space starts the run, then switches colour; Escape pauses; Enter presses\n");
        sb.Append("the main button; the arrows frame a screen's buttons for Enter or Space; a pad's south button is Space,\n");
        sb.Append("start is Escape, the d-pad and stick are the arrows; F12 saves a screenshot. Saves live in the data\n");
        sb.Append("folder; the game prints its path at start.\n");
        sb.Append("Exit codes: 0 done; 1 could not start (no display, missing level or folder, data folder in use)\n");
        sb.Append("or, with --replay, a refused replay file or a run that did not play out as recorded; 2 bad options.");
        return sb.ToString();
    }

    /// <summary>
    /// Also reads Options and so must stay below it. The two "--tool" entries both yield the name
    /// "--tool", which the set keeps once. Lookup is case-sensitive: "--Level" is unknown.
    /// </summary>
    private static readonly HashSet<string> Known = [.. Options.SelectMany(static o => o.Names)];

    /// <summary>
    /// Exactly one part of the result is set: options on success, the help flag, or an error.
    /// Reading stops at the first error or help request, so "--help --bogus" shows help while
    /// "--bogus --help" reports the unknown option.
    /// </summary>
    public static ParseResult Parse(string[] args)
    {
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "--help") return new ParseResult(null, true, null);
            if (!Known.Contains(arg))
                return Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unknown option '{arg}' (options start with --)");
            // Add runs for every option and returns false for a name already present, so "--tool
            // generator --tool levels" is refused instead of the last value winning.
            if (!seen.Add(arg) && arg.StartsWith("--", StringComparison.Ordinal))
                return Fail($"{arg} is given more than once");

            // Starts as null for each option; the plain flags never touch it, and the others set
            // it through their helper or their own check.
            string? error = null;
            switch (arg)
            {
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--demo": o = o with { Demo = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--start-run": o = o with { StartRun = true }; break;
                case "--no-analytics": o = o with { NoAnalytics = true }; break;
                case "--level":
                    if (TakePositive(args, ref i, arg, out var level, out error)) o = o with { Level = level };
                    break;
                case "--frames":
                    if (TakePositive(args, ref i, arg, out var frames, out error)) o = o with { Frames = frames };
                    break;
                case "--seed":
                    if (TakeValue(args, ref i, arg, out var seedText, out error))
                    {
                        // Only a leading sign is allowed, so "-5" is a valid seed, while "1,000",
                        // "1.5" and numbers outside the int range are refused.
                        if (int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) o = o with { Seed = seed };
                        else error = $"--seed needs a whole number, not '{seedText}'";
                    }
                    break;
                case "--level-file":
                    if (TakeValue(args, ref i, arg, out var file, out error)) o = o with { LevelFile = file };
                    break;
                case "--daily":
                    if (TakeValue(args, ref i, arg, out var dateText, out error))
                    {
                        if (DailyLevel.TryParseDate(dateText, out var date)) o = o with { DailyDate = date };
                        else error = $"--daily needs a date written {DailyLevel.DateFormat}, such as 2026-03-14, not '{dateText}'";
                    }
                    break;
                case "--replay":
                    if (TakeValue(args, ref i, arg, out var replay, out error)) o = o with { ReplayFile = replay };
                    break;
                case "--data-dir":
                    if (TakeValue(args, ref i, arg, out var dir, out error)) o = o with { DataDirectory = dir };
                    break;
                case "--screenshot":
                    if (TakeValue(args, ref i, arg, out var shot, out error))
                    {
                        // The frame is always written as PNG; another extension would promise a format it is not in.
                        if (shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) o = o with { ScreenshotFile = shot };
                        else error = $"--screenshot writes a PNG, so FILE must end in .png, not '{shot}'";
                    }
                    break;
                case "--input-script":
                    if (TakeValue(args, ref i, arg, out var script, out error)) o = o with { InputScript = script };
                    break;
                case "--tool":
                    if (TakeValue(args, ref i, arg, out var tool, out error))
                    {
                        // The match is exact, so "Generator" is refused.
                        if (tool is GeneratorTool or LevelsTool) o = o with { Tool = tool };
                        else error = $"unknown tool '{tool}' (the tools are '{GeneratorTool}' and '{LevelsTool}')";
                    }
                    break;
                case "--windowed":
                    if (TakeValue(args, ref i, arg, out var size, out error))
                    {
                        // The shape is checked before the limit, so each fault has its own
                        // message: "720" fails here and "16385x720" at the next test. Width and
                        // height are stored together, which lets the later headless check look at
                        // the width alone.
                        if (!TryParseSize(size, out int w, out int h)) error = $"--windowed needs WIDTHxHEIGHT in pixels such as 720x1280, not '{size}'";
                        else if (w > MaxWindowSide || h > MaxWindowSide) error = $"--windowed allows at most {MaxWindowSide} pixels a side, not '{size}'";
                        else o = o with { WindowWidth = w, WindowHeight = h };
                    }
                    break;
                default:
                    // Reached only when a name stands in the option table without a case above.
                    // That is a programming mistake and not the player's, so it throws instead of
                    // returning an error.
                    throw new InvalidOperationException($"option '{arg}' is listed but not parsed");
            }
            if (error != null) return Fail(error);
        }

        // Options the chosen mode would silently ignore are errors, so a typo in a script shows at once.
        string? ignored = o.Demo ? GameOnly(o, "--demo shows the engine demo") ?? (o.Tool != null ? "--demo shows the engine demo and cannot be combined with --tool" : null)
            : o.Tool != null ? GameOnly(o, $"--tool {o.Tool} runs a tool")
            : null;
        // The demo is judged before the tool, and game options before the clash of the two:
        // "--demo --tool generator --level 3" is reported for --level.
        if (ignored != null) return Fail(ignored);
        if (o.Tool == LevelsTool && o.Seed != null)
            return Fail("--tool levels always uses the generator's fixed seed and cannot be combined with --seed");
        // The pattern matches only a non-null result, so a replay without a conflicting option
        // falls through to the remaining checks.
        if (o.ReplayFile != null && ReplayConflict(o) is { } other)
            return Fail($"--replay plays a recorded run and cannot be combined with {other}");
        if (o.Level != null && o.LevelFile != null)
            return Fail("--level plays a level of the sequence and cannot be combined with --level-file");
        // Level and level file together were refused just above, so at most one is set here and
        // the message names the right one.
        if (o.DailyDate != null && (o.Level != null || o.LevelFile != null))
            return Fail($"--daily plays the level of the day and cannot be combined with {(o.Level != null ? "--level" : "--level-file")}");
        if (o.Headless && o.ScreenshotFile != null)
            return Fail("--screenshot needs the window and cannot be combined with --headless");
        if (o.Headless && o.InputScript != null)
            return Fail("--input-script plays through the window's input and cannot be combined with --headless");
        if (o.Headless && o.WindowWidth != null)
            return Fail("--windowed sizes the window and cannot be combined with --headless");
        return new ParseResult(o, false, null);
    }

    /// <summary>The first option that only means something to the game itself, as an error after <paramref name="mode"/>.</summary>
    private static string? GameOnly(LaunchOptions o, string mode)
    {
        // The order of the tests decides which option is named when several are given. Options
        // absent from this chain, such as --seed, --frames and --headless, stay allowed beside a
        // tool or the demo.
        string? option = o.Level != null ? "--level" : o.LevelFile != null ? "--level-file" : o.DailyDate != null ? "--daily" : o.Autoplay ? "--autoplay"
            : o.StartRun ? "--start-run" : o.ReplayFile != null ? "--replay" : null;
        return option == null ? null : $"{mode} and cannot be combined with {option}";
    }

    /// <summary>The first option a replay would ignore: the run's level, seed and input come from the file, and it keeps no saves.</summary>
    private static string? ReplayConflict(LaunchOptions o) =>
        o.Level != null ? "--level" : o.LevelFile != null ? "--level-file" : o.DailyDate != null ? "--daily" : o.Seed != null ? "--seed" : o.Autoplay ? "--autoplay"
        : o.StartRun ? "--start-run" : o.DataDirectory != null ? "--data-dir" : o.NoAnalytics ? "--no-analytics" : null;

    /// <summary>Accepts "WxH" (or "W×H") with both sides positive.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // Both sides are set before the early return. After a failure they may still be partly
        // filled, as "720x0" leaves a width of 720, so use them only when the result is true.
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X', '×']);
        // Covers no separator (-1), nothing before it (0) and nothing after it.
        if (x <= 0 || x == text.Length - 1) return false;
        // NumberStyles.None admits digits only, so signs and spaces fail, as does "720x1280x2",
        // whose second part is "1280x2". Zero does parse, hence the tests for positive sides.
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width > 0 && height > 0;
    }

    private static ParseResult Fail(string message) => new(null, false, message);

    /// <summary>
    /// On success the index is left on the value, and the parser's loop then steps to the next
    /// option; on failure it does not move. A single dash does not count as a flag here, so "-5"
    /// can be a seed, and "-h" after --data-dir is taken as the folder.
    /// </summary>
    private static bool TakeValue(string[] args, ref int i, string name, out string value, out string? error)
    {
        // A following flag is not a value: "--data-dir --headless" is a missing value, not a folder.
        if (i + 1 >= args.Length || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
        {
            value = "";
            error = $"{name} needs a value";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    private static bool TakePositive(string[] args, ref int i, string name, out int value, out string? error)
    {
        value = 0;
        if (!TakeValue(args, ref i, name, out var text, out error)) return false;
        // The sign is accepted on purpose: "-3" parses and gets the more exact "must be at least
        // 1" message below, while "abc" or a number too large for an int ends here.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            error = $"{name} needs a whole number, not '{text}'";
            return false;
        }
        if (value <= 0)
        {
            error = $"{name} must be at least 1, not {value}";
            return false;
        }
        return true;
    }
}
