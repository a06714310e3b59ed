/*
 * Exercises the audio manager without a level or player, through a rig that builds a headless
 * scene holding just that manager. One-shots go to a pool that moves sources between an in-use and
 * a free buffer, while loops live in a table keyed by path name; the tests read these collections
 * directly as well as the sources' own state. Time passes only when a test steps the host, so a
 * typical test plays something, steps for a known time and then checks where the source ended up.
 * Each test builds and disposes its own rig.
 */
using Huedasher.Engine;
using Huedasher.Game;
using Huedasher.Testing;

namespace Huedasher.Game.Tests;

/// <summary>The audio manager alone in a headless scene, with the shipped source template and clips.</summary>
internal sealed class AudioRig : IDisposable
{
    /// <summary>
    /// The scene is made current and the game assembly's components are registered before the
    /// manager is added, so the manager starts in a scene that is already set up.
    /// </summary>
    public AudioRig()
    {
        Host = new HeadlessHost(new HostOptions { Seed = 1, RethrowExceptions = true });
        GameContext.Use(Host.Scene);
        Host.Scene.Resources.Components.RegisterAssembly(typeof(AudioManager).Assembly);
        Audio = Host.Scene.CreateObject("Managers").AddComponent<AudioManager>();
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public AudioManager Audio { get; }
    public VariableSourceManager Pool => Audio.variableManager;
    public UnVariableSourceManager Named => Audio.unVariableManager;

    /// <summary>
    /// PlayVoice returns null for a clip that cannot be loaded, so this shortcut is only for clips
    /// that exist.
    /// </summary>
    public AudioObject Shot(string clip) => Audio.PlayVoice(clip, AudioType.Variable)!;

    /// <summary>
    /// Without a parent the loop's key is the bare clip name, such as "speed"; with one it is
    /// parent and clip, such as "P1/run". StopVoice and PauseVoice need that same key.
    /// </summary>
    public AudioObject Loop(string clip, Transform? parent = null) => Audio.PlayVoice(clip, AudioType.UnVariable, parent)!;

    public void SetSoundOff(bool off)
    {
        // What the settings screen's switch does: store the preference, then refresh every source.
        Scene.Preferences.SetInt("IS_CLOSE_VOICE", off ? 1 : 0);
        Audio.RefreshAudioSources();
    }

    /// <summary>
    /// Counts sources under the shared root only; a source played with a parent of its own hangs
    /// there instead and is not included.
    /// </summary>
    public int SourceObjects => Audio.SourcesRoot.ChildCount;

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Covers reuse, timing, naming, pausing, muting and destruction of sources, each in a fresh rig so
/// that no buffer or table entry carries over.
/// </summary>
public class AudioPoolTests
{
    [Fact]
    public void One_shots_reuse_free_sources_in_the_order_they_became_free()
    {
        using var rig = new AudioRig();
        Assert.NotNull(rig.Audio.audioSourcePre);
        var died = rig.Shot(AudioNameConst.DIED);
        var button = rig.Shot(AudioNameConst.BUTTON);
        Assert.NotSame(died, button);
        Assert.Equal("button", button.GameObject.Name);
        Assert.True(button.IsPlaying);
        Assert.Equal(new[] { died, button }, rig.Pool.inUseBuffer);

        // The short click frees its source first, the long one after it.
        rig.Host.StepSeconds(1.1f);
        Assert.Empty(rig.Pool.inUseBuffer);
        // Free sources queue in the order their clips ended, not the order they started, and the
        // next shots take them from the front.
        Assert.Equal(new[] { button, died }, rig.Pool.canUseBuffer);

        var first = rig.Shot(AudioNameConst.JUMP);
        var second = rig.Shot(AudioNameConst.JUMP);
        Assert.Same(button, first);
        Assert.Same(died, second);
        Assert.Equal("jump", first.GameObject.Name);
        Assert.Equal(2, rig.SourceObjects);
    }

    [Fact]
    public void The_pool_grows_only_to_the_most_sounds_at_once_and_a_reused_source_is_reset()
    {
        using var rig = new AudioRig();
        for (int burst = 0; burst < 4; burst++)
        {
            // Three chimes stay below the per-clip voice cap, so each needs its own source. The
            // changed volume leaves something for the reset check further down to catch.
            for (int i = 0; i < 3; i++) rig.Shot(AudioNameConst.GET_DIAMOND).Volume = 0.8f;
            Assert.Equal(3, rig.Pool.inUseBuffer.Count);
            // Long enough for all three to return, so later bursts find free sources and the
            // object count stays at 3.
            rig.Host.StepSeconds(0.6f);
        }
        Assert.Equal(3, rig.SourceObjects);
        Assert.Equal(3, rig.Pool.canUseBuffer.Count);

        var reused = rig.Shot(AudioNameConst.BUTTON);
        Assert.Equal(1f, reused.Volume);
        Assert.False(reused.Loop);
        Assert.Equal(0f, reused.SpatialBlend);
        Assert.Equal("Voices/button", reused._AudioClip!.Path);
    }

    [Fact]
    public void Replaying_pooled_one_shots_and_named_loops_allocates_nothing()
    {
        using var rig = new AudioRig();
        var player = rig.Scene.CreateObject("Player").Transform;
        // One round plays two one-shots and starts and stops a loop, then steps 40 frames, about
        // 0.67 s, so the shots are back in the pool before the next round.
        void Round()
        {
            rig.Shot(AudioNameConst.DOWN_FLOOR);
            rig.Shot(AudioNameConst.GET_DIAMOND).Volume = 0.8f;
            rig.Loop(AudioNameConst.RUN, player);
            rig.Audio.StopVoice(rig.Audio.PathName(AudioNameConst.RUN, player));
            rig.Host.Step(40);
        }
        // Warm-up: clips are loaded, sources created and collections grown here, so the measured
        // rounds below see only the steady state.
        for (int i = 0; i < 20; i++) Round();
        long allocated = Allocations.During(() =>
        {
            for (int i = 0; i < 20; i++) Round();
        });
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Pool time is scaled frame time, checked against a 0.6 s clip: at half speed 40 frames give
    /// about 0.33 s, so it is still in use, and 80 give about 0.67 s, so it is back. At scale 0 it
    /// stays in use however many frames pass.
    /// </summary>
    [Theory]
    [InlineData(0f, 120, true)]
    [InlineData(0.5f, 40, true)]
    [InlineData(0.5f, 80, false)]
    [InlineData(1f, 40, false)]
    public void A_one_shot_returns_to_the_pool_after_its_length_in_game_time(float timeScale, int frames, bool stillInUse)
    {
        using var rig = new AudioRig();
        rig.Scene.Time.TimeScale = timeScale;
        var shot = rig.Shot(AudioNameConst.DIAMOND_EFF); // 0.6 s
        rig.Host.Step(frames);
        // Together the two checks say the source is in exactly one of the buffers.
        Assert.Equal(stillInUse, rig.Pool.inUseBuffer.Contains(shot));
        Assert.NotEqual(stillInUse, rig.Pool.canUseBuffer.Contains(shot));
        // The sound itself plays on real time: stopped game time does not hold it.
        if (frames * HeadlessHost.FrameStep > 0.6f) Assert.False(shot.IsPlaying);
    }

    [Fact]
    public void Named_loops_are_one_source_per_path_name_and_stop_by_it()
    {
        using var rig = new AudioRig();
        var p1 = rig.Scene.CreateObject("P1").Transform;
        var p2 = rig.Scene.CreateObject("P2").Transform;

        var a = rig.Loop(AudioNameConst.RUN, p1);
        // Playing a loop under a key that already exists gives back the same source instead of
        // stacking a second one.
        Assert.Same(a, rig.Loop(AudioNameConst.RUN, p1));
        var b = rig.Loop(AudioNameConst.RUN, p2);
        Assert.NotSame(a, b);
        Assert.Same(p1, a.Transform.Parent);
        Assert.Equal("run", a.GameObject.Name);
        Assert.Equal("P1/run", a.pathName);
        Assert.True(a.Loop);

        rig.Host.StepSeconds(2f);
        Assert.True(rig.Audio.IsNamedPlaying("P1/run"));

        // The bare clip name matches no entry, because this loop was stored as "P1/run"; only the
        // full key stops it.
        rig.Audio.StopVoice("run");
        Assert.True(a.IsPlaying);
        rig.Audio.StopVoice("P1/run");
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);

        rig.Audio.PauseVoice("P2/run");
        Assert.True(b.IsPaused);
        // Asking for a paused loop again sets it playing, so no separate resume call is needed.
        rig.Loop(AudioNameConst.RUN, p2);
        Assert.True(b.IsPlaying);
        Assert.Same(a, rig.Loop(AudioNameConst.RUN, p1));
        Assert.Equal(0f, a._audioSource!.Time);
        Assert.Equal(2, rig.Named.curSourceDic.Count);
    }

    [Fact]
    public void Pausing_holds_only_the_playing_loops_and_resuming_plays_them_again()
    {
        using var rig = new AudioRig();
        var music = rig.Loop(AudioNameConst.MAIN);
        var steps = rig.Loop(AudioNameConst.RUN);
        var wind = rig.Loop(AudioNameConst.SPEED);
        // Stopped before the pause, so it is not among the held loops and must stay silent after
        // the resume.
        rig.Audio.StopVoice("speed");
        rig.Host.StepSeconds(1f);

        rig.Scene.Time.TimeScale = 0f;
        rig.Audio.PauseAllSources();
        Assert.True(music.IsPaused && steps.IsPaused);
        Assert.False(wind.IsPaused || wind.IsPlaying);
        // One-shots are not held by the pause, which is why a button can click while the game is
        // paused.
        var click = rig.Shot(AudioNameConst.BUTTON);
        Assert.True(click.IsPlaying);
        float heldAt = music._audioSource!.Time;
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(heldAt, music._audioSource.Time);

        // A loop stopped while paused comes back from its start.
        rig.Audio.StopVoice("run");
        rig.Scene.Time.TimeScale = 1f;
        rig.Audio.UnPauseAllSources();
        Assert.True(music.IsPlaying && steps.IsPlaying);
        // Music held at its position continues from there, while the footsteps, stopped during the
        // pause, start at 0.
        Assert.Equal(heldAt, music._audioSource.Time);
        Assert.Equal(0f, steps._audioSource!.Time);
        Assert.False(wind.IsPlaying);

        // The list outlives the resume: a second resume restarts what still plays.
        rig.Host.StepSeconds(0.5f);
        rig.Audio.UnPauseAllSources();
        Assert.Equal(0f, music._audioSource.Time);
        Assert.Equal(new[] { music, steps }, rig.Named.PauseAudioList);
    }

    [Fact]
    public void The_sound_switch_mutes_every_source_at_once_and_new_sources_from_their_creation()
    {
        using var rig = new AudioRig();
        var music = rig.Loop(AudioNameConst.MAIN);
        var spent = rig.Shot(AudioNameConst.BUTTON);
        var sounding = rig.Shot(AudioNameConst.DIED);
        // By now the short click has returned to the pool and the longer death sound has not, so
        // the switch is tested on a free source, a busy one and a loop.
        rig.Host.StepSeconds(0.2f);
        Assert.Contains(spent, rig.Pool.canUseBuffer);
        Assert.Contains(sounding, rig.Pool.inUseBuffer);

        rig.SetSoundOff(true);
        Assert.True(music.Mute && spent.Mute && sounding.Mute);
        Assert.Equal(0f, rig.Scene.Audio.EffectiveVolume(music._audioSource!));
        // Muting takes the volume to 0 but does not stop the loop, so it can be heard again as
        // soon as sound is back on.
        Assert.True(music.IsPlaying);
        Assert.True(rig.Loop(AudioNameConst.GAMING).Mute);
        // The first takes the free pooled source (reset), the second is a new one.
        Assert.True(rig.Shot(AudioNameConst.JUMP).Mute);
        Assert.True(rig.Shot(AudioNameConst.JUMP).Mute);

        rig.SetSoundOff(false);
        Assert.False(music.Mute || spent.Mute || sounding.Mute);
        Assert.False(rig.Shot(AudioNameConst.JUMP).Mute);

        // Only 1 means off: any other stored value leaves the sound on.
        rig.Scene.Preferences.SetInt("IS_CLOSE_VOICE", 2);
        rig.Audio.RefreshAudioSources();
        Assert.False(music.Mute);
    }

    [Fact]
    public void Destroying_a_parent_drops_its_sources_and_a_later_play_makes_fresh_ones()
    {
        using var rig = new AudioRig();
        var level = rig.Scene.CreateObject("Level1");
        var gaming = rig.Loop(AudioNameConst.GAMING, level.Transform);
        var shot = rig.Audio.PlayVoice(AudioNameConst.DIED, AudioType.Variable, level.Transform)!;
        rig.Host.StepSeconds(1.2f);
        // A returned source stays under the parent it was played on, so destroying that parent
        // also destroys a free source. The pool must then drop it, or a later shot would be given
        // a dead one.
        Assert.Contains(shot, rig.Pool.canUseBuffer);
        Assert.Same(level.Transform, shot.Transform.Parent);

        Component.Destroy(level);
        rig.Host.Step();
        Assert.Null(rig.Named.GetSourceByName("Level1/gaming"));
        Assert.Empty(rig.Pool.canUseBuffer);
        Assert.False(rig.Audio.IsNamedPlaying("Level1/gaming"));

        // Requests for a path name no longer in the table do nothing.
        rig.Audio.StopVoice("Level1/gaming");
        rig.Audio.PauseVoice("Level1/gaming");

        var again = rig.Scene.CreateObject("Level1");
        var fresh = rig.Loop(AudioNameConst.GAMING, again.Transform);
        Assert.NotSame(gaming, fresh);
        Assert.True(fresh.IsPlaying);
    }

    [Fact]
    public void A_one_shot_under_a_parent_that_goes_inactive_returns_when_the_parent_is_back()
    {
        using var rig = new AudioRig();
        var player = rig.Scene.CreateObject("Player");
        var shot = rig.Audio.PlayVoice(AudioNameConst.DIED, AudioType.Variable, player.Transform)!;
        player.SetActive(false);
        rig.Host.StepSeconds(2f);
        Assert.False(shot.IsPlaying);
        player.SetActive(true);
        // No frame is stepped after SetActive, so the source must go back as part of the
        // reactivation itself.
        Assert.Contains(shot, rig.Pool.canUseBuffer);
        Assert.Empty(rig.Pool.inUseBuffer);
    }

    [Fact]
    public void A_paused_loop_destroyed_before_the_resume_is_skipped()
    {
        using var rig = new AudioRig();
        var player = rig.Scene.CreateObject("Player");
        var steps = rig.Loop(AudioNameConst.RUN, player.Transform);
        var music = rig.Loop(AudioNameConst.MAIN);
        // The pause list now holds both loops; destroying the player leaves a dead entry that the
        // resume has to pass over and still reach the music.
        rig.Audio.PauseAllSources();
        Component.Destroy(player);
        rig.Host.Step();
        rig.Audio.UnPauseAllSources();
        Assert.True(steps.IsDestroyed);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_clip_that_cannot_be_loaded_plays_nothing()
    {
        using var rig = new AudioRig();
        rig.Host.Log.Enabled = false;
        Assert.Null(rig.Audio.PlayVoice("noSuchClip", AudioType.Variable));
        Assert.Null(rig.Audio.PlayVoice("noSuchClip", AudioType.UnVariable));
        // CountPlayed counts requests, including those that failed to load, so a count alone does
        // not prove that a sound was heard.
        Assert.Equal(2, rig.Audio.CountPlayed("noSuchClip"));
        Assert.Empty(rig.Pool.inUseBuffer);
        Assert.Empty(rig.Named.curSourceDic);
    }
}
