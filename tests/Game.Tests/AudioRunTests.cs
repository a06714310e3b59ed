/*
 * Plays fixture levels through RunHarness and checks which sounds the game itself starts, with
 * what volume, parent and loop setting. Tests step the run until an event happens, then look up
 * the source: one-shots in the pool's in-use buffer, music and footsteps by path name in the table
 * of loops. The manager is reached through its static instance, so it is fetched only after the
 * harness has been built. Pausing, slowed time, muting and destroying the level are applied in
 * mid-run to see how the loops follow.
 */
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The sounds of a real run on the headless host, heard through the sources that play them.</summary>
public class AudioRunTests
{
    /// <summary>
    /// Colour switches and landings need steps of their own in the test; the other events just wait
    /// for their clip to be requested.
    /// </summary>
    public enum RunEvent { ColourSwitch, Landing, Jump, Pickup, Death }

    /// <summary>
    /// Each row pairs an event with a fixture in which it occurs and the clip it must start. The
    /// clip has to be found on a playing, non-looping source under the shared root, since the play
    /// count also rises for requests that fail.
    /// </summary>
    [Theory]
    [InlineData(RunEvent.ColourSwitch, "colorchange", AudioNameConst.CHANGE_COLOR)]
    [InlineData(RunEvent.Landing, "jump", AudioNameConst.DOWN_FLOOR)]
    [InlineData(RunEvent.Jump, "jump", AudioNameConst.JUMP)]
    [InlineData(RunEvent.Pickup, "boost", AudioNameConst.GET_DIAMOND)]
    [InlineData(RunEvent.Death, "deadly", AudioNameConst.DIED)]
    public void Each_run_event_plays_its_clip_on_a_pooled_source(RunEvent happening, string fixture, string clip)
    {
        using var run = new RunHarness(fixture);
        var audio = AudioManager.Instance!;
        switch (happening)
        {
            case RunEvent.ColourSwitch:
                // Waits until the runner is off the first board. The count must still be 0 there,
                // so that the tap is what causes the sound.
                run.StepUntil(() => run.Player.curStatus == PlayerStatus.SUSPEND_STATUS, 200, "leave the first board");
                Assert.Equal(0, audio.CountPlayed(clip));
                run.Tap();
                run.Step();
                break;
            case RunEvent.Landing:
                run.StepUntil(() => run.Player.curJumpStatus == JumpStatus.JUMP_ONE, 200, "jump");
                // The landing clip may already have played earlier in the run, so the wait is for
                // the count to rise above this value, not above 0.
                int before = audio.CountPlayed(clip);
                run.StepUntil(() => audio.CountPlayed(clip) > before || run.IsDead, 200, "land");
                break;
            default:
                run.StepUntil(() => audio.CountPlayed(clip) > 0, 600, clip);
                break;
        }

        Assert.True(audio.CountPlayed(clip) > 0);
        AudioObject? source = null;
        foreach (var s in audio.variableManager.inUseBuffer)
            if (s._AudioClip?.Path == "Voices/" + clip) source = s;
        Assert.NotNull(source);
        Assert.True(source!.IsPlaying);
        Assert.False(source.Loop);
        Assert.Same(audio.SourcesRoot, source.Transform.Parent);
        if (happening == RunEvent.Pickup) Assert.Equal(0.8f, source.Volume);
        // Dying must also silence the looping footsteps, not just add the death sound.
        if (happening == RunEvent.Death) Assert.False(audio.IsNamedPlaying("Player/run"));
    }

    [Fact]
    public void The_run_plays_its_music_under_the_level_and_footsteps_under_the_runner()
    {
        using var run = new RunHarness("straight", startRun: false);
        var audio = AudioManager.Instance!;
        // Built from the level's transform because the music is stored under the level's name, as
        // the footsteps are under "Player/run".
        string gaming = audio.PathName(AudioNameConst.GAMING, run.Level!.Transform);
        Assert.False(audio.IsNamedPlaying(gaming));

        run.Tap();
        run.Step(30);
        var music = audio.unVariableManager.GetSourceByName(gaming)!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal(0.7f, music.Volume);
        Assert.Same(run.Level.Transform, music.Transform.Parent);
        var steps = audio.unVariableManager.GetSourceByName("Player/run")!;
        Assert.True(steps.IsPlaying);
        Assert.Same(run.PlayerObject.Transform, steps.Transform.Parent);
        // Without the level's name the music is not found.
        audio.StopVoice(AudioNameConst.GAMING);
        Assert.True(music.IsPlaying);

        // The pause screen's way: time stops, then the loops hold; a click still sounds.
        run.Scene.Time.TimeScale = 0f;
        audio.PauseAllSources();
        Assert.True(music.IsPaused && steps.IsPaused);
        run.Step(10);
        // The running state also turns its footsteps off below full speed.
        Assert.True(music.IsPaused);
        Assert.False(steps.IsPlaying);
        Assert.True(audio.PlayVoice(AudioNameConst.BUTTON, AudioType.Variable)!.IsPlaying);
        run.Scene.Time.TimeScale = 1f;
        // Restarts both the held music and the footsteps that were stopped while time stood still.
        audio.UnPauseAllSources();
        run.Step(2);
        Assert.True(music.IsPlaying && steps.IsPlaying);

        // The level object takes its music with it; the next run's music is a fresh source.
        Component.Destroy(run.Level.GameObject);
        run.Step();
        Assert.Null(audio.unVariableManager.GetSourceByName(gaming));
        // Only the level object is destroyed, yet the footsteps must leave the table as well.
        Assert.Null(audio.unVariableManager.GetSourceByName("Player/run"));
    }

    [Fact]
    public void The_footsteps_fall_silent_while_the_world_is_slowed_and_return_at_full_speed()
    {
        using var run = new RunHarness("straight");
        var audio = AudioManager.Instance!;
        run.Step(20);
        Assert.True(audio.IsNamedPlaying("Player/run"));
        // The running state compares against full speed, so half speed is enough to stop the
        // footsteps; two frames give it time to react to each change.
        run.Scene.Time.TimeScale = 0.5f;
        run.Step(2);
        Assert.False(audio.IsNamedPlaying("Player/run"));
        run.Scene.Time.TimeScale = 1f;
        run.Step(2);
        Assert.True(audio.IsNamedPlaying("Player/run"));
        // Stopping and restarting reuses the one entry.
        Assert.Single(audio.unVariableManager.curSourceDic, kv => kv.Key == "Player/run");
    }

    [Fact]
    public void With_sound_off_the_run_is_silent_from_its_first_frame()
    {
        using var run = new RunHarness("boost", startRun: false);
        // Stored and applied before the tap that starts the run, so sources created during it must
        // begin muted.
        run.Scene.Preferences.SetInt("IS_CLOSE_VOICE", 1);
        AudioManager.Instance!.RefreshAudioSources();
        run.Tap();
        run.StepUntil(() => run.Level!.CurGetDiamond > 0, 600, "first diamond");
        int sounding = 0;
        foreach (var s in run.Scene.Audio.Sources)
        {
            // Muted sources still count as playing, so silence is judged by effective volume.
            if (!s.IsPlaying) continue;
            sounding++;
            Assert.Equal(0f, run.Scene.Audio.EffectiveVolume(s));
        }
        // Guards the loop above, which would also pass if nothing were playing.
        Assert.True(sounding >= 3, $"only {sounding} sounds playing");
    }
}
