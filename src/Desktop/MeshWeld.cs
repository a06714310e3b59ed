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
    public static unsafe Mesh Indexed(in TriangleList corners)
    {
        var positions = corners.Positions;
        var normals = corners.Normals;
        var uvs = corners.Uvs;
        int count = positions.Length;
        // Indices are 16-bit: a longer list could name corners past the last one a ushort reaches.
        if (count > ushort.MaxValue) throw new ArgumentException($"a triangle list of {count} corners is too long for 16-bit indices", nameof(corners));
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

        var mesh = new Mesh(order.Count, count / 3);
        mesh.AllocVertices();
        if (normals.Length > 0) mesh.AllocNormals();
        if (uvs.Length > 0) mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = new Span<Vector3>(mesh.Vertices, order.Count);
        for (int k = 0; k < order.Count; k++) v[k] = positions[order[k]];
        if (normals.Length > 0)
        {
            var n = new Span<Vector3>(mesh.Normals, order.Count);
            for (int k = 0; k < order.Count; k++) n[k] = normals[order[k]];
        }
        if (uvs.Length > 0)
        {
            var t = new Span<Vector2>(mesh.TexCoords, order.Count);
            for (int k = 0; k < order.Count; k++) t[k] = uvs[order[k]];
        }
        indexOf.AsSpan(0, mesh.TriangleCount * 3).CopyTo(new Span<ushort>(mesh.Indices, mesh.TriangleCount * 3));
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

/// <summary>A mesh as a plain triangle list: three corners a triangle, each with its normal and texture point (either may be empty).</summary>
public readonly record struct TriangleList(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs)
{
    public int TriangleCount => Positions.Length / 3;
}
