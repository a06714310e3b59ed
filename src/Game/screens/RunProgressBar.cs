using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The HUD's bar from the start to the finish line: it fills with the runner's distance along the track.
/// It only ever grows, so a relive onto a board behind holds it until the runner is past the old mark, and
/// it is full once the finish line is crossed. A new level empties it. Its child "fill" is the filled part.
/// </summary>
public class RunProgressBar : Component
{
    public Image? fill;

    private LevelControl? level;
    private TrackPath? path;
    private int segment;

    /// <summary>The share of the track run, 0 at the start to 1 at the finish line.</summary>
    public float Progress { get; private set; }

    protected override void Awake()
    {
        fill = Transform.Find("fill")?.GameObject.GetComponent<Image>();
        Show(0f);
    }

    protected override void Update()
    {
        var current = LevelManager.Instance?.CurLevelControl;
        if (current != level) Track(current);
        if (level == null) return;
        if (level.IsLevelFinish) Show(1f);
        else if (path != null && level.IsLevelStart && level.curPlayer is { } player && player.ActiveSelf && path.Length > 0f)
            Show(Math.Max(Progress, Math.Clamp(path.DistanceAt(player.Transform.Position, ref segment) / path.Length, 0f, 1f)));
    }

    /// <summary>A new level: empty bar, and its line measured once, while the runner still faces its first stretch.</summary>
    private void Track(LevelControl? current)
    {
        level = current;
        segment = 0;
        path = null;
        Show(0f);
        if (current == null) return;
        var heading = current.curPlayer?.Transform.Forward ?? System.Numerics.Vector3.UnitZ;
        // A level without a finish line has nothing to measure against: the bar stays empty.
        path = TrackPath.Of(current, heading);
    }

    private void Show(float progress)
    {
        Progress = progress;
        if (fill != null) fill.FillAmount = progress;
    }
}
