/*
 * Finds the anchors under the player once, on Awake, and hangs the lasting effects on them; the
 * Show, Play and Close methods then only switch those instances or spawn one-off effects from
 * stored templates. Colour picks between two sets: PINK uses the R fields, every other value the Y
 * fields. A missing anchor, template or child leaves its field null, and the calls on it then do
 * nothing. Boost and death are also passed to the main camera's feedback, if it has one.
 */
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The player's particle effects: trails, colour bursts and the speed effect live under the player and are
/// only started and stopped; landing, death and pickup effects are new objects that clean up after themselves.
/// </summary>
public class EffectControl : Component
{
    public ParticleSystem? trailEffectR;
    public ParticleSystem? trailEffectY;
    public ParticleSystem? changeEffectR;
    public ParticleSystem? changeEffectY;
    public ParticleSystem? speedEffect;

    /// <summary>The shock rings on the ground that go with the colour bursts ("Ring" beside each burst's "Color").</summary>
    public ParticleSystem? changeRingR;
    public ParticleSystem? changeRingY;
    public Template? crashEffectPreR;
    public Template? crashEffectPreY;
    public Template? diedEffectR;
    public Template? diedEffectY;
    public Template? getPropEffect;
    public Transform? trailEffectPos;
    public Transform? changeEffectPos;
    public Transform? speedEffectPos;
    public Transform? crashEffectPos;

    protected override void Awake()
    {
        InitComponent();
        // Every skin gets the colour line and the shadow, whatever its template lists.
        if (GetComponent<RunnerLook>() == null) GameObject.AddComponent<RunnerLook>();
    }

    /// <summary>
    /// Each call instantiates a new set of attached effects and points the fields at it. The
    /// anchors must be found first, because Attach gives null without one.
    /// </summary>
    public void InitComponent()
    {
        var poses = Transform.Find("effectPoses");
        trailEffectPos = poses?.Find("trailEffPos");
        changeEffectPos = poses?.Find("changeEffPos");
        speedEffectPos = poses?.Find("speedEffPos");
        crashEffectPos = poses?.Find("crashEffPos");

        trailEffectR = Attach("Effects/Trail_R", trailEffectPos, "Color");
        trailEffectY = Attach("Effects/Trail_Y", trailEffectPos, "Color");
        changeEffectR = Attach("Effects/Change_Color", changeEffectPos, "Color");
        changeEffectY = Attach("Effects/Change_Color_Y", changeEffectPos, "Color");
        speedEffect = Attach("Effects/Speed", speedEffectPos, "Particle System (1)");
        // The rings are looked up from the bursts, so both bursts must be attached before this.
        changeRingR = Beside(changeEffectR, RingName);
        changeRingY = Beside(changeEffectY, RingName);

        // These stay templates; an instance is made only when a landing, death or pickup shows
        // one.
        crashEffectPreR = Util.GetObjectByPath("Effects/Crash_R");
        crashEffectPreY = Util.GetObjectByPath("Effects/Crash_Y");
        diedEffectR = Util.GetObjectByPath("Effects/Death_R");
        diedEffectY = Util.GetObjectByPath("Effects/Death_Y");
        getPropEffect = Util.GetObjectByPath("Effects/GetZuanshi");
    }

    /// <summary>
    /// Returns the particle system on the named child, not the instance's root, so Play and Stop
    /// act on that child's system.
    /// </summary>
    private static ParticleSystem? Attach(string path, Transform? anchor, string childName)
    {
        if (anchor == null) return null;
        var template = Util.GetObjectByPath(path);
        if (template == null) return null;
        var go = Util.Instantiate(template, anchor.Position, Quaternion.Identity, anchor);
        return go?.Transform.Find(childName)?.GameObject.GetComponent<ParticleSystem>();
    }

    public const string RingName = "Ring";

    /// <summary>The particle effect named <paramref name="name"/> next to <paramref name="effect"/> in its instance.</summary>
    private static ParticleSystem? Beside(ParticleSystem? effect, string name) =>
        effect?.Transform.Parent?.Find(name)?.GameObject.GetComponent<ParticleSystem>();

    /// <summary>
    /// Starting one trail stops the other, so a colour change never leaves both emitting.
    /// </summary>
    public void ShowTrailEff(ColorType colorType)
    {
        if (colorType == ColorType.PINK) { trailEffectR?.Play(); trailEffectY?.Stop(); }
        else { trailEffectR?.Stop(); trailEffectY?.Play(); }
    }

    public void CloseTrailEff()
    {
        trailEffectR?.Stop();
        trailEffectY?.Stop();
    }

    /// <summary>
    /// Unlike the trails, the other colour's burst is not stopped, so it can play out.
    /// </summary>
    public void PlayChangeColorEff(ColorType colorType)
    {
        if (colorType == ColorType.PINK) { changeEffectR?.Play(); changeRingR?.Play(); }
        else { changeEffectY?.Play(); changeRingY?.Play(); }
    }

    public void ShowSpeedEffect(bool isShow)
    {
        if (isShow) speedEffect?.Play();
        else speedEffect?.Stop();
        // This only sets a flag; the camera eases the view in its own LateUpdate, even when the
        // speed effect is missing.
        CameraFeedback.Of(Scene)?.Boost(isShow);
    }

    public void ShowCrashEffect(ColorType colorType)
    {
        var template = colorType == ColorType.PINK ? crashEffectPreR : crashEffectPreY;
        if (template == null) return;
        // Without a landing anchor the splash appears at the player's own position.
        Util.SpawnEffect(template, crashEffectPos?.Position ?? Transform.Position, Quaternion.Identity);
    }

    public void ShowDiedEff(ColorType colorType)
    {
        // Comes before the template check, so the camera still flashes and shakes when the death
        // effect is missing. The hit also ends a running boost widening.
        CameraFeedback.Of(Scene)?.Hit(ColorManager.Instance.GetColor(colorType));
        var template = colorType == ColorType.PINK ? diedEffectR : diedEffectY;
        if (template == null) return;
        Util.SpawnEffect(template, Transform.Position, Quaternion.Identity);
    }

    public void ShowGetPropEffect()
    {
        if (getPropEffect == null) return;
        // The player's transform goes along as the parent, so the sparkle moves with the runner,
        // whereas landing and death effects stay where they were spawned.
        Util.SpawnEffect(getPropEffect, Transform.Position, Quaternion.Identity, Transform);
    }

    /// <summary>
    /// Stops the attached effects only; one-off effects already spawned run to their end. A death
    /// being shown by the camera also continues, since only the boost is switched off.
    /// </summary>
    public void CloseAllEffect()
    {
        CloseTrailEff();
        changeEffectR?.Stop();
        changeEffectY?.Stop();
        changeRingR?.Stop();
        changeRingY?.Stop();
        speedEffect?.Stop();
        CameraFeedback.Of(Scene)?.Boost(false);
    }
}
