using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Engine.Tests;

/// <summary>
/// Queries read the colliders near them from a grid; whatever moves, grows, changes parent or leaves, they
/// must answer what a check of every collider answers, in the same order.
/// </summary>
public class PhysicsGridTests
{
    /// <summary>Every enabled collider whose bounds meet the box, in the world's order (the boards here are not turned, so bounds are the boxes).</summary>
    private static List<Collider> EveryColliderTouching(List<BoxCollider> all, Vector3 center, Vector3 half)
    {
        var region = new Bounds(center, half * 2f);
        return all.Where(c => c.WorldIndex >= 0 && c.Bounds.Intersects(region)).OrderBy(c => c.WorldIndex).ToList<Collider>();
    }

    [Fact]
    public void QueriesFollowBoardsThatMoveGrowChangeParentOrLeave()
    {
        var scene = TestScenes.NewScene();
        var random = new Random(7);
        var all = new List<BoxCollider>();
        var holder = scene.CreateObject("Holder");
        for (int i = 0; i < 120; i++)
        {
            var pos = new Vector3(random.NextSingle() * 60f - 30f, random.NextSingle() * 4f, random.NextSingle() * 200f);
            all.Add(scene.AddBox("Board" + i, pos, new Vector3(1f + random.NextSingle() * 6f, 0.3f, 1f + random.NextSingle() * 10f)));
        }
        // One sheet wider than the grid walks cell by cell.
        all.Add(scene.AddBox("Water", new Vector3(0f, -3f, 100f), new Vector3(400f, 0.1f, 400f)));
        var results = new List<Collider>();

        for (int round = 0; round < 200; round++)
        {
            var c = all[random.Next(all.Count)];
            switch (round % 5)
            {
                case 0: c.Transform.Position += new Vector3(random.NextSingle() * 40f - 20f, 0f, random.NextSingle() * 40f - 20f); break;
                case 1: c.Size *= 1f + random.NextSingle(); break;
                case 2: c.Transform.SetParent(c.Transform.Parent == null ? holder.Transform : null, true); break;
                case 3: c.Enabled = !c.Enabled; break;
                default: holder.Transform.Position += new Vector3(random.NextSingle() * 10f - 5f, 0f, random.NextSingle() * 10f - 5f); break;
            }
            var center = new Vector3(random.NextSingle() * 60f - 30f, 1f, random.NextSingle() * 200f);
            var half = new Vector3(random.NextSingle() * 8f, 3f, random.NextSingle() * 8f);

            scene.Physics.OverlapBox(center, half, Quaternion.Identity, Layers.AllMask, results);
            var expected = EveryColliderTouching(all, center, half);
            Assert.Equal(expected, results);
            Assert.Equal(expected.Count > 0, scene.Physics.CheckBox(center, half, Quaternion.Identity));
        }
    }

    [Fact]
    public void ARayFindsABoardMovedIntoItsPath()
    {
        var scene = TestScenes.NewScene();
        var board = scene.AddBox("Board", new Vector3(0f, 0f, 500f), new Vector3(2f, 0.2f, 2f));
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
        board.Transform.Position = Vector3.Zero;
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, Layers.AllMask, out var hit));
        Assert.Same(board, hit.Collider);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY));
    }
}
