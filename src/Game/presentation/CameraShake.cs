using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The desktop's vibration: for a moment the camera trembles sideways and up, fading out. It runs after the
/// camera has followed its anchor, adds its offset on top and takes it back the next frame, so the camera
/// never drifts. Runs on real time, so a shake at a pause still ends.
/// </summary>
public class CameraShake : Component
{
    /// <summary>Largest offset in world units, at the start of a shake.</summary>
    public float amplitude = 0.09f;

    /// <summary>Seconds a shake lasts.</summary>
    public float duration = 0.22f;

    /// <summary>Back-and-forth swings a second.</summary>
    public float frequency = 28f;

    private float remaining;
    private float elapsed;
    private float strength;
    private float length = 1f;
    private Vector3 applied;
    private Vector3 shakenAt;
    private bool hasOffset;

    public bool IsShaking => remaining > 0f;

    /// <summary>The offset added this frame (zero when still).</summary>
    public Vector3 Offset => hasOffset ? applied : Vector3.Zero;

    /// <summary>Starts a shake, or restarts the one running.</summary>
    public void Shake() => Shake(amplitude, duration);

    /// <summary>A shake of its own size and length (a hit); a weaker one never cuts a stronger one short.</summary>
    public void Shake(float largest, float seconds)
    {
        if (remaining > 0f && strength * remaining / length > largest) return;
        strength = largest;
        length = MathF.Max(seconds, 1e-3f);
        remaining = length;
        elapsed = 0f;
    }

    protected override void LateUpdate()
    {
        // Nothing moved the camera since our offset went on (no anchor to follow): take the offset back.
        if (hasOffset && Transform.Position == shakenAt) Transform.Position -= applied;
        hasOffset = false;
        if (remaining <= 0f) return;

        float dt = Scene.Time.UnscaledDeltaTime;
        elapsed += dt;
        remaining -= dt;
        if (remaining <= 0f) return;
        float fade = remaining / length;
        float phase = elapsed * frequency * MathF.Tau;
        var local = new Vector3(MathF.Sin(phase), 0.6f * MathF.Cos(phase * 1.3f), 0f) * (strength * fade);
        applied = Vector3.Transform(local, Transform.Rotation);
        Transform.Position += applied;
        shakenAt = Transform.Position;
        hasOffset = true;
    }

    protected override void OnDisable()
    {
        if (hasOffset && Transform.Position == shakenAt) Transform.Position -= applied;
        hasOffset = false;
        remaining = 0f;
    }
}
