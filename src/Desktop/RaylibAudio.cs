using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// Mirrors <see cref="AudioSystem.Sources"/> into raylib sound. One-shot clips are loaded once per file
/// and each source plays its own alias of it, so several sources can play the same clip at once; looping
/// clips stream as music, one stream per source. A source that stops or goes away releases its voice.
/// Shots fired with <see cref="AudioSource.PlayOneShot"/> each get an alias of their own that plays once.
/// raylib's mix passes a <see cref="MixLimiter"/> on its way to the device, so stacked sounds never clip.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioSink
{
    // raylib mixes in 32-bit float stereo at the device's own rate, which it does not tell; 44.1 kHz is what
    // sound servers commonly run (at 48 kHz the limiter only recovers a tenth sooner).
    private const int MixChannels = 2;
    private const int AssumedRate = 44100;

    // Touched only by raylib's mixing thread once attached.
    private static MixLimiter? mixLimiter;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public bool Streamed;
        public Sound Alias;
        public Music Stream;
        public int PlayCount = -1;
        public bool Paused;
        public float Volume = -1f, Pitch = -1f;
        public int SeenFrame;
    }

    private readonly Log log;
    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    private readonly List<Sound> soundOrder = new();
    private readonly HashSet<string> failedFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();
    private readonly Stack<Voice> spare = new();
    private readonly List<(AudioSource Source, int Id, Sound Alias)> shots = new();
    private int lastShotId;
    private AudioSystem? shotSystem;
    private int frame;

    private RaylibAudio(Log log) => this.log = log;

    /// <summary>
    /// How long the start waits for the sound device. A sound server answers within milliseconds; one that
    /// took the connection and hangs would otherwise hold the game at a black window for good.
    /// </summary>
    public static readonly TimeSpan OpenPatience = TimeSpan.FromSeconds(5);

    /// <summary>How long closing waits for a sound server that stopped answering during the game.</summary>
    public static readonly TimeSpan ClosePatience = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Opens the sound device, or returns the silent sink when there is none. Without a device the player's
    /// terminal gets one line saying so, not raylib's warning and ALSA's pages of lookups.
    /// </summary>
    public static IAudioSink Open(Log log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        int alsaMessages = 0;
        bool answered = BoundedCall.Within(OpenPatience, "sound device open", () => alsaMessages = AlsaErrors.Quietly(Raylib.InitAudioDevice));
        // Back to the level the window host runs raylib at.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!answered)
        {
            // raylib's sound calls are never made again: the device may still open late, and would play nothing.
            log.Warning($"The sound server did not answer within {OpenPatience.TotalSeconds:0} s; the game runs silently.");
            return new SilentAudio();
        }
        if (alsaMessages > 0) log.Debug($"ALSA reported {alsaMessages} problems while the sound device was looked for.");
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device available; the game runs silently.");
            return new SilentAudio();
        }
        mixLimiter = new MixLimiter(MixChannels, AssumedRate, MixLimiter.Headroom);
        Raylib.AttachAudioMixedProcessor(&LimitMix);
        return new RaylibAudio(log);
    }

    /// <summary>Called by raylib on its mixing thread with the whole mix, before the device converts it.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames) =>
        mixLimiter?.Process(new Span<float>(buffer, (int)frames * MixChannels));

    public int VoiceCount => voices.Count;

    public void Update(AudioSystem audio)
    {
        frame++;
        var sources = audio.Sources;
        float master = Math.Clamp(audio.MasterVolume, 0f, 1f);
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Clip == null || (!s.IsPlaying && !s.IsPaused)) continue;
            if (!voices.TryGetValue(s, out var v) || v.Clip != s.Clip || v.Streamed != s.Loop)
            {
                if (v != null) Release(s, v);
                v = Acquire(s);
                if (v == null) continue;
            }
            v.SeenFrame = frame;
            Follow(s, v, master);
        }
        // Shot ids count per scene; a new scene starts them again.
        if (shotSystem != audio) { shotSystem = audio; lastShotId = 0; }
        UpdateShots(sources, master);

        // Sources that stopped, lost their clip or left the scene since the last frame.
        foreach (var (source, voice) in voices)
            if (voice.SeenFrame != frame) gone.Add(source);
        for (int i = 0; i < gone.Count; i++) Release(gone[i], voices[gone[i]]);
        gone.Clear();
    }

    /// <summary>Starts shots not heard yet (ids only rise) and lets go of those done or cut off by their source.</summary>
    private void UpdateShots(IReadOnlyList<AudioSource> sources, float master)
    {
        int newest = lastShotId;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            foreach (ref readonly var shot in s.OneShots)
            {
                if (shot.Id <= lastShotId) continue;
                newest = Math.Max(newest, shot.Id);
                var sound = LoadShared(shot.Clip);
                if (sound is not { } loaded) continue;
                var alias = Raylib.LoadSoundAlias(loaded);
                Raylib.SetSoundVolume(alias, s.Mute ? 0f : s.Volume * shot.VolumeScale * master);
                Raylib.SetSoundPitch(alias, s.Pitch);
                Raylib.PlaySound(alias);
                shots.Add((s, shot.Id, alias));
            }
        }
        lastShotId = newest;

        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var (source, id, alias) = shots[i];
            if (Raylib.IsSoundPlaying(alias) && StillSounds(source, id)) continue;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            shots.RemoveAt(i);
        }
    }

    private static bool StillSounds(AudioSource source, int id)
    {
        if (!source.Enabled || source.IsDestroyed) return false;
        foreach (ref readonly var shot in source.OneShots)
            if (shot.Id == id) return true;
        return false;
    }

    private Sound? LoadShared(AudioClip clip)
    {
        if (failedFiles.Contains(clip.FilePath)) return null;
        if (sounds.TryGetValue(clip.FilePath, out var sound)) return sound;
        sound = Raylib.LoadSound(clip.FilePath);
        if (!Raylib.IsSoundValid(sound))
        {
            failedFiles.Add(clip.FilePath);
            log.Error($"Sound '{clip.Path}' could not be loaded from {clip.FilePath}");
            return null;
        }
        sounds[clip.FilePath] = sound;
        soundOrder.Add(sound);
        return sound;
    }

    private Voice? Acquire(AudioSource s)
    {
        var clip = s.Clip!;
        if (failedFiles.Contains(clip.FilePath)) return null;
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Clip = clip;
        v.Streamed = s.Loop;
        v.PlayCount = -1;
        v.Paused = false;
        v.Volume = v.Pitch = -1f;
        if (s.Loop)
        {
            v.Stream = Raylib.LoadMusicStream(clip.FilePath);
            if (!Raylib.IsMusicValid(v.Stream)) return Fail(clip, v);
            v.Stream.Looping = true;
        }
        else
        {
            if (LoadShared(clip) is not { } sound)
            {
                v.Clip = null!;
                spare.Push(v);
                return null;
            }
            v.Alias = Raylib.LoadSoundAlias(sound);
        }
        voices[s] = v;
        return v;
    }

    private Voice? Fail(AudioClip clip, Voice v)
    {
        failedFiles.Add(clip.FilePath);
        log.Error($"Sound '{clip.Path}' could not be loaded from {clip.FilePath}");
        v.Clip = null!;
        spare.Push(v);
        return null;
    }

    private static void Follow(AudioSource s, Voice v, float master)
    {
        bool restart = s.PlayCount != v.PlayCount;
        v.PlayCount = s.PlayCount;
        float volume = s.Mute ? 0f : s.Volume * master;
        if (v.Streamed)
        {
            if (restart)
            {
                Raylib.StopMusicStream(v.Stream);
                Raylib.PlayMusicStream(v.Stream);
                v.Paused = false;
            }
            if (s.IsPaused && !v.Paused) { Raylib.PauseMusicStream(v.Stream); v.Paused = true; }
            else if (s.IsPlaying && v.Paused) { Raylib.ResumeMusicStream(v.Stream); v.Paused = false; }
            if (volume != v.Volume) { Raylib.SetMusicVolume(v.Stream, volume); v.Volume = volume; }
            if (s.Pitch != v.Pitch) { Raylib.SetMusicPitch(v.Stream, s.Pitch); v.Pitch = s.Pitch; }
            Raylib.UpdateMusicStream(v.Stream);
        }
        else
        {
            // Volume and pitch go first so a restarted sound starts at the right level.
            if (volume != v.Volume) { Raylib.SetSoundVolume(v.Alias, volume); v.Volume = volume; }
            if (s.Pitch != v.Pitch) { Raylib.SetSoundPitch(v.Alias, s.Pitch); v.Pitch = s.Pitch; }
            if (restart)
            {
                Raylib.PlaySound(v.Alias);
                v.Paused = false;
            }
            if (s.IsPaused && !v.Paused) { Raylib.PauseSound(v.Alias); v.Paused = true; }
            else if (s.IsPlaying && v.Paused) { Raylib.ResumeSound(v.Alias); v.Paused = false; }
        }
    }

    private void Release(AudioSource s, Voice v)
    {
        voices.Remove(s);
        Unload(v);
        v.Clip = null!;
        spare.Push(v);
    }

    private static void Unload(Voice v)
    {
        if (v.Streamed)
        {
            Raylib.StopMusicStream(v.Stream);
            Raylib.UnloadMusicStream(v.Stream);
            v.Stream = default;
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
            v.Alias = default;
        }
    }

    /// <summary>Aliases and streams first, then the sounds they borrow from, then the device.</summary>
    public void Dispose()
    {
        foreach (var v in voices.Values) Unload(v);
        voices.Clear();
        foreach (var (_, _, alias) in shots)
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
        shots.Clear();
        for (int i = soundOrder.Count - 1; i >= 0; i--) Raylib.UnloadSound(soundOrder[i]);
        soundOrder.Clear();
        sounds.Clear();
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        if (!BoundedCall.Within(ClosePatience, "sound device close", Raylib.CloseAudioDevice))
            log.Warning("The sound server stopped answering; the game closes without it.");
        mixLimiter = null;
    }
}
