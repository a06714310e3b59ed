using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>A jump trigger: every entry asks the runner to jump; the jump rules decide.</summary>
public class AutoJumpCheck : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(TagsAndLayers.PLAYER))
            other.GameObject.GetComponent<PlayerMove>()?.JudgeJump();
    }
}
