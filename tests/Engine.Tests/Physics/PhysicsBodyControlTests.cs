/*
 * Checks how rigid bodies respond to constraints, forces, drag, sleep, kinematic moves, time scale
 * and interpolation. Bodies and boards come from the PhysicsKit helpers, and scene.Step advances
 * 1/60 s frames while physics runs in fixed steps of 1/50 s. A frame may therefore run no physics
 * step, so the tests pick frame counts that guarantee the steps they need.
 */
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

public class PhysicsBodyControlTests
{
    [Fact]
    public void FrozenAxesDoNotMoveUnderVelocityGravityOrForces()
    {
        var scene = TestScenes.NewScene();
        var rb = scene.AddBody(new Vector3(1f, 2f, 3f));
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY;
        rb.Velocity = new Vector3(5f, 5f, 5f);
        rb.AddForce(new Vector3(10f, 10f, 0f), ForceMode.Impulse);

        scene.Step(60); // 50 steps = 1 s

        // Frozen axes are compared exactly, since no drift at all is allowed; Z moves 5 units in
        // one second and gets a tolerance because 50 small additions round.
        Assert.Equal(1f, rb.Position.X);
        Assert.Equal(2f, rb.Position.Y);
        Assert.Equal(8f, rb.Position.Z, 3);
        // The velocity on frozen axes is cleared as well, so nothing is stored up that could act
        // later.
        Assert.Equal(new Vector3(0f, 0f, 5f), rb.Velocity);
    }

    [Fact]
    public void KinematicBodyIgnoresGravityAndForcesButFollowsMovePosition()
    {
        var scene = TestScenes.NewScene();
        var rb = scene.AddBody(new Vector3(0f, 5f, 0f));
        rb.IsKinematic = true;
        rb.AddForce(Vector3.UnitX * 100f, ForceMode.VelocityChange);

        scene.Step(30);
        Assert.Equal(new Vector3(0f, 5f, 0f), rb.Position);

        var target = new Vector3(1f, 4f, 2f);
        var turn = PhysicsKit.Yaw(90f);
        rb.MovePosition(target);
        rb.MoveRotation(turn);
        Assert.Equal(new Vector3(0f, 5f, 0f), rb.Position); // applied by the next step, not at once
        // Two frames are 0.033 s, enough to contain at least one 0.02 s step.
        scene.Step(2);
        Assert.Equal(target, rb.Position);
        Assert.True(MathUtil.Angle(turn, rb.Rotation) < 0.01f);
    }

    [Fact]
    public void DynamicBodyRestsOnAKinematicPlatformAndIsCarriedUp()
    {
        var scene = TestScenes.NewScene();
        var lift = scene.AddBody(Vector3.Zero);
        lift.IsKinematic = true;
        lift.GetComponent<BoxCollider>()!.Size = new Vector3(3f, 0.2f, 3f);
        var rb = scene.AddBody(new Vector3(0f, 1f, 0f));
        var log = rb.Record();

        scene.Step(60);
        // The platform's top is at 0.1 and the body's half size is 0.25, so its centre rests at
        // 0.35.
        Assert.Equal(0.35f, rb.Position.Y, 3);
        Assert.Equal(1, log.CollisionEnter);
        Assert.Same(lift, log.LastOtherBody);

        // Raises the platform by 0.05 per frame, one unit in all. The extra frames after the loop
        // let the last target be applied and the body settle.
        for (int i = 1; i <= 20; i++)
        {
            lift.MovePosition(new Vector3(0f, i * 0.05f, 0f));
            scene.Step();
        }
        scene.Step(3);
        Assert.Equal(lift.Position.Y + 0.35f, rb.Position.Y, 2);
        // Contact must hold during the whole ride; a body that hopped or lagged behind would
        // record an exit.
        Assert.Equal(0, log.CollisionExit);
    }

    [Fact]
    public void TimeScaleZeroFreezesEverything()
    {
        var scene = TestScenes.NewScene();
        scene.AddBox("Board", Vector3.Zero, new Vector3(4f, 0.2f, 4f));
        var resting = scene.AddBody(new Vector3(0f, 0.35f, 0f));
        var flying = scene.AddBody(new Vector3(0f, 5f, 0f));
        flying.Velocity = new Vector3(3f, 0f, 3f);
        var log = resting.Record();
        scene.Step(3);
        // The step count and the stay callbacks are noted before the pause, so the checks show
        // that no physics step ran and not just that nothing moved.
        int stays = log.CollisionStay, steps = scene.Physics.StepCount;
        var flyingAt = flying.Position;

        scene.Time.TimeScale = 0f;
        scene.Step(60);

        Assert.Equal(flyingAt, flying.Position);
        Assert.Equal(new Vector3(0f, 0.35f, 0f), resting.Position);
        Assert.Equal(steps, scene.Physics.StepCount);
        Assert.Equal(stays, log.CollisionStay);

        scene.Time.TimeScale = 1f;
        scene.Step(3);
        Assert.NotEqual(flyingAt, flying.Position);
    }

