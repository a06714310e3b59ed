using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// Runs the tweens of one scene, once per frame after Update and the scheduler, before LateUpdate.
/// Tweens made during the pass (in a callback) first move next frame; finished and killed ones leave
/// the list at the end of the pass. A callback that throws is logged and its tween killed.
/// </summary>
public sealed class TweenManager
{
    private readonly Scene scene;
    private Tween?[] tweens = new Tween?[64];
    private int count;
    private int live;

    internal TweenManager(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>The ease of every tween that does not set its own.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live tweens and sequences run by the manager (those inside sequences not counted).</summary>
    public int ActiveCount => live;

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new FloatTween(this, NotNull(getter), setter, end, duration));

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Vector2Tween(this, NotNull(getter), setter, end, duration));

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Vector3Tween(this, NotNull(getter), setter, end, duration));

    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ColorTween(this, NotNull(getter), setter, end, duration));

    /// <summary>Rotates along the shortest arc (spherical interpolation).</summary>
    public ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new QuaternionTween(this, NotNull(getter), setter, end, duration));

    /// <summary>Feeds a number from <paramref name="from"/> to <paramref name="to"/> into <paramref name="onUpdate"/>.</summary>
    public ValueTween<float> Value(float from, float to, float duration, Action<float> onUpdate)
    {
        var t = new FloatTween(this, null, onUpdate, to, duration);
        t.FixStart(from);
        return Add(t);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (game time unless set to real time).</summary>
    public Tween Delay(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(new DelayTween(this, seconds)).OnComplete(callback);
    }

    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Kills every tween whose target or link is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Tweens made by the callbacks fired here sit past the snapshot and survive.
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t == null || t.IsKilled || t.Parent != null) continue;
            if (!ReferenceEquals(t.Target, target) && !ReferenceEquals(t.Link, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True if a live tween has <paramref name="target"/> as target or link.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t != null && !t.IsKilled && t.Parent == null && (ReferenceEquals(t.Target, target) || ReferenceEquals(t.Link, target)))
                return true;
        }
        return false;
    }

    public void KillAll(bool complete = false)
    {
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t != null && !t.IsKilled && t.Parent == null) t.Kill(complete);
        }
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = tweens[i];
                if (t == null || t.IsKilled || t.Parent != null) continue;
                try
                {
                    var link = t.Link;
                    if (link != null)
                    {
                        if (link.IsDestroyed)
                        {
                            t.KillCore(true);
                            continue;
                        }
                        if (t.LinkBehaviour == LinkBehaviour.PauseWhileInactive && !link.ActiveInHierarchy) continue;
                    }
                    if (!t.IsPlaying) continue;
                    t.Advance(t.IsRealTime ? unscaledDelta : scaledDelta);
                }
                catch (Exception ex)
                {
                    Fail(t, ex);
                    if (scene.RethrowExceptions) throw;
                }
            }
        }
        finally
        {
            Compact();
        }
    }

    private void Fail(Tween t, Exception ex)
    {
        var on = t.Link != null ? $" on '{t.Link.Transform.GetPath()}'" : "";
        scene.Log.Error($"Tween{on} failed in a callback and was killed: {ex}");
        try
        {
            t.KillCore(true);
        }
        catch (Exception again)
        {
            scene.Log.Error($"Tween{on} OnKill failed: {again}");
        }
    }

    private T Add<T>(T tween) where T : Tween
    {
        if (count == tweens.Length) Array.Resize(ref tweens, tweens.Length * 2);
        tweens[count++] = tween;
        live++;
        return tween;
    }

    internal void OnKilled(Tween tween) => live--;

    /// <summary>A tween placed in a sequence stops counting here; its slot is dropped at the next compaction.</summary>
    internal void OnAdopted(Tween tween) => live--;

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var t = tweens[r];
            if (t == null || t.IsKilled || t.Parent != null) continue;
            tweens[w++] = t;
        }
        Array.Clear(tweens, w, count - w);
        count = w;
    }

    private static Func<T> NotNull<T>(Func<T> getter) => getter ?? throw new ArgumentNullException(nameof(getter));
}
