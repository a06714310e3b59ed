/*
 * Drops boxes onto fixed boards and checks landing, resting, sliding and leaving, through the
 * callbacks that fire and the positions reached. Each test builds its own scene, attaches
 * recorders before the first step so that no callback is missed, steps the scene and then reads
 * the recorders' counters and last values. The expected heights are sums of half sizes: a board
 * 0.2 thick centred at 0 has its top at 0.1, and the body's half size comes on top of that.
 */
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

public class PhysicsRestingContactTests
{
    /// <summary>
    /// A body of size 1 comes to rest at 0.1 + 0.5 = 0.6, and it must hold that height to 1e-4 in
    /// each later step, so jitter or slow sinking shows up.
    /// </summary>
    [Fact]
    public void DroppedBodyLandsStaysPutAndEntersOnce()
    {
        var scene = TestScenes.NewScene();
        var board = scene.AddBox("Board", Vector3.Zero, new Vector3(4f, 0.2f, 4f));
        var rb = scene.AddBody(new Vector3(0f, 3f, 0f), size: 1f);
        var bodyLog = rb.Record();
        var boardLog = board.Record();

        scene.Step(90); // 1.5 s: long enough to fall 2.4 units
        Assert.Equal(0.6f, rb.Position.Y, 3);
        Assert.Equal(1, bodyLog.CollisionEnter);

        // Subtracted below so that only the 120 resting steps count; up to 21 of them may pass
        // without a Stay.
        int staysBefore = bodyLog.CollisionStay;
        for (int i = 0; i < 120; i++)
        {
            scene.Step();
            Assert.InRange(rb.Position.Y, 0.6f - 1e-4f, 0.6f + 1e-4f);
        }

        Assert.Equal(1, bodyLog.CollisionEnter);
        Assert.Equal(0, bodyLog.CollisionExit);
        Assert.True(bodyLog.CollisionStay - staysBefore >= 99, $"stays over 2 s: {bodyLog.CollisionStay - staysBefore}");
        Assert.Equal(0f, rb.Velocity.Y, 3);

        // The board hears the same story from its side, with the body as the other party.
        Assert.Equal(1, boardLog.CollisionEnter);
        Assert.Equal(0, boardLog.CollisionExit);
        Assert.Same(rb, boardLog.LastOtherBody);
        Assert.Same(rb.GetComponent<BoxCollider>(), boardLog.LastOther);
    }

    [Fact]
    public void ContactNormalsFaceEachSideAndImpactVelocityIsKept()
    {
        var scene = TestScenes.NewScene();
        var board = scene.AddBox("Board", Vector3.Zero, new Vector3(4f, 0.2f, 4f));
        var rb = scene.AddBody(new Vector3(0f, 2f, 0f));
        var bodyLog = rb.Record();
        var boardLog = board.Record();
        Vector3 enterNormal = default, enterVelocity = default, enterPoint = default;
        // Copied inside the callback because the fall speed is gone once the body rests. The
        // reported velocity has to be the one from before the landing was resolved.
        bodyLog.OnCollisionEntered = c =>
        {
            enterNormal = c.GetContact(0).Normal;
            enterPoint = c.GetContact(0).Point;
            enterVelocity = c.RelativeVelocity;
        };

        scene.Step(60);

        Assert.Equal(1, bodyLog.CollisionEnter);
        Assert.Same(board, bodyLog.LastOther);
        Assert.Null(bodyLog.LastOtherBody);
        Assert.True(Vector3.Distance(enterNormal, Vector3.UnitY) < 1e-4f, $"body normal {enterNormal}");
        // The two sides get opposite normals, each pointing from the other collider towards the
        // receiver.
        Assert.True(Vector3.Distance(boardLog.LastContact.Normal, -Vector3.UnitY) < 1e-4f, $"board normal {boardLog.LastContact.Normal}");
        Assert.Equal(0.1f, enterPoint.Y, 3);
        Assert.True(enterVelocity.Y < -3f, $"impact velocity {enterVelocity}");
    }

