using System.Globalization;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The level of the day, kept apart from the numbered sequence: it is built on request (the menu's button) or
/// for a whole session (the command line's --daily), books only its date's best result, and the next return to
/// the menu builds the usual level again.
/// </summary>
public partial class LevelManager
{
    /// <summary>The date whose level this session plays every time a level is built (the command line's --daily); null for none.</summary>
    public DateOnly? dailyDate;

    // Asked for by the menu's button: the next CreateLevel builds it, once.
    private DateOnly? pendingDaily;

    // The last composed day, so playing it again does not compose it again.
    private DailyBuild? dailyBuild;

    /// <summary>The date of the level of the day now on the track; null while it holds another level.</summary>
    public DateOnly? CurDailyDate { get; private set; }

    public bool IsDailyLevel => CurDailyDate != null;

    /// <summary>The date the menu's daily button plays: the session's --daily date, else the player's today.</summary>
    public DateOnly DailyButtonDate => dailyDate ?? DailyLevel.Today;

    /// <summary>The composed level of the day on the track (its template text and hash); null while it holds another level.</summary>
    public DailyBuild? CurDailyBuild => IsDailyLevel ? dailyBuild : null;

    /// <summary>The centre line of the level of the day on the track, to tell how far a run got.</summary>
    public DailyTrack? CurDailyTrack => IsDailyLevel ? dailyBuild?.Track : null;

    /// <summary>
    /// Replaces the current level with the level of <paramref name="date"/> (by default the button's date);
    /// null, with the usual level built instead, when it cannot be composed.
    /// </summary>
    public LevelControl? PlayDailyLevel(DateOnly? date = null)
    {
        pendingDaily = date ?? DailyButtonDate;
        var level = CreateLevel();
        return IsDailyLevel ? level : null;
    }

    /// <summary>The template of the day to build now, if one is asked for; null (and not the day's) otherwise or when it fails.</summary>
    private Template? TakeDailyTemplate()
    {
        var date = pendingDaily ?? dailyDate;
        pendingDaily = null;
        CurDailyDate = null;
        if (date is not { } day) return null;
        if (dailyBuild?.Date != day) dailyBuild = DailyLevel.Compose(Scene.Resources, Scene.Log, day);
        if (dailyBuild == null)
        {
            Scene.Log.Error($"The level of {day.ToString(DailyLevel.DateFormat, CultureInfo.InvariantCulture)} cannot be built; the usual level is played.");
            return null;
        }
        CurDailyDate = day;
        return dailyBuild.Template;
    }

    /// <summary>A finish or a death in the level of the day: keeps its date's best. Nothing of the numbered sequence moves.</summary>
    private void BookDailyRun(LevelControl? level, bool finished)
    {
        if (CurDailyDate is not { } day || level == null || Store is not { } store) return;
        int percent = 100;
        if (!finished)
        {
            var runner = level.curPlayer;
            percent = runner != null && CurDailyTrack is { } track ? Math.Min(99, track.Percent(runner.Transform.Position)) : 0;
        }
        DailyBest.Record(store, day, new DailyResult(percent, level.CurGetDiamond));
    }
}
