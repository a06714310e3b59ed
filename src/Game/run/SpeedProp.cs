using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>A speed boost: the runner goes fast for <see cref="fastTime"/> seconds; the pickup hides until a relive.</summary>
public class SpeedProp : Component
{
    public float fastTime = 2f;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(TagsAndLayers.PLAYER)) return;
        var player = go.GetComponent<PlayerMove>();
        if (player == null || player.curStatus == PlayerStatus.DIED_STATUS) return;
        player.FastSpeed(fastTime);
        go.GetComponent<EffectControl>()?.ShowGetPropEffect();
        GameObject.SetActive(false);
    }
}
