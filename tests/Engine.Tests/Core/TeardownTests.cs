/*
 * Guards against building or destroying a tree becoming slower per object as the tree grows.
 * WorkPerObject builds one kind of tree through AddOne, runs a frame, destroys the root and
 * divides the growth of scene.RegistryWork by the object count. The test compares 500 objects with
 * 8000, and since it counts work instead of time, the machine's speed plays no part.
 */
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

/// <summary>
/// Building and tearing down a big tree costs the same per object whatever its size: the scene's
/// registries (update lists, renderers, the collider grid) count the entries they visit or move.
/// </summary>
public class TeardownTests
{
    /// <summary>
    /// Overrides all three per-frame handlers, two with empty bodies, so it takes part in each
    /// update phase.
    /// </summary>
    private sealed class EveryPhase : Component
    {
        public int Frames;
        protected internal override void FixedUpdate() { }
        protected internal override void Update() => Frames++;
        protected internal override void LateUpdate() { }
    }

    public enum Kind { Boards, UpdatingComponents, CollidersOnOneSpot }

    private static void AddOne(Scene scene, Transform root, Kind kind, int i)
    {
        var go = scene.CreateObject("Item" + i, root);
        switch (kind)
        {
            case Kind.Boards:
                // Boards lie 4 units apart, the length of their colliders, so they spread out
                // along z. CollidersOnOneSpot sets no position, which piles its boxes up in one
                // place.
                go.Transform.LocalPosition = new Vector3(0f, 0f, i * 4f);
                go.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.4f, 4f);
                scene.CreateObject("Mesh", go.Transform).AddComponent<MeshRenderer>();
                break;
            case Kind.UpdatingComponents:
                go.AddComponent<EveryPhase>();
                break;
            case Kind.CollidersOnOneSpot:
                go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
                break;
        }
    }

    /// <summary>Registry work per object to build <paramref name="count"/> objects and run a frame, then to destroy them.</summary>
    private static (double build, double teardown) WorkPerObject(Kind kind, int count, bool immediate)
    {
        var scene = TestScenes.NewScene();
        scene.Step();
        // The counter only accumulates, so each phase is measured as a difference. The step before
        // this keeps the scene's first frame out of the result.
        long start = scene.RegistryWork;
        var root = scene.CreateObject("level");
        for (int i = 0; i < count; i++) AddOne(scene, root.Transform, kind, i);
        scene.Step();
        long built = scene.RegistryWork;
        if (immediate) scene.DestroyImmediate(root);
        else scene.Destroy(root);
        // Needed for the delayed form, which removes the tree at the end of a frame; the immediate
        // form goes through the same step.
        scene.Step();
        Assert.Equal(0, scene.CountObjects());
        Assert.Equal(0, scene.LiveComponentCount);
        return ((built - start) / (double)count, (scene.RegistryWork - built) / (double)count);
    }

    [Theory]
    [InlineData(Kind.Boards, false)]
    [InlineData(Kind.Boards, true)]
    [InlineData(Kind.UpdatingComponents, false)]
    [InlineData(Kind.UpdatingComponents, true)]
    [InlineData(Kind.CollidersOnOneSpot, false)]
    [InlineData(Kind.CollidersOnOneSpot, true)]
    public void Building_and_destroying_cost_the_same_per_object_at_any_size(Kind kind, bool immediate)
    {
        var small = WorkPerObject(kind, 500, immediate);
        var large = WorkPerObject(kind, 8000, immediate);
        // With 16 times the objects, work that scans a whole list per object would rise about
        // 16-fold. The limit is 1.5 times plus 1, so 2 per object may become 4 at most.
        Assert.True(large.build <= small.build * 1.5 + 1, $"build: {small.build:0.0} per object at 500, {large.build:0.0} at 8000");
        Assert.True(large.teardown <= small.teardown * 1.5 + 1, $"teardown: {small.teardown:0.0} per object at 500, {large.teardown:0.0} at 8000");
    }
}
