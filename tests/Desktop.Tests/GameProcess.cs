using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Huedasher.Desktop.Tests;

public sealed record GameRun(int ExitCode, string Stdout, string Stderr);

/// <summary>Runs the built game (Huedasher.dll beside this test assembly) as a child process.</summary>
public static class GameProcess
{
    /// <summary>Guard against a hung child, not a performance bound.</summary>
    internal static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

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
        using var p = Process.Start(StartInfo(args, environment, gameDll)) ?? throw new InvalidOperationException("could not start dotnet");
        started?.Invoke(p.Id);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience))
        {
            // Where it hangs is the clue: its threads' native stacks, then what it had printed.
            string stacks = NativeStacks.Of(p.Id);
            p.Kill(true);
            p.WaitForExit();
            throw new TimeoutException($"the game did not exit: {string.Join(' ', args)}\n{stacks}\nstdout:\n{stdout.Result}\nstderr:\n{stderr.Result}");
        }
        p.WaitForExit();
        return new GameRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    internal static ProcessStartInfo StartInfo(string[] args, IReadOnlyDictionary<string, string?>? environment, string gameDll)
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
        if (environment != null)
            foreach (var (name, value) in environment)
            {
                if (value == null) info.Environment.Remove(name);
                else info.Environment[name] = value;
            }
        return info;
    }
}

/// <summary>
/// The game running while a test acts on it: its output is read line by line as it comes, so the test can
/// wait for a line the game prints (the menu is up, the run started, a panel settled) instead of sleeping,
/// and ends it with SIGTERM, which the game answers with a clean exit.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly System.Text.StringBuilder errors = new();
    private int seen;
    private bool ended;

    public GameSession(string[] args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        process = Process.Start(GameProcess.StartInfo(args, environment, GameProcess.GameDll)) ?? throw new InvalidOperationException("could not start dotnet");
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors) if (e.Data != null) errors.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    private void Add(string? line)
    {
        lock (lines)
        {
            // A null line is the end of the output: the game is gone.
            if (line != null) lines.Add(line);
            else ended = true;
            Monitor.PulseAll(lines);
        }
    }

    /// <summary>
    /// Waits for the next line (after those already waited for) that starts with <paramref name="start"/>,
    /// and returns it. Fails with what the game printed if it exits or the guard runs out first.
    /// </summary>
    public string WaitFor(string start)
    {
        var guard = Stopwatch.StartNew();
        lock (lines)
        {
            while (true)
            {
                for (; seen < lines.Count; seen++)
                    if (lines[seen].StartsWith(start, StringComparison.Ordinal)) return lines[seen++];
                if (ended) throw new Xunit.Sdk.XunitException($"the game ended before printing \"{start}\"\n{Output}");
                var left = GameProcess.Patience - guard.Elapsed;
                if (left <= TimeSpan.Zero) throw new Xunit.Sdk.XunitException($"the game did not print \"{start}\"\n{Output}");
                Monitor.Wait(lines, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            }
        }
    }

    public string Output
    {
        get
        {
            string stdout;
            lock (lines) stdout = string.Join('\n', lines);
            lock (errors) return "stdout:\n" + stdout + "\nstderr:\n" + errors;
        }
    }

    /// <summary>Asks the game to stop (SIGTERM) and returns its exit code.</summary>
    public int Stop()
    {
        if (!process.HasExited) _ = Kill(process.Id, 15);
        if (!process.WaitForExit(GameProcess.Patience))
        {
            process.Kill(true);
            throw new TimeoutException("the game did not stop on SIGTERM");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(true);
        process.Dispose();
    }
}

/// <summary>The native stacks of a hung process's threads, read with gdb where it is installed and may attach.</summary>
internal static class NativeStacks
{
    public static string Of(int pid)
    {
        var info = new ProcessStartInfo("gdb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-p", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "-batch", "-ex", "thread apply all bt 25" })
            info.ArgumentList.Add(a);
        try
        {
            using var gdb = Process.Start(info);
            if (gdb == null) return "(no stacks: gdb did not start)";
            var output = gdb.StandardOutput.ReadToEndAsync();
            var errors = gdb.StandardError.ReadToEndAsync();
            if (!gdb.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                gdb.Kill(true);
                return "(no stacks: gdb did not finish)";
            }
            // Frames and thread headings only; gdb's loading chatter says nothing.
            var kept = output.Result.Split('\n').Where(l => l.StartsWith('#') || l.StartsWith("Thread ", StringComparison.Ordinal));
            string stacks = string.Join('\n', kept);
            return stacks.Length > 0 ? "native stacks:\n" + stacks : "(no stacks: " + errors.Result.Trim() + ")";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "(no stacks: gdb is not installed)";
        }
    }
}
