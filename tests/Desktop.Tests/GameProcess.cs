using System.Diagnostics;

namespace Huedasher.Desktop.Tests;

public sealed record GameRun(int ExitCode, string Stdout, string Stderr);

/// <summary>Runs the built game (Huedasher.dll beside this test assembly) as a child process.</summary>
public static class GameProcess
{
    /// <summary>Guard against a hung child, not a performance bound.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Huedasher.dll");

    public static GameRun Run(params string[] args) => Run(args, withoutDisplay: false);

    /// <param name="started">Told the child's process id once it runs (to find its window).</param>
    /// <param name="environment">Variables set (or, with a null value, removed) for the child only.</param>
    public static GameRun Run(string[] args, bool withoutDisplay, Action<int>? started = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var all = environment == null ? new Dictionary<string, string?>() : new Dictionary<string, string?>(environment);
        if (withoutDisplay) all["DISPLAY"] = null;
        return Run(args, all, GameDll, started);
    }

    /// <param name="environment">Variables to set for the child; a null value removes the variable.</param>
    /// <param name="gameDll">The game to run, for a copy installed elsewhere.</param>
    public static GameRun Run(string[] args, IReadOnlyDictionary<string, string?> environment, string gameDll, Action<int>? started = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(gameDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (name, value) in environment)
        {
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }

        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        started?.Invoke(p.Id);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not exit: " + string.Join(' ', args));
        }
        p.WaitForExit();
        return new GameRun(p.ExitCode, stdout.Result, stderr.Result);
    }
}
