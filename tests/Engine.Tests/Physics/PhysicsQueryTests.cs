/*
 * Checks overlap and ray queries against boxes that are turned, moved, filtered by layer or
 * trigger, or switched off. Tests place colliders with the PhysicsKit helpers and query
 * scene.Physics directly without stepping the scene, so the answers must reflect the current
 * transforms. Expected values follow from the box sizes, which are full edge lengths, while the
 * queries take half extents.
 */
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

public class PhysicsQueryTests
{
    /// <summary>
    /// Layer numbers, not masks: the queries below need them shifted, as in 1 &lt;&lt; BoardLayer.
    /// </summary>
    private const int BoardLayer = 8;
    private const int GemLayer = 9;

    /// <summary>
    /// The turned board covers the points where |x| + |z| is at most 1.414: (-0.6, -0.6) sums to
    /// 1.2 and is inside, (-0.9, -0.9) sums to 1.8 and is outside, though both lie within the
    /// bounds.
    /// </summary>
    [Theory]
    // probe x, z, expected hit, inside the world bounds: a 2×2 board turned 45° reaches ±1.414 along X and Z
    [InlineData(0f, 0f, true, true)]
    [InlineData(1.3f, 0f, true, true)]     // inside the diamond shape
    [InlineData(1.3f, 1.3f, false, true)]  // inside its bounds' corner, outside the box
    [InlineData(-0.9f, -0.9f, false, true)]
    [InlineData(-0.6f, -0.6f, true, true)]
    [InlineData(1.5f, 0f, false, false)]
    public void OverlapBoxFollowsTheBoardsRotation(float x, float z, bool expected, bool inBounds)
    {
        var scene = TestScenes.NewScene();
        var board = scene.AddBox("Board", Vector3.Zero, new Vector3(2f, 0.2f, 2f), PhysicsKit.Yaw(45f));
        var probe = new Vector3(x, 0f, z);
        var results = new List<Collider>();

        // The probe is only 0.04 wide, so it acts almost as a point and its own size does not blur
        // the edge cases.
        int n = scene.Physics.OverlapBox(probe, new Vector3(0.02f), Quaternion.Identity, Layers.AllMask, results);

        Assert.Equal(expected ? 1 : 0, n);
        Assert.Equal(expected, scene.Physics.CheckBox(probe, new Vector3(0.02f), Quaternion.Identity));
        Assert.Equal(inBounds, board.Bounds.Contains(probe));
        // For a point inside the box the closest point is the point itself, so a distance of zero
        // means inside.
        Assert.Equal(expected, Vector3.Distance(board.ClosestPoint(probe), probe) < 1e-5f);
    }

    [Fact]
    public void OverlapBoxUsesTheQueryRotation()
    {
        var scene = TestScenes.NewScene();
        scene.AddBox("Board", Vector3.Zero, new Vector3(2f, 0.2f, 2f));
        var half = new Vector3(0.5f, 0.05f, 0.05f);
        var at = new Vector3(1.4f, 0f, 0f);

        // The board ends at x = 1. Unturned, the probe reaches back from 1.4 to 0.9 and overlaps;
        // turned by 90 degrees its long side lies along Z and it only reaches 1.35.
        Assert.True(scene.Physics.CheckBox(at, half, Quaternion.Identity));
        Assert.False(scene.Physics.CheckBox(at, half, PhysicsKit.Yaw(90f)));
    }

    [Fact]
    public void OverlapBoxFiltersByLayerAndTriggerAndReusesTheList()
    {
        var scene = TestScenes.NewScene();
        var board = scene.AddBox("Board", Vector3.Zero, new Vector3(2f, 0.2f, 2f), layer: BoardLayer);
        var gem = scene.AddBox("Gem", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f), trigger: true, layer: GemLayer);
        var other = scene.AddBox("Other", new Vector3(0.5f, 0f, 0f), new Vector3(0.5f));
        var results = new List<Collider> { other, other }; // stale entries must go
        // The region spans y from -0.2 to 0.8 and one unit either way in X and Z, so it touches
        // all three boxes and only the filters decide the counts.
        var center = new Vector3(0f, 0.3f, 0f);
        var half = new Vector3(1f, 0.5f, 1f);

        Assert.Equal(3, scene.Physics.OverlapBox(center, half, Quaternion.Identity, Layers.AllMask, results));
        Assert.Equal(1, scene.Physics.OverlapBox(center, half, Quaternion.Identity, 1 << BoardLayer, results));
        Assert.Same(board, results[0]);
        Assert.Equal(2, scene.Physics.OverlapBox(center, half, Quaternion.Identity, (1 << BoardLayer) | (1 << GemLayer), results));
        Assert.Equal(1, scene.Physics.OverlapBox(center, half, Quaternion.Identity, (1 << BoardLayer) | (1 << GemLayer), results, QueryTriggers.Ignore));
        // The overload without a list returns an empty result, not null, when nothing matches.
        Assert.Empty(scene.Physics.OverlapBox(center, half, Quaternion.Identity, 1 << 20));

