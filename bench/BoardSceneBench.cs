/*
 * Times a small physics scene and yields two table rows, milliseconds and allocated bytes per
 * frame. Build lays the track and the runner, whose FixedUpdate keeps it moving; Run steps that
 * one scene through FrameMeter, so warm-up and timed frames share its state.
 */
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Bench;

/// <summary>The engine alone: 500 static boards, one body running over them, stepped as the headless host does.</summary>
public static class BoardSceneBench
{
    private sealed class Runner : Component
    {
        public Rigidbody? Body;
        protected internal override void Awake() => Body = GetComponent<Rigidbody>();

        protected internal override void FixedUpdate()
        {
            if (Body == null) return;
            var v = Body.Velocity;
            // Forward speed is set afresh each fixed step and sideways drift cleared, while
            // vertical speed stays with the physics.
            Body.Velocity = new Vector3(0f, v.Y, 10f);
            // Loop back before the end of the track so the run never leaves the boards.
            if (Transform.Position.Z > 1900f) Transform.Position = new Vector3(0f, 0.5f, 2f);
        }
    }

    public static Scene Build()
    {
        var scene = new Scene(new SceneOptions { Seed = 1 });
        var material = new Material { Name = "board", Color = Color.FromHex("#FFB300") };
        for (int i = 0; i < 500; i++)
        {
            var board = scene.CreateObject("Board" + i);
            // Board i covers z from 4i to 4i + 4, so the 500 join without gaps from 0 to 2000;
            // their tops lie at -0.2 + 0.2 = 0, where the runner's box also ends.
            board.Transform.Position = new Vector3(0f, -0.2f, i * 4f + 2f);
            board.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.4f, 4f);
            var r = board.AddComponent<MeshRenderer>();
            r.Material = material;
        }
        var runner = scene.CreateObject("Runner");
        runner.Transform.Position = new Vector3(0f, 0.5f, 2f);
        runner.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        runner.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.6f);
        runner.AddComponent<Runner>();
        return scene;
    }

    public static IEnumerable<Row> Run(bool quick)
    {
        var scene = Build();
        var (ms, bytes) = FrameMeter.Measure(() => scene.Frame(HeadlessHost.FrameStep), quick ? 300 : 1200, quick ? 2000 : 12000);
        yield return Row.AtMost("headless frame, 500 boards + 1 running body", ms, 0.2, "ms");
        // With a target of 0, one byte allocated during the timed frames fails the row.
        yield return Row.AtMost("bytes allocated per steady-state frame (engine scene)", bytes, 0, "B", "0.000");
    }
}
