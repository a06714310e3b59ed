using System.Numerics;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// Sharing a flat-shaded mesh's points between its facets must keep every triangle where it was, wound the
/// same way, with its own normal on its last corner (the one the GL takes a flat input from).
/// </summary>
public class MeshWeldTests
{
    public static TheoryData<string> Shapes => new() { "gem", "cube" };

    private static TriangleList Shape(string name) => name == "gem" ? GemMesh.Facets() : Cube();

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shared_facets_keep_each_triangle_its_winding_and_its_normal_on_the_last_corner(string name)
    {
        var facets = Shape(name);

        var shared = MeshWeld.Faceted(facets);

        Assert.Equal(facets.TriangleCount, shared.TriangleCount);
        for (int t = 0; t < facets.TriangleCount; t++)
        {
            var before = new[] { facets.Positions[3 * t], facets.Positions[3 * t + 1], facets.Positions[3 * t + 2] };
            var after = new[] { shared.Positions[shared.Indices[3 * t]], shared.Positions[shared.Indices[3 * t + 1]], shared.Positions[shared.Indices[3 * t + 2]] };
            // The same corners in the same cyclic order: turned round, never flipped.
            int turn = Array.IndexOf(before, after[0]);
            Assert.True(turn >= 0 && after[1] == before[(turn + 1) % 3] && after[2] == before[(turn + 2) % 3],
                $"triangle {t} became {string.Join(", ", after)} from {string.Join(", ", before)}");
            Assert.Equal(facets.Normals[3 * t], shared.Normals[shared.Indices[3 * t + 2]]);
        }
        // No two triangles take their normal from the same point.
        var provoking = Enumerable.Range(0, shared.TriangleCount).Select(t => shared.Indices[3 * t + 2]).ToList();
        Assert.Equal(provoking.Count, provoking.Distinct().Count());
    }

    [Theory]
    [InlineData("gem", 144, 52)]
    [InlineData("cube", 36, 14)]
    public void Facets_share_their_points_down_to_about_one_a_triangle(string name, int corners, int mostPoints)
    {
        var facets = Shape(name);
        Assert.Equal(corners, facets.Positions.Length);

        var shared = MeshWeld.Faceted(facets);

        Assert.InRange(shared.Positions.Length, facets.TriangleCount, mostPoints);
        Assert.Equal(shared.Positions.Length, shared.Indices.Distinct().Count());
    }

    /// <summary>A unit cube as twelve flat triangles, wound counter-clockwise seen from outside.</summary>
    private static TriangleList Cube()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes across the face, u × v = n, so corners in u, v order run counter-clockwise.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX * n.Y : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            Vector3 a = c - (u + v) * 0.5f, b = c + (u - v) * 0.5f, d = c + (u + v) * 0.5f, e = c + (v - u) * 0.5f;
            foreach (var p in new[] { a, b, d, a, d, e })
            {
                positions.Add(p);
                normals.Add(n);
            }
        }
        return new TriangleList(positions.ToArray(), normals.ToArray(), []);
    }
}
