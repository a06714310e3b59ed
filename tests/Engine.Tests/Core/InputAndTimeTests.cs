/*
 * Covers the input queue, the game clock and the seeded random generator. Input events are queued
 * on the host and come into effect when it steps, so the tests queue, step, and then read either
 * host.Input or what a component saw in its Update. Clock tests compare frame counts with game
 * time, real time and the number of physics steps. Random tests run generators side by side and
 * compare their draws.
 */
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

public class InputAndTimeTests
{
    /// <summary>
    /// Polls the input once per Update as game code would, so it records an edge only if that edge
    /// is visible during a frame.
    /// </summary>
    private sealed class TapReader : Component
    {
        public readonly List<int> DownFrames = new();
        public readonly List<int> UpFrames = new();
        public int WorldTaps;
        protected internal override void Update()
        {
            if (Scene.Input.GetMouseButtonDown(0)) DownFrames.Add(Scene.Time.FrameCount);
            if (Scene.Input.GetMouseButtonUp(0)) UpFrames.Add(Scene.Time.FrameCount);
            if (Scene.Input.TryGetWorldTap(out _)) WorldTaps++;
        }
    }

    [Fact]
    public void A_press_and_release_queued_together_are_seen_on_consecutive_frames()
    {
        using var host = TestScenes.NewHost();
        var reader = host.Scene.CreateObject("r").AddComponent<TapReader>();
        host.TapAt(new Vector2(100, 200));
        host.Step(3);
        // Both events were queued before the first step, but the release waits for frame 2. If
        // they shared a frame, the button would never be seen as held.
        Assert.Equal(new[] { 1 }, reader.DownFrames);
        Assert.Equal(new[] { 2 }, reader.UpFrames);
        Assert.Equal(1, reader.WorldTaps);
        Assert.Equal(new Vector2(100, 200), host.Input.MousePosition);
    }

    [Fact]
    public void Two_quick_taps_in_one_frame_are_both_delivered()
    {
        using var host = TestScenes.NewHost();
        var reader = host.Scene.CreateObject("r").AddComponent<TapReader>();
        host.TapAt(new Vector2(1, 1));
        host.TapAt(new Vector2(2, 2));
        // Two taps are four edges, down, up, down, up, so five frames leave room for each to have
        // its own.
        host.Step(5);
        Assert.Equal(2, reader.DownFrames.Count);
        Assert.Equal(2, reader.WorldTaps);
    }

    [Fact]
    public void Space_counts_as_a_world_tap_and_keys_report_down_held_up()
    {
        using var host = TestScenes.NewHost();
        var reader = host.Scene.CreateObject("r").AddComponent<TapReader>();
        host.Input.QueueKeyDown(Key.Space);
        host.Step();
        Assert.True(host.Input.GetKeyDown(Key.Space));
        host.Step();
        Assert.True(host.Input.GetKey(Key.Space));
        Assert.False(host.Input.GetKeyDown(Key.Space));
        host.Input.QueueKeyUp(Key.Space);
        host.Step();
        Assert.True(host.Input.GetKeyUp(Key.Space));
        Assert.False(host.Input.GetKey(Key.Space));
        // The key went down, was held and came up over three frames, and only the press counted as
        // a tap.
        Assert.Equal(1, reader.WorldTaps);
    }

    [Fact]
    public void Wheel_turns_of_a_frame_add_up_and_last_one_frame()
    {
        using var host = TestScenes.NewHost();
        host.Input.QueueWheel(new Vector2(10, 20), new Vector2(0, -1));
        host.Input.QueueWheel(new Vector2(30, 40), new Vector2(1, -1));
        // A turn with a NaN component is dropped whole: its y of 1 is not added, leaving (1, -2),
        // and its position does not replace (30, 40).
        host.Input.QueueWheel(new Vector2(50, 60), new Vector2(float.NaN, 1));
        host.Step();
        Assert.Equal(new Vector2(1, -2), host.Input.WheelDelta);
        Assert.Equal(new Vector2(30, 40), host.Input.WheelPosition);
        host.Step();
        Assert.Equal(Vector2.Zero, host.Input.WheelDelta);
    }

