using System.Numerics;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// Merging a stacked cylinder's inner bands must leave every point of its surface where it was, with the
/// normal and texture point it had, and must leave alone a shape whose inner rings are not alike.
/// </summary>
public class CylinderSidesTests
{
    [Theory]
    [InlineData(8)]
    [InlineData(24)]
    public void A_stacked_cylinder_keeps_every_point_of_its_surface_in_fewer_triangles(int sides)
    {
        var stacked = Stacked(sides, cone: false);

        var merged = CylinderSides.Merge(stacked);

        // Three bands of two triangles a side, and the two caps.
        Assert.Equal(8 * sides, merged.TriangleCount);
        for (int tri = 0; tri < stacked.TriangleCount; tri++)
        {
            foreach (var w in Samples)
            {
                var (p, n, uv) = At(stacked, tri, w);
                Assert.True(Find(merged, p, out var mn, out var muv), $"point {p} of triangle {tri} is gone");
                Assert.True(Vector3.Distance(n, mn) < 1e-4f, $"normal at {p}: {n} became {mn}");
                Assert.True(Vector2.Distance(uv, muv) < 1e-4f, $"texture point at {p}: {uv} became {muv}");
            }
        }
    }

    [Fact]
    public void A_cone_whose_normals_turn_up_the_side_comes_back_as_it_was()
    {
        var cone = Stacked(12, cone: true);

        var merged = CylinderSides.Merge(cone);

        Assert.Same(cone.Positions, merged.Positions);
    }

    [Fact]
    public void A_side_with_too_few_rings_to_merge_comes_back_as_it_was()
    {
        var short_ = Stacked(12, cone: false, stacks: 2);

        Assert.Same(short_.Positions, CylinderSides.Merge(short_).Positions);
    }

    private static readonly Vector3[] Samples =
    [
        new(1f / 3, 1f / 3, 1f / 3), new(0.6f, 0.3f, 0.1f), new(0.1f, 0.2f, 0.7f), new(0.5f, 0.5f, 0f),
    ];

    /// <summary>
    /// A cylinder (or cone) of radius 0.5 from y 0 to 1 built the way raylib's is: quads of stacked rings,
    /// texture row = height, texture column = turn, the lowest and highest rings' normals leaning round the
    /// side, and flat caps.
    /// </summary>
    private static TriangleList Stacked(int sides, bool cone, int stacks = 8)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<Vector2>();
        Vector3 Point(int slice, int ring)
        {
            float a = MathF.Tau * slice / sides, y = (float)ring / stacks, r = cone ? 0.5f * (1f - y * 0.9f) : 0.5f;
            return new Vector3(r * MathF.Sin(a), y, r * MathF.Cos(a));
        }
        Vector3 Normal(int slice, int ring)
        {
            bool outer = ring == 0 || ring == stacks;
            float a = MathF.Tau * (slice - (outer ? 0.3f : 0f)) / sides;
            float lift = cone ? 0.2f + 0.05f * ring : 0f;
            return Vector3.Normalize(new Vector3(MathF.Sin(a), lift, MathF.Cos(a)));
        }
        void Corner(int slice, int ring)
        {
            p.Add(Point(slice, ring));
            n.Add(Normal(slice, ring));
            t.Add(new Vector2((float)ring / stacks, (float)slice / sides));
        }
        for (int ring = 0; ring < stacks; ring++)
        {
            for (int slice = 0; slice < sides; slice++)
            {
                Corner(slice, ring); Corner(slice + 1, ring); Corner(slice + 1, ring + 1);
                Corner(slice, ring); Corner(slice + 1, ring + 1); Corner(slice, ring + 1);
            }
        }
        foreach (var (y, up) in new[] { (0f, -1f), (1f, 1f) })
        {
            for (int slice = 0; slice < sides; slice++)
            {
                foreach (var q in new[] { new Vector3(0f, y, 0f), Point(slice, (int)(y * stacks)), Point(slice + 1, (int)(y * stacks)) })
                {
                    p.Add(q);
                    n.Add(new Vector3(0f, up, 0f));
                    t.Add(new Vector2(0.95f, 0.95f));
                }
            }
        }
        return new TriangleList(p.ToArray(), n.ToArray(), t.ToArray());
    }

    private static (Vector3 P, Vector3 N, Vector2 Uv) At(in TriangleList m, int tri, Vector3 w)
    {
        int i = tri * 3;
        return (m.Positions[i] * w.X + m.Positions[i + 1] * w.Y + m.Positions[i + 2] * w.Z,
            m.Normals[i] * w.X + m.Normals[i + 1] * w.Y + m.Normals[i + 2] * w.Z,
            m.Uvs[i] * w.X + m.Uvs[i + 1] * w.Y + m.Uvs[i + 2] * w.Z);
    }

    /// <summary>Finds a triangle of <paramref name="m"/> holding <paramref name="p"/> and interpolates its normal and texture point there.</summary>
    private static bool Find(in TriangleList m, Vector3 p, out Vector3 normal, out Vector2 uv)
    {
        for (int tri = 0; tri < m.TriangleCount; tri++)
        {
            int i = tri * 3;
            Vector3 a = m.Positions[i], b = m.Positions[i + 1], c = m.Positions[i + 2];
            var cross = Vector3.Cross(b - a, c - a);
            float area = cross.Length();
            if (area < 1e-9f) continue;
            var up = cross / area;
            if (MathF.Abs(Vector3.Dot(p - a, up)) > 1e-4f) continue;
            float wa = Vector3.Dot(Vector3.Cross(c - b, p - b), up) / area;
            float wb = Vector3.Dot(Vector3.Cross(a - c, p - c), up) / area;
            float wc = 1f - wa - wb;
            if (wa < -1e-4f || wb < -1e-4f || wc < -1e-4f) continue;
            normal = m.Normals[i] * wa + m.Normals[i + 1] * wb + m.Normals[i + 2] * wc;
            uv = m.Uvs[i] * wa + m.Uvs[i + 1] * wb + m.Uvs[i + 2] * wc;
            return true;
        }
        normal = default;
        uv = default;
        return false;
    }
}
