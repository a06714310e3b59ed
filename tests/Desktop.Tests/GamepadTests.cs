using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;
using Raylib_cs;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// A pad driven through the host's input layer into the real game on the headless host, as the window's
/// pad reader drives it: each frame the state of every mapped button and of the stick goes through the
/// pad map and the host's input, then the frame runs. No pad is plugged into these machines.
/// </summary>
[Collection(RunAlone.Name)]
public class GamepadTests
{
    private sealed class Couch : IDisposable
    {
        private readonly GamepadMap pad = new();

        public Couch()
        {
            Host = new HeadlessHost(new HostOptions { Seed = 1, RethrowExceptions = true });
            GameScene.Build(Host.Scene, new GameSceneOptions { LevelFile = Fixtures.Level("longrun"), StartRunImmediately = false });
            Input = new HostInput(Host.Input);
            Frames(30);
        }

        public HeadlessHost Host { get; }
        public HostInput Input { get; }
        public LevelControl Level => LevelManager.Instance!.CurLevelControl!;
        public UIClass? Top => UIManager.Instance!.PeekUi();

        /// <summary>Frames with the pad at rest, or with <paramref name="held"/> down and the stick at <paramref name="stick"/>.</summary>
        public void Frames(int count, GamepadButton? held = null, Vector2 stick = default)
        {
            for (int i = 0; i < count; i++)
            {
                foreach (var (button, _) in GamepadMap.Buttons) pad.Button(Input, button, button == held);
                pad.Stick(Input, stick);
                Host.Step();
            }
        }

        /// <summary>A press held for two frames, then two frames at rest.</summary>
        public void Press(GamepadButton button)
        {
            Frames(2, button);
            Frames(2);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void South_starts_the_run_and_then_switches_the_colour()
    {
        using var couch = new Couch();
        couch.Press(GamepadButton.RightFaceDown);
        Assert.True(couch.Level.IsLevelStart);
        var colours = couch.Level.curPlayer!.GetComponent<ColorControl>()!;
        Assert.Equal(ColorType.YELLOW, colours.curColorType);
        couch.Frames(60);
        couch.Press(GamepadButton.RightFaceDown);
        Assert.Equal(ColorType.PINK, colours.curColorType);
    }

    [Theory]
    [InlineData("pad", true)]
    [InlineData("stick", true)]
    [InlineData("pad;pad", false)]
    [InlineData("stick;pad", false)]
    [InlineData("stick;stick;stick", false)]
    public void Start_pauses_and_down_with_south_presses_resume_or_home(string downs, bool resumed)
    {
        using var couch = new Couch();
        couch.Press(GamepadButton.RightFaceDown);
        couch.Frames(60);
        couch.Press(GamepadButton.MiddleRight);
        Assert.Equal(UIType.UI_PAUSE, couch.Top?.type);
        Assert.Equal(0f, couch.Host.Scene.Time.TimeScale);
        couch.Frames(30);
        foreach (var how in downs.Split(';'))
        {
            if (how == "pad") couch.Press(GamepadButton.LeftFaceDown);
            else
            {
                couch.Frames(2, stick: new Vector2(0.1f, 0.8f));
                couch.Frames(2);
            }
        }
        couch.Press(GamepadButton.RightFaceDown);
        couch.Frames(5);
        Assert.Null(couch.Top);
        Assert.Equal(1f, couch.Host.Scene.Time.TimeScale);
        Assert.Equal(!resumed, MainUi.Instance!.IsMainUiShown);
        Assert.Equal(resumed, couch.Level.IsLevelStart);
    }

    [Fact]
    public void Start_resumes_a_paused_run()
    {
        using var couch = new Couch();
        couch.Press(GamepadButton.RightFaceDown);
        couch.Frames(60);
        couch.Press(GamepadButton.MiddleRight);
        couch.Frames(30);
        couch.Press(GamepadButton.MiddleRight);
        Assert.Null(couch.Top);
        Assert.Equal(1f, couch.Host.Scene.Time.TimeScale);
    }

    [Fact]
    public void A_stick_held_over_many_frames_is_one_press()
    {
        using var couch = new Couch();
        couch.Press(GamepadButton.RightFaceDown);
        couch.Frames(60);
        couch.Press(GamepadButton.MiddleRight);
        couch.Frames(30);
        // Wobbling between a third and a half of its travel, the stick stays one press: resume stays framed.
        foreach (var y in new[] { 0.9f, 0.45f, 0.35f, 0.6f, 0.4f, 0.9f })
            couch.Frames(1, stick: new Vector2(0, y));
        couch.Frames(2);
        couch.Press(GamepadButton.RightFaceDown);
        Assert.Null(couch.Top);
        Assert.True(couch.Level.IsLevelStart);
    }
}
