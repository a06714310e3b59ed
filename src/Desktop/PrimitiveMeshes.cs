using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// One GPU mesh per built-in primitive, generated and uploaded once. Raylib's generators do not all share
/// the engine's conventions (cylinder and cone start at y = 0, there is no quad), so each mesh carries a
/// local matrix that moves it into the engine's unit shape. The sphere comes twice: a coarse one stands in
/// where a sphere is a few pixels across, so its outline differs by well under a pixel.
/// </summary>
public sealed class PrimitiveMeshes : IDisposable
{
    private const int Count = (int)PrimitiveMesh.Gem + 1;
    private readonly Mesh[] meshes = new Mesh[Count];
    private readonly Matrix4x4[] locals = new Matrix4x4[Count];
    private Mesh farSphere;

    public PrimitiveMeshes()
    {
        var lift = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        Set(PrimitiveMesh.Box, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Set(PrimitiveMesh.Sphere, MeshWeld.Indexed(Raylib.GenMeshSphere(0.5f, 16, 24)), Matrix4x4.Identity);
        Set(PrimitiveMesh.Cylinder, MeshWeld.Indexed(Raylib.GenMeshCylinder(0.5f, 1f, 24)), lift);
        Set(PrimitiveMesh.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        // The plane faces +Y; turning it -90° about X makes it face -Z, toward a camera looking along +Z.
        Set(PrimitiveMesh.Quad, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.CreateRotationX(-MathF.PI / 2f));
        Set(PrimitiveMesh.Cone, MeshWeld.Indexed(Raylib.GenMeshCone(0.5f, 1f, 24)), lift);
        Set(PrimitiveMesh.Gem, GemMesh.Build(), Matrix4x4.Identity);
        farSphere = MeshWeld.Indexed(Raylib.GenMeshSphere(0.5f, 8, 12));
    }

    /// <summary>
    /// Largest radius on screen, in pixels, at which the coarse sphere stands in: its 12 sides then stray at
    /// most 8 × (1 − cos 15°) ≈ 0.3 px from the true circle.
    /// </summary>
    public const float FarSphereRadius = 8f;

    /// <summary>The sphere with 8 rings of 12 sides for spheres a few pixels across.</summary>
    public ref readonly Mesh FarSphere => ref farSphere;

    /// <summary>False for mesh assets, which have no loader yet.</summary>
    public bool Has(PrimitiveMesh kind) => (uint)kind < Count && kind != PrimitiveMesh.Asset;

    public ref readonly Mesh Get(PrimitiveMesh kind) => ref meshes[(int)kind];
    public ref readonly Matrix4x4 LocalOf(PrimitiveMesh kind) => ref locals[(int)kind];

    private void Set(PrimitiveMesh kind, Mesh mesh, Matrix4x4 local)
    {
        meshes[(int)kind] = mesh;
        locals[(int)kind] = local;
    }

    public void Dispose()
    {
        if (farSphere.VertexCount > 0) Raylib.UnloadMesh(farSphere);
        farSphere = default;
        for (int i = Count - 1; i >= 0; i--)
        {
            if (meshes[i].VertexCount > 0) Raylib.UnloadMesh(meshes[i]);
            meshes[i] = default;
        }
    }
}
