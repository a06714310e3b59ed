using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The gate a finish line shows: posts, a checked banner in the game's colours and confetti that bursts
/// when the runner crosses. It is built from one template on every finish line, standing on the board
/// below the line, so every level (and any level file) gets the same gate. Only looks: the finish itself
/// is <see cref="EndPoint"/>'s.
/// </summary>
public class FinishGate : Component
{
    public const string GatePath = "Prefabs/Track/FinishGate";

    /// <summary>How far below the line the board it stands on may be.</summary>
    public float reachDown = 12f;

    public GameObject? gate;

    private readonly List<ParticleSystem> confetti = new(4);

    /// <summary>The confetti went off (once per gate).</summary>
    public bool HasBurst { get; private set; }

    public IReadOnlyList<ParticleSystem> Confetti => confetti;

    protected override void Start() => BuildGate();

    public void BuildGate()
    {
        if (gate != null) return;
        var template = Util.GetObjectByPath(GatePath);
        if (template == null) return;
        // Without a board below, the gate stands at the bottom of the line's trigger.
        var box = GetComponent<BoxCollider>();
        float drop = box != null ? -(box.Center.Y - box.Size.Y * 0.5f) * Transform.LossyScale.Y : 0f;
        const float above = 2f;
        var up = Transform.Up;
        if (Scene.Physics.Raycast(Transform.Position + up * above, -up, reachDown + above, 1 << TagsAndLayers.TerrainLayer, out var hit, QueryTriggers.Ignore))
            drop = hit.Distance - above;
        gate = Util.Instantiate(template, Transform.Position - up * drop, Transform.Rotation, Transform);
        gate?.GetComponentsInChildren(confetti, includeInactive: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HasBurst || !other.GameObject.CompareTag(TagsAndLayers.PLAYER)) return;
        HasBurst = true;
        // The confetti waits switched off, so a gate nobody has reached costs the frame nothing.
        foreach (var ps in confetti) ps.Transform.Parent?.GameObject.SetActive(true);
        foreach (var ps in confetti) ps.Play();
    }
}
