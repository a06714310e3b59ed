using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// One GPU mesh per built-in primitive, generated and uploaded once. Raylib's generators do not all share
/// the engine's conventions (cylinder and cone start at y = 0, there is no quad), so each mesh carries a
/// local matrix that moves it into the engine's unit shape. Sphere, cylinder and cone come with coarser
/// stand-ins for when they show small (<see cref="DetailFor"/>): Mesa's software GL sets up every triangle
/// on the drawing thread, and a sphere 30 pixels across does not need 576 of them.
/// </summary>
public sealed class PrimitiveMeshes : IDisposable
{
    private const int Count = (int)PrimitiveMesh.Gem + 1;

    /// <summary>How far, in pixels, a coarse outline may stray inside the true one.</summary>
    public const float SilhouetteError = 0.5f;

    /// <summary>
    /// The same for an outline's hull, whose edge is a coloured line a few pixels wide, and for mirror images
    /// under the sea sheet: a pixel.
    /// </summary>
    public const float LooseSilhouetteError = 1f;

    /// <summary>Sides round a round mesh, coarsest first; the full mesh has the last.</summary>
    private static readonly int[] Sides = [8, 12, 16, 20, 24];

    private readonly Mesh[] meshes = new Mesh[Count];
    private readonly Matrix4x4[] locals = new Matrix4x4[Count];
    // [kind][detail] for the round kinds; the last detail is the mesh in meshes[].
    private readonly Mesh[]?[] coarse = new Mesh[Count][];
    private static readonly float[] LargestRadius = BuildLargestRadius();

    public PrimitiveMeshes()
    {
        var lift = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        Set(PrimitiveMesh.Box, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Set(PrimitiveMesh.Sphere, Sphere(Sides[^1]), Matrix4x4.Identity);
        Set(PrimitiveMesh.Cylinder, Cylinder(Sides[^1]), lift);
        Set(PrimitiveMesh.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        // The plane faces +Y; turning it -90° about X makes it face -Z, toward a camera looking along +Z.
        Set(PrimitiveMesh.Quad, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.CreateRotationX(-MathF.PI / 2f));
        Set(PrimitiveMesh.Cone, MeshWeld.Indexed(Raylib.GenMeshCone(0.5f, 1f, Sides[^1])), lift);
        Set(PrimitiveMesh.Gem, GemMesh.Build(), Matrix4x4.Identity);
        coarse[(int)PrimitiveMesh.Sphere] = Coarse(Sphere);
        coarse[(int)PrimitiveMesh.Cylinder] = Coarse(Cylinder);
        coarse[(int)PrimitiveMesh.Cone] = Coarse(s => MeshWeld.Indexed(Raylib.GenMeshCone(0.5f, 1f, s)));
    }

    /// <summary>Detail levels of a round mesh, the full mesh last.</summary>
    public static int Details => Sides.Length;

    /// <summary>Whether the kind's facets share their points, so that it needs a program taking its normal flat.</summary>
    public static bool IsFaceted(PrimitiveMesh kind) => kind == PrimitiveMesh.Gem;

    /// <summary>Whether the kind has coarser stand-ins.</summary>
    public static bool IsRound(PrimitiveMesh kind) =>
        kind is PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone;

    /// <summary>
    /// The coarsest detail whose outline strays at most <see cref="SilhouetteError"/> pixels from the true
    /// one for a round mesh <paramref name="radiusPixels"/> across its radius: n sides inscribed in a circle
    /// of radius r miss it by r (1 − cos(π / n)), and a sphere's rings (half as many, so as far apart) by
    /// as much.
    /// </summary>
    public static int DetailFor(float radiusPixels)
    {
        for (int d = 0; d < LargestRadius.Length - 1; d++)
            if (radiusPixels <= LargestRadius[d]) return d;
        return LargestRadius.Length - 1;
    }

    /// <summary>Largest radius, in pixels, at which <paramref name="detail"/> keeps the outline within the error.</summary>
    public static float LargestRadiusOf(int detail) => LargestRadius[detail];

    /// <summary>Sides round the mesh at <paramref name="detail"/>.</summary>
    public static int SidesOf(int detail) => Sides[detail];

    /// <summary>False for mesh assets, which have no loader yet.</summary>
    public bool Has(PrimitiveMesh kind) => (uint)kind < Count && kind != PrimitiveMesh.Asset;

    public ref readonly Mesh Get(PrimitiveMesh kind) => ref meshes[(int)kind];

    /// <summary>The kind's mesh at <paramref name="detail"/>; the full mesh for the last detail and for kinds without stand-ins.</summary>
    public ref readonly Mesh Get(PrimitiveMesh kind, int detail)
    {
        var levels = coarse[(int)kind];
        if (levels == null || detail >= levels.Length) return ref meshes[(int)kind];
        return ref levels[detail];
    }

    public ref readonly Matrix4x4 LocalOf(PrimitiveMesh kind) => ref locals[(int)kind];

    private static Mesh Sphere(int sides) => MeshWeld.Indexed(Raylib.GenMeshSphere(0.5f, sides / 2, sides));

    /// <summary>Raylib's cylinder with its side's inner bands merged into one (<see cref="CylinderSides"/>).</summary>
    private static Mesh Cylinder(int sides)
    {
        var raw = Raylib.GenMeshCylinder(0.5f, 1f, sides);
        var merged = CylinderSides.Merge(MeshWeld.Corners(raw));
        Raylib.UnloadMesh(raw);
        return MeshWeld.Indexed(merged);
    }

    private static Mesh[] Coarse(Func<int, Mesh> build)
    {
        var levels = new Mesh[Sides.Length - 1];
        for (int d = 0; d < levels.Length; d++) levels[d] = build(Sides[d]);
        return levels;
    }

    private static float[] BuildLargestRadius()
    {
        var r = new float[Sides.Length];
        for (int d = 0; d < r.Length; d++) r[d] = SilhouetteError / (1f - MathF.Cos(MathF.PI / Sides[d]));
        return r;
    }

    private void Set(PrimitiveMesh kind, Mesh mesh, Matrix4x4 local)
    {
        meshes[(int)kind] = mesh;
        locals[(int)kind] = local;
    }

    public void Dispose()
    {
        for (int k = Count - 1; k >= 0; k--)
        {
            var levels = coarse[k];
            if (levels == null) continue;
            for (int d = levels.Length - 1; d >= 0; d--)
                if (levels[d].VertexCount > 0) Raylib.UnloadMesh(levels[d]);
            coarse[k] = null;
        }
        for (int i = Count - 1; i >= 0; i--)
        {
            if (meshes[i].VertexCount > 0) Raylib.UnloadMesh(meshes[i]);
            meshes[i] = default;
        }
    }
}
