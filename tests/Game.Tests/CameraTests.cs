/*
 * Steps a headless game and checks the poses of the main camera, the reflection probe that mirrors
 * it, and the sky drawn for new levels. The camera tests start a RunHarness on a fixture, step it,
 * and compare the camera with the runner's cameraPos anchor or with the runner's own space.
 * Transforms are read after a step because the camera is moved during the frame. The probe test
 * builds a bare scene with only a camera and a probe, while the sky tests work through the manager
 * instances that the harness has set up.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

public class CameraTests
{
    /// <summary>
    /// The transform is live, so a test looks it up once and reads the new pose from it after every
    /// step.
    /// </summary>
    private static Transform CameraOf(RunHarness run) => run.Scene.Find("Main Camera")!.Transform;

    [Theory]
    [InlineData("turnleft", -90f)]
    [InlineData("turnright", 90f)]
    public void The_camera_stays_on_its_anchor_every_frame_through_a_turn(string fixture, float heading)
    {
        using var run = new RunHarness(fixture);
        var anchor = run.PlayerObject.Transform.Find("cameraPos")!;
        var camera = CameraOf(run);
        // A death or a finish ends the loop before its 240 frames are up, so the checks after it
        // must still prove that the turn was reached.
        for (int frame = 0; frame < 240 && !run.IsDead && !run.Level!.IsLevelFinish; frame++)
        {
            run.Step(1);
            // The finishing camera move animates the anchor after the camera has copied it.
            if (run.Level!.IsLevelFinish) break;
            Assert.True(Vector3.Distance(anchor.Position, camera.Position) < 1e-4f, $"frame {frame}: camera {camera.Position}, anchor {anchor.Position}");
            float off = MathUtil.Angle(anchor.Rotation, camera.Rotation);
            Assert.True(off < 0.2f, $"frame {frame}: camera turned {off}° away from its anchor");
        }
        // A death would have cut the loop short. The yaw is then measured as a signed angle from
        // 0, so a left turn given as 270 counts as -90 and fits the range -92 to -88.
        Assert.False(run.IsDead);
        // The anchor turned with the runner, so the check above covered the turn.
        Assert.InRange(MathUtil.DeltaAngle(0f, MathUtil.ToEuler(camera.Rotation).Y), heading - 2f, heading + 2f);
    }

    [Fact]
    public void The_anchor_puts_the_camera_behind_and_above_the_runner_looking_down_the_track()
    {
        using var run = new RunHarness("straight", startRun: false);
        run.Step(1);
        var camera = CameraOf(run);
        // In the runner's own space negative Z is behind it and Y is height, so the limits hold
        // wherever the runner stands on the track.
        var local = run.PlayerObject.Transform.InverseTransformPoint(camera.Position);
        Assert.True(local.Z < -4f && local.Y > 3f, $"camera at {local} from the runner");
        var lens = camera.GameObject.GetComponent<Camera>()!;
        // Aims at a point 0.6 above the runner's position, on a screen 720 wide and 1280 high.
        // Viewport coordinates run from 0 to 1, with Y growing upwards.
        var view = lens.WorldToViewportPoint(run.Position + new Vector3(0f, 0.6f, 0f), 720f / 1280f);
        // The runner sits in the lower middle of a portrait screen, leaving the track ahead above it.
        Assert.InRange(view.X, 0.45f, 0.55f);
        Assert.InRange(view.Y, 0.15f, 0.45f);
    }

    [Fact]
    public void At_the_finish_the_anchor_raises_and_swings_the_camera_and_the_camera_keeps_up()
    {
        using var run = new RunHarness("straight");
        run.StepUntil(() => run.Level!.IsLevelFinish, 600, "finish");
        var camera = CameraOf(run);
        var anchorAnim = run.PlayerObject.Transform.Find("cameraPos")!.GameObject.GetComponent<SimpleAnimation>()!;
        // Measured relative to the runner, so only the anchor's animation can change it and not
        // the runner's own movement.
        var before = run.PlayerObject.Transform.InverseTransformPoint(camera.Position);
        Assert.True(anchorAnim.IsPlaying);
        run.Host.StepSeconds(2.5f);
        Assert.False(anchorAnim.IsPlaying);
        var after = run.PlayerObject.Transform.InverseTransformPoint(camera.Position);
        Assert.True(after.Y > before.Y + 0.5f, $"camera height {before.Y} → {after.Y}");
        Assert.True(MathF.Abs(after.X) > 1f, $"camera did not swing aside: {after}");
        // Exact equality holds only because the clip has ended: while it plays, the anchor moves
        // after the camera has copied it, and the camera trails by a frame.
        Assert.Equal(anchorAnim.Transform.Position, camera.Position);
    }

    [Fact]
    public void The_camera_stays_put_when_the_runner_and_its_anchor_are_gone()
    {
        using var run = new RunHarness("straight");
        run.Step(20);
        var camera = CameraOf(run);
        // The destroy lands at the end of the frame; from then on the camera holds still.
        run.Scene.Destroy(run.PlayerObject);
        run.Step(1);
        // Taken after the frame that carried out the destroy, so the three steps that follow run
        // without any anchor.
        var at = camera.Position;
        run.Step(3);
        Assert.Equal(at, camera.Position);

        // A new runner hands over its own anchor.
        run.Level!.RefreshPlayer();
        run.Step(2);
        Assert.Equal(run.PlayerObject.Transform.Find("cameraPos")!.Position, camera.Position);
    }

    [Fact]
    public void The_probe_mirrors_the_camera_in_the_water_plane_and_renders_every_frame()
    {
        var host = new HeadlessHost(new HostOptions { RethrowExceptions = true });
        var camera = host.Scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        var probeObject = host.Scene.CreateObject("Reflection Probe");
        var probe = probeObject.AddComponent<ReflectionProbe>();
        probeObject.AddComponent<ProbeController>();

        camera.Transform.Position = new Vector3(3f, 5f, -2f);
        host.Step(1);
        // The water plane is Y = 0: height 5 becomes -5, while X and Z stay as they are.
        Assert.Equal(new Vector3(3f, -5f, -2f), probeObject.Transform.Position);
        camera.Transform.Position = new Vector3(-1f, 0.5f, 40f);
        host.Step(3);
        Assert.Equal(new Vector3(-1f, -0.5f, 40f), probeObject.Transform.Position);
        // One step and then three more make four frames, with exactly one render in each.
        Assert.Equal(4, probe.RenderCount);
        Assert.Equal(host.FrameCount, probe.LastRenderFrame);
    }

    [Fact]
    public void Each_new_level_gets_a_sky_from_the_folder_and_the_draw_varies()
    {
        var seen = new HashSet<string>();
        using var run = new RunHarness("straight", startRun: false);
        var skies = SkyBoxManager.Instance!;
        Assert.Equal(run.Scene.Resources.List(SkyBoxManager.SkyFolder, ".json").Count, skies.skyBoxLength);
        // With a single sky the draw could not vary, and the last count below would fail for want
        // of content.
        Assert.True(skies.skyBoxLength >= 2);
        for (int i = 0; i < 30; i++)
        {
            LevelManager.Instance!.CreateLevel();
            var sky = run.Scene.Render.Settings.Skybox!;
            Assert.Contains(sky, skies.skyBoxList);
            Assert.True(sky.Unlit);
            seen.Add(sky.Name);
        }
        Assert.True(seen.Count > 1, "thirty levels all got the same sky");
        Assert.True(run.Host.Log.Contains(LogLevel.Info, SkyBoxManager.ChangeLogLine));
    }

    [Fact]
    public void One_sky_is_always_chosen_and_none_leaves_the_sky_as_it_was()
    {
        using var run = new RunHarness("straight", startRun: false);
        var skies = SkyBoxManager.Instance!;
        var only = new Material { Name = "only", Unlit = true };
        // The length is held apart from the list, so the two are replaced together to keep the
        // draw within the list.
        skies.skyBoxList = [only];
        skies.skyBoxLength = 1;
        for (int i = 0; i < 5; i++)
        {
            skies.RandomChangeSkyBox();
            Assert.Same(only, run.Scene.Render.Settings.Skybox);
        }
        // With nothing to draw from, the call must return without an exception and keep the sky
        // set by the loop above.
        skies.skyBoxList = [];
        skies.skyBoxLength = 0;
        skies.RandomChangeSkyBox();
        Assert.Same(only, run.Scene.Render.Settings.Skybox);
    }
}
