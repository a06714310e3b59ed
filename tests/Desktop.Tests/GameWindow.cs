using System.Diagnostics;
using System.Globalization;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// One game's window, found by the game's process id, and clicks, keys and wheel turns sent through the X
/// server's own input devices with xdotool (XTEST), the way a mouse, a touchpad or a keyboard delivers them:
/// to the window under the pointer, or the window with the focus. Each action is one xdotool command that
/// first raises the window, moves the pointer onto it (or gives it the focus) and then acts, so nothing
/// lands elsewhere as long as no other window opens meanwhile (the tests that use this run alone).
/// </summary>
public sealed class GameWindow
{
    /// <summary>Guard against a hung xdotool, not a performance bound.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private GameWindow(string id) => Id = id;

    public string Id { get; }

    /// <summary>
    /// Waits for the window of process <paramref name="pid"/> to appear. A search gives up when a window it
    /// walks past closes under it (another test's game ending), so it is asked again, a bounded number of times.
    /// </summary>
    public static GameWindow Of(int pid)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            var found = Run(true, "search", "--sync", "--pid", pid.ToString(CultureInfo.InvariantCulture));
            var id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (!string.IsNullOrEmpty(id)) return new GameWindow(id);
        }
        throw new Xunit.Sdk.XunitException($"no window of process {pid}");
    }

    private string[] PointAt(int x, int y) =>
        ["windowraise", Id, "mousemove", "--window", Id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)];

    private string[] Focus() => ["windowraise", Id, "windowfocus", "--sync", Id];

    /// <summary>A left click with press and release sent back to back, far inside one frame.</summary>
    public void InstantClick(int x, int y) => Run(false, [.. PointAt(x, y), "click", "1"]);

    /// <summary>A left button held for <paramref name="milliseconds"/> (xdotool waits between press and release).</summary>
    public void HeldClick(int x, int y, int milliseconds) =>
        Run(false, [.. PointAt(x, y), "mousedown", "1", "sleep", Seconds(milliseconds), "mouseup", "1"]);

    /// <summary>Wheel notches at a point: positive away from the player (button 4), negative towards (button 5).</summary>
    public void Wheel(int x, int y, int notches) =>
        Run(false, [.. PointAt(x, y), "click", "--repeat", Math.Abs(notches).ToString(CultureInfo.InvariantCulture), "--delay", "0", notches > 0 ? "4" : "5"]);

    /// <summary>A key pressed and released back to back (xdotool's key names: space, Return, Escape).</summary>
    public void InstantKey(string key) => Run(false, [.. Focus(), "key", "--delay", "0", key]);

    /// <summary>A key held for <paramref name="milliseconds"/>.</summary>
    public void HeldKey(string key, int milliseconds) =>
        Run(false, [.. Focus(), "keydown", key, "sleep", Seconds(milliseconds), "keyup", key]);

    private static string Seconds(int milliseconds) => (milliseconds / 1000.0).ToString("0.000", CultureInfo.InvariantCulture);

    private static string Run(bool readOutput, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = readOutput, RedirectStandardError = readOutput };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start xdotool");
        var output = readOutput ? p.StandardOutput.ReadToEndAsync() : Task.FromResult("");
        if (readOutput) _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience))
        {
            p.Kill(true);
            throw new TimeoutException("xdotool did not finish: " + string.Join(' ', args));
        }
        return output.Result;
    }
}
