/*
 * Checks how an AudioSource plays, pauses, loops and mixes, using a scene whose time moves only
 * when a test calls Step. NewSource builds the scene and one source with a clip of chosen length,
 * and each test then drives the source and reads back its state or the totals in scene.Audio. A
 * step is 1/60 s, so expected positions come from frame counts: 12 frames put the playhead at 0.2
 * s.
 */
namespace Huedasher.Engine.Tests;

public class AudioSourceTests
{
    private static AudioClip Clip(float length, string path = "Voices/test") => new(path, path + ".wav", length);

    private static (Scene scene, AudioSource source) NewSource(float clipLength = 1f)
    {
        var scene = TestScenes.NewScene();
        var source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Clip(clipLength);
        return (scene, source);
    }

    [Fact]
    public void Play_pause_unpause_and_stop_move_through_the_states()
    {
        var (scene, source) = NewSource();
        source.Play();
        scene.Step(12);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);

        source.Pause();
        scene.Step(12);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.2f, source.Time, 3);

        source.UnPause();
        scene.Step(6);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, scene.Audio.PlayingCount);
    }

    [Fact]
    public void Play_while_paused_or_playing_restarts_from_the_top()
    {
        var (scene, source) = NewSource();
        source.Play();
        scene.Step(30);
        source.Pause();
        // The first Play has already been counted, so the restart is measured against this value
        // and not against a fixed number.
        int plays = source.PlayCount;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.Time);
        Assert.Equal(plays + 1, source.PlayCount);
    }

    /// <summary>
    /// The clip lasts 0.5 s. 40 frames are 0.667 s, so a loop stands at 0.667 - 0.5 = 0.1667, and
    /// 75 frames are 1.25 s, two full rounds plus 0.25. Without looping the source stops and its
    /// time returns to 0.
    /// </summary>
    [Theory]
    [InlineData(false, 40, false, 0f)]
    [InlineData(true, 40, true, 0.1667f)]
    [InlineData(true, 75, true, 0.25f)]
    public void Clip_end_stops_a_one_shot_and_wraps_a_loop(bool loop, int frames, bool playing, float time)
    {
        var (scene, source) = NewSource(0.5f);
        source.Loop = loop;
        source.Play();
        scene.Step(frames);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.Time, 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void Pitch_scales_how_fast_playback_advances(float pitch)
    {
        // Ten seconds of clip keep the end out of reach: even pitch 2 gets only to 1 s in 30
        // frames, and pitch 0 stays at 0 while playing.
        var (scene, source) = NewSource(10f);
        source.Pitch = pitch;
        source.Play();
        scene.Step(30);
        Assert.Equal(0.5f * pitch, source.Time, 3);
    }

    [Fact]
    public void Playback_runs_on_real_time_and_the_global_pause_holds_it()
    {
        var (scene, source) = NewSource(10f);
        source.Play();
        // Game time stands still from here, yet the playhead must still cover 30 frames of real
        // time. Only the audio system's own Paused flag holds it, and the source still reports
        // itself as playing.
        scene.Time.TimeScale = 0f;
        scene.Step(30);
        Assert.Equal(0.5f, source.Time, 3);

        scene.Audio.Paused = true;
        scene.Step(30);
        Assert.Equal(0.5f, source.Time, 3);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void One_shots_play_beside_the_clip_and_end_on_their_own()
    {
        var (scene, source) = NewSource(10f);
        source.Play();
        source.PlayOneShot(Clip(0.25f, "Voices/pop"), 0.5f);
        source.PlayOneShot(Clip(1f, "Voices/ding"));
        Assert.Equal(3, scene.Audio.PlayingCount);
        Assert.True(source.OneShots[1].Id > source.OneShots[0].Id);
        Assert.Equal(0.5f, source.OneShots[0].VolumeScale);

        // 20 frames are 0.333 s, longer than the 0.25 s pop, so it drops out and the ding moves
        // down to index 0. The clip and the ding make the two still counted.
        scene.Step(20);
        Assert.Equal(2, scene.Audio.PlayingCount);
        Assert.Equal("Voices/ding", source.OneShots[0].Clip.Path);

        // The ding plus MaxOneShots + 3 new sounds is four too many, so the ding, n0, n1 and n2
        // are pushed out and n3 becomes the oldest. No step runs in between, so nothing can end by
        // itself.
        for (int i = 0; i < AudioSource.MaxOneShots + 3; i++) source.PlayOneShot(Clip(1f, "Voices/n" + i));
        Assert.Equal(AudioSource.MaxOneShots, source.OneShots.Length);
        Assert.Equal("Voices/n3", source.OneShots[0].Clip.Path); // the oldest made room
    }

    [Fact]
    public void Disabling_stops_and_play_on_awake_starts_again_on_enable()
    {
        var (scene, source) = NewSource();
        source.PlayOnAwake = true;
        source.Play();
        source.PlayOneShot(Clip(1f));
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShots.Length);
        Assert.Empty(scene.Audio.Sources);
        // No Play call follows: PlayOnAwake alone restarts the clip, and enabling puts the source
        // back where FindPlaying can reach it by clip path.
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        Assert.Same(source, scene.Audio.FindPlaying("Voices/test"));
    }

    [Fact]
    public void Without_a_clip_nothing_plays_and_changing_the_clip_stops_the_old_one()
    {
        var scene = TestScenes.NewScene();
        var source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
        source.Clip = Clip(1f);
        source.Play();
        source.Clip = Clip(2f, "Voices/other");
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Mute_and_master_volume_shape_the_effective_volume()
    {
        var (scene, source) = NewSource();
        source.Volume = 0.5f;
        scene.Audio.MasterVolume = 0.5f;
        Assert.Equal(0.25f, scene.Audio.EffectiveVolume(source), 4);
        source.Mute = true;
        Assert.Equal(0f, scene.Audio.EffectiveVolume(source));
        // NaN falls back to full volume, so it cannot spread into the mix. The property itself is
        // read here, since the source is still muted.
        source.Volume = float.NaN;
        Assert.Equal(1f, source.Volume);
    }
}
