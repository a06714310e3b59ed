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
        int corners = source.VertexCount;
        var positions = new ReadOnlySpan<Vector3>(source.Vertices, corners);
        var normals = source.Normals != null ? new ReadOnlySpan<Vector3>(source.Normals, corners) : default;
        var uvs = source.TexCoords != null ? new ReadOnlySpan<Vector2>(source.TexCoords, corners) : default;

        var firstOf = new Dictionary<Corner, ushort>(corners);
        var order = new List<int>(corners);
        var indexOf = new ushort[corners];
        for (int i = 0; i < corners; i++)
        {
            var key = new Corner(positions[i], normals.IsEmpty ? default : normals[i], uvs.IsEmpty ? default : uvs[i]);
            if (!firstOf.TryGetValue(key, out var index))
            {
                index = (ushort)order.Count;
                firstOf.Add(key, index);
                order.Add(i);
            }
            indexOf[i] = index;
        }

        var mesh = new Mesh(order.Count, corners / 3);
        mesh.AllocVertices();
        if (!normals.IsEmpty) mesh.AllocNormals();
        if (!uvs.IsEmpty) mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = new Span<Vector3>(mesh.Vertices, order.Count);
        for (int k = 0; k < order.Count; k++) v[k] = positions[order[k]];
        if (!normals.IsEmpty)
        {
            var n = new Span<Vector3>(mesh.Normals, order.Count);
            for (int k = 0; k < order.Count; k++) n[k] = normals[order[k]];
        }
        if (!uvs.IsEmpty)
        {
            var t = new Span<Vector2>(mesh.TexCoords, order.Count);
            for (int k = 0; k < order.Count; k++) t[k] = uvs[order[k]];
        }
        indexOf.AsSpan(0, mesh.TriangleCount * 3).CopyTo(new Span<ushort>(mesh.Indices, mesh.TriangleCount * 3));
        Raylib.UploadMesh(&mesh, false);
        Raylib.UnloadMesh(source);
        return mesh;
    }

    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv);
}
