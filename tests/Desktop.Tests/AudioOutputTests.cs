using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// Sound reaches the sound server: the default sink's monitor is recorded while the game runs a level
/// where the runner jumps and lands (the jump and landing clips), and the recording must rise above silence;
/// a boost's burst of pickups must not clip. Without a device, or with a sound server that never answers,
/// the game says so once and plays on.
/// </summary>
public class AudioOutputTests
{
    private const int Rate = 22050;

    /// <summary>50 ms of mono samples: one clip is several of these long.</summary>
    private const int Block = Rate / 20;

    /// <summary>RMS of a 16-bit block; a null sink's silence is exactly 0, a clip at game volume is thousands.</summary>
    private const double AboveSilence = 200;

    private static string Fixture(string name) => Fixtures.Level(name);

    [SoundServerFact]
    public void A_run_with_jumps_and_landings_is_heard_on_the_sound_server()
    {
        var recorded = Record("jump");
        double loudest = LoudestBlockRms(recorded);
        Assert.True(loudest > AboveSilence, $"loudest 50 ms of the recording: RMS {loudest:0.0} of 32767 ({recorded.Length} bytes recorded)");
    }

    [SoundServerFact]
    public void A_boost_pulling_in_diamonds_is_heard_without_one_sample_at_full_scale()
    {
        var recorded = Record("boost");
        Assert.True(LoudestBlockRms(recorded) > AboveSilence, "the boost run was not heard");
        int clipped = 0, peak = 0;
        for (int i = 0; i + 1 < recorded.Length; i += 2)
        {
            int s = Math.Abs((int)(short)(recorded[i] | (recorded[i + 1] << 8)));
            peak = Math.Max(peak, s);
            if (s >= short.MaxValue) clipped++;
        }
        Assert.True(clipped == 0, $"{clipped} samples at full scale (peak {peak} of {short.MaxValue})");
    }

    /// <summary>
    /// Mono 16-bit samples of a sink of its own while the game plays the fixture for 240 frames: other tests'
    /// windows play into the default sink at the same time, and their sum is not this game's mix.
    /// </summary>
    private static byte[] Record(string fixture)
    {
        using var sink = new PrivateSink();
        var info = new ProcessStartInfo("parec")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-d", sink.Name + ".monitor", "--format=s16le", "--channels=1", "--rate=" + Rate.ToString(CultureInfo.InvariantCulture), "--latency-msec=20" })
            info.ArgumentList.Add(a);

        using var recorder = Process.Start(info) ?? throw new InvalidOperationException("could not start parec");
        var recorded = new MemoryStream();
        var errors = recorder.StandardError.ReadToEndAsync();
        var output = recorder.StandardOutput.BaseStream;
        try
        {
            // A monitor streams silence from the start, so the first bytes mean the recording is live.
            var first = new byte[2];
            int got = output.ReadAtLeast(first, 2, throwOnEndOfStream: false);
            Assert.True(got == 2, "parec recorded nothing: " + (recorder.HasExited ? errors.Result : ""));
            var copy = output.CopyToAsync(recorded);

            using var data = new TempDir();
            var run = GameProcess.Run(["--windowed", "360x640", "--seed", "1", "--start-run",
                "--level-file", Fixture(fixture), "--frames", "240", "--data-dir", data.Path],
                withoutDisplay: false, environment: new Dictionary<string, string?> { ["PULSE_SINK"] = sink.Name });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; stderr:\n{run.Stderr}");
            Assert.DoesNotContain("No sound device", run.Stdout + run.Stderr);

            recorder.Kill();
            recorder.WaitForExit();
            copy.Wait(TimeSpan.FromSeconds(10));
        }
        finally
        {
            if (!recorder.HasExited) recorder.Kill();
        }
        return recorded.ToArray();
    }

    [DisplayFact]
    public void Without_a_sound_device_the_game_says_once_that_it_runs_silently()
    {
        using var data = new TempDir();
        // No sound server to reach, and an ALSA that knows no device at all: nothing for raylib to open.
        File.WriteAllText(data.File("asound.conf"), "");
        var environment = new Dictionary<string, string?>
        {
            ["PULSE_SERVER"] = "unix:" + data.File("no-sound-server"),
            ["ALSA_CONFIG_PATH"] = data.File("asound.conf"),
        };
        var run = GameProcess.Run(["--windowed", "360x640", "--frames", "20", "--data-dir", data.Path], withoutDisplay: false, environment: environment);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; stderr:\n{run.Stderr}");
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("runs silently", Assert.Single(lines));
        Assert.DoesNotContain("AUDIO:", run.Stdout);
    }

    [PulseClientFact]
    public void A_sound_server_that_takes_the_connection_and_never_answers_costs_the_sound_not_the_game()
    {
        using var data = new TempDir();
        // Connections queue on the socket and nobody ever reads them: the sound library waits for a reply.
        var socketPath = data.File("stuck-sound-server");
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint(socketPath));
        server.Listen(16);
        var environment = new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:" + socketPath };
        var shot = data.File("shot.png");
        var run = GameProcess.Run(["--windowed", "360x640", "--frames", "20", "--data-dir", data.Path, "--screenshot", shot],
            withoutDisplay: false, environment: environment);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; stderr:\n{run.Stderr}");
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("did not answer", Assert.Single(lines));
        Assert.True(File.Exists(shot), "the game drew no frame");
    }

    /// <summary>A null sink loaded for one recording and unloaded after it.</summary>
    private sealed class PrivateSink : IDisposable
    {
        public string Name { get; } = "huedasher_test_" + Guid.NewGuid().ToString("N")[..12];
        private readonly string module;

        /// <summary>How long a sound server that refuses connections for a moment (a loaded machine) is waited for.</summary>
        private static readonly TimeSpan ServerPatience = TimeSpan.FromSeconds(20);

        public PrivateSink()
        {
            var waited = Stopwatch.StartNew();
            while (true)
            {
                module = Pactl("load-module", "module-null-sink", "sink_name=" + Name).Trim();
                if (int.TryParse(module, NumberStyles.None, CultureInfo.InvariantCulture, out _)) return;
                // Only a server that is not answering yet is worth asking again; any other refusal is the answer.
                bool unreachable = module.Contains("Connection failure", StringComparison.Ordinal) || module.Contains("Connection refused", StringComparison.Ordinal);
                Assert.True(unreachable && waited.Elapsed < ServerPatience, $"pactl did not load a null sink (after {waited.Elapsed.TotalSeconds:0.0} s): {module}");
                Thread.Sleep(250);
            }
        }

        public void Dispose() => Pactl("unload-module", module);

        private static string Pactl(params string[] args)
        {
            var info = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start pactl");
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            return output.Result + errors.Result;
        }
    }

    private static double LoudestBlockRms(byte[] pcm)
    {
        int samples = pcm.Length / 2;
        double loudest = 0;
        for (int start = 0; start < samples; start += Block)
        {
            int end = Math.Min(samples, start + Block);
            double sum = 0;
            for (int i = start; i < end; i++)
            {
                double s = (short)(pcm[2 * i] | (pcm[2 * i + 1] << 8));
                sum += s * s;
            }
            loudest = Math.Max(loudest, Math.Sqrt(sum / Math.Max(1, end - start)));
        }
        return loudest;
    }
}
