using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

public class RunRulesTests
{
    [Theory]
    [InlineData(255, 179, 0, 255, ColorType.YELLOW)]
    [InlineData(245, 80, 80, 255, ColorType.PINK)]
    [InlineData(255, 179, 0, 254, ColorType.PINK)]
    [InlineData(0, 0, 0, 255, ColorType.PINK)]
    public void Only_the_exact_yellow_reads_as_yellow(byte r, byte g, byte b, byte a, ColorType expected) =>
        Assert.Equal(expected, ColorManager.Instance.GetColorType(Color.FromBytes(r, g, b, a)));

    [Theory]
    [InlineData(0, 0, 1, 0, 0, 1)]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 1, -1, 0, 0)]
    [InlineData(0, 0, 1, 0, 0, -1)]
    [InlineData(0, 0, 1, 1, 1, 0)]
    public void Shortest_arc_rotation_maps_one_direction_onto_another(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var to = Vector3.Normalize(new Vector3(tx, ty, tz));
        var q = RotatePoint.FromToRotation(new Vector3(fx, fy, fz), to);
        Assert.True(Vector3.Distance(to, Vector3.Transform(new Vector3(fx, fy, fz), q)) < 1e-4f);
    }

    private static (Scene scene, PlayerRotate rotate, Transform exit) TurnRig(Vector3 playerAt)
    {
        var scene = new Scene(new SceneOptions { Seed = 1, RethrowExceptions = true });
        var player = scene.CreateObject("Player");
        player.Transform.Position = playerAt;
        var rotate = player.AddComponent<PlayerRotate>();
        var exit = scene.CreateObject("exit").Transform;
        exit.Position = new Vector3(3, 0, 10);
        return (scene, rotate, exit);
    }

    [Fact]
    public void A_turn_entered_on_the_exit_line_snaps_in_the_first_physics_step()
    {
        var (scene, rotate, exit) = TurnRig(new Vector3(0, 0, 10));
        var target = MathUtil.Euler(0, 90, 0);
        rotate.SetRotateData(exit, target, new Vector3(5, 0, 0));
        Assert.Equal(0f, rotate.startDis, 4);
        scene.Frame(1f / 50f);
        Assert.False(rotate.isStartRotate);
        Assert.True(MathUtil.Angle(target, rotate.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Turn_progress_follows_the_sideways_distance_and_overshooting_snaps()
    {
        var (scene, rotate, exit) = TurnRig(new Vector3(0, 0, 6));
        var target = MathUtil.Euler(0, 90, 0);
        rotate.SetRotateData(exit, target, new Vector3(5, 0, 0));
        Assert.Equal(4f, rotate.startDis, 3);
        rotate.Transform.Position = new Vector3(0, 0, 8); // half way to the line
        scene.Frame(1f / 50f);
        Assert.True(rotate.isStartRotate);
        Assert.InRange(MathUtil.Angle(Quaternion.Identity, rotate.Transform.Rotation), 40f, 50f);
        rotate.Transform.Position = new Vector3(1, 0, 10.5f); // crossed the line between two steps
        scene.Frame(1f / 50f);
        Assert.False(rotate.isStartRotate);
        Assert.True(MathUtil.Angle(target, rotate.Transform.Rotation) < 0.01f);
    }
}
