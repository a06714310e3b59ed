/*
 * Checks how transforms turn local values into world poses, how the hierarchy takes or refuses a
 * new parent, and how Euler angles and object paths convert back and forth. Tests that need
 * objects build their own scene, so no state passes between them. Poses go through Near with
 * expected values worked out by hand, while the Euler tests call MathUtil directly.
 */
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_of_90_turns_forward_onto_right()
    {
        var scene = TestScenes.NewScene();
        var t = scene.CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        // The turn is left-handed about +Y: +Z goes to +X, which carries +X on to -Z.
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void World_pose_composes_parent_scale_rotation_and_position()
    {
        var scene = TestScenes.NewScene();
        var parent = scene.CreateObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // Scale comes first, then rotation, then translation: (0,0,1) doubles to (0,0,2), the yaw
        // turns it to (2,0,0), and the parent's offset gives (12,0,0).
        Near(new Vector3(12, 0, 0), child.Position);

        child.Position = new Vector3(10, 4, 0);
        // Setting a world position runs the same chain backwards: less the parent's offset it is
        // (0,4,0), the yaw leaves Y alone, and halving gives (0,2,0).
        Near(new Vector3(0, 2, 0), child.LocalPosition);

        // Moving the parent moves the cached child pose too.
        parent.LocalPosition = new Vector3(0, 0, 0);
        Near(new Vector3(0, 4, 0), child.Position);
    }

    [Fact]
    public void World_rotation_agrees_with_the_world_matrix()
    {
        var scene = TestScenes.NewScene();
        var parent = scene.CreateObject("p").Transform;
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = scene.CreateObject("c", parent).Transform;
        child.LocalEulerAngles = new Vector3(90, 0, 0);
        // The child's pitch applies before the parent's yaw: +Z tips to -Y, which the yaw leaves
        // alone, while +Y tips to +Z and then turns to +X. The other order would leave Forward on
        // +X.
        Near(new Vector3(0, -1, 0), child.Forward);
        Near(new Vector3(1, 0, 0), child.Up);
        var m = child.LocalToWorld;
        Near(Vector3.TransformNormal(Vector3.UnitZ, m), child.Forward);
        Near(Vector3.TransformNormal(Vector3.UnitY, m), child.Up);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_pose_or_local_values(bool worldPositionStays)
    {
        var scene = TestScenes.NewScene();
        var parent = scene.CreateObject("p").Transform;
        parent.LocalPosition = new Vector3(5, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 180, 0);
        var t = scene.CreateObject("t").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.SetParent(parent, worldPositionStays);
        // With the flag off the local values stay, and the parent's half turn and offset put the
        // world position at (4,2,-3).
        if (worldPositionStays) Near(new Vector3(1, 2, 3), t.Position);
        else Near(new Vector3(1, 2, 3), t.LocalPosition);
        Assert.Equal(0, scene.RootIndexOf(parent.GameObject));
        Assert.Equal(1, scene.RootCount);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var scene = TestScenes.NewScene();
        var a = scene.CreateObject("a").Transform;
        var b = scene.CreateObject("b", a).Transform;
        // b already hangs below a, so accepting this would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 270, 350)]
    [InlineData(-45, 120, 15)]
    [InlineData(89, 10, 0)]
    public void Euler_angles_round_trip_to_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        // Rotations are compared instead of angles, because different angle triples can describe
        // the same turn.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.05f, $"{MathUtil.ToEuler(q)} drifted");
    }

    [Fact]
    public void Euler_at_gimbal_lock_still_reproduces_the_rotation()
    {
        // At 90 degrees of pitch, yaw and roll turn about the same axis and cannot be told apart,
        // so two rotated axes are compared; together they fix the whole rotation.
        var q = MathUtil.Euler(90, 30, 20);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Near(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitZ, back));
        Near(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitX, back));
    }

    [Fact]
    public void Find_walks_paths_through_inactive_children_but_scene_find_skips_them()
    {
        var scene = TestScenes.NewScene();
        var root = scene.CreateObject("Canvas");
        var panel = scene.CreateObject("Panel", root.Transform);
        var button = scene.CreateObject("Start", panel.Transform);
        panel.SetActive(false);

        Assert.Same(button.Transform, root.Transform.Find("Panel/Start"));
        Assert.Null(root.Transform.Find("Panel/Missing"));
        Assert.Null(scene.Find("Canvas/Panel/Start"));
        Assert.Null(scene.Find("Start"));
        Assert.Same(button, scene.FindIncludingInactive("Canvas/Panel/Start"));
        panel.SetActive(true);
        Assert.Same(button, scene.Find("/Canvas/Panel/Start"));
        Assert.Same(button, scene.Find("Start"));
        Assert.Equal("Canvas/Panel/Start", button.Transform.GetPath());
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        var scene = TestScenes.NewScene();
        var t = scene.CreateObject("cam").Transform;
        t.Position = new Vector3(0, 5, -10);
        t.LookAt(new Vector3(0, 0, 0));
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), t.Forward);
        // The view pitches down by about 27 degrees, which puts Up.Y near 0.89; the loose limit
        // rules out an upside-down or strongly rolled view.
        Assert.True(t.Up.Y > 0.5f);
    }
}
