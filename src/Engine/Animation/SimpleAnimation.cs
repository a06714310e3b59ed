namespace Huedasher.Engine;

/// <summary>
/// Plays one clip at a time by name, without states or blending: spinning diamonds, bobbing pickups.
/// Clips come from <see cref="Clips"/> or from <see cref="ClipPaths"/> through the scene's
/// <see cref="RenderWorld.ClipResolver"/>. A looping clip runs until stopped; a one-shot holds its last pose.
/// </summary>
public class SimpleAnimation : Component
{
    private readonly AnimationTargets targets = new();
    private readonly List<AnimationClip> bound = new();
    private readonly List<int[]> maps = new();
    private List<AnimationClip> clips = new();
    private string[] clipPaths = Array.Empty<string>();
    private bool pathsResolved;
    private List<AnimationClip>? preparedList;
    private int preparedCount = -1;
    private TargetPose[] pose = Array.Empty<TargetPose>();
    private int playing = -1;
    private float speed = 1f;

    public List<AnimationClip> Clips { get => clips; set => clips = value ?? new List<AnimationClip>(); }

    /// <summary>Resource paths of clips, added to <see cref="Clips"/> when first needed.</summary>
    public string[] ClipPaths
    {
        get => clipPaths;
        set { clipPaths = value ?? Array.Empty<string>(); pathsResolved = false; }
    }

    /// <summary>Clip played when enabled if <see cref="PlayAutomatically"/>; the first clip when unset.</summary>
    public string? DefaultClip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    public float Speed { get => speed; set => speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f; }
    public bool UpdateUnscaled { get; set; }

    public bool IsPlaying { get; private set; }
    public string? CurrentClipName => playing >= 0 ? bound[playing].Name : null;

    /// <summary>Seconds into the current clip (unwrapped).</summary>
    public float Time { get; private set; }

    public bool IsPlayingClip(string name) => IsPlaying && CurrentClipName == name;

    public void AddClip(AnimationClip clip) => clips.Add(clip);

    /// <summary>Starts a clip from its beginning; false (and a warning) when there is no such clip.</summary>
    public bool Play(string name)
    {
        Prepare();
        for (int i = 0; i < bound.Count; i++)
        {
            if (bound[i].Name != name) continue;
            playing = i;
            Time = 0f;
            IsPlaying = true;
            return true;
        }
        Scene.Log.Warning($"SimpleAnimation on '{Transform.GetPath()}': no clip '{name}'.");
        return false;
    }

    /// <summary>Plays <see cref="DefaultClip"/> or the first clip.</summary>
    public bool Play()
    {
        Prepare();
        if (!string.IsNullOrEmpty(DefaultClip)) return Play(DefaultClip);
        if (bound.Count == 0) return false;
        return Play(bound[0].Name);
    }

    /// <summary>Stops where it is; the pose stays as last written.</summary>
    public void Stop() => IsPlaying = false;

    protected internal override void OnEnable()
    {
        Scene.Render.Register(this);
        if (PlayAutomatically) Play();
    }

    protected internal override void OnDisable()
    {
        Scene.Render.Unregister(this);
        IsPlaying = false;
    }

    internal void Tick(float dt)
    {
        if (!IsPlaying || playing < 0) return;
        Prepare();
        if (float.IsFinite(dt)) Time += dt * speed;
        var clip = bound[playing];
        targets.LoadRest(pose);
        AnimationTargets.Sample(clip, maps[playing], Time, pose);
        targets.Apply(pose);
        if (!clip.Loop && Time >= clip.Length) IsPlaying = false;
    }

    /// <summary>Binds clips not yet bound; cheap when nothing changed.</summary>
    private void Prepare()
    {
        if (!pathsResolved && (clipPaths.Length == 0 || Scene.Render.ClipResolver != null))
        {
            pathsResolved = true;
            foreach (var path in clipPaths)
            {
                var c = Scene.Render.ResolveClip(path);
                if (c != null && !clips.Contains(c)) clips.Add(c);
            }
        }
        if (preparedList == clips && preparedCount == clips.Count) return;
        if (preparedList != null && preparedList != clips)
        {
            // A new list replaces the clip set; bound targets keep their rest values.
            bound.Clear();
            maps.Clear();
            playing = -1;
            IsPlaying = false;
        }
        preparedList = clips;
        preparedCount = clips.Count;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (c == null || bound.Contains(c)) continue;
            bound.Add(c);
            maps.Add(targets.Bind(Transform, c, Scene.Log));
        }
        targets.Fit(ref pose);
    }
}
