using System.Numerics;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// Raylib's sphere, cylinder and cone come as plain triangle lists: every corner its own vertex, so a
/// sphere runs its vertex shader on 2,304 corners where 425 points are shared. Welding the identical
/// corners (same position, normal and texture point) and drawing through indices keeps every triangle and
/// its order, so the picture is the same, while the GL shades each shared point once.
/// </summary>
public static class MeshWeld
{
    /// <summary>An indexed, uploaded copy of <paramref name="source"/>; unloads the source. Meshes already indexed come back as they are.</summary>
    public static unsafe Mesh Indexed(Mesh source)
    {
        if (source.Indices != null || source.VertexCount == 0 || source.Vertices == null || source.VertexCount > ushort.MaxValue)
            return source;
        var mesh = Indexed(Corners(source));
        Raylib.UnloadMesh(source);
        return mesh;
    }

    /// <summary>An indexed, uploaded mesh of the triangle list <paramref name="corners"/>.</summary>
    public static Mesh Indexed(in TriangleList corners) => Upload(Shared(corners));

    /// <summary>The triangle list with its identical corners (same position, normal and texture point) made one point.</summary>
    public static IndexedList Shared(in TriangleList corners)
    {
        var positions = corners.Positions;
        var normals = corners.Normals;
        var uvs = corners.Uvs;
        int count = positions.Length;
        CheckLength(count);
        var firstOf = new Dictionary<Corner, ushort>(count);
        var order = new List<int>(count);
        var indexOf = new ushort[count];
        for (int i = 0; i < count; i++)
        {
            var key = new Corner(positions[i], normals.Length > 0 ? normals[i] : default, uvs.Length > 0 ? uvs[i] : default);
            if (!firstOf.TryGetValue(key, out var index))
            {
                index = (ushort)order.Count;
                firstOf.Add(key, index);
                order.Add(i);
            }
            indexOf[i] = index;
        }
        return Pick(corners, order, indexOf);
    }

    /// <summary>
    /// A flat-shaded triangle list as points shared between its facets. The GL gives a flat input the value
    /// of each triangle's last corner (its provoking vertex), so only that corner needs the facet's normal:
    /// every triangle gets a point of its own there, and its other two corners take any point at their
    /// position. A round-cut gem's 144 corners become 48 points, and its shader, with the normal declared
    /// flat, lights each facet exactly as before. Triangles keep their order and their winding.
    /// </summary>
    public static IndexedList Faceted(in TriangleList corners)
    {
        var positions = corners.Positions;
        int count = positions.Length;
        CheckLength(count);
        int triangles = count / 3;
        // The provoking corners first. Each triangle's is, where it can be, at a position no earlier
        // triangle has a point at yet, so that the other corners later find points there and need none of
        // their own.
        var pointAt = new Dictionary<Vector3, ushort>(count);
        var order = new List<int>(count);
        var indexOf = new ushort[count];
        var turned = new int[count];
        for (int t = 0; t < triangles; t++)
        {
            int a = 3 * t;
            int last = 2;
            for (int k = 0; k < 3; k++)
                if (!pointAt.ContainsKey(positions[a + (k + 2) % 3]))
                {
                    last = (k + 2) % 3;
                    break;
                }
            // Turning the corners round keeps the winding.
            for (int k = 0; k < 3; k++) turned[a + k] = a + (last + 1 + k) % 3;
            int provoking = turned[a + 2];
            var index = (ushort)order.Count;
            order.Add(provoking);
            indexOf[a + 2] = index;
            pointAt.TryAdd(positions[provoking], index);
        }
        for (int t = 0; t < triangles; t++)
            for (int k = 0; k < 2; k++)
            {
                int corner = turned[3 * t + k];
                if (!pointAt.TryGetValue(positions[corner], out var index))
                {
                    index = (ushort)order.Count;
                    order.Add(corner);
                    pointAt.Add(positions[corner], index);
                }
                indexOf[3 * t + k] = index;
            }
        return Pick(corners, order, indexOf);
    }

    /// <summary>Indices are 16-bit: a longer list could name corners past the last one a ushort reaches.</summary>
    private static void CheckLength(int count)
    {
        if (count > ushort.MaxValue) throw new ArgumentException($"a triangle list of {count} corners is too long for 16-bit indices", "corners");
    }

    /// <summary>The points <paramref name="order"/> names (corners of <paramref name="corners"/>), and the triangles over them.</summary>
    private static IndexedList Pick(in TriangleList corners, List<int> order, ushort[] indices)
    {
        var positions = new Vector3[order.Count];
        var normals = corners.Normals.Length > 0 ? new Vector3[order.Count] : [];
        var uvs = corners.Uvs.Length > 0 ? new Vector2[order.Count] : [];
        for (int k = 0; k < order.Count; k++)
        {
            positions[k] = corners.Positions[order[k]];
            if (normals.Length > 0) normals[k] = corners.Normals[order[k]];
            if (uvs.Length > 0) uvs[k] = corners.Uvs[order[k]];
        }
        return new IndexedList(positions, normals, uvs, indices[..(corners.TriangleCount * 3)]);
    }

    /// <summary>Uploads <paramref name="list"/> as an indexed mesh.</summary>
    public static unsafe Mesh Upload(in IndexedList list)
    {
        int points = list.Positions.Length;
        var mesh = new Mesh(points, list.Indices.Length / 3);
        mesh.AllocVertices();
        if (list.Normals.Length > 0) mesh.AllocNormals();
        if (list.Uvs.Length > 0) mesh.AllocTexCoords();
        mesh.AllocIndices();
        list.Positions.CopyTo(new Span<Vector3>(mesh.Vertices, points));
        if (list.Normals.Length > 0) list.Normals.CopyTo(new Span<Vector3>(mesh.Normals, points));
        if (list.Uvs.Length > 0) list.Uvs.CopyTo(new Span<Vector2>(mesh.TexCoords, points));
        list.Indices.CopyTo(new Span<ushort>(mesh.Indices, list.Indices.Length));
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }

    /// <summary>A copy of the corners of a raylib triangle-list mesh.</summary>
    public static unsafe TriangleList Corners(in Mesh source)
    {
        int corners = source.VertexCount;
        return new TriangleList(
            new ReadOnlySpan<Vector3>(source.Vertices, corners).ToArray(),
            source.Normals != null ? new ReadOnlySpan<Vector3>(source.Normals, corners).ToArray() : [],
            source.TexCoords != null ? new ReadOnlySpan<Vector2>(source.TexCoords, corners).ToArray() : []);
    }

    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv);
}

/// <summary>A mesh as shared points and the triangles over them, three indices a triangle.</summary>
public readonly record struct IndexedList(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, ushort[] Indices)
{
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>A mesh as a plain triangle list: three corners a triangle, each with its normal and texture point (either may be empty).</summary>
public readonly record struct TriangleList(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs)
{
    public int TriangleCount => Positions.Length / 3;
}
