using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Where the runner's flight comes down: follows the fall frame by frame under gravity, through the jump
/// triggers and launch pads it will enter (with the jump rules: no third jump), down to the first board
/// below its feet. Boards of <see cref="PacedElement"/> pieces are taken where the piece will stand at that
/// moment of the flight, not where it stands now. Reads the level once per runner; allocates nothing after.
/// </summary>
public sealed class LandingForecast
{
    /// <summary>How many 1/60 s steps of the flight are followed before giving up (nothing below).</summary>
    public int lookAheadSteps = 240;

    private const float Step = 1f / 60f;

    /// <summary>Longest flight followed, in seconds: it bounds how far ahead boards, pads and pieces can matter.</summary>
    private const float LongestFlight = 2.5f;

    /// <summary>How far below the runner boards are looked for (the deadly water lies 15 under the track).</summary>
    private const float Depth = 40f;

    private readonly struct Pad(Bounds bounds, LaunchPad? launch)
    {
        public readonly Bounds Bounds = bounds;
        public readonly LaunchPad? Launch = launch;
    }

    private readonly List<Pad> pads = new();
    private readonly List<PacedElement> paced = new();
    private readonly HashSet<Collider> pacedBoards = new();
    private readonly List<int> nearPads = new(8);
    private readonly List<PacedElement> nearPaced = new(8);
    private readonly List<Bounds> nearPacedReach = new(8);
    private readonly List<Collider> nearBoards = new(32);
    private bool[] inside = new bool[16];
    private Vector3 gatheredAt, gatheredHeading;
    private float gatheredSpeed = -1f, highestTop;
    private GameObject? runner;
    private PlayerMove? move;
    private Rigidbody? body;
    private Vector3 boxCenter = new(0f, 0.6f, 0f), boxHalf = new(0.3f, 0.6f, 0.3f);

    /// <summary>Reads the pads and paced pieces of the runner's level; call again for a new runner or level.</summary>
    public void Bind(GameObject player)
    {
        runner = player;
        move = player.GetComponent<PlayerMove>();
        body = player.GetComponent<Rigidbody>();
        var box = player.GetComponent<BoxCollider>();
        if (box != null)
        {
            boxCenter = box.Center;
            boxHalf = box.Size * 0.5f;
        }
        pads.Clear();
        paced.Clear();
        pacedBoards.Clear();
        gatheredSpeed = -1f;
        var level = move?.levelControl?.GameObject;
        if (level == null) return;
        var jumps = new List<AutoJumpCheck>();
        level.GetComponentsInChildren(jumps);
        foreach (var j in jumps)
            if (j.GetComponent<Collider>() is { } c) pads.Add(new Pad(c.Bounds, null));
        var launches = new List<LaunchPad>();
        level.GetComponentsInChildren(launches);
        foreach (var l in launches)
            if (l.GetComponent<Collider>() is { } c) pads.Add(new Pad(c.Bounds, l));
        if (inside.Length < pads.Count) inside = new bool[pads.Count];
        level.GetComponentsInChildren(paced, includeInactive: true);
        foreach (var p in paced)
            foreach (var c in p.Boards) pacedBoards.Add(c);
    }

    /// <summary>The board the current flight first comes down on, or null (no board below within the look-ahead).</summary>
    public GameObject? Landing()
    {
        if (runner == null || move == null || body == null) return null;
        var p = runner.Transform.Position;
        var v = body.Velocity;
        var forward = runner.Transform.Forward;
        var gravity = runner.Scene.Physics.Gravity;
        Gather(p, v, forward);
        int jumps = (int)move.curJumpStatus;
        // Pads the runner is already in were entered before: they do not fire again.
        for (int n = 0; n < nearPads.Count; n++) inside[n] = pads[nearPads[n]].Bounds.Intersects(RunnerBox(p));
        for (int i = 0; i < lookAheadSteps; i++)
        {
            var q = p + v * Step;
            v += gravity * Step;
            var box = RunnerBox(q);
            for (int n = 0; n < nearPads.Count; n++)
            {
                var pad = pads[nearPads[n]];
                bool now = pad.Bounds.Intersects(box);
                if (now && !inside[n] && jumps < (int)JumpStatus.JUMP_TWO)
                {
                    jumps++;
                    float s = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
                    var h = forward * (s < move.normalSpeedZ ? move.normalSpeedZ : s);
                    float up = pad.Launch?.ThrowSpeed(move.jumpSpeedY) ?? move.jumpSpeedY;
                    v = new Vector3(h.X, up, h.Z);
                }
                inside[n] = now;
            }
            // Above every board it could meet, nothing can be hit yet.
            if (q.Y < p.Y && q.Y <= highestTop + 0.1f)
            {
                var ground = Ground(q, new Vector3(q.X, p.Y + 0.05f, q.Z), p.Y - q.Y + 0.1f);
                if (ground != null) return ground;
            }
            p = q;
        }
        return null;
    }