    [Fact]
    public void LeavingTheBoardExitsOnceAndLandingAgainEntersAgain()
    {
        var scene = TestScenes.NewScene();
        var board = scene.AddBox("Board", Vector3.Zero, new Vector3(2f, 0.2f, 2f));
        // Spans z 1 to 21, so it begins where the upper board ends, and its top is at -2.9. The
        // body is clear of the upper board once its center passes z 1.25; two seconds at speed 4
        // carry it about 8 units, still above this one, where it rests at -2.9 + 0.25 = -2.65.
        var lower = scene.AddBox("Lower", new Vector3(0f, -3f, 11f), new Vector3(2f, 0.2f, 20f));
        var rb = scene.AddBody(new Vector3(0f, 0.35f, 0f));
        var log = rb.Record();
        scene.Step(10);
        Assert.Equal(1, log.CollisionEnter);

        rb.Velocity = new Vector3(0f, 0f, 4f);
        scene.Step(120);

        Assert.Equal(1, log.CollisionExit);
        Assert.Equal(2, log.CollisionEnter);
        Assert.Same(lower, log.LastOther);
        Assert.Equal(-2.65f, rb.Position.Y, 3);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(15f)]
    [InlineData(45f)]
    public void RunningAcrossFlushBoardsKeepsSpeedAndHeight(float speed)
    {
        var scene = TestScenes.NewScene();
        // The boards meet end to end from z -1 to 79. A contact with an end face hidden in a seam
        // would slow the body or lift it.
        for (int i = 0; i < 40; i++) scene.AddBox("Board" + i, new Vector3(0f, 0f, i * 2f), new Vector3(2f, 0.2f, 2f));
        var rb = scene.AddBody(new Vector3(0f, 0.35f, 0f));
        scene.Step(5);
        rb.Velocity = new Vector3(0f, 0f, speed);

        float startZ = rb.Position.Z;
        for (int i = 0; i < 60 && rb.Position.Z < 70f; i++)
        {
            scene.Step();
            Assert.InRange(rb.Position.Y, 0.35f - 1e-3f, 0.35f + 1e-3f);
        }

        Assert.Equal(speed, rb.Velocity.Z, 3);
        // Asks for 90 % of one second's travel, for example 9 units at speed 10. The factor is 1
        // for these rows, since even 70 / 45 is above 1.
        Assert.True(rb.Position.Z - startZ > speed * 0.9f * MathF.Min(1f, 70f / speed), $"travelled {rb.Position.Z - startZ}");
    }

    [Fact]
    public void BodyOnATiltedRampIsPushedOutAlongTheRampNormal()
    {
        var scene = TestScenes.NewScene();
        var tilt = MathUtil.Euler(-20f, 0f, 0f); // rises towards +Z
        scene.AddBox("Ramp", Vector3.Zero, new Vector3(4f, 0.2f, 10f), tilt);
        var rb = scene.AddBody(new Vector3(0f, 0.6f, 0f));
        var log = rb.Record();

        scene.Step(30);

        Assert.Equal(1, log.CollisionEnter);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        Assert.True(Vector3.Distance(log.LastContact.Normal, up) < 1e-3f, $"normal {log.LastContact.Normal}");
        // Without friction it slides downhill, staying on the surface.
        Assert.True(rb.Velocity.Z < 0f);
        // Distance from the ramp's middle plane, which goes through the origin. The lower limit
        // fits a box lying flat on the surface (0.1 + 0.25), the upper one a box that stays
        // upright and touches with an edge (about 0.42).
        float height = Vector3.Dot(rb.Position, up);
        Assert.InRange(height, 0.1f + 0.25f - 0.01f, 0.1f + 0.25f * (MathF.Cos(20f * MathUtil.Deg2Rad) + MathF.Sin(20f * MathUtil.Deg2Rad)) + 0.01f);
    }

    [Fact]
    public void CompoundBodyLandsOnItsChildBoxAndSleepingKeepsTheContact()
    {
        var scene = TestScenes.NewScene();
        var board = scene.AddBox("Board", Vector3.Zero, new Vector3(4f, 0.2f, 4f));
        var go = scene.CreateObject("Runner");
        go.Transform.Position = new Vector3(0f, 4f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        var feet = scene.CreateObject("Feet", go.Transform);
        feet.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        // The body's only collider sits one unit below it, so the body rests one unit higher than
        // a plain box would, at 1.35.
        feet.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var log = rb.Record();

        scene.Step(90);
        Assert.Equal(0.1f + 0.25f + 1f, rb.Position.Y, 3);
        Assert.Equal(1, log.CollisionEnter);

        // A sleeping body still touches the board, so falling asleep must not be reported as an
        // Exit.
        rb.Sleep();
        scene.Step(30);
        Assert.Equal(0, log.CollisionExit);
        Assert.Same(board, log.LastOther);
    }
}
