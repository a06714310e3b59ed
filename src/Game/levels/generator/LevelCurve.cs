using System.Globalization;
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>One colour switch a level asks for: from when the tap can first be made to when it is due, in frames.</summary>
public readonly record struct NeededSwitch(int OpenFrame, int DueFrame)
{
    public float ReactionSeconds => (DueFrame - OpenFrame) / 60f;
}

/// <summary>How one level plays when the bot plays it, in real seconds (1/60 s frames); <see cref="Path"/> is the runner's position after each frame.</summary>
public sealed record LevelCurveRow(string Level, bool Finished, int Frames, int Taps, IReadOnlyList<NeededSwitch> Switches, string Elements,
    IReadOnlyList<Vector3> Path)
{
    /// <summary>Where the runner stopped: at the finish, where it died, or where the frame limit caught it.</summary>
    public Vector3 End => Path.Count > 0 ? Path[^1] : Vector3.Zero;

    public float Seconds => Frames / 60f;

    public float SwitchesPer10Seconds => Frames > 0 ? Switches.Count * 600f / Frames : 0f;

    /// <summary>
    /// The least time the player has for a needed tap: from the runner leaving the last board of the old
    /// colour (or, later, the moving or blinking board it lands on coming to rest) to the landing. NaN without switches.
    /// </summary>
    public float ShortestReaction
    {
        get
        {
            float best = float.NaN;
            foreach (var s in Switches)
                if (!(s.ReactionSeconds >= best)) best = s.ReactionSeconds;
            return best;
        }
    }

    /// <summary>The shortest time between two needed taps, each made at the last moment (landing to landing). NaN below two switches.</summary>
    public float ShortestGap
    {
        get
        {
            float best = float.NaN;
            for (int i = 1; i < Switches.Count; i++)
            {
                float gap = (Switches[i].DueFrame - Switches[i - 1].DueFrame) / 60f;
                if (!(gap >= best)) best = gap;
            }
            return best;
        }
    }
}

/// <summary>
/// Plays levels with the autoplay bot on the headless host and measures what they ask of the player: how
/// long they last, how many colour switches they need and how much time each leaves, and which track
/// elements they use. A switch is needed wherever the runner lands in another colour than it last landed
/// in; its time opens when the runner leaves the ground, or when the moving or blinking board it lands on
/// comes to rest, whichever is later, and closes at the landing.
/// </summary>
public static class LevelCurve
{
    public const int MaxFrames = 60 * 120;

    /// <summary>Every shipped numbered level, then every bonus level, as far as the files run without a gap.</summary>
    public static List<string> ShippedLevelNames(string contentRoot)
    {
        var names = new List<string>();
        foreach (var prefix in new[] { LevelManager.LevelPathPrefix, LevelManager.BonusLevelPathPrefix })
            for (int n = 1; File.Exists(Path.Combine(contentRoot, prefix + n.ToString(CultureInfo.InvariantCulture) + ".json")); n++)
                names.Add(prefix[(prefix.LastIndexOf('/') + 1)..] + n.ToString(CultureInfo.InvariantCulture));
        return names;
    }

    /// <summary>Plays a shipped level ("Level7", "LevelBonus3") as the sequence reaches it, from fresh progress.</summary>
    public static LevelCurveRow MeasureShipped(string name, string? contentRoot = null)
    {
        using var host = StartShipped(name, contentRoot);
        return Measure(host, name);
    }

