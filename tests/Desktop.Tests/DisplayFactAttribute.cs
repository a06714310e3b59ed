namespace Huedasher.Desktop.Tests;

/// <summary>A fact that needs a display: skipped (not failed) when DISPLAY is unset.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display";
    }
}

/// <summary>
/// A fact about how the game meets a PulseAudio server: needs a display and the PulseAudio client library
/// (which the sound library opens at run time), not a running server.
/// </summary>
public sealed class PulseClientFactAttribute : FactAttribute
{
    public PulseClientFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display";
        else if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libpulse.so.0", out _)) Skip = "no PulseAudio client library (libpulse0)";
    }
}

/// <summary>A table of cases that needs a display: skipped (not failed) when DISPLAY is unset.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display";
    }
}

/// <summary>A table of cases that types and clicks into the window with xdotool: skipped without a display or xdotool.</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute() => Skip = XdotoolSkipReason();

    /// <summary>Why window input through xdotool cannot run here, or null when it can.</summary>
    internal static string? XdotoolSkipReason()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display";
        return OnPath("xdotool") ? null : "xdotool is not installed";
    }

    internal static bool OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }
}

/// <summary>A fact that types or clicks into the window with xdotool: skipped without a display or xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute() => Skip = XdotoolTheoryAttribute.XdotoolSkipReason();
}

/// <summary>A fact that reads the window's properties with xprop: skipped without a display or xprop.</summary>
public sealed class WindowPropertiesFactAttribute : FactAttribute
{
    public WindowPropertiesFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display";
        else if (!XdotoolTheoryAttribute.OnPath("xprop")) Skip = "xprop is not installed";
    }
}
