namespace Huedasher.Desktop;

/// <summary>What the command line asked for; null or false means "not given".</summary>
public sealed record LaunchOptions
{
    public int? Level { get; init; }
    public string? LevelFile { get; init; }

    /// <summary>Play this date's level of the day (--daily yyyy-MM-dd).</summary>
    public DateOnly? DailyDate { get; init; }
    public int? Seed { get; init; }
    public string? DataDirectory { get; init; }
    public bool Autoplay { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }

    /// <summary>Start the run at once instead of waiting for the first tap (scripted runs, screenshots).</summary>
    public bool StartRun { get; init; }
    public string? ScreenshotFile { get; init; }

    /// <summary>Input to play at given frames of a window run.</summary>
    public string? InputScript { get; init; }
    public string? Tool { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public bool Demo { get; init; }

    /// <summary>Keep no analytics journal.</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>Play back the recorded run in this file.</summary>
    public string? ReplayFile { get; init; }
}
