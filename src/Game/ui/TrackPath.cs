using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// A level's running line seen from above: a polyline from the start point through the corner of every turn
/// to the finish line, and how far along it a position lies. The track bends, so straight-line distance to the
/// finish says little; this follows the line the runner is steered along.
/// </summary>
public sealed class TrackPath
{
    /// <summary>How far to either side of the running line a turn point or the finish may sit and still be on it.</summary>
    public const float SideReach = 4f;

    /// <summary>A turn point this far behind the corner the line starts from still counts as ahead (two turns close together).</summary>
    private const float BehindReach = 1f;

    private readonly Vector2[] points;
    private readonly float[] startDistance;

    private TrackPath(Vector2[] points)
    {
        this.points = points;
        startDistance = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
            startDistance[i] = startDistance[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        Length = startDistance[^1];
    }

    /// <summary>Length of the line from the start to the finish.</summary>
    public float Length { get; }

    /// <summary>The corners of the line, from the start point to the finish.</summary>
    public ReadOnlySpan<Vector2> Points => points;

    private readonly record struct Turn(Vector2 Trigger, Vector2 Exit, Vector2 Direction);

    /// <summary>
    /// The line of <paramref name="level"/>, leaving "bornPos" along <paramref name="heading"/>; null when the
    /// level has no start point or no finish line, or the line has no length.
    /// </summary>
    public static TrackPath? Of(LevelControl level, Vector3 heading)
    {
        var ends = new List<EndPoint>();
        level.GameObject.GetComponentsInChildren(ends);
        if (level.bornPos == null || ends.Count == 0) return null;
        var finish = Flat(ends[0].Transform.Position);

        var rotates = new List<RotatePoint>();
        level.GameObject.GetComponentsInChildren(rotates);
        var turns = new List<Turn>(rotates.Count);
        foreach (var r in rotates)
        {
            // The markers are read directly: a turn point's own set-up may not have run yet.
            var exit = r.endRotatePos ?? r.Transform.Find(r.endRotatePath);
            var toward = r.rotateDirePos ?? r.Transform.Find(r.rotateDirePath);
            if (exit == null || toward == null) continue;
            var d = Flat(toward.Position) - Flat(exit.Position);
            if (d.LengthSquared() < 1e-8f) continue;
            turns.Add(new Turn(Flat(r.Transform.Position), Flat(exit.Position), Vector2.Normalize(d)));
        }

        var at = Flat(level.bornPos.Position);
        var dir = Flat(heading);
        dir = dir.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(dir);
        var line = new List<Vector2> { at };
        var used = new bool[turns.Count];
        while (true)
        {
            int next = -1;
            float nextAlong = float.PositiveInfinity;
            for (int i = 0; i < turns.Count; i++)
            {
                if (used[i] || !OnLine(at, dir, turns[i].Trigger, out float along)) continue;
                if (along < nextAlong) (next, nextAlong) = (i, along);
            }
            // The finish ends the line where it comes before any further turn.
            if (next < 0 || (OnLine(at, dir, finish, out float finishAlong) && finishAlong < nextAlong)) break;
            used[next] = true;
            var turn = turns[next];
            var corner = Corner(at, dir, turn) ?? at + dir * Math.Max(0f, nextAlong);
            if (corner != at) line.Add(corner);
            at = corner;
            dir = turn.Direction;
        }
        var end = at + dir * Math.Max(0f, Vector2.Dot(finish - at, dir));
        if (end != at) line.Add(end);
        return line.Count < 2 ? null : new TrackPath(line.ToArray());
    }

    /// <summary>
    /// Distance along the line of the point on it nearest to <paramref name="position"/>. Only the segments
    /// around <paramref name="segment"/> are searched, so a later stretch of track that passes close by is not
    /// taken for this one; <paramref name="segment"/> follows the runner from call to call.
    /// </summary>
    public float DistanceAt(Vector3 position, ref int segment)
    {
        var p = Flat(position);
        int last = points.Length - 2;
        int from = Math.Clamp(segment - 1, 0, last), to = Math.Clamp(segment + 2, 0, last);
        float bestGap = float.PositiveInfinity, best = 0f;
        for (int i = from; i <= to; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            float len = startDistance[i + 1] - startDistance[i];
            float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, len) : 0f;
            var onLine = len > 0f ? a + ab * (t / len) : a;
            float gap = Vector2.DistanceSquared(p, onLine);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = startDistance[i] + t;
                segment = i;
            }
        }
        return best;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static bool OnLine(Vector2 from, Vector2 dir, Vector2 point, out float along)
    {
        var rel = point - from;
        along = Vector2.Dot(rel, dir);
        float side = MathF.Abs(dir.X * rel.Y - dir.Y * rel.X);
        return along >= -BehindReach && side <= SideReach;
    }

    /// <summary>Where the line from <paramref name="from"/> meets the turn's exit line; null when they run parallel.</summary>
    private static Vector2? Corner(Vector2 from, Vector2 dir, Turn turn)
    {
        float cross = dir.X * turn.Direction.Y - dir.Y * turn.Direction.X;
        if (MathF.Abs(cross) < 1e-4f) return null;
        var rel = turn.Exit - from;
        float a = (rel.X * turn.Direction.Y - rel.Y * turn.Direction.X) / cross;
        return from + dir * Math.Max(0f, a);
    }
}
