using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Named looping sources, one per path name (the clip alone, or the parent's name + "/" + clip). A source is
/// made on the first play of its path name and afterwards only paused, stopped and played; it leaves the
/// table when its scene object is destroyed.
/// </summary>
public sealed class UnVariableSourceManager
{
    public readonly AudioType audioType;
    public readonly Dictionary<string, AudioObject> curSourceDic = new(StringComparer.Ordinal);

    private readonly AudioManager owner;
    private List<AudioObject>? pauseAudioLsit;

    public UnVariableSourceManager(AudioManager owner)
    {
        this.owner = owner;
        audioType = AudioType.UnVariable;
    }

    /// <summary>The sources paused by the last <see cref="PauseAllPlaying"/>.</summary>
    public List<AudioObject> PauseAudioList => pauseAudioLsit ??= new List<AudioObject>();

    /// <summary>Plays the named loop of <paramref name="audioName"/> under <paramref name="parent"/>: a paused one resumes, a stopped one starts over.</summary>
    public AudioObject? PlayVoice(string audioName, Transform? parent)
    {
        string path = owner.PathName(audioName, parent);
        var audioObj = GetSourceByName(path);
        if (audioObj != null && audioObj.IsDestroyed)
        {
            curSourceDic.Remove(path);
            audioObj = null;
        }
        if (audioObj != null)
        {
            audioObj.Play();
            return audioObj;
        }

        var clip = owner.GetAudioClipByName(audioName);
        if (clip == null) return null;
        audioObj = owner.InstantiateAudioSource(audioType);
        if (audioObj == null) return null;
        if (parent != null && !parent.GameObject.IsDestroyed) audioObj.Transform.SetParent(parent, false);
        audioObj.PlayVoice(clip, null);
        audioObj.GameObject.Name = audioName;
        audioObj.Loop = true;
        audioObj.pathName = path;
        curSourceDic[path] = audioObj;
        return audioObj;
    }

    public AudioObject? GetSourceByName(string pathName) =>
        curSourceDic.TryGetValue(pathName, out var audioObj) ? audioObj : null;

    public void RemoveSource(string audioName) => curSourceDic.Remove(audioName);

    public void PauseSource(string pathName) => GetSourceByName(pathName)?._Pause();

    public void StopSource(string pathName) => GetSourceByName(pathName)?.Stop();

    public void PauseAllPlaying()
    {
        var list = PauseAudioList;
        list.Clear();
        foreach (var audioObj in curSourceDic.Values)
        {
            if (!audioObj.IsPlaying) continue;
            audioObj._Pause();
            list.Add(audioObj);
        }
    }

    /// <summary>Plays again what the last pause held; the list stays until the next pause.</summary>
    public void PlayAllLastPause()
    {
        var list = PauseAudioList;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed) list[i].Play();
    }

    public void RefreshMute()
    {
        bool mute = owner.IsCloseVoice;
        foreach (var audioObj in curSourceDic.Values) audioObj.Mute = mute;
    }

    public void DestroySource(AudioObject audioObj)
    {
        // Only the source stored under the name leaves; a newer one under the same name stays.
        if (curSourceDic.TryGetValue(audioObj.pathName, out var stored) && stored == audioObj)
            curSourceDic.Remove(audioObj.pathName);
    }
}
