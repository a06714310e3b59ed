using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Follows one run of a level frame by frame, the same way while recording and while playing back: its
/// deaths, relives, colour switches and diamonds, how far along the track it got, the ghost's sparse path,
/// and how it ended. The end is the finish, the failure screen after a death, or the level being replaced.
/// </summary>
internal sealed class RunWatch
{
    private readonly LevelControl level;
    private GhostSample[] path = new GhostSample[1024];
    private float[] pathDistance = new float[1024];
    private int pathCount;
    private bool wasDead;
    private int lastColour = -2;
    private Vector3 lastPosition;
    private bool hasLast;
    private float distance, furthest;
    private int deaths, relives, switches, deathFrame;
    private Vector3 deathPosition;
    private ulong trace = 14695981039346656037UL;

    public RunWatch(LevelControl level) => this.level = level;

    public ReplayOutcome? Outcome { get; private set; }
    public LevelControl Level => level;

    public GhostSample[] Path() => path.AsSpan(0, pathCount).ToArray();

    /// <summary>Looks at the run after frame <paramref name="frame"/> of it (from 0); true once it has ended.</summary>
    public bool Observe(int frame)
    {
        if (Outcome != null) return true;
        var runner = level.IsDestroyed ? null : level.curPlayer;
        var move = runner != null && !runner.IsDestroyed ? runner.GetComponent<PlayerMove>() : null;
        if (move == null || runner == null)
        {
            End(ReplayEnd.Quit, frame, lastPosition);
            return true;
        }
        var at = runner.Transform.Position;
        bool dead = move.curStatus == PlayerStatus.DIED_STATUS;
        if (dead && !wasDead)
        {
            deaths++;
            deathFrame = frame;
            deathPosition = at;
        }
        else if (!dead && wasDead)
        {
            relives++;
            // Back on a relive board: the track distance is the one the runner had when it last passed there.
            distance = DistanceNear(at);
            hasLast = false;
        }
        wasDead = dead;
        int colour = (int)(runner.GetComponent<ColorControl>()?.CurColorType ?? ColorType.YELLOW);
        if (lastColour >= 0 && colour != lastColour) switches++;
        lastColour = colour;
        if (!dead)
        {
            if (hasLast) distance += Horizontal(at - lastPosition);
            furthest = MathF.Max(furthest, distance);
            lastPosition = at;
            hasLast = true;
        }
        Mix(BitConverter.SingleToUInt32Bits(at.X));
        Mix(BitConverter.SingleToUInt32Bits(at.Y));
        Mix(BitConverter.SingleToUInt32Bits(at.Z));
        Mix((uint)(colour | (dead ? 4 : 0)));
        if (frame % RunReplay.GhostEvery == 0 && pathCount < RunReplay.MaxPathSamples) Sample(at, runner.Transform.Rotation, dead ? -1 : colour);

        if (level.IsLevelFinish)
        {
            End(ReplayEnd.Finish, frame, at);
        }
        else if (dead && UIManager.Instance?.PeekUi()?.type == UIType.UI_END)
        {
            End(ReplayEnd.Death, deathFrame, deathPosition);
        }
        return Outcome != null;
    }

    /// <summary>The level is gone or replaced after frame <paramref name="frame"/>: a death if the runner lay dead, else a stop.</summary>
    public void EndByLeaving(int frame)
    {
        if (Outcome != null) return;
        if (wasDead) End(ReplayEnd.Death, deathFrame, deathPosition);
        else End(ReplayEnd.Quit, frame, level.curPlayer is { IsDestroyed: false } p ? p.Transform.Position : lastPosition);
    }

    private void End(ReplayEnd end, int frame, Vector3 at)
    {
        // The ghost's path ends where the run did: standing at the finish, or gone where it died.
        if (pathCount < RunReplay.MaxPathSamples)
            Sample(at, level.curPlayer is { IsDestroyed: false } p ? p.Transform.Rotation : Quaternion.Identity, end == ReplayEnd.Death ? -1 : Math.Max(0, lastColour));
        Outcome = new ReplayOutcome(end, frame, at, level.IsDestroyed ? 0 : level.CurGetDiamond, deaths, relives, switches, furthest, trace);
    }

    private void Sample(Vector3 at, Quaternion rotation, int colour)
    {
        if (pathCount == path.Length)
        {
            Array.Resize(ref path, path.Length * 2);
            Array.Resize(ref pathDistance, path.Length);
        }
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float time = level.IsDestroyed ? 0f : MathF.Max(0f, level.Scene.Time.Time - level.startTime);
        if (pathCount > 0 && time < path[pathCount - 1].Time) time = path[pathCount - 1].Time;
        path[pathCount] = new GhostSample(time, at, MathF.Atan2(forward.X, forward.Z), colour);
        pathDistance[pathCount] = distance;
        pathCount++;
    }

    private float DistanceNear(Vector3 at)
    {
        float best = float.MaxValue, result = distance;
        for (int i = 0; i < pathCount; i++)
        {
            if (path[i].Colour < 0) continue;
            float d = Vector3.DistanceSquared(path[i].Position, at);
            if (d < best) { best = d; result = pathDistance[i]; }
        }
        return result;
    }

    /// <summary>FNV-1a over the bytes of <paramref name="v"/>.</summary>
    private void Mix(uint v)
    {
        for (int i = 0; i < 4; i++)
        {
            trace ^= (v >> (8 * i)) & 0xFF;
            trace *= 1099511628211UL;
        }
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
