using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// A track piece that moves to a beat counted along the runner's approach instead of on the clock. The
/// runner has no say over when it arrives, so a clock beat would meet it at a different point after every
/// relive, boost or pause; counted in the runner's own travel, the piece always meets it the same way.
/// From <see cref="settleDistance"/> ahead of the runner on, the piece rests in the pose its template
/// gives it, so it never moves under or into a runner that has reached it. Without a runner (the generator,
/// the menu before a level exists) it rests too, which keeps saved templates in their authored pose.
/// </summary>
public abstract class PacedElement : Component
{
    /// <summary>Runner travel per beat, in world units; below <see cref="MinBeatLength"/> counts as that.</summary>
    public float beatLength = 6f;

    /// <summary>The piece rests once its origin is this close ahead of the runner, along the piece's forward axis.</summary>
    public float settleDistance = 8f;

    /// <summary>Shortest beat honoured, so a damaged template cannot make the piece flicker every frame or divide by zero.</summary>
    public const float MinBeatLength = 0.5f;

    private LevelControl? level;
    private bool levelLooked;
    private readonly List<Collider> boards = new(2);

    /// <summary>The boards the runner can stand on that this piece moves or switches (Terrain, not triggers).</summary>
    public IReadOnlyList<Collider> Boards => boards;

    protected override void Awake()
    {
        GameObject.GetComponentsInChildren(boards, includeInactive: true);
        boards.RemoveAll(static c => c.IsTrigger || c.GameObject.Layer != TagsAndLayers.TerrainLayer);
    }

    /// <summary>True once the piece rests for a runner at <paramref name="runner"/>: what it shows then is what the runner meets.</summary>
    public bool IsResting(Vector3 runner) => BeatsToRest(runner) == 0f;

    /// <summary>
    /// The nearest of the piece's boards straight below <paramref name="origin"/> within <paramref name="maxDistance"/>,
    /// as the piece will stand when the runner is at <paramref name="runnerAt"/>. Reads no physics state, so a
    /// look-ahead can ask about any future moment.
    /// </summary>
    public bool PredictGround(Vector3 runnerAt, Vector3 origin, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float beats = BeatsToRest(runnerAt);
        if (!SolidAt(beats)) return false;
        var shift = ShiftAt(beats) - ShiftAt(CurrentBeats);
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < boards.Count; i++)
        {
            if (!boards[i].Raycast(origin - shift, -Vector3.UnitY, best, out var h)) continue;
            best = h.Distance;
            h.Point += shift;
            hit = h;
            found = true;
        }
        return found;
    }

    /// <summary>Everywhere the piece's boards can be, whatever the beat (world axes).</summary>
    public Bounds SweptBounds()
    {
        if (boards.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
        var b = boards[0].Bounds;
        for (int i = 1; i < boards.Count; i++) b.Encapsulate(boards[i].Bounds);
        float travel = Travel;
        b.Extents += new Vector3(travel, 0f, travel);
        return b;
    }

    /// <summary>How far the boards can move from where they stand, in any direction.</summary>
    protected virtual float Travel => 0f;

    /// <summary>Beats to rest of the pose the piece shows now.</summary>
    protected float CurrentBeats { get; private set; }

    /// <summary>Whether the piece's boards can be stood on at <paramref name="beatsToRest"/>.</summary>
    protected virtual bool SolidAt(float beatsToRest) => true;

    /// <summary>World displacement of the piece from its authored pose at <paramref name="beatsToRest"/>.</summary>
    protected virtual Vector3 ShiftAt(float beatsToRest) => Vector3.Zero;

    /// <summary>
    /// Beats left before the piece rests for a runner at <paramref name="runner"/> (0 once it rests). Only the
    /// distance along the piece's forward axis counts, so a runner beside the line is paced like one on it.
    /// </summary>
    public float BeatsToRest(Vector3 runner)
    {
        var forward = Transform.Forward;
        float ahead = (Transform.Position.X - runner.X) * forward.X + (Transform.Position.Z - runner.Z) * forward.Z;
        float beat = beatLength >= MinBeatLength ? beatLength : MinBeatLength;
        float beats = (ahead - settleDistance) / beat;
        // NaN from damaged values rests too.
        return beats > 0f ? beats : 0f;
    }

    /// <summary>The level's runner, or null while none is spawned.</summary>
    protected GameObject? Runner()
    {
        if (!levelLooked)
        {
            level = GetComponentInParent<LevelControl>();
            levelLooked = true;
        }
        var runner = level?.curPlayer;
        return runner == null || runner.IsDestroyed ? null : runner;
    }

    protected override void Update()
    {
        var runner = Runner();
        float beats = runner == null ? 0f : BeatsToRest(runner.Transform.Position);
        if (beats == CurrentBeats && applied) return;
        CurrentBeats = beats;
        applied = true;
        Apply(beats);
    }

    private bool applied;

    /// <summary>Puts the piece in its pose for <paramref name="beatsToRest"/> beats before rest (0: the authored pose).</summary>
    protected abstract void Apply(float beatsToRest);
}
