using System.Globalization;
using System.Numerics;
using System.Reflection;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Where a replayed level comes from.</summary>
public enum ReplayLevelKind { Sequence, Bonus, File, Daily }

/// <summary>
/// The level a run was played on: a numbered level or a bonus layout by resource path, a level file by its
/// full path, or the level of the day by its date (<see cref="Path"/> is then the level's name, "Daily20260314").
/// <see cref="Sha256"/> is of the file's bytes, or of the composed level's template text for the level of the
/// day, so a changed level (or module library) is refused instead of mis-played.
/// </summary>
public sealed record ReplayLevel(ReplayLevelKind Kind, string Path, int Number, int Slot, string Sha256, DateOnly? Date = null)
{
    /// <summary>What the replays of a level of the day are kept under, before its date: "Daily-20260314".</summary>
    public const string DailyKeyPrefix = DailyLevel.NamePrefix + "-";

    /// <summary>The level of the day of <paramref name="date"/> whose composed template text hashes to <paramref name="sha256"/>.</summary>
    public static ReplayLevel OfDay(DateOnly date, string sha256) =>
        new(ReplayLevelKind.Daily, DailyLevel.NamePrefix + DailyLevel.DateKey(date), 0, 0, sha256, date);

    /// <summary>The name the level's replays are kept under: "Level7", "LevelBonus2", "file-1a2b3c4d5e6f", "Daily-20260314".</summary>
    public string Key => Kind switch
    {
        ReplayLevelKind.Sequence => "Level" + Number.ToString(CultureInfo.InvariantCulture),
        ReplayLevelKind.Bonus => "LevelBonus" + Number.ToString(CultureInfo.InvariantCulture),
        ReplayLevelKind.Daily => DailyKeyPrefix + DailyLevel.DateKey(Date ?? default),
        _ => "file-" + Sha256[..12],
    };
}

public enum ReplayEnd { Finish, Death, Quit }

/// <summary>
/// How a run ended: the frame of the finish, of the last death or of the last recorded frame, the runner's
/// position then, and what it collected. <see cref="Distance"/> is how far along the track the run got;
/// <see cref="Trace"/> folds the runner's position, colour and life of every frame into one number, so two
/// runs with the same trace went the same way all along, taps included.
/// </summary>
public sealed record ReplayOutcome(ReplayEnd End, int Frame, Vector3 Position, int Diamonds, int Deaths, int Relives, int Switches, float Distance, ulong Trace = 0)
{
    public string Describe()
    {
        var at = string.Create(CultureInfo.InvariantCulture, $"({Position.X:0.###}, {Position.Y:0.###}, {Position.Z:0.###})");
        var what = End switch
        {
            ReplayEnd.Finish => "finished at frame " + Frame.ToString(CultureInfo.InvariantCulture),
            ReplayEnd.Death => "died at frame " + Frame.ToString(CultureInfo.InvariantCulture) + " at " + at,
            _ => "stopped at frame " + Frame.ToString(CultureInfo.InvariantCulture) + " at " + at,
        };
        return string.Create(CultureInfo.InvariantCulture,
            $"{what} with {Diamonds} diamonds, {Switches} colour switches, {Deaths} deaths and {Relives} relives");
    }

    /// <summary>Same end, frame, exact position, counts and trace (the distance follows from them).</summary>
    public bool SameRun(ReplayOutcome other) =>
        Trace == other.Trace && End == other.End && Frame == other.Frame && Position.Equals(other.Position) && Diamonds == other.Diamonds
        && Deaths == other.Deaths && Relives == other.Relives && Switches == other.Switches;
}

/// <summary>A pointer or key change in one frame of a run, or a new window size (<see cref="IsResize"/>).</summary>
public readonly record struct ReplayInput(int Frame, InputEventKind Kind, int Pointer, Vector2 Position, Key Key, bool IsResize = false);

/// <summary>Where the runner was at a moment of the run (game seconds since its start); colour -1 while it is dead.</summary>
public readonly record struct GhostSample(float Time, Vector3 Position, float Yaw, int Colour);

/// <summary>The runner's body between two frames.</summary>
public readonly record struct BodyState(Vector3 Position, Quaternion Rotation, Vector3 Velocity, bool Sleeping);

/// <summary>
/// One recorded run. It starts at its origin, the moment between two frames from which the run's own frames
/// follow: the clock, the random source and the runner's body as they stood then, and the frame lengths
/// from the level's build up to it (the runner settling on its start board). Then every frame of the run:
/// its length and the pointer and key changes it saw, until the finish, the failure screen or the level's end.
/// </summary>
public sealed class RunReplay
{
    public const string FormatName = "huedasher-replay";
    public const int FormatVersion = 1;

    /// <summary>Longest run kept: 20 minutes of 60 frames a second (a paused game goes on counting frames).</summary>
    public const int MaxFrames = 72_000;

    /// <summary>Frame lengths kept from the build to the origin; the body at the origin covers a longer wait.</summary>
    public const int MaxPrelude = 600;

    public const int MaxInputs = 100_000;
    public const int MaxPathSamples = MaxFrames / GhostEvery + 2;

    /// <summary>The ghost's path keeps one sample every this many frames.</summary>
    public const int GhostEvery = 6;

    public string GameVersion { get; init; } = CurrentGameVersion;
    public DateTime RecordedUtc { get; init; }
    public required ReplayLevel Level { get; init; }

    /// <summary>The level of the sequence the game stood at (level 1 takes taps only in its tutorials).</summary>
    public int CurLevel { get; init; } = 1;
    public int TotalFinished { get; init; }
    public int Skin { get; init; } = 1;
    public int DiamondTotal { get; init; }
    public string Language { get; init; } = "ENGLISH";
    public bool SoundOff { get; init; }
    public bool VibrationOff { get; init; }
    public string Sky { get; init; } = "";
    public Vector2 Screen { get; init; } = new(1080, 1920);

    /// <summary>True when the run began before its runner stood (started at once): the replay starts it at the origin.</summary>
    public bool StartsAtOrigin { get; init; }
    public float[] Prelude { get; init; } = [];
    public ClockState Clock { get; init; }
    public RandomState Random { get; init; }
    public BodyState? Body { get; init; }
    public float[] Frames { get; init; } = [];
    public ReplayInput[] Inputs { get; init; } = [];
    public GhostSample[] Path { get; init; } = [];
    public required ReplayOutcome Outcome { get; init; }

    /// <summary>True when this run got further than <paramref name="other"/>: a finish beats any other end, a quicker finish a slower one.</summary>
    public bool Beats(RunReplay? other)
    {
        if (other == null) return true;
        bool finished = Outcome.End == ReplayEnd.Finish, otherFinished = other.Outcome.End == ReplayEnd.Finish;
        if (finished != otherFinished) return finished;
        if (finished) return Outcome.Frame < other.Outcome.Frame;
        return Outcome.Distance > other.Outcome.Distance;
    }

    /// <summary>The game's version with its build, as the replay records it.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(RunReplay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