        // Covers two ways to leave the queries, a disabled collider and an inactive object; the
        // third box remains.
        gem.Enabled = false;
        board.GameObject.SetActive(false);
        Assert.Equal(new Collider[] { other }, scene.Physics.OverlapBox(center, half, Quaternion.Identity, Layers.AllMask));
    }

    [Fact]
    public void OverlapBoxSeesBodiesAndMovedStaticColliders()
    {
        var scene = TestScenes.NewScene();
        var rb = scene.AddBody(new Vector3(5f, 0f, 0f), gravity: false);
        var board = scene.AddBox("Board", Vector3.Zero, Vector3.One);
        var results = new List<Collider>();

        scene.Physics.OverlapBox(new Vector3(5f, 0f, 0f), new Vector3(0.1f), Quaternion.Identity, Layers.AllMask, results);
        Assert.Equal(new Collider[] { rb.GetComponent<BoxCollider>()! }, results);

        board.Transform.Position = new Vector3(0f, 0f, 20f); // moved by code: the cached box must follow
        Assert.False(scene.Physics.CheckBox(Vector3.Zero, new Vector3(0.1f), Quaternion.Identity));
        Assert.True(scene.Physics.CheckBox(new Vector3(0f, 0f, 20f), new Vector3(0.1f), Quaternion.Identity));
    }

    [Fact]
    public void RaycastFindsTheNearestHitOnTheMaskedLayers()
    {
        var scene = TestScenes.NewScene();
        var near = scene.AddBox("Near", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.2f));
        var middle = scene.AddBox("Middle", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 0.2f), layer: BoardLayer);
        var far = scene.AddBox("Far", new Vector3(0f, 0f, 15f), new Vector3(2f, 2f, 0.2f), PhysicsKit.Yaw(30f));
        scene.AddBox("Sensor", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true, layer: BoardLayer);
        var dir = Vector3.UnitZ * 7f; // length must not matter

        // Ignoring triggers skips the sensor, which is closer at 2.5. The near box is 0.2 thick
        // and centred at 5, so its front face is hit at 4.9.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, dir, 100f, Layers.AllMask, out var hit, QueryTriggers.Ignore));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.9f, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, 4.9f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        Assert.True(scene.Physics.Raycast(Vector3.Zero, dir, 100f, 1 << BoardLayer, out hit, QueryTriggers.Ignore));
        Assert.Same(middle, hit.Collider);
        // Without the last argument triggers are included, so the same ray now stops at the
        // sensor.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, dir, 100f, 1 << BoardLayer, out hit));
        Assert.Equal("Sensor", hit.Collider.Name);

        // 4.8 ends just short of the face at 4.9. The ray in the next check starts at x = 3 and
        // passes beside the boxes, which reach about one unit from the axis.
        Assert.False(scene.Physics.Raycast(Vector3.Zero, dir, 4.8f, Layers.AllMask, out _, QueryTriggers.Ignore));
        Assert.False(scene.Physics.Raycast(new Vector3(3f, 0f, 0f), dir, 100f, Layers.AllMask, out _));

        var hits = new List<RaycastHit>();
        Assert.Equal(4, scene.Physics.RaycastAll(Vector3.Zero, dir, 100f, Layers.AllMask, hits));
        // Hits come back sorted by distance, not in creation order: the sensor was added last but
        // is listed first.
        Assert.Equal(new[] { "Sensor", "Near", "Middle", "Far" }, hits.ConvertAll(h => h.Collider.Name));
        // The normal turns with the box, so the face that looks back at the ray origin is tilted
        // by the same 30 degrees.
        var farNormal = Vector3.Transform(-Vector3.UnitZ, PhysicsKit.Yaw(30f));
        Assert.True(Vector3.Distance(farNormal, hits[3].Normal) < 1e-4f);
        Assert.Same(far, hits[3].Collider);
    }

    [Fact]
    public void RayFromInsideAColliderIgnoresIt()
    {
        var scene = TestScenes.NewScene();
        var rb = scene.AddBody(new Vector3(0f, 1f, 0f), gravity: false);
        var ground = scene.AddBox("Ground", Vector3.Zero, new Vector3(4f, 0.2f, 4f));

        // The ray starts at the centre of the body's own box, which must not count as a hit; the
        // ground's top at 0.1 is then 0.9 below the start.
        Assert.True(scene.Physics.Raycast(rb.Position, -Vector3.UnitY, 5f, Layers.AllMask, out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(0.9f, hit.Distance, 4);
        Assert.Same(ground.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);
        // A zero vector has no direction to normalise, so the query reports no hit.
        Assert.False(scene.Physics.Raycast(rb.Position, Vector3.Zero, 5f, Layers.AllMask, out _));
    }
}
