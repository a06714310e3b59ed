using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>The finish line; fires once per level object.</summary>
public class EndPoint : Component
{
    public bool haveEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (haveEnter || !other.GameObject.CompareTag(TagsAndLayers.PLAYER)) return;
        LevelManager.Instance?.FinishLevel(true);
        haveEnter = true;
    }
}