    /// <summary>The game with the bot on, built on a shipped level as the sequence reaches it; the level is built on the first frames.</summary>
    public static HeadlessHost StartShipped(string name, string? contentRoot = null)
    {
        const string bonus = "LevelBonus";
        var host = new HeadlessHost(new HostOptions { Seed = 1, ContentRoot = contentRoot });
        var prefs = host.Scene.Preferences;
        if (name.StartsWith(bonus, StringComparison.Ordinal))
        {
            // The first bonus slot, with this bonus layout drawn for it.
            prefs.SetInt("CUR_LEVEL", 2);
            prefs.SetInt("HAVE_FINISH_MOST_LEVEL", 1);
            prefs.SetInt("TOTAL_FINISH_LEVEL", 10);
            prefs.SetInt("RewardLevelIndex11", int.Parse(name[bonus.Length..], CultureInfo.InvariantCulture));
        }
        else
        {
            int level = int.Parse(name["Level".Length..], CultureInfo.InvariantCulture);
            prefs.SetInt("CUR_LEVEL", level);
            prefs.SetInt("HAVE_FINISH_MOST_LEVEL", level - 1);
        }
        GameScene.Build(host.Scene, new GameSceneOptions { Autoplay = true, Analytics = false });
        return host;
    }

    /// <summary>Plays the level template in <paramref name="file"/>.</summary>
    public static LevelCurveRow MeasureFile(string file)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        GameScene.Build(host.Scene, new GameSceneOptions { LevelFile = file, Autoplay = true, Analytics = false });
        return Measure(host, Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>Plays the level the host's game has built (with the bot on) to its finish, a death or <paramref name="maxFrames"/>.</summary>
    public static LevelCurveRow Measure(HeadlessHost host, string name, int maxFrames = MaxFrames)
    {
        host.Step(2);
        var level = LevelManager.Instance?.CurLevelControl ?? throw new InvalidOperationException("the game built no level");
        var runner = level.curPlayer ?? throw new InvalidOperationException($"level '{level.Name}' spawned no runner");
        var move = runner.GetComponent<PlayerMove>()!;
        var colour = runner.GetComponent<ColorControl>()!;
        var paced = new List<PacedElement>();
        level.GameObject.GetComponentsInChildren(paced, includeInactive: true);
        var restSince = new int[paced.Count];
        var switches = new List<NeededSwitch>();
        var path = new List<Vector3>(maxFrames / 8);
        var landedIn = colour.CurColorType;
        bool grounded = true;
        int takeOff = 0, frame = 0;
        for (; frame < maxFrames && !level.IsLevelFinish && move.curStatus != PlayerStatus.DIED_STATUS; frame++)
        {
            host.Step();
            var at = runner.Transform.Position;
            path.Add(at);
            for (int i = 0; i < paced.Count; i++)
            {
                if (!paced[i].IsResting(at)) restSince[i] = -1;
                else if (restSince[i] < 0) restSince[i] = frame;
            }
            bool now = move.curStatus == PlayerStatus.RUN_STATUS;
            if (grounded && !now) takeOff = frame;
            if (!grounded && now)
            {
                if (colour.CurColorType != landedIn)
                    switches.Add(new NeededSwitch(Math.Max(takeOff, Revealed(paced, restSince, at)), frame));
                landedIn = colour.CurColorType;
            }
            grounded = now;
        }
        int taps = host.Scene.FindObjectOfType<AutoPlayer>()?.taps ?? 0;
        return new LevelCurveRow(name, level.IsLevelFinish, frame, taps, switches, ElementsOf(level.GameObject), path);
    }

    /// <summary>When the last paced piece whose boards lie under the landing point came to rest (0 when none).</summary>
    private static int Revealed(List<PacedElement> paced, int[] restSince, Vector3 landing)
    {
        int latest = 0;
        for (int i = 0; i < paced.Count; i++)
        {
            foreach (var board in paced[i].Boards)
            {
                var b = board.Bounds;
                b.Expand(1f);
                if (landing.X < b.Min.X || landing.X > b.Max.X || landing.Z < b.Min.Z || landing.Z > b.Max.Z) continue;
                latest = Math.Max(latest, restSince[i]);
            }
        }
        return latest;
    }

    /// <summary>The kinds of track element in a level, in a fixed order, space-separated.</summary>
    public static string ElementsOf(GameObject level)
    {
        var kinds = new List<string>();
        void Has<T>(string kind, Func<T, bool>? counts = null) where T : Component
        {
            var found = new List<T>();
            level.GetComponentsInChildren(found, includeInactive: true);
            if (found.Exists(c => counts == null || counts(c))) kinds.Add(kind);
        }
        Has<AutoJumpCheck>("jump");
        Has<SpeedProp>("boost");
        // Water lies under every level; only deadly boards on the track count.
        Has<DiedBoard>("deadly", d => !d.Name.StartsWith("Water", StringComparison.Ordinal));
        Has<RotatePoint>("turn");
        Has<ColorBoard>("narrow", b => b.GetComponent<BoxCollider>() is { } box && box.Size.X < NarrowWidth);
        Has<LaunchPad>("launch");
        // A carriage with both colours on it is a shuttle; a board that rests gone is one of a flickering pair.
        Has<SlideBoard>("slide", p => !TwoColours(p));
        Has<SlideBoard>("shuttle", TwoColours);
        Has<BlinkBoard>("blink", b => b.restOn);
        Has<BlinkBoard>("flicker", b => !b.restOn);
        return string.Join(' ', kinds);
    }

    private static bool TwoColours(PacedElement piece)
    {
        bool yellow = false, pink = false;
        foreach (var c in piece.Boards)
        {
            var colour = c.GetComponent<ColorBoard>()?.CurColorType;
            yellow |= colour == ColorType.YELLOW;
            pink |= colour == ColorType.PINK;
        }
        return yellow && pink;
    }

    /// <summary>Boards narrower than this count as a narrow bridge (the ordinary board is 3 wide).</summary>
    public const float NarrowWidth = 2.5f;

    /// <summary>Mean colour switches per 10 s of each run of ten numbered levels (1-10, 11-20, ...); bonus levels are left out.</summary>
    public static List<float> DecadeAverages(IEnumerable<LevelCurveRow> rows)
    {
        var sums = new List<(float sum, int count)>();
        foreach (var row in rows)
        {
            if (!row.Level.StartsWith("Level", StringComparison.Ordinal) || row.Level.StartsWith("LevelBonus", StringComparison.Ordinal)) continue;
            if (!int.TryParse(row.Level["Level".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) continue;
            int decade = (n - 1) / 10;
            while (sums.Count <= decade) sums.Add((0f, 0));
            var (s, c) = sums[decade];
            sums[decade] = (s + row.SwitchesPer10Seconds, c + 1);
        }
        return sums.ConvertAll(static d => d.count > 0 ? d.sum / d.count : float.NaN);
    }

    /// <summary>No needed tap may leave the player less time than this, in seconds.</summary>
    public const float ReactionFloor = 0.35f;

    /// <summary>
    /// What the measured levels miss of the curve's targets: every level finished, each ten-level average
    /// of switches per 10 s above the one before, and no needed tap leaving under <see cref="ReactionFloor"/>.
    /// </summary>
    public static List<string> MissedTargets(IReadOnlyList<LevelCurveRow> rows)
    {
        var missed = new List<string>();
        foreach (var r in rows)
        {
            if (!r.Finished) missed.Add($"{r.Level} is not finished by the bot");
            if (r.ShortestReaction < ReactionFloor)
                missed.Add($"{r.Level} leaves {r.ShortestReaction.ToString("0.00", CultureInfo.InvariantCulture)} s for a needed tap");
        }
        var decades = DecadeAverages(rows);
        for (int d = 1; d < decades.Count; d++)
            if (!(decades[d] > decades[d - 1]))
                missed.Add($"levels {d * 10 + 1}-{d * 10 + 10} average {decades[d].ToString("0.00", CultureInfo.InvariantCulture)} switches per 10 s, "
                    + $"not above {decades[d - 1].ToString("0.00", CultureInfo.InvariantCulture)} of levels {d * 10 - 9}-{d * 10}");
        return missed;
    }
}
