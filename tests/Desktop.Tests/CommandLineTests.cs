/*
 * Pins down how command-line arguments become launch options, a help request or an error message,
 * and keeps the help text, the README table and the shipped level count in agreement with the
 * parser. The parsing tests pass argument arrays straight to CommandLine.Parse and inspect the
 * result, so no game is started. The agreement tests start from CommandLine.Options: each listed
 * syntax is turned into a sample call, looked up in the usage text and compared with the rows read
 * from README.md. They therefore need a README.md in the test output directory or one of its
 * ancestors.
 */
using System.Globalization;
using Huedasher.Game;

namespace Huedasher.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Null in a row means the option was not given, which is why seed 0 and a missing seed have
    /// separate rows: 0 must arrive as a real seed. A negative seed such as -42 is read as a value
    /// although it begins with a dash. The generator tool accepts a seed and headless mode; the
    /// levels tool with a seed is among the errors further down.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, null, false, false, null, false)]
    [InlineData(new[] { "--level", "3" }, 3, null, null, false, false, null, false)]
    [InlineData(new[] { "--seed", "-42", "--frames", "5" }, null, -42, 5, false, false, null, false)]
    [InlineData(new[] { "--seed", "0" }, null, 0, null, false, false, null, false)]
    [InlineData(new[] { "--autoplay", "--headless", "--frames", "30" }, null, null, 30, true, true, null, false)]
    [InlineData(new[] { "--tool", "generator" }, null, null, null, false, false, "generator", false)]
    [InlineData(new[] { "--tool", "levels" }, null, null, null, false, false, "levels", false)]
    [InlineData(new[] { "--start-run", "--frames", "90" }, null, null, 90, false, false, null, true)]
    [InlineData(new[] { "--tool", "generator", "--headless", "--seed", "5" }, null, 5, null, false, true, "generator", false)]
    public void Valid_options_are_read(string[] args, int? level, int? seed, int? frames, bool autoplay, bool headless, string? tool, bool startRun)
    {
        var r = CommandLine.Parse(args);
        Assert.Null(r.Error);
        Assert.False(r.ShowHelp);
        // IsType also fails on null, so a successful parse must carry options as well as having no
        // error.
        var o = Assert.IsType<LaunchOptions>(r.Options);
        Assert.Equal(level, o.Level);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(autoplay, o.Autoplay);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(tool, o.Tool);
        Assert.Equal(startRun, o.StartRun);
    }

    [Fact]
    public void No_analytics_is_off_unless_asked_for_and_the_help_names_it()
    {
        Assert.False(CommandLine.Parse([]).Options!.NoAnalytics);
        Assert.True(CommandLine.Parse(["--no-analytics", "--headless"]).Options!.NoAnalytics);
        // A repeated switch is an error even though it takes no value and repeating it would
        // change nothing.
        Assert.Contains("once", CommandLine.Parse(["--no-analytics", "--no-analytics"]).Error);
        Assert.Contains("--no-analytics", CommandLine.Usage);
    }

    /// <summary>
    /// The separator may be a small x, a capital X or the multiplication sign. 16384 a side is the
    /// largest size accepted; 16385 is refused in the error cases below.
    /// </summary>
    [Theory]
    [InlineData("360x640", 360, 640)]
    [InlineData("720X1280", 720, 1280)]
    [InlineData("1×2", 1, 2)]
    [InlineData("16384x16384", 16384, 16384)]
    public void Window_size_is_read(string text, int w, int h)
    {
        var o = CommandLine.Parse(["--windowed", text]).Options!;
        Assert.Equal((w, h), (o.WindowWidth, o.WindowHeight));
    }

    [Fact]
    public void Paths_are_kept_as_given()
    {
        // Values containing a space stay whole because each array element is one argument, and
        // relative paths come back as the same text, not resolved to full ones.
        var o = CommandLine.Parse(["--data-dir", "saves dir", "--level-file", "a/b.json", "--screenshot", "out.png", "--input-script", "in put.txt"]).Options!;
        Assert.Equal("saves dir", o.DataDirectory);
        Assert.Equal("a/b.json", o.LevelFile);
        Assert.Equal("out.png", o.ScreenshotFile);
        Assert.Equal("in put.txt", o.InputScript);
    }

    /// <summary>
    /// The ending is compared without regard to case, and the name keeps its own casing and folder.
    /// </summary>
    [Theory]
    [InlineData("out.png")]
    [InlineData("shots/Frame.PNG")]
    public void Screenshot_names_ending_in_png_are_taken(string name) =>
        Assert.Equal(name, CommandLine.Parse(["--screenshot", name]).Options!.ScreenshotFile);

    /// <summary>
    /// Help is also recognised after other valid options, not just as the first argument.
    /// </summary>
    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    [InlineData("--level", "2", "--help")]
    public void Help_is_recognised(params string[] args) => Assert.True(CommandLine.Parse(args).ShowHelp);

    /// <summary>
    /// Each row pairs bad input with a piece of the message, matched case-sensitively, so rewording
    /// a message can break rows here. A following word that starts with two dashes counts as a
    /// missing value, as in --data-dir --headless, while -3 is taken as a value and fails the range
    /// check. 99999999999 does not fit an int and is reported as not a whole number. Dates must be
    /// real as well as well formed: 2027 is no leap year, so its 29 February is refused. Conflicts
    /// are caught in either order of the two options.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option")]
    [InlineData(new[] { "level" }, "unknown option")]
    [InlineData(new[] { "--level" }, "needs a value")]
    [InlineData(new[] { "--level", "x" }, "whole number")]
    [InlineData(new[] { "--level", "0" }, "at least 1")]
    [InlineData(new[] { "--frames", "-3" }, "at least 1")]
    [InlineData(new[] { "--seed", "1.5" }, "whole number")]
    [InlineData(new[] { "--data-dir", "--headless" }, "needs a value")]
    [InlineData(new[] { "--tool", "editor" }, "unknown tool")]
    [InlineData(new[] { "--windowed", "720" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--windowed", "0x640" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--windowed", "x640" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--windowed", "-5x640" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--frames", "2", "--frames", "3" }, "more than once")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--headless")]
    [InlineData(new[] { "--input-script", "s.txt", "--headless" }, "--input-script plays through the window's input and cannot be combined with --headless")]
    [InlineData(new[] { "--input-script" }, "--input-script needs a value")]
    [InlineData(new[] { "--headless", "--windowed", "360x640" }, "--windowed sizes the window and cannot be combined with --headless")]
    [InlineData(new[] { "--windowed", "360x640", "--tool", "levels", "--headless" }, "cannot be combined with --headless")]
    [InlineData(new[] { "--windowed", "100000x100000" }, "--windowed allows at most 16384 pixels a side")]
    [InlineData(new[] { "--windowed", "720x16385" }, "at most 16384")]
    [InlineData(new[] { "--screenshot", "x.bmp" }, "--screenshot writes a PNG, so FILE must end in .png, not 'x.bmp'")]
    [InlineData(new[] { "--screenshot", "shot" }, "must end in .png")]
    [InlineData(new[] { "--screenshot", "shot.png.tmp" }, "must end in .png")]
    [InlineData(new[] { "--level", "2", "--level-file", "f.json" }, "--level-file")]
    [InlineData(new[] { "-x" }, "unknown option '-x'")]
    [InlineData(new[] { "" }, "unknown option ''")]
    [InlineData(new[] { "--level-file" }, "--level-file needs a value")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--level", "99999999999" }, "whole number")]
    [InlineData(new[] { "--frames", "1e3" }, "whole number")]
    [InlineData(new[] { "--demo", "--level", "2" }, "--demo shows the engine demo and cannot be combined with --level")]
    [InlineData(new[] { "--demo", "--tool", "generator" }, "cannot be combined with --tool")]
    [InlineData(new[] { "--autoplay", "--demo" }, "cannot be combined with --autoplay")]
    [InlineData(new[] { "--tool", "generator", "--level-file", "f.json" }, "--tool generator runs a tool and cannot be combined with --level-file")]
    [InlineData(new[] { "--tool", "levels", "--start-run" }, "cannot be combined with --start-run")]
    [InlineData(new[] { "--tool", "levels", "--seed", "3" }, "cannot be combined with --seed")]
    [InlineData(new[] { "--daily", "2026-02-30" }, "--daily needs a date written yyyy-MM-dd")]
    [InlineData(new[] { "--daily", "2027-02-29" }, "not '2027-02-29'")]
    [InlineData(new[] { "--daily", "14.03.2026" }, "not '14.03.2026'")]
    [InlineData(new[] { "--daily", "2026-3-14" }, "yyyy-MM-dd")]
    [InlineData(new[] { "--daily", "20260314" }, "yyyy-MM-dd")]
    [InlineData(new[] { "--daily", " 2026-03-14" }, "yyyy-MM-dd")]
    [InlineData(new[] { "--daily", "today" }, "yyyy-MM-dd")]
    [InlineData(new[] { "--daily" }, "--daily needs a value")]
    [InlineData(new[] { "--daily", "--headless" }, "--daily needs a value")]
    [InlineData(new[] { "--daily", "2026-03-14", "--daily", "2026-03-15" }, "more than once")]
    [InlineData(new[] { "--daily", "2026-03-14", "--level", "2" }, "--daily plays the level of the day and cannot be combined with --level")]
    [InlineData(new[] { "--level-file", "f.json", "--daily", "2026-03-14" }, "cannot be combined with --level-file")]
    [InlineData(new[] { "--tool", "generator", "--daily", "2026-03-14" }, "--tool generator runs a tool and cannot be combined with --daily")]
    [InlineData(new[] { "--demo", "--daily", "2026-03-14" }, "cannot be combined with --daily")]
    public void Bad_options_are_errors(string[] args, string fragment)
    {
        var r = CommandLine.Parse(args);
        // A failed parse yields no options at all, so a caller cannot go on with half-read ones.
        Assert.Null(r.Options);
        Assert.NotNull(r.Error);
        Assert.Contains(fragment, r.Error);
    }

    /// <summary>A call of each listed option with a sample value for its placeholder.</summary>
    private static string[] Sample(string syntax) =>
        syntax.Split(' ').Select(w => w switch { "N" => "3", "FILE" => syntax.StartsWith("--screenshot", StringComparison.Ordinal) ? "f.png" : "f.json", "DIR" => "d", "WxH" => "360x640", "DATE" => "2026-03-14", _ => w }).ToArray();

    /// <summary>
    /// Adding an option means updating the README table at the same position too, since the final
    /// comparison is ordered. A new placeholder word also needs a case in Sample; otherwise the
    /// word itself is passed as the value.
    /// </summary>
    [Fact]
    public void Every_accepted_option_is_parsed_and_explained_in_the_help_and_the_readme()
    {
        // A syntax listing two spellings, such as "-h, --help", is split so that each is parsed by
        // itself. Parsing one option per call also keeps the combination rules out of the way.
        foreach (var o in CommandLine.Options)
            foreach (var call in o.Syntax.Split(", "))
            {
                var r = CommandLine.Parse(Sample(call));
                Assert.True(r.Error == null, $"{call}: {r.Error}");
            }

        foreach (var o in CommandLine.Options)
        {
            // The surrounding spaces make the match cover the whole syntax at the start of a help
            // entry, not a mention inside another option's explanation.
            Assert.Contains("  " + o.Syntax + " ", CommandLine.Usage);
            Assert.False(string.IsNullOrWhiteSpace(o.Text), o.Syntax + " has no explanation");
        }

        // The README's option table lists the same options, in the same order.
        Assert.Equal(CommandLine.Options.Select(o => o.Syntax), ReadmeOptions());
    }

    /// <summary>
    /// The limits come from the constants themselves, so changing one without rewriting both texts
    /// fails here. With MaxWindowSide at 16384, the fragment looked for is "at most 16384".
    /// </summary>
    [Theory]
    [InlineData("--level N", "1 to {0}", LevelManager.ShippedLevelNum)]
    [InlineData("--windowed WxH", "at most {0}", CommandLine.MaxWindowSide)]
    public void The_help_and_the_readme_name_the_same_limits(string syntax, string format, int limit)
    {
        var fragment = string.Format(CultureInfo.InvariantCulture, format, limit);
        Assert.Contains(fragment, CommandLine.Options.Single(o => o.Syntax == syntax).Text);
        // Single throws unless exactly one README row has this syntax, so a missing or doubled row
        // fails too.
        Assert.Contains(fragment, ReadmeOptionLines().Single(l => l.Syntax == syntax).Line);
    }

    /// <summary>
    /// Ties the constant to the levels counted in the content; the test above ties the same
    /// constant to the documented range, so together they keep the documentation true to the
    /// content.
    /// </summary>
    [Fact]
    public void The_level_range_is_the_levels_the_content_holds() =>
        Assert.Equal(LevelManager.ShippedLevelNum, GameLauncher.ShippedLevelCount());

    private static List<string> ReadmeOptions() => ReadmeOptionLines().Select(static l => l.Syntax).ToList();

    /// <summary>The rows of the table under "## Command line", by their first cell: "`-h`, `--help`" reads as "-h, --help".</summary>
    private static List<(string Syntax, string Line)> ReadmeOptionLines()
    {
        // The search climbs from the test output directory and stops at the nearest README.md, so
        // a copy placed in a directory on the way up would be read instead of the one at the top.
        // Past the root, Parent is null and the assertion below fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var lines = File.ReadAllLines(Path.Combine(dir.FullName, "README.md"));
        // The heading must match the whole line exactly; a trailing space or a renamed section
        // gives -1.
        int at = Array.IndexOf(lines, "## Command line");
        Assert.True(at >= 0, "README has no command line section");
        var result = new List<(string, string)>();
        // The section ends at the next second-level heading. Deeper headings starting with "###"
        // do not end it, so tables below them are read as well.
        for (int i = at + 1; i < lines.Length && !lines[i].StartsWith("## ", StringComparison.Ordinal); i++)
        {
            // Skips prose, the table's header and its separator row, since only option rows open
            // with a backquoted cell.
            if (!lines[i].StartsWith("| `", StringComparison.Ordinal)) continue;
            // The row starts with a bar, so element 0 is the empty text before it and element 1 is
            // the first cell. A bar inside that cell would cut it short.
            var cell = lines[i].Split('|')[1];
            var spans = System.Text.RegularExpressions.Regex.Matches(cell, "`([^`]+)`").Select(m => m.Groups[1].Value);
            // The full row is kept beside the syntax because the limits are stated in its later
            // cells.
            result.Add((string.Join(", ", spans), lines[i]));
        }
        return result;
    }
}