    [Fact]
    public void A_key_press_is_taken_once_stays_visible_and_the_mark_lasts_its_frame()
    {
        using var host = TestScenes.NewHost();
        // Each PressKey queues a press and a release, so the pair spreads over frames: down on the
        // first, up on the second, down again on the third.
        host.PressKey(Key.Space);
        host.PressKey(Key.Space);
        host.Step();
        Assert.False(host.Input.IsKeyTaken(Key.Space));
        Assert.True(host.Input.TryGetWorldTap(out _));
        // Taking the press succeeds for the first caller only. It also ends the world tap that
        // Space stood for, while GetKeyDown goes on reporting the press to code that only looks.
        Assert.True(host.Input.TakeKeyDown(Key.Space));
        Assert.False(host.Input.TakeKeyDown(Key.Space));
        Assert.True(host.Input.GetKeyDown(Key.Space));
        Assert.True(host.Input.IsKeyTaken(Key.Space));
        Assert.False(host.Input.TryGetWorldTap(out _));
        host.Step();
        Assert.True(host.Input.GetKeyUp(Key.Space));
        Assert.False(host.Input.IsKeyTaken(Key.Space));
        host.Step();
        // The second press of the pair comes through untaken.
        Assert.True(host.Input.GetKeyDown(Key.Space));
        Assert.False(host.Input.IsKeyTaken(Key.Space));
    }

    [Fact]
    public void Touches_report_phases_in_pointer_order()
    {
        using var host = TestScenes.NewHost();
        host.Input.QueuePointerDown(3, new Vector2(5, 5));
        host.Step();
        Assert.Equal(1, host.Input.TouchCount);
        Assert.Equal(new Touch(3, new Vector2(5, 5), TouchPhase.Began), host.Input.GetTouch(0));
        host.Input.QueuePointerMove(3, new Vector2(9, 5));
        host.Step();
        Assert.Equal(TouchPhase.Moved, host.Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(TouchPhase.Stationary, host.Input.GetTouch(0).Phase);
        // A lifted finger stays listed for one more frame as Ended, so a polling reader can notice
        // it, and is gone on the next.
        host.Input.QueuePointerUp(3, new Vector2(9, 5));
        host.Step();
        Assert.Equal(TouchPhase.Ended, host.Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, host.Input.TouchCount);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        /// <summary>
        /// DeltaTime read inside FixedUpdate is the physics step of 0.02 s and not the frame's 1/60
        /// s.
        /// </summary>
        protected internal override void FixedUpdate() { Steps++; SeenDelta = Scene.Time.DeltaTime; }
    }

    /// <summary>
    /// Steps follow scaled time: 60 frames are 1 s and give 50 steps, half speed gives 25, and 6
    /// frames are 0.1 s and give 5. Scale 0 gives none however long it runs.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(0f, 600, 0)]
    [InlineData(1f, 6, 5)]
    public void Physics_steps_at_a_fixed_fiftieth_of_game_time(float timeScale, int frames, int expectedSteps)
    {
        using var host = TestScenes.NewHost();
        host.Scene.Time.TimeScale = timeScale;
        var c = host.Scene.CreateObject("c").AddComponent<FixedCounter>();
        host.Step(frames);
        Assert.Equal(expectedSteps, c.Steps);
        if (expectedSteps > 0) Assert.Equal(0.02f, c.SeenDelta, 5);
        Assert.Equal(frames / 60f * timeScale, host.Scene.Time.Time, 3);
        Assert.Equal(frames / 60f, host.Scene.Time.RealTime, 3);
    }

    /// <summary>
    /// Negative scales are raised to 0, and NaN becomes the normal speed of 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.2f, 0.2f)]
    public void Time_scale_rejects_nonsense(float set, float expected)
    {
        var t = new GameTime { TimeScale = set };
        Assert.Equal(expected, t.TimeScale);
    }

    [Fact]
    public void Random_is_reproducible_for_a_seed_and_stays_in_range()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        bool differs = false;
        var seen = new bool[5];
        for (int i = 0; i < 2000; i++)
        {
            int x = a.Range(0, 5);
            Assert.Equal(x, b.Range(0, 5));
            differs |= x != c.Range(0, 5);
            Assert.InRange(x, 0, 4);
            seen[x] = true;
            float f = a.Range(-2f, 3f);
            // The result is unused, but b has to make the same draws as a to stay in step for the
            // next comparison. The same goes for b.Value below.
            b.Range(-2f, 3f);
            Assert.InRange(f, -2f, 3f);
            float v = a.Value;
            b.Value.ToString();
            // The upper bound is the largest float below 1, so Value may never return 1 itself.
            Assert.InRange(v, 0f, 0.99999994f);
        }
        Assert.True(differs);
        Assert.All(seen, Assert.True);
        // An empty integer range returns its lower bound.
        Assert.Equal(7, a.Range(7, 7));
    }
}
