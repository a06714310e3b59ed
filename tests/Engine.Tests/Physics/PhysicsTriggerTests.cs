/*
 * Checks which trigger callbacks fire, on which side and how often, when bodies and trigger boxes
 * meet, part or are removed. The tests place boxes at known distances, give the body a speed
 * without gravity, step the scene and compare counters on recorders attached to both parties.
 * Distances follow from 60 steps a second and a default body half size of 0.25. The later tests
 * cover handlers that change the scene during a callback, colliders that vanish while overlapped,
 * and disabled recorders.
 */
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

public class PhysicsTriggerTests
{
    /// <summary>
    /// The gem covers z 2.5 to 3.5, so the body overlaps it while its center is between 2.25 and
    /// 3.75. The first 60 steps take it to z 10, the next 42 back to about 3, inside the gem, and
    /// the last 60 out on the near side.
    /// </summary>
    [Fact]
    public void TriggerFiresOncePerEntryOnBothSidesAndAgainOnReentry()
    {
        var scene = TestScenes.NewScene();
        var gem = scene.AddBox("Gem", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        var rb = scene.AddBody(Vector3.Zero, gravity: false);
        var bodyLog = rb.Record();
        var gemLog = gem.Record();
        var bodyBox = rb.GetComponent<BoxCollider>();

        rb.Velocity = new Vector3(0f, 0f, 10f);
        scene.Step(60); // through and out the far side
        Assert.Equal((1, 1), (bodyLog.TriggerEnter, bodyLog.TriggerExit));
        Assert.Equal((1, 1), (gemLog.TriggerEnter, gemLog.TriggerExit));
        Assert.True(bodyLog.TriggerStay > 0);
        Assert.Same(gem, bodyLog.LastOther);
        Assert.Same(bodyBox, gemLog.LastOther);
        Assert.Equal(0, bodyLog.CollisionEnter); // a trigger never blocks or collides
        Assert.True(rb.Position.Z > 8f);

        rb.Velocity = new Vector3(0f, 0f, -10f);
        scene.Step(42); // back inside
        Assert.Equal((2, 1), (bodyLog.TriggerEnter, bodyLog.TriggerExit));
        scene.Step(60);
        Assert.Equal((2, 2), (bodyLog.TriggerEnter, bodyLog.TriggerExit));
    }

    /// <summary>
    /// One trigger collider in the pair is enough to make it a trigger pair, even if the other is
    /// solid and static: the body gets an Enter from the wall and is not stopped by it.
    /// </summary>
    [Fact]
    public void BodyTriggerOverlappingStaticSolidFiresTriggerNotCollision()
    {
        var scene = TestScenes.NewScene();
        var wall = scene.AddBox("Wall", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f));
        var rb = scene.AddBody(Vector3.Zero, gravity: false);
        var sensor = rb.GetComponent<BoxCollider>()!;
        sensor.IsTrigger = true;
        var log = rb.Record();
        rb.Velocity = new Vector3(0f, 0f, 10f);

        scene.Step(60);

        Assert.Equal(1, log.TriggerEnter);
        Assert.Same(wall, log.LastOther);
        Assert.Equal(0, log.CollisionEnter);
        Assert.True(rb.Position.Z > 5f, "a trigger-only body passes through solids");
    }

