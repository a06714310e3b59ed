using Huedasher.Engine;
using Huedasher.Game;
using Xunit.Abstractions;

namespace Huedasher.Game.Tests;

/// <summary>
/// A boost pulls in a burst of diamonds: their chimes must not pile up into a wall of sound. Shipped levels are
/// played by the bot on the headless host and what sounds is read from the scene's sources frame by frame.
/// </summary>
public class AudioMixTests(ITestOutputHelper output)
{
    private const string Chime = "Voices/" + AudioNameConst.GET_DIAMOND;

    private static string Shipped(string name) => name.StartsWith("fixture:", StringComparison.Ordinal)
        ? RunHarness.FixturePath(name["fixture:".Length..])
        : Path.Combine(ContentPaths.FindContentRoot()!, "Levels", name + ".json");

    /// <summary>The bot plays the level to its finish; <paramref name="eachFrame"/> sees the scene after every frame.</summary>
    internal static LevelControl PlayToFinish(HeadlessHost host, string level, Action<Scene> eachFrame)
    {
        GameScene.Build(host.Scene, new GameSceneOptions { LevelFile = Shipped(level), Autoplay = true, StartRunImmediately = true });
        host.Step(2);
        var control = LevelManager.Instance!.CurLevelControl!;
        for (int frame = 0; frame < 60 * 60 && !control.IsLevelFinish; frame++)
        {
            host.Step();
            eachFrame(host.Scene);
        }
        Assert.True(control.IsLevelFinish, level + " was not finished");
        return control;
    }

