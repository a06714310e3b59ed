using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// A boost pulls in a burst of diamonds: their chimes must not pile up into a wall of sound. Shipped levels are
/// played by the bot on the headless host and what sounds is read from the scene's sources frame by frame.
/// </summary>
public class AudioMixTests
{
    private const string Chime = "Voices/" + AudioNameConst.GET_DIAMOND;

    private static string Shipped(string name) => Path.Combine(ContentPaths.FindContentRoot()!, "Levels", name + ".json");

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
    [InlineData("Level30")]
    [InlineData("Level52")]
    [InlineData("LevelBonus3")]
    public void A_boost_run_sounds_at_most_four_chimes_at_once_and_every_pickup_is_heard(string level)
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

        // The boost stacks pickups up to the cap (so the cap is what holds them), never past it.
        Assert.Equal(VariableSourceManager.MaxVoicesPerClip, most);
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
        var jump = rig.Shot(AudioNameConst.DIED);
        var chimes = new List<AudioObject>();
        for (int i = 0; i < 4; i++)
        {
            chimes.Add(rig.Shot(AudioNameConst.GET_DIAMOND));
            rig.Host.Step();
        }
        Assert.Equal(5, chimes.Concat([jump]).Distinct().Count());

        var fifth = rig.Shot(AudioNameConst.GET_DIAMOND);
        Assert.Same(chimes[0], fifth);
        Assert.Equal(0f, fifth._audioSource!.Time);
        Assert.True(fifth.IsPlaying && jump.IsPlaying);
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
}
