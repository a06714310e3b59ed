using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>A diamond on the track: collected on touch, or pulled to a boosted runner first.</summary>
public class DiamondProp : Component
{
    public const string EatEffectPath = "Effects/Zuanshiboom";

    public LevelControl? levelControl;
    public bool isBeAttract;
    public Transform? attractTarget;
    public Template? eatEffect;
    public float attractTime = 0.2f;
    public float timer;
    public float speed;

    protected override void Awake()
    {
        // First: the generator writes this field into the levels it composes, also where no game scene runs to
        // load the effect from, and the level of the day must come out the same bytes either way.
        speed = attractTime > 0f ? 1f / attractTime : float.MaxValue;
        eatEffect = Util.GetObjectByPath(EatEffectPath);
    }

    public void SetAttract(Transform target)
    {
        if (isBeAttract) return;
        attractTarget = target;
        isBeAttract = true;
    }

    protected override void Update()
    {
        if (!isBeAttract || attractTarget == null || attractTarget.GameObject.IsDestroyed) return;
        timer = Math.Clamp(timer + Scene.Time.DeltaTime * speed, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, attractTarget.Position, timer);
    }

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other.GameObject);

    public void TriggerEnter(GameObject other)
    {
        if (!other.CompareTag(TagsAndLayers.PLAYER)) return;
        var player = other.GetComponent<PlayerMove>();
        if (player == null || player.curStatus == PlayerStatus.DIED_STATUS) return;
        var voice = AudioManager.Instance?.PlayVoice(AudioNameConst.GET_DIAMOND, AudioType.Variable);
        if (voice != null) voice.Volume = 0.8f;
        levelControl ??= LevelManager.Instance?.CurLevelControl;
        if (levelControl != null) levelControl.CurGetDiamond += 1;
        other.GetComponent<EffectControl>()?.ShowGetPropEffect();
        if (eatEffect != null) Util.SpawnEffect(eatEffect, Transform.Position, Quaternion.Identity);
        Destroy(GameObject);
    }
}
