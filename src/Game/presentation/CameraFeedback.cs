using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// What the main camera adds on top of its anchor to make the run's big moments felt: a boost widens the
/// view a little and eases it back when the boost ends; a death flashes the view in the runner's colour,
/// shakes it hard (unless vibration is switched off) and slowly closes in on the spot until the runner is
/// back or the level is rebuilt. Runs after the follow and the shake, on real time, so it also plays out
/// while a slowed tutorial or the relive screen holds the world.
/// </summary>
public class CameraFeedback : Component
{
    /// <summary>Degrees the view widens during a boost.</summary>
    public float boostWiden = 9f;
    public float boostEaseIn = 0.25f;
    public float boostEaseOut = 0.6f;

    /// <summary>Degrees the view narrows over <see cref="hitCloseIn"/> seconds after a death.</summary>
    public float hitNarrow = 8f;
    public float hitCloseIn = 1.8f;

    /// <summary>Opacity of the flash at the hit and the seconds it takes to fade.</summary>
    public float flashAlpha = 0.65f;
    public float flashTime = 0.45f;

    /// <summary>The hard shake at a hit: largest offset in world units and its length in seconds.</summary>
    public float hitShake = 0.28f;
    public float hitShakeTime = 0.45f;

    private Camera? lens;
    private CameraShake? shake;
    private FollowPlayer? follow;
    private float baseFov;
    private bool boosting;
    private float boost;
    private bool hit;
    private float hitAge;
    private Color flashColour;
    private Transform? hitAnchor;
    private float closeIn;
    private bool settled;

    /// <summary>Seconds the view takes to open up again once the runner is back.</summary>
    public float hitRelease = 0.4f;

    /// <summary>How far the boost widening has come, 0 to 1.</summary>
    public float BoostAmount => boost;

    /// <summary>A death is being shown (until the runner is back or gone).</summary>
    public bool IsShowingHit => hit;

    /// <summary>The field of view the camera has without feedback.</summary>
    public float BaseFieldOfView => baseFov;

    protected override void Awake()
    {
        lens = GetComponent<Camera>();
        shake = GetComponent<CameraShake>();
        follow = GetComponent<FollowPlayer>();
        baseFov = lens?.FieldOfView ?? 60f;
    }

    /// <summary>The feedback of the camera that draws the scene, if it has one.</summary>
    public static CameraFeedback? Of(Scene scene) => scene.Render.MainCamera?.GetComponent<CameraFeedback>();

    /// <summary>A boost started (true) or ended (false).</summary>
    public void Boost(bool on) => boosting = on;

    /// <summary>The runner died; <paramref name="colour"/> is the colour it had.</summary>
    public void Hit(Color colour)
    {
        hit = true;
        hitAge = 0f;
        flashColour = colour;
        hitAnchor = follow?.cameraPos;
        boosting = false;
        if (shake != null && !Vibration.IsSwitchedOff()) shake.Shake(hitShake, hitShakeTime);
    }

    protected override void LateUpdate()
    {
        if (lens == null) return;
        float dt = Scene.Time.UnscaledDeltaTime;
        // The runner is back (relive) or another one took over: the hit is over.
        if (hit && (hitAnchor == null || hitAnchor.GameObject.IsDestroyed || hitAnchor.GameObject.ActiveInHierarchy || follow?.cameraPos != hitAnchor))
            hit = false;
        if (hit) hitAge += dt;
        // Nothing to show and nothing easing back: the lens already holds its plain values.
        if (!hit && !boosting && boost <= 0f && closeIn <= 0f && settled) return;

        float rate = boosting ? 1f / MathF.Max(boostEaseIn, 1e-3f) : 1f / MathF.Max(boostEaseOut, 1e-3f);
        boost = Math.Clamp(boost + (boosting ? dt : -dt) * rate, 0f, 1f);

        closeIn = hit
            ? MathF.Max(closeIn, Smooth(Math.Clamp(hitAge / MathF.Max(hitCloseIn, 1e-3f), 0f, 1f)))
            : MathF.Max(0f, closeIn - dt / MathF.Max(hitRelease, 1e-3f));
        lens.FieldOfView = baseFov + boostWiden * Smooth(boost) - hitNarrow * closeIn;

        float flash = hit && flashTime > 0f ? 1f - hitAge / flashTime : 0f;
        lens.Overlay = flash > 0f ? Color.Lerp(Color.White, flashColour, 0.5f).WithAlpha(flashAlpha * flash * flash) : Color.Clear;
        settled = !hit && boost <= 0f && closeIn <= 0f;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
