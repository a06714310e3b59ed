using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Pool of one-shot sound sources. A source is handed out, plays its clip once and returns to the free list
/// when the clip's length has elapsed in game time; the free source waiting longest is reused first. One clip
/// sounds at most <see cref="MaxVoicesPerClip"/> times at once: a further play takes over the oldest of them,
/// so a burst (a boost pulling in a row of diamonds) cannot stack one sound into a clipping roar. The pool
/// grows to the most one-shots sounding at once and never shrinks.
/// </summary>
public sealed class VariableSourceManager
{
    public readonly List<AudioObject> canUseBuffer = new();
    public readonly List<AudioObject> inUseBuffer = new();
    public readonly AudioType audioType = AudioType.Variable;

    /// <summary>Voices of one clip sounding at once; enough to hear a burst as several, few enough to stay clean.</summary>
    public const int MaxVoicesPerClip = 4;

    private readonly AudioManager owner;
    // One end callback per source, made when the source first joins the pool, so replays allocate nothing.
    private readonly Dictionary<AudioObject, Action> endCallbacks = new(ReferenceEqualityComparer.Instance);

    public VariableSourceManager(AudioManager owner) => this.owner = owner;

    /// <summary>Plays <paramref name="audioClip"/> once on a pooled source, placed under <paramref name="parent"/> when given.</summary>
    public AudioObject? PlayVoice(AudioClip audioClip, Transform? parent)
    {
        var audioObj = TakeOldestVoice(audioClip) ?? GetCanUseSource();
        if (audioObj == null) return null;
        if (parent != null && !parent.GameObject.IsDestroyed) audioObj.Transform.SetParent(parent, false);
        audioObj.PlayVoice(audioClip, GetEndCallBack(audioObj));
        audioObj.GameObject.Name = owner.GetClipName(audioClip);
        AddInUseBuffer(audioObj);
        return audioObj;
    }

    private Action GetEndCallBack(AudioObject audioObj) =>
        endCallbacks.TryGetValue(audioObj, out var onEnd) ? onEnd : MakeEndCallBack(audioObj);

    // On its own: a method holding the lambda allocates the captured variables at every call.
    private Action MakeEndCallBack(AudioObject audioObj)
    {
        Action onEnd = () => ReleaseSource(audioObj);
        endCallbacks[audioObj] = onEnd;
        return onEnd;
    }

    /// <summary>
    /// When <paramref name="audioClip"/> already sounds <see cref="MaxVoicesPerClip"/> times, the source that
    /// started it first, taken out of the in-use list and reset; otherwise null.
    /// </summary>
    private AudioObject? TakeOldestVoice(AudioClip audioClip)
    {
        int voices = 0, oldest = -1;
        for (int i = 0; i < inUseBuffer.Count; i++)
        {
            var s = inUseBuffer[i];
            // Only what still sounds counts: a source waiting for game time to hand it back (paused game) is silent.
            if (!s.IsPlaying || !SameClip(s._AudioClip, audioClip)) continue;
            if (oldest < 0) oldest = i;
            voices++;
        }
        if (voices < MaxVoicesPerClip) return null;
        var audioObj = inUseBuffer[oldest];
        inUseBuffer.RemoveAt(oldest);
        owner.ResetSource(audioObj);
        return audioObj;
    }

    private static bool SameClip(AudioClip? a, AudioClip b) => a != null && (ReferenceEquals(a, b) || a.Path == b.Path);

    /// <summary>The free source that has waited longest, reset for reuse, or a new one.</summary>
    public AudioObject? GetCanUseSource()
    {
        if (canUseBuffer.Count == 0)
        {
            // A new source: both lists get room for every source there is, so handing one back later
            // (from a sound's end, mid-run) never grows them.
            var made = owner.InstantiateAudioSource(audioType);
            int total = canUseBuffer.Count + inUseBuffer.Count + 1;
            canUseBuffer.EnsureCapacity(total);
            inUseBuffer.EnsureCapacity(total);
            return made;
        }
        var audioObj = canUseBuffer[0];
        RemoveCanUseBuffer(0);
        owner.ResetSource(audioObj);
        return audioObj;
    }

    public void AddCanUseBuffer(AudioObject audioObj) => canUseBuffer.Add(audioObj);

    public void RemoveCanUseBuffer(int index) => canUseBuffer.RemoveAt(index);

    public void RemoveCanUseBuffer(AudioObject audioObj) => canUseBuffer.Remove(audioObj);

    public void AddInUseBuffer(AudioObject audioObj) => inUseBuffer.Add(audioObj);

    public void RemoveInUseBuffer(AudioObject audioObj) => inUseBuffer.Remove(audioObj);

    /// <summary>Moves a source whose clip has finished from the in-use list to the end of the free list.</summary>
    public void ReleaseSource(AudioObject audioObj)
    {
        // Only a source still in use goes back, so a late or repeated call cannot list it twice.
        if (!inUseBuffer.Remove(audioObj)) return;
        AddCanUseBuffer(audioObj);
    }

    /// <summary>Free sources first, so one taken later is already right, then those in use.</summary>
    public void RefreshMute()
    {
        bool mute = owner.IsCloseVoice;
        for (int i = 0; i < canUseBuffer.Count; i++) canUseBuffer[i].Mute = mute;
        for (int i = 0; i < inUseBuffer.Count; i++) inUseBuffer[i].Mute = mute;
    }

    public void DestroySource(AudioObject audioObj)
    {
        RemoveCanUseBuffer(audioObj);
        RemoveInUseBuffer(audioObj);
        endCallbacks.Remove(audioObj);
    }
}