    /// <summary>
    /// The recorder on the body's object counts the child's Enter too, while the gem is told of the
    /// child collider itself and not of the body's own box.
    /// </summary>
    [Fact]
    public void ChildColliderOfABodyReportsToTheBodyObjectToo()
    {
        var scene = TestScenes.NewScene();
        var gem = scene.AddBox("Gem", new Vector3(0f, 0f, 2f), Vector3.One, trigger: true);
        var rb = scene.AddBody(Vector3.Zero, gravity: false);
        var child = scene.CreateObject("Feet", rb.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var feet = child.AddComponent<BoxCollider>();
        feet.Size = new Vector3(0.2f);
        var bodyLog = rb.Record();
        var feetLog = feet.Record();
        var gemLog = gem.Record();

        rb.Velocity = new Vector3(0f, 0f, 3f);
        // Nine steps at speed 3 move the body 0.45 units: the front of the feet goes from 1.1 to
        // 1.55, past the gem's face at 1.5, while the body's own box only reaches 0.7.
        scene.Step(9); // feet reach the gem before the body's own box does

        Assert.Same(rb, feet.AttachedRigidbody);
        Assert.Equal(1, feetLog.TriggerEnter);
        Assert.Equal(1, bodyLog.TriggerEnter);
        Assert.Same(feet, gemLog.LastOther);
    }

    [Fact]
    public void HandlersDestroyingAndDisablingOthersDuringEnterDoNotBreakTheStep()
    {
        var scene = TestScenes.NewScene();
        var gems = new BoxCollider[4];
        var gemLogs = new CallbackRecorder[4];
        for (int i = 0; i < gems.Length; i++)
        {
            // The four gems share one place, so their pairs all begin in the same step and the
            // handler runs while the others are still waiting for their callbacks.
            gems[i] = scene.AddBox("Gem" + i, new Vector3(0f, 0f, 2f), Vector3.One, trigger: true);
            gemLogs[i] = gems[i].Record();
        }
        var rb = scene.AddBody(Vector3.Zero, gravity: false);
        var log = rb.Record();
        int collected = 0;
        log.OnTriggerEntered = other =>
        {
            collected++;
            // Collect every gem at once, as a magnet would: the rest of this step's callbacks must cope.
            foreach (var g in gems)
            {
                if (g == other) Component.Destroy(g.GameObject);
                else g.Enabled = false;
            }
        };
        rb.Velocity = new Vector3(0f, 0f, 5f);

        scene.Step(40);

        Assert.Equal(1, collected);
        // Exits are summed over the body and the gems, because a pair that ends by removal must
        // stay silent on both sides.
        int destroyed = 0, gemSideEnters = 0, exits = log.TriggerExit;
        for (int i = 0; i < gems.Length; i++)
        {
            if (gems[i].GameObject.IsDestroyed) { destroyed++; Assert.Equal(1, gemLogs[i].TriggerEnter); }
            gemSideEnters += gemLogs[i].TriggerEnter;
            exits += gemLogs[i].TriggerExit;
        }
        Assert.Equal(1, destroyed);
        // Destruction waits for the end of the frame, so the collected gem still hears its own Enter;
        // the disabled ones left the world before theirs and hear nothing.
        Assert.Equal(1, gemSideEnters);
        Assert.Equal(0, exits);
        // A pair left over from a removed gem would keep this above zero even though no callback
        // shows it.
        Assert.Equal(0, scene.Physics.ActivePairCount);
        Assert.True(rb.Position.Z > 3f);
    }

    /// <summary>
    /// The ways a trigger can leave the world while a body is still inside it.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DestroyCollider }

    /// <summary>
    /// The body stands still inside the zone throughout, so each callback comes from the removal or
    /// the return and not from movement. A removed pair is forgotten without an Exit, which is why
    /// the return counts as a second Enter.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyCollider)]
    public void RemovedTriggerDropsPairSilentlyAndReentersWhenBack(Removal removal)
    {
        var scene = TestScenes.NewScene();
        var zone = scene.AddBox("Zone", Vector3.Zero, new Vector3(3f), trigger: true);
        var rb = scene.AddBody(Vector3.Zero, gravity: false);
        var log = rb.Record();
        scene.Step(5);
        Assert.Equal(1, log.TriggerEnter);

        switch (removal)
        {
            case Removal.DisableCollider: zone.Enabled = false; break;
            case Removal.DeactivateObject: zone.GameObject.SetActive(false); break;
            default: Component.Destroy(zone); break;
        }
        scene.Step(5);
        Assert.Equal(0, log.TriggerExit);
        // Read only after the first steps since the removal, so the check is that no further Stay
        // arrives from here on.
        int stays = log.TriggerStay;
        scene.Step(5);
        Assert.Equal(stays, log.TriggerStay);

        if (removal == Removal.DestroyCollider)
        {
            // A destroyed collider cannot be switched on again, so the same object gets a new one
            // of the same size and place.
            var again = zone.GameObject.AddComponent<BoxCollider>();
            again.Size = new Vector3(3f);
            again.IsTrigger = true;
        }
        else if (removal == Removal.DisableCollider) zone.Enabled = true;
        else zone.GameObject.SetActive(true);
        scene.Step(5);

        Assert.Equal(2, log.TriggerEnter);
        Assert.Equal(0, log.TriggerExit);
    }

    [Fact]
    public void DisabledRecipientHearsNothingButTheOtherSideStillDoes()
    {
        var scene = TestScenes.NewScene();
        var gem = scene.AddBox("Gem", Vector3.Zero, Vector3.One, trigger: true);
        var gemLog = gem.Record();
        // Switches off only the recorder; the gem's collider stays active, so the pair still forms
        // and the body still hears of it.
        gemLog.Enabled = false;
        var rb = scene.AddBody(Vector3.Zero, gravity: false);
        var log = rb.Record();

        scene.Step(3);

        Assert.Equal(1, log.TriggerEnter);
        Assert.Equal(0, gemLog.TriggerEnter);
    }

    /// <summary>
    /// The body jumps 10 units in one move and must still be noticed in the gate. Gravity was left
    /// on, so the exact position at the end also shows that it does not pull a kinematic body.
    /// </summary>
    [Fact]
    public void KinematicBodyMovedIntoTriggerEntersIt()
    {
        var scene = TestScenes.NewScene();
        var gate = scene.AddBox("Gate", new Vector3(10f, 0f, 0f), Vector3.One, trigger: true);
        var rb = scene.AddBody(Vector3.Zero);
        rb.IsKinematic = true;
        var log = rb.Record();

        scene.Step(3);
        Assert.Equal(0, log.TriggerEnter);
        rb.MovePosition(new Vector3(10f, 0f, 0f));
        scene.Step(3);

        Assert.Equal(1, log.TriggerEnter);
        Assert.Same(gate, log.LastOther);
        Assert.Equal(new Vector3(10f, 0f, 0f), rb.Position);
    }

    /// <summary>
    /// The pickup is a body itself, kinematic so that it stays at z 2. The runner overlaps it from
    /// z 1.5 to 2.5 and reaches 5, which gives one Enter and one Exit on each side.
    /// </summary>
    [Fact]
    public void TriggerOnAnotherBodyIsSeenBetweenBodies()
    {
        var scene = TestScenes.NewScene();
        var runner = scene.AddBody(Vector3.Zero, gravity: false);
        var pickup = scene.AddBody(new Vector3(0f, 0f, 2f), gravity: false);
        pickup.IsKinematic = true;
        pickup.GetComponent<BoxCollider>()!.IsTrigger = true;
        var runnerLog = runner.Record();
        var pickupLog = pickup.Record();
        runner.Velocity = new Vector3(0f, 0f, 5f);

        scene.Step(60);

        Assert.Equal((1, 1), (runnerLog.TriggerEnter, runnerLog.TriggerExit));
        Assert.Equal((1, 1), (pickupLog.TriggerEnter, pickupLog.TriggerExit));
    }
}
