using System.Globalization;

namespace Huedasher.Desktop;

/// <summary>Outcome of parsing: options to run with, a request for help, or an error message.</summary>
public sealed record ParseResult(LaunchOptions? Options, bool ShowHelp, string? Error);

/// <summary>Parses the game's options. Nothing here runs anything, so every case is unit-testable.</summary>
public static class CommandLine
{
    public const string GeneratorTool = "generator";
    public const string LevelsTool = "levels";

    public const string Usage =
        """
        Usage: Huedasher [options]

        Options:
          --level N           start at level N (N >= 1); stored progress is otherwise untouched
          --level-file FILE   play the level template in FILE
          --seed N            seed the random source with the integer N
          --data-dir DIR      keep saves (prefs.json), the analytics journal and screenshots in DIR
                              (default: $XDG_DATA_HOME/huedasher, else ~/.local/share/huedasher)
          --no-analytics      write no analytics journal (analytics.jsonl in the data folder)
          --autoplay          let the game play itself as a skilled player would
          --headless          run without a window or sound device, one 1/60 s step per frame,
                              until --frames N is reached or Ctrl+C / SIGTERM
          --frames N          stop cleanly after N frames (N >= 1), saving as at a normal exit;
                              each frame advances the game by 1/60 s (scripted runs)
          --start-run         start the run at once instead of waiting for the first tap
          --screenshot FILE   save the last drawn frame to FILE as PNG at exit (window only)
          --tool generator    open the level generator tool
          --tool levels       rebuild the shipped generated levels (fixed seed) with the generator
          --windowed WxH      window size in pixels, e.g. 720x1280 (the default)
          --demo              show the engine demo scene instead of the game
          -h, --help          show this help and exit

        Controls: tap, left click or Space switches colour; Escape pauses; F12 saves a screenshot.
        """;

    public static ParseResult Parse(string[] args)
    {
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "--help") return new ParseResult(null, true, null);
            if (!seen.Add(arg) && arg.StartsWith("--", StringComparison.Ordinal))
                return Fail($"{arg} is given more than once");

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
                        if (int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) o = o with { Seed = seed };
                        else error = $"--seed needs a whole number, not '{seedText}'";
                    }
                    break;
                case "--level-file":
                    if (TakeValue(args, ref i, arg, out var file, out error)) o = o with { LevelFile = file };
                    break;
                case "--data-dir":
                    if (TakeValue(args, ref i, arg, out var dir, out error)) o = o with { DataDirectory = dir };
                    break;
                case "--screenshot":
                    if (TakeValue(args, ref i, arg, out var shot, out error)) o = o with { ScreenshotFile = shot };
                    break;
                case "--tool":
                    if (TakeValue(args, ref i, arg, out var tool, out error))
                    {
                        if (tool is GeneratorTool or LevelsTool) o = o with { Tool = tool };
                        else error = $"unknown tool '{tool}' (the tools are '{GeneratorTool}' and '{LevelsTool}')";
                    }
                    break;
                case "--windowed":
                    if (TakeValue(args, ref i, arg, out var size, out error))
                    {
                        if (TryParseSize(size, out int w, out int h)) o = o with { WindowWidth = w, WindowHeight = h };
                        else error = $"--windowed needs WIDTHxHEIGHT in pixels such as 720x1280, not '{size}'";
                    }
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    break;
            }
            if (error != null) return Fail(error);
        }

        if (o.Level != null && o.LevelFile != null)
            return Fail("--level plays a level of the sequence and cannot be combined with --level-file");
        if (o.Headless && o.ScreenshotFile != null)
            return Fail("--screenshot needs the window and cannot be combined with --headless");
        return new ParseResult(o, false, null);
    }

    /// <summary>Accepts "WxH" (or "W×H") with both sides positive.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X', '×']);
        if (x <= 0 || x == text.Length - 1) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width > 0 && height > 0;
    }

    private static ParseResult Fail(string message) => new(null, false, message);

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
