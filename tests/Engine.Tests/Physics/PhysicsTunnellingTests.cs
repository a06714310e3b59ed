using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

public class PhysicsTunnellingTests
{
    /// <summary>
    /// A body shot at a thin board from 3 units away must end up on the near side, however fast it goes
    /// and whatever the board's angle. The check is the body center's distance to the board's plane.
    /// </summary>
    [Theory]
    // speed, direction (x,y,z), board yaw, board pitch, thickness, body size
    [InlineData(45f, 0f, 0f, 1f, 0f, 0f, 0.2f, 0.5f)]    // run straight into a wall
    [InlineData(60f, 0f, 0f, 1f, 0f, 0f, 0.2f, 0.5f)]
    [InlineData(60f, 0f, 0f, 1f, 0f, 0f, 0.05f, 0.5f)]   // paper-thin wall
    [InlineData(60f, 0f, 0f, 1f, 0f, 0f, 0.2f, 0.1f)]    // small body
    [InlineData(200f, 0f, 0f, 1f, 0f, 0f, 0.2f, 0.5f)]   // far past any speed the game reaches
    [InlineData(60f, 0f, 0f, 1f, 30f, 0f, 0.2f, 0.5f)]   // oblique wall: slides along it
    [InlineData(60f, 0f, -1f, 0f, 0f, 90f, 0.2f, 0.5f)]  // falling onto a board
    [InlineData(45f, 0f, -1f, 0f, 0f, 90f, 0.05f, 0.5f)]
    [InlineData(60f, 1f, -1f, 0f, 0f, 90f, 0.2f, 0.5f)]  // diagonal landing
    [InlineData(60f, 0f, -1f, 1f, 0f, 45f, 0.2f, 0.5f)]  // into a 45° slope
    public void FastBodyStopsAtThinBoard(float speed, float dx, float dy, float dz, float yaw, float pitch, float thickness, float size)
    {
        var scene = TestScenes.NewScene();
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        // The board's thin axis is local Z; pitch 90 lays it flat.
        var rotation = MathUtil.Euler(pitch, yaw, 0f);
        var boardPos = dir * 3f;
        var board = scene.AddBox("Board", boardPos, new Vector3(30f, 30f, thickness), rotation);
        var normal = Vector3.Transform(Vector3.UnitZ, rotation);
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal; // face the incoming body
        var rb = scene.AddBody(Vector3.Zero, size, gravity: false);
        var log = rb.Record();
        rb.Velocity = dir * speed;

        for (int i = 0; i < 60; i++)
        {
            scene.Step();
            float distance = Vector3.Dot(rb.Position - boardPos, normal);
            Assert.True(distance > thickness * 0.5f, $"frame {i}: body {rb.Position} is {distance} from the board plane");
        }
        Assert.True(Vector3.Dot(rb.Velocity, normal) > -1e-3f, $"still moving into the board: {rb.Velocity}");
        Assert.Equal(1, log.CollisionEnter);
        Assert.Same(board, log.LastOther);
    }

    [Theory]
    [InlineData(15f, 0.1f)]
    [InlineData(60f, 0.1f)]
    [InlineData(60f, 0.02f)]
    public void FastBodyCrossingAThinTriggerEntersAndExitsOnce(float speed, float thickness)
    {
        var scene = TestScenes.NewScene();
        var finish = scene.AddBox("Finish", new Vector3(0f, 0f, 5.4f), new Vector3(4f, 4f, thickness), trigger: true);
        var rb = scene.AddBody(Vector3.Zero, 0.5f, gravity: false);
        var log = rb.Record();
        rb.Velocity = new Vector3(0f, 0f, speed);

        scene.Step(90);

        Assert.True(rb.Position.Z > 10f);
        Assert.Equal(1, log.TriggerEnter);
        Assert.Equal(1, log.TriggerExit);
        Assert.Same(finish, log.LastOther);
    }
}
