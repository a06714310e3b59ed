/*
 * Checks how a scene's Render object turns what components declare into what a host draws:
 * materials found by path through a replaceable resolver, the choice of main camera, viewport
 * points, lists of enabled components, the mirror plane of a reflection, and callbacks run before
 * a draw. The tests each build a scene with TestScenes.NewScene and attach components to objects,
 * so nothing carries over between them. Order matters in the resolver tests: a path may be named
 * before MaterialResolver is set, and a later GetMaterial or GetSkybox must still find it.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

public class RenderWorldTests
{
    [Fact]
    public void Material_path_is_resolved_once_and_shared()
    {
        var scene = TestScenes.NewScene();
        // Collects the paths the resolver is asked for, so lookups can be counted as well as their
        // results.
        var asked = new List<string>();
        var board = new Material { Name = "board_y" };
        scene.Render.MaterialResolver = path => { asked.Add(path); return path == "Materials/board_y" ? board : null; };

        var a = scene.CreateObject("A").AddComponent<MeshRenderer>();
        var b = scene.CreateObject("B").AddComponent<MeshRenderer>();
        var c = scene.CreateObject("C").AddComponent<MeshRenderer>();
        a.MaterialPath = b.MaterialPath = "Materials/board_y";
        c.MaterialPath = "Materials/missing";
        // Nine GetMaterial calls must leave just two entries in asked: one for the path a and b
        // share, one for the missing path. A null answer therefore has to be remembered too, or
        // "Materials/missing" would be asked for three times.
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(board, a.GetMaterial());
            Assert.Same(board, b.GetMaterial());
            Assert.Null(c.GetMaterial());
        }
        Assert.Equal(new[] { "Materials/board_y", "Materials/missing" }, asked);
        Assert.Same(board, a.Material);
        Assert.True(scene.Log.Contains(LogLevel.Warning, "Materials/missing"));
    }

    [Fact]
    public void A_material_set_by_hand_wins_and_a_new_path_replaces_a_resolved_one()
    {
        var scene = TestScenes.NewScene();
        var red = new Material { Name = "red" };
        var blue = new Material { Name = "blue" };
        scene.Render.MaterialResolver = path => path.EndsWith("red") ? red : blue;
        var r = scene.CreateObject("R").AddComponent<MeshRenderer>();

        r.MaterialPath = "Materials/red";
        Assert.Same(red, r.GetMaterial());
        // The renderer already holds red, found through the old path; a new path has to drop that
        // result.
        r.MaterialPath = "Materials/blue";
        Assert.Same(blue, r.GetMaterial());

        var own = new Material();
        r.Material = own;
        // The path comes after the material and still loses, so a renderer must tell a material it
        // was given from one it resolved.
        r.MaterialPath = "Materials/red";
        Assert.Same(own, r.GetMaterial());
    }

    [Fact]
    public void Path_named_before_the_resolver_is_wired_resolves_later()
    {
        var scene = TestScenes.NewScene();
        var ps = scene.CreateObject("Fx").AddComponent<ParticleSystem>();
        ps.MaterialPath = "Materials/spark";
        // Null for want of a resolver must not be remembered the way a resolver's own null is, or
        // the call after wiring would fail too.
        Assert.Null(ps.GetMaterial());
        var spark = new Material();
        scene.Render.MaterialResolver = _ => spark;
        Assert.Same(spark, ps.GetMaterial());
    }

    /// <summary>
    /// Columns are the depths, the index of the camera to disable (-1 for none) and the index
    /// expected to win. In the last row, disabling index 1 leaves depths 0 and -1, so index 0 wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, -1, 0)]
    [InlineData(new[] { 0, 5, -1 }, -1, 1)]
    [InlineData(new[] { 3, 3 }, -1, 0)]      // a tie keeps the first
    [InlineData(new[] { 0, 5, -1 }, 1, 0)]   // a disabled camera never draws
    public void Main_camera_is_the_enabled_one_with_the_highest_depth(int[] depths, int disabled, int expected)
    {
        var scene = TestScenes.NewScene();
        var cams = new Camera[depths.Length];
        for (int i = 0; i < depths.Length; i++)
        {
            cams[i] = scene.CreateObject("Cam" + i).AddComponent<Camera>();
            cams[i].Depth = depths[i];
        }
        if (disabled >= 0) cams[disabled].Enabled = false;
        Assert.Same(cams[expected], scene.Render.MainCamera);
    }

    [Fact]
    public void No_camera_means_no_main_camera()
    {
        var scene = TestScenes.NewScene();
        Assert.Null(scene.Render.MainCamera);
    }

    [Fact]
    public void Viewport_point_follows_the_axes_right_up_forward()
    {
        var scene = TestScenes.NewScene();
        var cam = scene.CreateObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 2f, -10f);

        // Straight ahead lands in the centre, and Z is the distance in front of the camera: 0 -
        // (-10) = 10.
        var ahead = cam.WorldToViewportPoint(new Vector3(0f, 2f, 0f), 1f);
        Assert.Equal(0.5f, ahead.X, 4);
        Assert.Equal(0.5f, ahead.Y, 4);
        Assert.Equal(10f, ahead.Z, 4);
        var upRight = cam.WorldToViewportPoint(new Vector3(1f, 3f, 0f), 1f);
        Assert.True(upRight.X > 0.5f && upRight.Y > 0.5f);
        // This point lies 10 units behind the camera; the negative Z is what tells it from one in
        // front.
        Assert.True(cam.WorldToViewportPoint(new Vector3(0f, 2f, -20f), 1f).Z < 0f);
    }

    [Fact]
    public void Components_are_listed_while_enabled()
    {
        var scene = TestScenes.NewScene();
        var go = scene.CreateObject("Water");
        var water = go.AddComponent<PlanarReflection>();
        var fx = go.AddComponent<ParticleSystem>();
        var mesh = go.AddComponent<MeshRenderer>();
        Assert.Contains(water, scene.Render.Reflections);
        Assert.Contains(fx, scene.Render.ParticleSystems);
        Assert.Contains(mesh, scene.Render.Renderers);
        // Deactivating the object, not its components, must take all three off their lists.
        go.SetActive(false);
        Assert.Empty(scene.Render.Reflections);
        Assert.Empty(scene.Render.ParticleSystems);
        Assert.Empty(scene.Render.Renderers);
    }

    [Fact]
    public void Reflection_plane_sits_at_the_water_height_and_mirrors_about_it()
    {
        var scene = TestScenes.NewScene();
        var parent = scene.CreateObject("Level");
        parent.Transform.Position = new Vector3(0f, -1f, 0f);
        var water = scene.CreateObject("Water", parent.Transform).AddComponent<PlanarReflection>();
        water.Transform.LocalPosition = new Vector3(3f, -0.5f, 0f);

        // World height adds the parent's: -1 + -0.5 = -1.5.
        Assert.Equal(-1.5f, water.Height, 4);
        // Mirroring keeps X and Z and gives Y = 2 * height - Y, here 2 * -1.5 - 2 = -5. The matrix
        // below must agree with it.
        Assert.Equal(new Vector3(1f, -5f, 2f), water.Mirror(new Vector3(1f, 2f, 2f)));
        Assert.Equal(new Vector3(1f, -5f, 2f), Vector3.Transform(new Vector3(1f, 2f, 2f), water.ReflectionMatrix));
        water.MarkRendered();
        Assert.Equal(1, water.RenderCount);
        // The water layer's bit stays clear, which keeps that layer out of what the reflection
        // shows.
        Assert.Equal(0, water.ReflectLayers & (1 << Layers.Water));
    }

    [Fact]
    public void Skybox_by_name_resolves_through_the_material_hook()
    {
        var scene = TestScenes.NewScene();
        var sky = new Material { Name = "sky" };
        scene.Render.SkyboxName = "Materials/Sky2";
        Assert.Null(scene.Render.GetSkybox());
        scene.Render.MaterialResolver = p => p == "Materials/Sky2" ? sky : null;
        Assert.Same(sky, scene.Render.GetSkybox());
        Assert.Same(sky, scene.Render.Settings.Skybox);
    }

    private sealed class Preparation(List<string> log, string name) : IDrawPreparation
    {
        public void PrepareDraw() => log.Add(name);
    }

    [Fact]
    public void Draw_preparations_run_only_when_a_host_draws_once_each_in_the_order_added()
    {
        var scene = TestScenes.NewScene();
        var log = new List<string>();
        var a = new Preparation(log, "a");
        var b = new Preparation(log, "b");
        scene.Render.AddPreparation(a);
        scene.Render.AddPreparation(b);
        // Adding a again must neither run it twice nor move it behind b.
        scene.Render.AddPreparation(a);
        // Frames alone never run them: a host that does not draw does not pay.
        scene.Step(5);
        Assert.Empty(log);
        scene.Render.PrepareDraw();
        Assert.Equal(["a", "b"], log);
        scene.Render.RemovePreparation(a);
        // One removal is enough although a was added twice, so this draw appends only the last
        // "b".
        scene.Render.PrepareDraw();
        Assert.Equal(["a", "b", "b"], log);
    }
}
