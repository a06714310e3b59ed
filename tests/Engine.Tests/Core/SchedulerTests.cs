/*
 * Tests delayed calls and coroutines, both of which belong to a component and advance as the scene
 * steps. Make creates a scene with one Host, whose routines note a label before and after each
 * wait, so the Steps list shows how far they got. With frames of 1/60 s, a wait of 0.5 s ends on
 * the 30th frame at normal speed. Game-time waits follow TimeScale, and an owner that is disabled
 * or destroyed loses its pending work.
 */
using System.Collections;
using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

public class SchedulerTests
{
    private sealed class Host : Component
    {
        public int Calls;
        public readonly List<string> Steps = new();
        public void Hit() => Calls++;

        /// <summary>
        /// Yields whatever object it is given, so one routine serves each kind of wait, null
        /// included.
        /// </summary>
        public IEnumerator Waits(object wait, string label)
        {
            Steps.Add(label + ":begin");
            yield return wait;
            Steps.Add(label + ":end");
        }

        public IEnumerator Outer()
        {
            Steps.Add("outer:begin");
            yield return Inner();
            Steps.Add("outer:end");
        }

        private IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.1f);
            Steps.Add("inner:end");
        }
    }

    private static (Scene scene, Host host) Make()
    {
        var scene = TestScenes.NewScene();
        return (scene, scene.CreateObject("h").AddComponent<Host>());
    }

    [Fact]
    public void Invoke_fires_once_after_its_game_time_delay_and_stalls_at_time_scale_zero()
    {
        var (scene, h) = Make();
        h.Invoke(h.Hit, 0.5f);
        // 29 frames stop one short of the delay. The 120 frames at scale 0 add nothing, so two
        // more at normal speed are enough to fire it.
        scene.Step(29);
        Assert.Equal(0, h.Calls);
        scene.Time.TimeScale = 0f;
        scene.Step(120);
        Assert.Equal(0, h.Calls);
        scene.Time.TimeScale = 1f;
        scene.Step(2);
        Assert.Equal(1, h.Calls);
        scene.Step(60);
        Assert.Equal(1, h.Calls);
    }

    [Fact]
    public void CancelInvoke_removes_only_the_named_method_and_repeating_calls_repeat()
    {
        var (scene, h) = Make();
        int other = 0;
        // Kept in a variable so that Invoke and CancelInvoke receive the same delegate, by which
        // the call is found.
        Action otherCall = () => other++;
        h.InvokeRepeating(h.Hit, 0.1f, 0.25f);
        h.Invoke(otherCall, 0.2f);
        Assert.True(h.IsInvoking(h.Hit));
        h.CancelInvoke(otherCall);
        scene.Step(60); // 1 s: calls at 0.1, 0.35, 0.6, 0.85
        Assert.Equal(4, h.Calls);
        Assert.Equal(0, other);
        // Without an argument it drops everything pending on the component, including the
        // repeating call.
        h.CancelInvoke();
        scene.Step(60);
        Assert.Equal(4, h.Calls);
    }

    /// <summary>
    /// The last two numbers are frames: still waiting after the first, done after the second. At
    /// half speed 0.5 s of game time takes 60 frames, while the real-time wait ends after 30 even
    /// at scale 0.
    /// </summary>
    [Theory]
    [InlineData("seconds", 1f, 29, 30)]
    [InlineData("frames", 1f, 2, 3)]
    [InlineData("null", 1f, 0, 1)]
    [InlineData("realtime", 0f, 29, 30)]
    [InlineData("seconds", 0.5f, 59, 60)]
    public void Routines_resume_after_their_wait(string kind, float timeScale, int waitingThrough, int doneAt)
    {
        var (scene, h) = Make();
        scene.Time.TimeScale = timeScale;
        object wait = kind switch
        {
            "seconds" => new WaitForSeconds(0.5f),
            "frames" => new WaitForFrames(3),
            "realtime" => new WaitForSecondsRealtime(0.5f),
            _ => null!,
        };
        h.StartCoroutine(h.Waits(wait, kind));
        Assert.Equal(new[] { kind + ":begin" }, h.Steps); // runs to its first yield at once
        scene.Step(waitingThrough);
        Assert.Single(h.Steps);
        scene.Step(doneAt - waitingThrough);
        Assert.Equal(2, h.Steps.Count);
    }

    [Fact]
    public void WaitUntil_and_nested_routines_resume_in_order()
    {
        var (scene, h) = Make();
        bool flag = false;
        h.StartCoroutine(h.Waits(new WaitUntil(() => flag), "until"));
        h.StartCoroutine(h.Outer());
        // Ten frames outlast the inner wait of 0.1 s, or 6 frames, and the outer routine goes on
        // only after the inner one has ended. The other keeps waiting, because its condition is
        // still false.
        scene.Step(10);
        Assert.Equal(new[] { "until:begin", "outer:begin", "inner:end", "outer:end" }, h.Steps);
        flag = true;
        scene.Step();
        Assert.Equal("until:end", h.Steps[^1]);
        Assert.Equal(0, scene.Scheduler.RunningCoroutines);
    }

    [Fact]
    public void Routines_and_delayed_calls_stop_when_their_owner_is_disabled_or_destroyed()
    {
        var (scene, h) = Make();
        h.StartCoroutine(h.Waits(new WaitForSeconds(0.2f), "a"));
        h.Invoke(h.Hit, 0.2f);
        h.Enabled = false;
        scene.Step(30);
        Assert.Single(h.Steps);
        Assert.Equal(0, h.Calls);

        // Enabling does not revive the dropped work: "a:end" is still missing after the later 30
        // frames.
        h.Enabled = true;
        h.StartCoroutine(h.Waits(new WaitForSeconds(0.2f), "b"));
        h.Invoke(h.Hit, 0.2f);
        Component.Destroy(h.GameObject);
        scene.Step(30);
        Assert.Equal(new[] { "a:begin", "b:begin" }, h.Steps);
        Assert.Equal(0, h.Calls);
        Assert.Equal(0, scene.Scheduler.PendingInvokes);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_component_is_refused_with_a_warning()
    {
        var (scene, h) = Make();
        h.GameObject.SetActive(false);
        // A refused start still returns a handle, one that is not running, and the routine's body
        // is not entered.
        var c = h.StartCoroutine(h.Waits(null!, "x"));
        Assert.False(c.IsRunning);
        Assert.Empty(h.Steps);
        Assert.True(scene.Log.Contains(LogLevel.Warning, "inactive"));
    }
}