    /// <summary>
    /// Mass counts only for Force and Impulse, time only for Force and Acceleration: acceleration
    /// gives 10 × 0.02 = 0.2, an impulse 10 / 2 = 5, and a velocity change the full 10.
    /// </summary>
    [Theory]
    // mode, mass, expected velocity after one step of a 10-unit push along X
    [InlineData(ForceMode.Force, 2f, 0.1f)]          // 10 N / 2 kg over 0.02 s
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    public void ForceModesScaleByMassAndStep(ForceMode mode, float mass, float expected)
    {
        var scene = TestScenes.NewScene();
        var rb = scene.AddBody(Vector3.Zero, gravity: false);
        rb.Mass = mass;
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);

        scene.Step(); // one 1/60 frame runs no 1/50 step yet
        scene.Step();
        Assert.Equal(1, scene.Physics.StepCount);
        Assert.Equal(expected, rb.Velocity.X, 4);

        scene.Step(2); // continuous forces last one step only
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void DragSlowsTheBodyDown()
    {
        var scene = TestScenes.NewScene();
        var rb = scene.AddBody(Vector3.Zero, gravity: false);
        rb.Drag = 2f;
        rb.Velocity = new Vector3(0f, 0f, 10f);
        scene.Step(60);
        // Fifty steps that each remove 4 percent leave about 1.30, and exact decay leaves 1.35;
        // the range accepts both.
        Assert.InRange(rb.Velocity.Z, 1f, 2f); // about e^-2 of the start
    }

    [Fact]
    public void SleepingBodyHangsUntilWoken()
    {
        var scene = TestScenes.NewScene();
        var rb = scene.AddBody(new Vector3(0f, 5f, 0f));
        rb.Sleep();
        scene.Step(30);
        // Exact equality shows that gravity did not act on the sleeping body even once.
        Assert.Equal(5f, rb.Position.Y);
        rb.WakeUp();
        scene.Step(30);
        Assert.True(rb.Position.Y < 5f);
    }

    [Fact]
    public void DisabledRigidbodyLeavesItsCollidersStatic()
    {
        var scene = TestScenes.NewScene();
        var rb = scene.AddBody(new Vector3(0f, 5f, 0f));
        var box = rb.GetComponent<BoxCollider>()!;
        Assert.Same(rb, box.AttachedRigidbody);

        rb.Enabled = false;
        scene.Step(30);

        // With the body disabled the collider has no owner, so it counts as static and stays where
        // it is.
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(5f, rb.Position.Y);
        rb.Enabled = true;
        scene.Step(30);
        Assert.True(rb.Position.Y < 5f);
    }

    [Fact]
    public void InterpolatedPositionBlendsThePreviousAndCurrentStep()
    {
        var scene = TestScenes.NewScene();
        var rb = scene.AddBody(Vector3.Zero, gravity: false);
        rb.Interpolate = true;
        rb.Velocity = new Vector3(0f, 0f, 10f);
        scene.Step(4);

        var current = rb.Position;
        // Velocity is constant here, so the previous step lies exactly 10 × 0.02 = 0.2 units
        // behind. A factor of 0 must return that pose and 1 the current one.
        var previous = current - new Vector3(0f, 0f, 10f * PhysicsKit.Step);
        Assert.True(Vector3.Distance(previous, rb.InterpolatedPosition(0f)) < 1e-4f);
        Assert.True(Vector3.Distance((previous + current) * 0.5f, rb.InterpolatedPosition(0.5f)) < 1e-4f);
        Assert.Equal(current, rb.InterpolatedPosition(1f));
        float alpha = scene.Physics.InterpolationAlpha;
        Assert.InRange(alpha, 0f, 1f);

        rb.Position = new Vector3(5f, 0f, 0f); // a teleport is not smeared across the jump
        // Setting Position also replaces the previous pose; otherwise a factor of 0 would return a
        // point from before the jump.
        Assert.Equal(rb.Position, rb.InterpolatedPosition(0f));
    }
}
