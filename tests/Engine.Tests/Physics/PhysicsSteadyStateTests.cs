/*
 * Guards the physics step and its queries against heap allocations in a level with hundreds of
 * colliders. One test builds the level, runs it until the buffers have grown, then measures 500
 * more steps and expects zero bytes.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Testing;

namespace Huedasher.Engine.Tests;

public class PhysicsSteadyStateTests
{
    /// <summary>A level-sized scene: a long run of boards with walls and gems beside and along it.</summary>
    private static (Scene scene, Rigidbody runner) BuildLevel()
    {
        var scene = TestScenes.NewScene();
        // Each seventh board is yawed, so the run also covers boxes that are not axis-aligned.
        for (int i = 0; i < 300; i++)
            scene.AddBox("Floor" + i, new Vector3(0f, 0f, i * 2f), new Vector3(3f, 0.2f, 2f), PhysicsKit.Yaw(i % 7 == 0 ? 0.5f : 0f));
        for (int i = 0; i < 150; i++)
            scene.AddBox("Wall" + i, new Vector3(i % 2 == 0 ? -2f : 2f, 1f, i * 4f), new Vector3(0.2f, 2f, 4f));
        for (int i = 0; i < 50; i++)
            scene.AddBox("Gem" + i, new Vector3(0f, 0.6f, 5f + i * 11f), new Vector3(0.4f), trigger: true);
        var runner = scene.AddBody(new Vector3(0f, 0.35f, 0f));
        runner.Record();
        return (scene, runner);
    }

    [Fact]
    public void SteppingAndQueryingALevelAllocatesNothing()
    {
        var (scene, runner) = BuildLevel();
        // Created once and reused by each query, so filling them costs nothing after the warm-up.
        var overlaps = new List<Collider>(64);
        var hits = new List<RaycastHit>(64);
        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Renews the forward speed but keeps the vertical one, which belongs to gravity
                // and the floor contacts.
                runner.Velocity = new Vector3(0f, runner.Velocity.Y, 15f);
                scene.Physics.Step(PhysicsKit.Step);
                var p = runner.Position;
                scene.Physics.OverlapBox(p, new Vector3(1f), Quaternion.Identity, Layers.AllMask, overlaps);
                scene.Physics.Raycast(p, -Vector3.UnitY, 10f, Layers.AllMask, out _);
                scene.Physics.RaycastAll(p, Vector3.UnitZ, 20f, Layers.AllMask, hits);
            }
        }

        Run(100); // warm-up: pools and tables reach their working size
        long allocated = Allocations.During(() => Run(500));

        Assert.Equal(0, allocated);
        // A runner stuck at the start would meet few new pairs and make the zero above
        // meaningless.
        Assert.True(runner.Position.Z > 150f, $"runner at {runner.Position}");
        Assert.Equal(0.35f, runner.Position.Y, 3);
    }
}
