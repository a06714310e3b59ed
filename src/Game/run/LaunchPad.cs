using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// A jump pad that throws the runner higher than a jump trigger: the same jump rules (a first jump, a
/// double jump in the air, nothing after that), with <see cref="launchSpeedY"/> as the upward speed.
/// </summary>
public class LaunchPad : Component
{
    /// <summary>Upward speed of the throw; never less than the runner's own jump speed.</summary>
    public float launchSpeedY = 15f;

    /// <summary>The upward speed a runner with jump speed <paramref name="jumpSpeedY"/> gets here.</summary>
    public float ThrowSpeed(float jumpSpeedY) => launchSpeedY > jumpSpeedY ? launchSpeedY : jumpSpeedY;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(TagsAndLayers.PLAYER)) return;
        var move = go.GetComponent<PlayerMove>();
        if (move?.rigidBody == null || move.curStatus == PlayerStatus.DIED_STATUS) return;
        var before = move.curJumpStatus;
        move.JudgeJump();
        // The jump rules refused (a third jump, a tutorial waiting for another move): no throw either.
        if (move.curJumpStatus == before) return;
        var v = move.rigidBody.Velocity;
        move.rigidBody.Velocity = new Vector3(v.X, ThrowSpeed(move.jumpSpeedY), v.Z);
    }
}
