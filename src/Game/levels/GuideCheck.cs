using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Slow-down trigger before a tutorial: the world goes to <see cref="slowValue"/> and the footsteps stop. Fires on every entry.</summary>
public class BeforeGuideCheck : Component
{
    public float slowValue = 0.5f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(TagsAndLayers.PLAYER)) return;
        other.GameObject.GetComponent<PlayerMove>()?.OperateRunVoice(false);
        Util.SetTimeScale(slowValue);
    }
}

/// <summary>Tutorial trigger: opens the tap tutorial for the entering runner, once per level object.</summary>
public class GuideCheck : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(TagsAndLayers.PLAYER)) return;
        var entry = UIManager.Instance?.CreateUI(UIType.GUIDE_NEW);
        var player = other.GameObject.GetComponent<PlayerMove>();
        if (player != null) entry?.obj?.GetComponent<NewGuide>()?.SetPlayer(player);
        Destroy(GameObject);
    }
}