    /// <summary>
    /// The boards, pads and pieces a straight flight from <paramref name="p"/> can meet: one box query along
    /// the heading, so each step of the flight only tests a handful of boxes. The set reaches
    /// <see cref="Regather"/> further than needed and is kept while the runner stays within that of where it
    /// was gathered, on the same heading and at the same speed, which is most frames of a flight.
    /// </summary>
    private void Gather(Vector3 p, Vector3 v, Vector3 forward)
    {
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        var heading = new Vector3(forward.X, 0f, forward.Z);
        heading = heading.LengthSquared() > 1e-8f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        if (HorizontalDistance(p, gatheredAt) < Regather && MathF.Abs(p.Y - gatheredAt.Y) < Regather
            && Vector3.Dot(heading, gatheredHeading) > 0.9999f && MathF.Abs(speed - gatheredSpeed) < 0.5f) return;
        gatheredAt = p;
        gatheredHeading = heading;
        gatheredSpeed = speed;
        float reach = (speed + move!.normalSpeedZ) * LongestFlight + 4f + Regather;
        var center = p + heading * (reach * 0.5f) + new Vector3(0f, (8f - Depth) * 0.5f, 0f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        runner!.Scene.Physics.OverlapBox(center, new Vector3(3f, (8f + Depth) * 0.5f, reach * 0.5f + 1f), rotation,
            1 << TagsAndLayers.TerrainLayer, nearBoards, QueryTriggers.Ignore);
        highestTop = float.NegativeInfinity;
        for (int i = nearBoards.Count - 1; i >= 0; i--)
        {
            if (pacedBoards.Contains(nearBoards[i])) nearBoards.RemoveAt(i);
            else highestTop = MathF.Max(highestTop, nearBoards[i].Bounds.Max.Y);
        }
        nearPads.Clear();
        for (int k = 0; k < pads.Count; k++)
            if (HorizontalDistance(pads[k].Bounds.Center, p) <= reach) nearPads.Add(k);
        nearPaced.Clear();
        nearPacedReach.Clear();
        foreach (var piece in paced)
        {
            var swept = piece.SweptBounds();
            if (HorizontalDistance(swept.ClosestPoint(p), p) > reach) continue;
            nearPaced.Add(piece);
            nearPacedReach.Add(swept);
            highestTop = MathF.Max(highestTop, swept.Max.Y);
        }
    }

    /// <summary>How far the runner may move from where the boards were gathered before they are gathered again.</summary>
    private const float Regather = 3f;

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static bool Over(in Bounds b, Vector3 q) =>
        q.X >= b.Min.X && q.X <= b.Max.X && q.Z >= b.Min.Z && q.Z <= b.Max.Z;

    private Bounds RunnerBox(Vector3 at) => new() { Center = at + boxCenter, Extents = boxHalf };

    /// <summary>The nearest board under the segment: fixed boards as they are, paced ones as they will stand.</summary>
    private GameObject? Ground(Vector3 runnerAt, Vector3 origin, float length)
    {
        GameObject? best = null;
        float bestDistance = length;
        for (int i = 0; i < nearBoards.Count; i++)
        {
            var board = nearBoards[i];
            if (!Over(board.Bounds, origin) || !board.Raycast(origin, -Vector3.UnitY, bestDistance, out var hit)) continue;
            best = board.GameObject;
            bestDistance = hit.Distance;
        }
        for (int i = 0; i < nearPaced.Count; i++)
        {
            if (!Over(nearPacedReach[i], origin)) continue;
            if (!nearPaced[i].PredictGround(runnerAt, origin, bestDistance, out var hit)) continue;
            best = hit.Collider.GameObject;
            bestDistance = hit.Distance;
        }
        return best;
    }
}
