namespace Huedasher.Desktop.Tests;

/// <summary>
/// Screenshots of the game's screens in a small window, with stored language, and pixel counts over parts of
/// them. The pictures are kept in the test output folder ("screen-shots").
/// </summary>
public static class ScreenShots
{
    public const int Width = 360, Height = 640;

    private static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screen-shots");

    public static PngImage Shoot(string language, string name, params string[] args) => ShootScripted(language, name, null, args);

    /// <summary>
    /// A screenshot of a run that plays <paramref name="script"/> (input script lines, such as
    /// "frame 60 click 0.5 0.85") through the window's input: the picture depends on nothing but the arguments.
    /// </summary>
    public static PngImage ShootScripted(string language, string name, string? script, params string[] args) =>
        ShootWithPrefs(language, "", name, script, args);

    /// <param name="prefs">More stored values, as JSON members (<c>"KEY": value</c>, comma-separated).</param>
    /// <param name="script">Input script lines to play, or null.</param>
    public static PngImage ShootWithPrefs(string language, string prefs, string name, string? script, params string[] args) =>
        ShootSized(Width, Height, language, prefs, name, script, args);

    /// <summary>The same in a window of another size.</summary>
    public static PngImage ShootSized(int width, int height, string language, string prefs, string name, string? script, params string[] args)
    {
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, name + "-" + language + ".png");
        File.Delete(shot);
        using var data = new TempDir();
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), "{ \"CUR_LANGUAGE_TYPE\": \"" + language + "\"" + (prefs.Length > 0 ? ", " + prefs : "") + " }\n");
        var all = new List<string> { "--windowed", $"{width}x{height}", "--screenshot", shot, "--data-dir", data.Path };
        if (script != null)
        {
            var file = data.File("input.txt");
            File.WriteAllText(file, script);
            all.Add("--input-script");
            all.Add(file);
        }
        all.AddRange(args);
        var run = GameProcess.Run(all.ToArray(), withoutDisplay: false);
        Assert.True(run.ExitCode == 0 && File.Exists(shot), $"exit {run.ExitCode}; stderr:\n{run.Stderr}");
        return PngImage.Load(shot);
    }

    /// <summary>Pixels matching <paramref name="match"/> in a part of the picture given in fractions of its size.</summary>
    public static int Count(PngImage img, Func<(byte R, byte G, byte B, byte A), bool> match, float x0, float y0, float x1, float y1)
    {
        int n = 0;
        for (int y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y++)
            for (int x = (int)(x0 * img.Width); x < (int)(x1 * img.Width); x++)
                if (match(img[x, y])) n++;
        return n;
    }

    public static bool White((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 215;
    public static bool Pink((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 140 && p.B > 100;
    public static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 150 && p.B < 90;
    public static bool Green((byte R, byte G, byte B, byte A) p) => p.R < 130 && p.G > 180 && p.B < 140;
    public static bool Teal((byte R, byte G, byte B, byte A) p) => p.R < 90 && p.G > 150 && p.B > 130;
}
