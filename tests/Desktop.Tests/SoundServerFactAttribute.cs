using System.Diagnostics;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// A fact that needs a display and a running PulseAudio server with the recorder (parec) at hand: skipped,
/// not failed, where either is missing. The server is asked once per test run.
/// </summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Missing = new(FindMissing);

    public SoundServerFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display";
        else if (Missing.Value is { } why) Skip = why;
    }

    private static string? FindMissing()
    {
        if (!Succeeds("parec", "--version")) return "no parec (pulseaudio-utils)";
        if (!Succeeds("pactl", "info")) return "no PulseAudio server running";
        return null;
    }

    private static bool Succeeds(string program, string argument)
    {
        try
        {
            var info = new ProcessStartInfo(program, argument)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(info);
            if (p == null) return false;
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                p.Kill(true);
                return false;
            }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // not installed
        }
    }
}
