using System.Diagnostics;
using System.Text.Json;
using Huedasher.Engine;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// The built game, playing by itself headless as fast as it can (it books a level and its reward every few
/// frames of real time), killed with SIGKILL at random moments, half of them while a save is under way
/// (each step of a save is slowed down so that kills land between its renames too).
/// Every restart must find a readable store with at least the balance that was on disk before the kill.
/// </summary>
public class CrashSafetyTests
{
    private const int Rounds = 100;

    // Independent save folders killed side by side, so a hundred kills take seconds, not minutes.
    private const int Chains = 4;

    private const string Balance = "LOCAL_DIAMOND_NUM";

    // Each step of a save pauses this long, so kills land in every window of a save, the renames included.
    private const int SavePauseMilliseconds = 4;

    private sealed record Round(int Chain, int Index, bool MidWrite, int StoredBefore, int FoundAfter, string Problem);

    [Fact]
    public void Killing_the_game_while_it_saves_never_loses_or_resets_the_stored_balance()
    {
        var rounds = new List<Round>[Chains];
        var dirs = new TempDir[Chains];
        for (int c = 0; c < Chains; c++) dirs[c] = new TempDir();
        try
        {
            Parallel.For(0, Chains, new ParallelOptions { MaxDegreeOfParallelism = Chains }, c => rounds[c] = RunChain(c, dirs[c].Path));

            var all = rounds.SelectMany(r => r).ToList();
            Assert.Equal(Rounds, all.Count);
            Assert.All(all, r => Assert.True(r.Problem.Length == 0, $"chain {r.Chain} round {r.Index}: {r.Problem}"));
            // The kills really landed inside saves, and the game really saved across the rounds.
            Assert.True(all.Count(r => r.MidWrite) >= Rounds / 5, $"only {all.Count(r => r.MidWrite)} kills landed during a save");
            Assert.All(dirs, d => Assert.True(ReadBalance(d.Path) > 0, "no diamonds were ever saved"));

            // The real game starts on each store as it was left and sees the same balance.
            foreach (var d in dirs)
            {
                int before = ReadBalance(d.Path);
                var run = GameProcess.Run("--headless", "--frames", "2", "--data-dir", d.Path);
                Assert.Equal(0, run.ExitCode);
                Assert.DoesNotContain("unreadable", run.Stderr);
                Assert.DoesNotContain("backup", run.Stdout + run.Stderr);
                Assert.Equal(before, ReadBalance(d.Path));
            }
        }
        finally
        {
            foreach (var d in dirs) d.Dispose();
        }
    }

    private static List<Round> RunChain(int chain, string dir)
    {
        var rng = new Random(1000 + chain);
        var result = new List<Round>();
        int lastFound = 0;
        for (int i = 0; i < Rounds / Chains; i++)
        {
            bool waitForWrite = i % 2 == 1;
            using var game = Start(dir, seed: chain * 100 + i);
            var started = Stopwatch.StartNew();
            bool midWrite = false;
            if (waitForWrite)
            {
                // Up to a second of play, then the next save that is seen under way is cut short.
                var from = TimeSpan.FromMilliseconds(rng.Next(1000));
                while (started.Elapsed < TimeSpan.FromSeconds(8) && !game.HasExited)
                {
                    if (started.Elapsed >= from && WriteUnderWay(dir)) { midWrite = true; break; }
                    Thread.SpinWait(20);
                }
                // Somewhere in the save's paused steps: temp file, backup copy, the two renames.
                if (midWrite) Thread.Sleep(rng.Next(SavePauseMilliseconds * 4));
            }
            else
            {
                Thread.Sleep(rng.Next(50, 1500));
            }
            int storedBefore = ReadBalance(dir);
            midWrite |= WriteUnderWay(dir);
            bool stoppedEarly = game.HasExited;
            if (!stoppedEarly) game.Kill();
            game.WaitForExit();

            var problem = Check(dir, Math.Max(storedBefore, lastFound), out int found);
            if (stoppedEarly) problem += $" the game stopped by itself (exit code {game.ExitCode}) before the kill;";
            result.Add(new Round(chain, i, midWrite, storedBefore, found, problem));
            lastFound = Math.Max(lastFound, found);
        }
        return result;
    }

    /// <summary>Opens the store as a restart does; "" when it is readable and holds at least <paramref name="atLeast"/>.</summary>
    private static string Check(string dir, int atLeast, out int found)
    {
        var log = new Log();
        var store = new PreferenceStore(dir, log);
        found = store.GetInt(Balance, -1);
        var problem = "";
        foreach (var e in log.Entries)
            if (e.Level != LogLevel.Info || e.Message.Contains("backup", StringComparison.Ordinal)) problem += $" the store reported '{e.Message}';";
        if (Directory.GetFiles(dir, "*.corrupt-*").Length > 0) problem += " a file was set aside as corrupt;";
        if (atLeast > 0 && found < atLeast) problem += $" balance {found} after the kill, {atLeast} was stored before it;";
        return problem;
    }

    private static bool WriteUnderWay(string dir) =>
        File.Exists(Path.Combine(dir, PreferenceStore.FileName + ".tmp")) || File.Exists(Path.Combine(dir, PreferenceStore.FileName + ".bak.tmp"));

    /// <summary>The balance in prefs.json as it is on disk now; 0 before the first save.</summary>
    private static int ReadBalance(string dir)
    {
        var file = Path.Combine(dir, PreferenceStore.FileName);
        if (!File.Exists(file)) return 0;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.TryGetProperty(Balance, out var v) ? v.GetInt32() : 0;
    }

    private static Process Start(string dir, int seed)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in new[] { "--headless", "--autoplay", "--frames", "2000000000", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir })
            info.ArgumentList.Add(a);
        info.Environment[HeadlessRunner.SavePauseVariable] = SavePauseMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        // The bot's progress lines are not needed, but the pipes must not fill up.
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
