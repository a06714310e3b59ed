/*
 * Pins down when a component's lifecycle handlers run and when destroyed objects really go away.
 * Most tests attach a Recorder, which writes each call to a journal, then step the scene and
 * compare the journal with the expected order. Awake and OnEnable come at once when an active
 * object gets a component, Start waits for a frame, and Destroy takes effect at the end of a
 * frame. Other small components count children seen in Awake or throw on purpose.
 */
using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

public class LifecycleTests
{
    /// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        public List<string> Journal = new();
        public string Label = "r";
        /// <summary>
        /// Runs inside Update after the call is noted, so a test can destroy or create objects in
        /// the middle of a frame.
        /// </summary>
        public Action<Recorder>? OnUpdateDo;

        private void Note(string what) => Journal.Add(Label + "." + what);
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void FixedUpdate() => Note("FixedUpdate");
        protected internal override void Update() { Note("Update"); OnUpdateDo?.Invoke(this); }
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    [Fact]
    public void Calls_follow_creation_enable_first_frame_and_destroy_order()
    {
        var scene = TestScenes.NewScene();
        var go = scene.CreateObject("a");
        var r = go.AddComponent<Recorder>();
        // Both calls happen inside AddComponent, before any step. Start is missing because it
        // belongs to the first frame.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.Journal);

        // Three frames of 1/60 s hold exactly two 1/50 s physics steps (at 1/30 and 2/50 s).
        r.Journal.Clear();
        scene.Step(3);
        Assert.Equal(1, r.Journal.Count(j => j == "r.Start"));
        Assert.Equal("r.Start", r.Journal[0]);
        Assert.Equal(3, r.Journal.Count(j => j == "r.Update"));
        Assert.Equal(2, r.Journal.Count(j => j == "r.FixedUpdate"));
        Assert.True(r.Journal.IndexOf("r.Update") < r.Journal.IndexOf("r.LateUpdate"));

        r.Journal.Clear();
        scene.Destroy(go);
        // Destroy only marks the object. It stays alive and gets no calls until the next step,
        // which runs its Update and LateUpdate before OnDisable and OnDestroy.
        Assert.Empty(r.Journal);
        Assert.False(go.IsDestroyed);
        scene.Step();
        // FixedUpdate is filtered out because whether a physics step falls into this frame depends
        // on the time gathered so far, not on destruction.
        Assert.Equal(new[] { "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, r.Journal.Where(j => j != "r.FixedUpdate"));
        Assert.True(go.IsDestroyed);
        Assert.Null(scene.Find("a"));
    }

    [Fact]
    public void Destroy_inside_a_handler_finishes_the_handler_and_removes_the_object_at_frame_end()
    {
        var scene = TestScenes.NewScene();
        var go = scene.CreateObject("self");
        var sibling = go.AddComponent<Recorder>();
        sibling.Label = "sib";
        var r = go.AddComponent<Recorder>();
        bool ranToEnd = false;
        r.OnUpdateDo = me =>
        {
            Component.Destroy(me.GameObject);
            // These checks run while the handler is still on the stack: the object must remain
            // usable and findable until the frame ends. The flag shows that the handler got past
            // them.
            Assert.False(me.IsDestroyed);
            Assert.NotNull(me.Scene.Find("self"));
            ranToEnd = true;
        };
        scene.Step(2);
        Assert.True(ranToEnd);
        Assert.True(go.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.Equal(1, r.Journal.Count(j => j == "r.OnDestroy"));
        // Components after it on the same object still got their frame.
        Assert.Contains("sib.LateUpdate", sibling.Journal);
        Assert.Equal(0, scene.RootCount);
    }

    /// <summary>
    /// Half a second is 30 frames, so the object must live through 29 and be gone after 31. Frame
    /// 30 itself is left unchecked, which leaves room for rounding in the summed time.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 29, 31)]
    [InlineData(1.0f, 59, 61)]
    public void Delayed_destroy_waits_game_time(float delay, int aliveAt, int goneAt)
    {
        var scene = TestScenes.NewScene();
        var go = scene.CreateObject("timed");
        scene.Destroy(go, delay);
        scene.Step(aliveAt);
        Assert.False(go.IsDestroyed);
        scene.Step(goneAt - aliveAt);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Delayed_destroy_is_frozen_while_time_scale_is_zero()
    {
        var scene = TestScenes.NewScene();
        var go = scene.CreateObject("timed");
        scene.Destroy(go, 0.1f);
        scene.Time.TimeScale = 0f;
        scene.Step(60);
        Assert.False(go.IsDestroyed);
        scene.Time.TimeScale = 1f;
        // The delay of 0.1 s is 6 frames. The 60 frames at scale 0 used up none of it, and the
        // seventh frame here is a spare for rounding.
        scene.Step(7);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_start_once()
    {
        var scene = TestScenes.NewScene();
        var parent = scene.CreateObject("parent");
        parent.SetActive(false);
        // The child is active itself but sits under an inactive parent, which is enough to hold
        // back its Awake, even over a whole frame.
        var child = scene.CreateObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.Journal);
        scene.Step();
        Assert.Empty(r.Journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.Journal);
        scene.Step();
        // Switching off and on again repeats OnDisable and OnEnable only. That makes two OnEnable
        // calls against one Awake and one Start.
        parent.SetActive(false);
        parent.SetActive(true);
        scene.Step();
        Assert.Equal(1, r.Journal.Count(j => j == "r.Awake"));
        Assert.Equal(1, r.Journal.Count(j => j == "r.Start"));
        Assert.Equal(2, r.Journal.Count(j => j == "r.OnEnable"));
        Assert.Equal(1, r.Journal.Count(j => j == "r.OnDisable"));
    }

    [Fact]
    public void Disabled_component_skips_updates_and_its_own_start_until_enabled()
    {
        var scene = TestScenes.NewScene();
        var go = scene.CreateObject("a");
        var r = go.AddComponent<Recorder>();
        // AddComponent has already run Awake and OnEnable, so disabling adds OnDisable. No frame
        // has passed yet, so Start is still owed and comes on the first frame after enabling.
        r.Enabled = false;
        scene.Step(2);
        Assert.DoesNotContain("r.Start", r.Journal);
        Assert.DoesNotContain("r.Update", r.Journal);
        r.Enabled = true;
        scene.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable", "r.Start" }, r.Journal.Take(5));
        Assert.Contains("r.Update", r.Journal);
    }

    [Fact]
    public void Component_added_during_update_starts_and_updates_from_the_next_frame()
    {
        var scene = TestScenes.NewScene();
        var spawner = scene.CreateObject("spawner").AddComponent<Recorder>();
        Recorder? spawned = null;
        spawner.OnUpdateDo = me =>
        {
            // Update runs again on the second step, and this guard keeps it from replacing the
            // component under test.
            if (spawned != null) return;
            spawned = me.Scene.CreateObject("spawned").AddComponent<Recorder>();
            spawned.Label = "s";
        };
        scene.Step();
        Assert.NotNull(spawned);
        // The new component woke during the running frame but got neither Start nor Update in it,
        // so a frame's work does not grow while it runs.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, spawned!.Journal);
        scene.Step();
        Assert.Equal("s.Start", spawned.Journal[2]);
        Assert.Contains("s.Update", spawned.Journal);
    }

    [Fact]
    public void Objects_built_under_construction_wake_only_when_the_tree_is_complete()
    {
        var scene = TestScenes.NewScene();
        // AddComponent on such an object does not call Awake. Children can be attached first, and
        // FinishConstruction on the root then wakes a complete tree.
        var root = scene.CreateUnderConstruction("root");
        var probe = root.AddComponent<ChildCounter>();
        scene.CreateUnderConstruction("c1", root.Transform);
        scene.CreateUnderConstruction("c2", root.Transform);
        Assert.Equal(-1, probe.ChildrenSeenInAwake);
        scene.FinishConstruction(root);
        Assert.Equal(2, probe.ChildrenSeenInAwake);
    }

    private sealed class ChildCounter : Component
    {
        /// <summary>
        /// The start value of -1 tells an Awake that has not run from one that found no children.
        /// </summary>
        public int ChildrenSeenInAwake = -1;
        protected internal override void Awake() => ChildrenSeenInAwake = Transform.ChildCount;
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counting comes before the throw, so a count of 2 proves the handler is called again
            // on the frame after a failure.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_failing_handler_is_logged_with_its_object_and_the_frame_goes_on()
    {
        var scene = new Scene(new SceneOptions { Seed = 1 });
        var thrower = scene.CreateObject("bad").AddComponent<Thrower>();
        // Created after the failing object, so its two updates show that one handler's exception
        // does not cut the frame short for others.
        var other = scene.CreateObject("good").AddComponent<Recorder>();
        scene.Step(2);
        Assert.Equal(2, thrower.Updates);
        Assert.Equal(2, other.Journal.Count(j => j == "r.Update"));
        Assert.True(scene.Log.Contains(LogLevel.Error, "Thrower.Update on 'bad'"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_whole_subtree_and_its_components()
    {
        var scene = TestScenes.NewScene();
        var parent = scene.CreateObject("p");
        var child = scene.CreateObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        int before = scene.LiveComponentCount;
        scene.Destroy(parent);
        scene.Step();
        Assert.True(child.IsDestroyed);
        Assert.Contains("r.OnDestroy", r.Journal);
        // Two objects go but the count falls by one: it follows the Recorder and not the objects
        // themselves.
        Assert.Equal(before - 1, scene.LiveComponentCount);
        Assert.Equal(0, scene.CountObjects());
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        var scene = TestScenes.NewScene();
        var go = scene.CreateObject("a");
        var r = go.AddComponent<Recorder>();
        // Given a component instead of its object, Destroy removes only that component, again at
        // frame end, and GetComponent then returns null.
        Component.Destroy(r);
        scene.Step();
        Assert.True(r.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<Recorder>());
    }
}
