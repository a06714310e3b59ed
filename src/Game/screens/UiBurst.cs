using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// A burst drawn by the UI itself: every child flies from the centre out to the place the template gives it,
/// grows from <see cref="startScale"/> to <see cref="endScale"/>, spins and fades out. The template's
/// positions are the shape of the burst, so effects are authored as content. The world's particle systems
/// draw in the 3D scene, which is why screens use this for their sparkles.
/// </summary>
public class UiBurst : Component
{
    /// <summary>Seconds of one burst.</summary>
    public float lifetime = 0.6f;

    /// <summary>Bursts played one after the other by each <see cref="Play"/>.</summary>
    public int loops = 1;

    public float startScale = 0.2f;
    public float endScale = 1f;

    /// <summary>Degrees per second every child turns while it flies.</summary>
    public float spin;

    /// <summary>Plays on the first frame (one-off effects); otherwise the owner calls <see cref="Play"/>.</summary>
    public bool playOnStart;

    /// <summary>Removes the effect object once the last burst is over.</summary>
    public bool destroyWhenDone;

    private RectTransform[] parts = Array.Empty<RectTransform>();
    private Graphic?[] graphics = Array.Empty<Graphic?>();
    private Vector2[] targets = Array.Empty<Vector2>();
    private float[] alphas = Array.Empty<float>();
    private float time;
    private int loopsLeft;

    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        int n = Transform.ChildCount;
        parts = new RectTransform[n];
        graphics = new Graphic?[n];
        targets = new Vector2[n];
        alphas = new float[n];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            var go = Transform.GetChild(i).GameObject;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            parts[k] = rt;
            graphics[k] = go.GetComponent<Graphic>();
            targets[k] = rt.AnchoredPosition;
            alphas[k] = graphics[k]?.Color.A ?? 1f;
            k++;
        }
        Array.Resize(ref parts, k);
        Array.Resize(ref graphics, k);
        Array.Resize(ref targets, k);
        Array.Resize(ref alphas, k);
        ShowParts(false);
    }

    protected override void Start()
    {
        if (playOnStart) Play();
    }

    /// <summary>Starts the bursts again from the centre.</summary>
    public void Play()
    {
        time = 0f;
        loopsLeft = Math.Max(1, loops);
        IsPlaying = true;
        ShowParts(true);
        Pose(0f);
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        time += Scene.Time.DeltaTime;
        float length = MathF.Max(0.01f, lifetime);
        while (time >= length && IsPlaying)
        {
            time -= length;
            if (--loopsLeft <= 0) Finish();
        }
        if (IsPlaying) Pose(time / length);
    }

    private void Finish()
    {
        IsPlaying = false;
        ShowParts(false);
        if (destroyWhenDone) Destroy(GameObject);
    }

    /// <summary>Places every child at progress <paramref name="p"/> (0..1) of one burst.</summary>
    private void Pose(float p)
    {
        float out1 = 1f - (1f - p) * (1f - p);
        float scale = startScale + (endScale - startScale) * out1;
        // Full strength for the first half, then a fade to nothing.
        float fade = p < 0.5f ? 1f : 1f - (p - 0.5f) * 2f;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * p * lifetime * MathUtil.Deg2Rad);
        for (int i = 0; i < parts.Length; i++)
        {
            var rt = parts[i];
            rt.AnchoredPosition = targets[i] * out1;
            rt.Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (spin != 0f) rt.Transform.LocalRotation = rotation;
            if (graphics[i] is { } g) g.Color = g.Color.WithAlpha(alphas[i] * fade);
        }
    }

    private void ShowParts(bool show)
    {
        foreach (var rt in parts)
            if (rt.GameObject.ActiveSelf != show) rt.GameObject.SetActive(show);
    }
}