    [Theory]
    [InlineData("Level30", false)]
    [InlineData("Level52", false)]
    [InlineData("LevelBonus3", false)]
    [InlineData("fixture:chimes", true)]
    public void A_boost_run_sounds_at_most_four_chimes_at_once_and_every_pickup_is_heard(string level, bool packedToTheCap)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1, RethrowExceptions = true });
        int most = 0;
        float highest = 0f;
        var control = PlayToFinish(host, level, scene =>
        {
            int chimes = 0;
            foreach (var s in scene.Audio.Sources)
            {
                if (!s.IsPlaying || s.Clip?.Path != Chime) continue;
                chimes++;
                highest = MathF.Max(highest, s.Pitch);
            }
            most = Math.Max(most, chimes);
        });

        // A boost through packed diamonds stacks pickups up to the cap (so the cap is what holds them); shipped
        // levels space their diamonds, but never pass it either.
        if (packedToTheCap) Assert.Equal(VariableSourceManager.MaxVoicesPerClip, most);
        else Assert.InRange(most, 1, VariableSourceManager.MaxVoicesPerClip);
        Assert.Equal(control.CurGetDiamond, AudioManager.Instance!.CountPlayed(AudioNameConst.GET_DIAMOND));
        // The burst climbs, but stays within its range.
        Assert.InRange(highest, 1.2f, PitchChain.Highest + 1e-4f);
    }

    [Theory]
    [InlineData(0.1f, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 7, 7 })]
    [InlineData(0.3f, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(0.6f, new[] { 0, 0, 0, 0 })]
    public void Pickups_close_together_climb_a_semitone_each_and_a_pause_starts_the_climb_again(float gap, int[] semitones)
    {
        using var rig = new AudioRig();
        foreach (int expected in semitones)
        {
            var chime = rig.Shot(AudioNameConst.GET_DIAMOND);
            Assert.Equal(MathF.Pow(2f, expected / 12f), chime._audioSource!.Pitch, 4);
            rig.Host.StepSeconds(gap);
        }
        rig.Host.StepSeconds(1f);
        Assert.Equal(1f, rig.Shot(AudioNameConst.GET_DIAMOND)._audioSource!.Pitch);
        // Other clips keep their pitch, and a reused source forgets the chime's.
        rig.Host.StepSeconds(1f);
        for (int i = 0; i < 6; i++) Assert.Equal(1f, rig.Shot(AudioNameConst.JUMP)._audioSource!.Pitch);
    }

    [Fact]
    public void A_fifth_voice_of_one_clip_takes_over_the_oldest_and_other_clips_are_not_touched()
    {
        using var rig = new AudioRig();
        var died = rig.Shot(AudioNameConst.DIED);
        var chimes = new List<AudioObject>();
        for (int i = 0; i < 4; i++)
        {
            chimes.Add(rig.Shot(AudioNameConst.GET_DIAMOND));
            rig.Host.Step();
        }
        Assert.Equal(5, chimes.Concat([died]).Distinct().Count());

        var fifth = rig.Shot(AudioNameConst.GET_DIAMOND);
        Assert.Same(chimes[0], fifth);
        Assert.Equal(0f, fifth._audioSource!.Time);
        Assert.True(fifth.IsPlaying && died.IsPlaying);
        // The taken source is the newest in use now, so the next one takes the second oldest.
        Assert.Same(fifth, rig.Pool.inUseBuffer[^1]);
        Assert.Same(chimes[1], rig.Shot(AudioNameConst.GET_DIAMOND));
        Assert.Equal(5, rig.Pool.inUseBuffer.Count);
        Assert.Empty(rig.Pool.canUseBuffer);

        // Its first, cut-short play no longer hands it back early: it returns when its new clip has had time.
        rig.Host.StepSeconds(0.45f);
        Assert.Contains(fifth, rig.Pool.inUseBuffer);
        rig.Host.StepSeconds(1.2f);
        Assert.Empty(rig.Pool.inUseBuffer);
    }

    [Theory]
    [InlineData("Level30")]
    [InlineData("Level52")]
    public void The_window_mix_of_a_boost_run_stays_under_full_scale_and_is_seldom_held_down(string level)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1, RethrowExceptions = true });
        var mix = new Mixdown();
        PlayToFinish(host, level, mix.AddFrame);
        var pcm = mix.Pcm;
        float raw = Mixdown.Peak(pcm);

        // What the window does to the mix before it reaches the device, cut as a device asks for it.
        var limiter = new MixLimiter(Mixdown.Channels, Mixdown.Rate, MixLimiter.Headroom);
        int blocks = 0, held = 0;
        for (int at = 0; at < pcm.Length; at += 2 * 441, blocks++)
        {
            limiter.Process(pcm.AsSpan(at, Math.Min(2 * 441, pcm.Length - at)));
            if (limiter.Gain < 0.99f) held++;
        }
        float limited = Mixdown.Peak(pcm);
        float share = held / (float)blocks;
        output.WriteLine($"{level}: {blocks / 100f:0.0} s, mixed peak {raw:0.00}, after the limiter {limited:0.000}, held down {share:P1} of the time");

        Assert.True(raw > 1f, $"the mix peaks at {raw}: this run would not clip anyway");
        Assert.InRange(limited, 0.5f, MixLimiter.Ceiling + 1e-5f);
        // Bursts are held, ordinary play goes through: no pumping music.
        Assert.InRange(share, 0f, 0.15f);
    }

    /// <summary>
    /// What the window's mixer adds up, frame by frame: each sounding source's clip from where it played during
    /// the frame, at its volume (0 when muted) and pitch, mono clips on both channels at the level raylib gives
    /// a centred sound.
    /// </summary>
    private sealed class Mixdown
    {
        public const int Rate = 44100;
        public const int Channels = 2;
        private const int PerFrame = Rate / 60;

        /// <summary>raylib's pan law, 0.5·p·(3 − p²), for the centre p = 0.5.</summary>
        private const float CentreLevel = 0.6875f;

        private readonly Dictionary<string, (float[] Samples, int Rate)> clips = new();
        private readonly List<float> pcm = new();
        private float[]? done;

        public float[] Pcm => done ??= pcm.ToArray();

        public static float Peak(float[] pcm)
        {
            float peak = 0f;
            foreach (float x in pcm) peak = MathF.Max(peak, MathF.Abs(x));
            return peak;
        }

        public void AddFrame(Scene scene)
        {
            var frame = new float[PerFrame];
            foreach (var s in scene.Audio.Sources)
            {
                float volume = scene.Audio.EffectiveVolume(s) * CentreLevel;
                if (!s.IsPlaying || s.Clip == null || volume <= 0f) continue;
                var (samples, rate) = Load(s.Clip);
                float length = samples.Length / (float)rate;
                float at = s.Time - s.Pitch / 60f;
                if (at < 0f) at = s.Loop ? at + length : 0f;
                for (int i = 0; i < PerFrame; i++, at += s.Pitch / Rate)
                {
                    if (at >= length)
                    {
                        if (!s.Loop) break;
                        at -= length;
                    }
                    float exact = at * rate;
                    int k = (int)exact;
                    float next = k + 1 < samples.Length ? samples[k + 1] : 0f;
                    frame[i] += volume * (samples[k] + (next - samples[k]) * (exact - k));
                }
            }
            foreach (float x in frame)
                for (int c = 0; c < Channels; c++) pcm.Add(x);
        }

        private (float[] Samples, int Rate) Load(AudioClip clip)
        {
            if (clips.TryGetValue(clip.FilePath, out var known)) return known;
            var bytes = File.ReadAllBytes(clip.FilePath);
            int rate = 0, at = 12;
            float[]? samples = null;
            while (at + 8 <= bytes.Length && samples == null)
            {
                string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
                int size = BitConverter.ToInt32(bytes, at + 4);
                if (id == "fmt ")
                {
                    Assert.Equal(1, BitConverter.ToInt16(bytes, at + 8));
                    Assert.Equal(1, BitConverter.ToInt16(bytes, at + 10));
                    Assert.Equal(16, BitConverter.ToInt16(bytes, at + 22));
                    rate = BitConverter.ToInt32(bytes, at + 12);
                }
                else if (id == "data")
                {
                    samples = new float[size / 2];
                    for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, at + 8 + 2 * i) / 32768f;
                }
                at += 8 + size + (size & 1);
            }
            Assert.True(samples != null && rate > 0, clip.FilePath + " holds no 16-bit mono PCM");
            return clips[clip.FilePath] = (samples!, rate);
        }
    }
}
