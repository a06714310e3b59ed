using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>A deadly board: any touch by the runner ends the run.</summary>
public class DiedBoard : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(TagsAndLayers.PLAYER))
            collision.GameObject.GetComponent<PlayerMove>()?.PlayerDied();
    }
}
