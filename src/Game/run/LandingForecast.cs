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

    /// <summary>Pieces farther than this from a point of the flight are not asked about it.</summary>
    private const float PacedReach = 24f;

    private readonly struct Pad(Bounds bounds, LaunchPad? launch)
    {
        public readonly Bounds Bounds = bounds;
        public readonly LaunchPad? Launch = launch;
    }

    private readonly List<Pad> pads = new();
    private readonly List<PacedElement> paced = new();
    private readonly HashSet<Collider> pacedBoards = new();
    private readonly List<RaycastHit> hits = new(8);
    private bool[] inside = new bool[16];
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
        var physics = runner.Scene.Physics;
        var gravity = physics.Gravity;
        var p = runner.Transform.Position;
        var v = body.Velocity;
        var forward = runner.Transform.Forward;
        int jumps = (int)move.curJumpStatus;
        // Pads the runner is already in were entered before: they do not fire again.
        for (int k = 0; k < pads.Count; k++) inside[k] = pads[k].Bounds.Intersects(RunnerBox(p));
        for (int i = 0; i < lookAheadSteps; i++)
        {
            var q = p + v * Step;
            v += gravity * Step;
            var box = RunnerBox(q);
            for (int k = 0; k < pads.Count; k++)
            {
                bool now = pads[k].Bounds.Intersects(box);
                if (now && !inside[k] && jumps < (int)JumpStatus.JUMP_TWO)
                {
                    jumps++;
                    float s = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
                    var h = forward * (s < move.normalSpeedZ ? move.normalSpeedZ : s);
                    float up = pads[k].Launch?.ThrowSpeed(move.jumpSpeedY) ?? move.jumpSpeedY;
                    v = new Vector3(h.X, up, h.Z);
                }
                inside[k] = now;
            }
            if (q.Y < p.Y)
            {
                var origin = new Vector3(q.X, p.Y + 0.05f, q.Z);
                float length = p.Y - q.Y + 0.1f;
                var ground = Ground(physics, q, origin, length);
                if (ground != null) return ground;
            }
            p = q;
        }
        return null;
    }

    private Bounds RunnerBox(Vector3 at) => new() { Center = at + boxCenter, Extents = boxHalf };

    /// <summary>The nearest board under the segment, fixed boards from physics and paced ones as they will stand.</summary>
    private GameObject? Ground(PhysicsWorld physics, Vector3 runnerAt, Vector3 origin, float length)
    {
        const int terrain = 1 << TagsAndLayers.TerrainLayer;
        GameObject? best = null;
        float bestDistance = float.PositiveInfinity;
        if (pacedBoards.Count == 0)
        {
            if (physics.Raycast(origin, -Vector3.UnitY, length, terrain, out var hit)) return hit.Collider.GameObject;
        }
        else
        {
            physics.RaycastAll(origin, -Vector3.UnitY, length, terrain, hits);
            for (int i = 0; i < hits.Count; i++)
            {
                if (pacedBoards.Contains(hits[i].Collider)) continue;
                best = hits[i].Collider.GameObject;
                bestDistance = hits[i].Distance;
                break;
            }
            for (int i = 0; i < paced.Count; i++)
            {
                var piece = paced[i];
                if (Vector3.DistanceSquared(piece.Transform.Position, runnerAt) > PacedReach * PacedReach) continue;
                if (!piece.PredictGround(runnerAt, origin, length, out var h) || h.Distance >= bestDistance) continue;
                best = h.Collider.GameObject;
                bestDistance = h.Distance;
            }
        }
        return best;
    }
}
