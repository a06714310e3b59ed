using System.Diagnostics;
using System.Globalization;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// One game's window, found by the game's process id, and keys and clicks sent to it with xdotool. Keys and
/// buttons go to this window itself rather than to whatever window has the focus or lies under the pointer.
/// </summary>
public sealed class GameWindow
{
    /// <summary>Guard against a game that never opens its window, not a performance bound.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private GameWindow(string id) => Id = id;

    public string Id { get; }

    /// <summary>Waits for the window of process <paramref name="pid"/> to appear.</summary>
    public static GameWindow Of(int pid)
    {
        var found = Run(true, "search", "--sync", "--pid", pid.ToString(CultureInfo.InvariantCulture));
        var id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(id), $"no window of process {pid}");
        return new GameWindow(id!);
    }

    /// <summary>Holds a key down briefly, so the game sees the press in one frame and the release in a later one.</summary>
    public void Key(string key)
    {
        Run(false, "keydown", "--window", Id, key);
        Thread.Sleep(200);
        Run(false, "keyup", "--window", Id, key);
    }

    /// <summary>
    /// A left click at a point in window pixels. The game reads the pointer's place from the motion it is sent,
    /// which only the window on top receives: the window is raised and the pointer moved onto it until it is
    /// the window under the pointer, then the button goes to it directly, whatever opens over it meanwhile.
    /// </summary>
    public void Click(int x, int y)
    {
        var px = x.ToString(CultureInfo.InvariantCulture);
        var py = y.ToString(CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 20; attempt++)
        {
            Run(false, "windowraise", Id);
            // No --sync: it waits for ever when the pointer is already there.
            Run(false, "mousemove", "--window", Id, px, py);
            if (Run(true, "getmouselocation", "--shell").Contains("WINDOW=" + Id + "\n", StringComparison.Ordinal)) break;
            Thread.Sleep(100);
        }
        Thread.Sleep(200);
        Run(false, "mousedown", "--window", Id, "1");
        Thread.Sleep(150);
        Run(false, "mouseup", "--window", Id, "1");
    }

    private static string Run(bool readOutput, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = readOutput };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start xdotool");
        var output = readOutput ? p.StandardOutput.ReadToEndAsync() : Task.FromResult("");
        if (!p.WaitForExit(Patience))
        {
            p.Kill(true);
            throw new TimeoutException("xdotool did not finish: " + string.Join(' ', args));
        }
        return output.Result;
    }
}
