/*
 * Plays the tutorials frame by frame in a running game and checks what the runner, the panel stack
 * and the clock show after each step. The tests on small levels start a RunHarness, while the
 * language and level 1 tests start the game through GameKit. Panels and sounds are read from the
 * static UIManager and AudioManager instances, so a game must be running before the helpers are
 * called. Step counts stand for real time at 60 frames a second, and game time passes more slowly
 * whenever the time scale is below 1.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// The tap tutorial on the "tutorial" fixture (a slow-down on the first board, a jump, the tutorial trigger in
/// the air over the gap, a pink board without a relive position), the swipe tutorials, and level 1's lessons.
/// </summary>
public class TutorialTests
{
    /// <summary>
    /// Where the slow-down sits along the track. Tests stop a few units short of it to see normal
    /// time and one unit past it to see half time, so moving it in the fixture means moving it
    /// here.
    /// </summary>
    private const float SlowDownZ = 13f;

    private static float TimeScale(Scene scene) => scene.Time.TimeScale;

    /// <summary>
    /// The run sound is looked up by a name built from the sound and the runner's transform, so the
    /// same sound on another object does not count.
    /// </summary>
    private static bool FootstepsPlaying(RunHarness run)
    {
        var audio = AudioManager.Instance!;
        return audio.IsNamedPlaying(audio.PathName(AudioNameConst.RUN, run.PlayerObject.Transform));
    }

    /// <summary>
    /// Null when no panel is open, which is why callers compare through "?.type" and an empty stack
    /// simply fails to match.
    /// </summary>
    private static UIClass? Top => UIManager.Instance!.PeekUi();

    /// <summary>Runs until the tap tutorial is on top and returns it.</summary>
    private static NewGuide WaitForTutorial(RunHarness run)
    {
        // Death ends the wait as well, so a runner that never reaches the trigger fails on the
        // next assertion instead of using up the 400 frames.
        run.StepUntil(() => Top?.type == UIType.GUIDE_NEW || run.IsDead, 400, "the tap tutorial");
        Assert.False(run.IsDead);
        return Top!.obj!.GetComponent<NewGuide>()!;
    }

    [Fact]
    public void The_slow_down_halves_time_and_stops_the_footsteps_without_waiting_for_a_tap()
    {
        using var run = new RunHarness("tutorial");
        run.RunTo(SlowDownZ - 2f);
        Assert.Equal(1f, TimeScale(run.Scene));
        Assert.True(FootstepsPlaying(run));

        run.RunTo(SlowDownZ + 1f);
        Assert.Equal(0.5f, TimeScale(run.Scene));
        Assert.False(FootstepsPlaying(run));
        Assert.False(run.Player.isInGuide);
        Assert.Null(Top);
        // Half time: one real second covers half the ground.
        float z = run.Position.Z;
        run.Step(60);
        // 60 frames at half scale are half a second of game time, so a runner doing 10 units a
        // second covers about 5.
        Assert.InRange(run.Position.Z - z, 4.5f, 5.5f);
    }

    [Fact]
    public void The_tutorial_trigger_opens_the_tap_tutorial_whose_hand_pulses_in_real_time()
    {
        using var run = new RunHarness("tutorial");
        var guide = WaitForTutorial(run);
        run.Step();
        Assert.Equal(0.2f, TimeScale(run.Scene), 4);
        Assert.True(run.Player.isInGuide);
        Assert.False(FootstepsPlaying(run));
        Assert.Same(run.Player, guide.playerMove);
        Assert.Equal(UIManager.Instance!.Transform, guide.Transform.Parent);
        Assert.Equal("Tap to switch colour", guide.descText!.Text);
        // The trigger is used up.
        Assert.Empty(FindAll<GuideCheck>(run.Level!.GameObject));

        // One pulse down to half size per real second and back, while the world crawls at a fifth.
        var hand = guide.hand!;
        // Taken one frame into the pulse, so it should still be close to full size; the last check
        // on it proves that the hand shrank from there and did not start small.
        var start = hand.LocalScale.X;
        // With the frame already stepped this makes 60, one real second and the bottom of the
        // pulse. If the pulse followed game time at a scale of 0.2, it would have gone through
        // only a fifth of that second.
        run.Step(59);
        Assert.Equal(0.5f, hand.LocalScale.X, 2);
        Assert.Equal(hand.LocalScale.X, hand.LocalScale.Z);
        run.Step(60);
        Assert.Equal(1f, hand.LocalScale.X, 2);
        Assert.True(start > 0.9f);
        Assert.Equal(UIType.GUIDE_NEW, Top?.type);
    }

    [Fact]
    public void The_tap_closes_the_tutorial_restores_time_and_switches_colour_in_one_go()
    {
        using var run = new RunHarness("tutorial");
        WaitForTutorial(run);
        run.Step(10);
        run.Tap();
        run.Step();
        // A single frame after the tap has to be enough for all four effects; the colour shows
        // that the tap which closed the panel also reached the runner.
        Assert.Null(Top);
        Assert.Equal(1f, TimeScale(run.Scene));
        Assert.False(run.Player.isInGuide);
        Assert.Equal(ColorType.PINK, run.Colour.CurColorType);

        // Never slowed again: it lands on pink with its footsteps back and finishes at normal speed.
        run.StepUntil(() =>
        {
            // Asserted inside the condition so that it is checked again each time the condition is
            // evaluated, not just at the finish.
            Assert.Equal(1f, TimeScale(run.Scene));
            return run.Level!.IsLevelFinish || run.IsDead;
        }, 400, "finish");
        Assert.False(run.IsDead);
    }

    [Fact]
    public void The_footsteps_come_back_when_the_answered_runner_lands()
    {
        using var run = new RunHarness("tutorial");
        WaitForTutorial(run);
        run.Tap();
        run.Step();
        // Running status alone does not say which board the runner is on; the z bound places the
        // landing beyond the gap.
        run.StepUntil(() => run.Player.curStatus == PlayerStatus.RUN_STATUS && run.Position.Z > 24f, 200, "land on pink");
        // One more frame after the landing before the sound is checked.
        run.Step();
        Assert.True(FootstepsPlaying(run));
    }

    /// <summary>
    /// The two scales a death can interrupt: 0.5 after the slow-down and 0.2 while the tutorial
    /// waits.
    /// </summary>
    public enum DeathAt { AfterTheSlowDown, WhileTheTutorialWaits }

    [Theory]
    [InlineData(DeathAt.AfterTheSlowDown)]
    [InlineData(DeathAt.WhileTheTutorialWaits)]
    public void A_death_on_the_way_to_or_during_a_tutorial_restores_normal_time(DeathAt when)
    {
        using var run = new RunHarness("tutorial");
        if (when == DeathAt.AfterTheSlowDown)
        {
            run.RunTo(SlowDownZ + 1f);
            Assert.Equal(0.5f, TimeScale(run.Scene));
            // A switch on the yellow board: the player's own mistake.
            run.Player.ChangeColor();
        }
        else
        {
            WaitForTutorial(run);
            // No tap: it comes down yellow on pink.
            run.StepUntil(() => run.IsDead, 400, "land on pink untaught");
        }
        // In the slow-down case no frame has been stepped since the colour switch, so the death
        // and the return to normal time must both happen within that call.
        Assert.True(run.IsDead);
        Assert.Equal(1f, TimeScale(run.Scene));
        Assert.False(run.Player.isInGuide);
        Assert.Null(Top);
        // The failure's 2 seconds of game time are 2 real seconds again.
        run.Step(121);
        // 120 frames make the 2 seconds and one more lets the panel appear. Had the scale stayed
        // at 0.5, the wait would take 240 frames and nothing would be on top yet. Either panel
        // will do, since only the timing is tested.
        Assert.True(Top?.type is UIType.UI_RELIVE or UIType.UI_END, $"top panel {Top?.type}");
    }

    [Fact]
    public void A_death_while_paused_leaves_the_game_paused()
    {
        using var run = new RunHarness("tutorial");
        // Pausing from inside the slow-down gives the death a scale to restore, so this catches a
        // restore that overwrites the pause's 0.
        run.RunTo(SlowDownZ + 1f);
        Util.PauseGame();
        run.Player.PlayerDied();
        Assert.Equal(0f, TimeScale(run.Scene));
    }

    public enum PauseAt { NormalRun, SlowDown, TutorialWaiting }

    [Theory]
    [InlineData(PauseAt.NormalRun, 1f)]
    [InlineData(PauseAt.SlowDown, 0.5f)]
    [InlineData(PauseAt.TutorialWaiting, 0.2f)]
    public void Resume_gives_back_the_time_scale_the_run_had_before_the_pause(PauseAt when, float scale)
    {
        using var run = new RunHarness("tutorial");
        if (when == PauseAt.TutorialWaiting)
        {
            WaitForTutorial(run);
            run.Step();
        }
        else run.RunTo(when == PauseAt.SlowDown ? SlowDownZ + 1f : SlowDownZ - 4f);
        // Confirms the scale before the pause; without this, a run that never slowed down could
        // not be told from a wrong resume.
        Assert.Equal(scale, TimeScale(run.Scene), 4);

        run.Host.TapUi("UIRoot/MainUi/gameUi/pauseButton");
        run.Step(3);
        Assert.Equal(UIType.UI_PAUSE, Top?.type);
        Assert.Equal(0f, TimeScale(run.Scene));
        // Half a real second on the pause panel, so the resume is not tested only on the frames
        // right after the pause.
        run.Step(30);
        // The button's path is built from the panel that is actually on top, so it does not depend
        // on where the panel was placed in the tree.
        run.Host.TapUi(Top!.obj!.Transform.GetPath() + "/panelBg/resumeButton");
        run.Step(3);
        Assert.Equal(scale, TimeScale(run.Scene), 4);
        if (when != PauseAt.TutorialWaiting)
        {
            // In these two cases nothing lay under the pause panel, so the stack must be empty
            // again.
            Assert.Null(Top);
            return;
        }
        // The hand still waits, in slow motion, and the runner is still in the air over the gap.
        Assert.Equal(UIType.GUIDE_NEW, Top?.type);
        Assert.True(run.Player.isInGuide);
        // 30 frames at a scale of 0.2 are only 0.1 s of game time, too short for the runner to
        // come down.
        run.Step(30);
        Assert.False(run.IsDead);
        Assert.Equal(PlayerStatus.SUSPEND_STATUS, run.Player.curStatus);
        run.Tap();
        run.StepUntil(() => run.Level!.IsLevelFinish || run.IsDead, 400, "finish");
        Assert.False(run.IsDead);
    }

    [Fact]
    public void After_a_relive_the_slow_down_fires_again_but_the_used_tutorial_does_not()
    {
        using var run = new RunHarness("tutorial");
        WaitForTutorial(run);
        run.StepUntil(() => run.IsDead, 400, "land on pink untaught");
        run.Step(121);
        // The failure panel is cleared by hand and the relive called directly. The stack has to be
        // empty first, because the loop below asserts on each check that no panel is open.
        UIManager.Instance!.PopAll();
        run.Level!.RelivePlayer();
        // The pink board has no relive position: back on the first board, before both triggers.
        Assert.True(run.Position.Z < SlowDownZ - 5f);

        bool slowedAgain = false;
        run.StepUntil(() =>
        {
            Assert.Null(Top);
            Assert.False(run.Player.isInGuide);
            // Latched, because the slow-down only has to be seen on some frame before the run
            // ends.
            slowedAgain |= TimeScale(run.Scene) == 0.5f;
            // Nobody taps on this second pass, so dying on the pink board is an accepted end as
            // well.
            return run.Position.Z > 23f || run.IsDead;
        }, 600, "pass the used tutorial");
        Assert.True(slowedAgain);
    }

    /// <summary>
    /// Each row holds the panel, its English hint and the one input that answers it. GUIDE_3
    /// expects the same UP as GUIDE_1, so the test expects a single jump to close either of them.
    /// </summary>
    public static TheoryData<UIType, string, InputType> SwipeTutorials() => new()
    {
        { UIType.GUIDE_1, "Swipe up to jump", InputType.UP },
        { UIType.GUIDE_2, "Swipe down\nto switch colour", InputType.DOWN },
        { UIType.GUIDE_3, "Swipe up twice\nto double jump", InputType.UP },
    };

    [Theory]
    [MemberData(nameof(SwipeTutorials))]
    public void A_swipe_tutorial_is_answered_by_a_jump_only_when_it_expects_up(UIType kind, string hint, InputType expects)
    {
        // The panel is created by hand on this level and given its runner below, so no trigger on
        // the track is involved.
        using var run = new RunHarness("straight");
        run.Step(20);
        var guide = UIManager.Instance!.CreateUI(kind)!.obj!.GetComponent<Guide>()!;
        guide.SetPlayer(run.Player);
        run.Step();
        Assert.Equal(expects, guide.curInputType);
        Assert.Equal(hint, guide.descText!.Text);
        Assert.Equal(0.2f, TimeScale(run.Scene), 4);
        Assert.True(run.Player.isInGuide);

        // The hand slides to its end mark in one real second, then starts over.
        var hand = guide.hand!.GameObject.GetComponent<RectTransform>()!;
        var from = hand.AnchoredPosition;
        var to = guide.endPos!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition;
        // Together with the frame stepped above this is 54 of the slide's 60 frames. A hand moving
        // evenly would still have a tenth of the way to go, so the 5% limit also expects it to
        // slow down towards the end.
        run.Step(53);
        Assert.True(Vector2.Distance(hand.AnchoredPosition, to) < 0.05f * Vector2.Distance(from, to), "near the end mark");
        // Frame 66 is 6 frames into the second slide. The 35% allowance leaves room for a hand
        // that starts fast.
        run.Step(12);
        Assert.True(Vector2.Distance(hand.AnchoredPosition, from) < 0.35f * Vector2.Distance(from, to), "back near the start");

        // Calls the jump directly instead of sending a swipe, so what is tested is how the open
        // panel lets it through or holds it back.
        run.Player.JudgeJump();
        if (expects == InputType.UP)
        {
            Assert.Equal(JumpStatus.JUMP_ONE, run.Player.curJumpStatus);
            Assert.Null(Top);
            Assert.Equal(1f, TimeScale(run.Scene));
            Assert.False(run.Player.isInGuide);
            return;
        }
        // Expecting a swipe down, the jump neither happens nor answers.
        Assert.Equal(JumpStatus.NONE_STATUS, run.Player.curJumpStatus);
        // Looks at the body as well as the jump status: a jump would show as a clear upward speed.
        Assert.True(run.Body.Velocity.Y < 1f);
        Assert.Equal(kind, Top?.type);
        // The return value tells whether the input was the expected one. The refused UP must leave
        // the panel open so that the DOWN after it can still answer.
        Assert.False(guide.DoOperate(InputType.UP));
        Assert.True(guide.DoOperate(InputType.DOWN));
        run.Step();
        Assert.Null(Top);
        Assert.Equal(1f, TimeScale(run.Scene));
        Assert.False(run.Player.isInGuide);
    }

    /// <summary>
    /// The rows cover the language, the line breaks of its hint and the font: the two Latin-script
    /// rows share one, the Japanese row needs its own.
    /// </summary>
    [Theory]
    [InlineData("ENGLISH", "Tap to switch colour", "Fonts/NotoSans-UI")]
    [InlineData("JAPAN", "タップで色を切り替え", "Fonts/NotoSans-JP")]
    [InlineData("FRENCH", "Touchez pour\nchanger de couleur", "Fonts/NotoSans-UI")]
    public void The_hint_is_in_the_players_language_and_its_font(string language, string hint, string font)
    {
        // The language is written to the preferences by the start callback, so the game comes up
        // with it instead of being switched later.
        using var game = GameKit.Start(p => p.SetString(LanguageManager.CUR_LANGUAGE_TYPE, language), levelFile: RunHarness.FixturePath("tutorial"));
        Assert.True(game.Host.StepUntil(() => UIManager.Instance!.PeekUi()?.type == UIType.GUIDE_NEW, 400));
        game.Host.Step();
        var text = UIManager.Instance!.PeekUi()!.obj!.Transform.Find("tips/Text")!.GameObject.GetComponent<Label>()!;
        Assert.Equal(hint, text.Text);
        Assert.Equal(font, text.Font);
    }

    [Fact]
    public void Level_1_is_taught_through_its_tutorials_and_a_tap_elsewhere_does_nothing()
    {
        using var game = GameKit.Start();
        Assert.Equal("Level1", game.LevelName);
        // Three tutorial triggers and three slow-downs; the last part of the test checks that the
        // run has used up the tutorial triggers.
        Assert.Equal(3, FindAll<GuideCheck>(game.Level.GameObject).Count);
        Assert.Equal(3, FindAll<BeforeGuideCheck>(game.Level.GameObject).Count);

        // Taps before and during the first slow-down are ignored: on the yellow board one would kill.
        foreach (float z in new[] { 40f, 85f })
        {
            // At z 40 time is still normal; by z 85 the first slow-down has begun, as the 0.5
            // checked after the loop confirms.
            Assert.True(game.Host.StepUntil(() => game.Position.Z > z, 600));
            game.Host.TapAt(new Vector2(540, 960));
            game.Host.Step(2);
            Assert.Equal(ColorType.YELLOW, game.Colour.CurColorType);
            Assert.NotEqual(PlayerStatus.DIED_STATUS, game.Player.curStatus);
        }
        Assert.Equal(0.5f, game.Scene.Time.TimeScale);

        // The tutorial's tap goes through its overlay and switches.
        Assert.True(game.Host.StepUntil(() => UIManager.Instance!.PeekUi()?.type == UIType.GUIDE_NEW, 200));
        game.Host.Step(5);
        // The same screen point as the ignored taps, so only the open tutorial can account for the
        // different result.
        game.Host.TapAt(new Vector2(540, 960));
        game.Host.Step();
        Assert.Equal(ColorType.PINK, game.Colour.CurColorType);
        Assert.Null(UIManager.Instance!.PeekUi());

        // The bot taps its way through the other two lessons.
        var run = LevelBot.Play(game, 60 * 60);
        run.AssertFinished("Level1");
        // Level 1 must end with its tutorial triggers used, normal time and no open lesson, not
        // merely with the runner at the finish.
        Assert.Empty(FindAll<GuideCheck>(game.Level.GameObject));
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.False(game.Player.isInGuide);
    }

    [Fact]
    public void No_picture_of_a_tutorial_takes_the_pointer()
    {
        using var run = new RunHarness("straight");
        foreach (var kind in new[] { UIType.GUIDE_NEW, UIType.GUIDE_1, UIType.GUIDE_2, UIType.GUIDE_3 })
        {
            var panel = UIManager.Instance!.CreateUI(kind)!.obj!;
            // A graphic that took the pointer would keep the tap from reaching what lies beneath
            // the tutorial.
            foreach (var g in FindAll<Graphic>(panel)) Assert.False(g.RaycastTarget, $"{kind}: {g.Transform.GetPath()}");
            // The tap tutorial keeps its hand directly under the panel, the swipe tutorials under
            // their slider.
            var hand = panel.Transform.Find(kind == UIType.GUIDE_NEW ? "hand" : "sliderBg/hand")!.GameObject.GetComponent<Image>()!;
            Assert.Equal("hand", hand.SpriteName);
            // The name alone would not show that the picture was found.
            Assert.NotNull(hand.Sprite);
            // Closed before the next kind opens, so the panels do not pile up.
            UIManager.Instance.PopUi();
        }
    }

    private static List<T> FindAll<T>(GameObject root) where T : Component
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list);
        return list;
    }
}
