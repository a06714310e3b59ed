using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;
using EngineMaterial = Huedasher.Engine.Material;
using RlMaterial = Raylib_cs.Material;

namespace Huedasher.Desktop;

/// <summary>
/// Draws one primitive mesh with an engine material through the lit shader program its extras need (plain,
/// rim-lit, glowing edges, soft fade, patterned), or the sea through its own. One raylib material is pointed
/// at the program of each draw; per draw only its colour, texture and the surface uniforms change (and only
/// when they do).
/// </summary>
public sealed unsafe class MeshDrawer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly TextureCache textures;
    private readonly PrimitiveMeshes meshes = new();
    private readonly LitShader[] programs =
    [
        new(LitFeature.None), new(LitFeature.Rim), new(LitFeature.Edge), new(LitFeature.Radial), new(LitFeature.Pattern),
    ];
    private readonly SeaShader sea = new();
    private readonly bool lit;
    private RlMaterial material;
    private RlMaterial seaMaterial;
    private readonly Texture2D whiteTexture;
    private int cullFace = CullBack;

    public MeshDrawer(TextureCache textures, Log log)
    {
        this.textures = textures;
        lit = Array.TrueForAll(programs, p => p.IsValid);
        if (!lit) log.Warning("The lit shader did not compile; drawing with raylib's default shader");
        if (!sea.IsValid) log.Warning("The sea shader did not compile; the sea is drawn flat");
        material = Raylib.LoadMaterialDefault();
        whiteTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        seaMaterial = Raylib.LoadMaterialDefault();
        if (sea.IsValid) seaMaterial.Shader = sea.Shader;
    }

    /// <summary>The frame's light and eye for every program, in display space.</summary>
    public void SetFrame(Vector3 displayLightDir, Vector3 light, Vector3 ambient, Vector3 displayEye, float seconds)
    {
        if (lit) foreach (var p in programs) p.SetFrame(displayLightDir, light, ambient, displayEye);
        if (sea.IsValid) sea.SetFrame(displayLightDir, light, ambient, displayEye, seconds);
    }

    public void SetFog(bool fog, Vector3 fogRgb, Vector2 fogStartEnd)
    {
        if (lit) foreach (var p in programs) p.SetFog(fog, fogRgb, fogStartEnd);
        if (sea.IsValid) sea.SetFog(fog, fogRgb, fogStartEnd);
    }

    public bool Has(PrimitiveMesh kind) => meshes.Has(kind);

    /// <summary>Materials' patterns are drawn (the scene's <see cref="RenderSettings.ShowPatterns"/>); off, they draw plain.</summary>
    public bool ShowPatterns { get; set; }

    /// <summary>A mesh lit with its material and an optional rim light (alpha 0 for none).</summary>
    public void Draw(PrimitiveMesh mesh, EngineMaterial m, in Matrix4x4 world, Engine.Color rim)
    {
        SetCull(DisplaySpace.IsMirrored(world) ? CullBack : CullFront);
        Bind(m, m.Color, rim);
        Raylib.DrawMesh(meshes.Get(mesh), material, DisplaySpace.ToRaylib(meshes.LocalOf(mesh), world));
    }

    /// <summary>The material's surface in another colour (particles tint each one); no material draws plain white.</summary>
    public void DrawTinted(PrimitiveMesh mesh, EngineMaterial? m, Engine.Color colour, in Matrix4x4 world)
    {
        if (m != null) Bind(m, colour, Engine.Color.Clear);
        else BindFlat(colour, unlit: false);
        Raylib.DrawMesh(meshes.Get(mesh), material, DisplaySpace.ToRaylib(meshes.LocalOf(mesh), world));
    }

    /// <summary>A water surface: rippled, glinting, and more see-through where the eye looks across it.</summary>
    public void DrawWater(EngineMaterial m, in Matrix4x4 world)
    {
        SetCull(DisplaySpace.IsMirrored(world) ? CullBack : CullFront);
        var map = seaMaterial.Maps + (int)MaterialMapIndex.Albedo;
        map->Color = DisplaySpace.ToRaylib(m.Color);
        if (sea.IsValid) sea.SetEmission(DisplaySpace.Rgb(m.Emission));
        Raylib.DrawMesh(meshes.Get(PrimitiveMesh.Plane), seaMaterial, DisplaySpace.ToRaylib(meshes.LocalOf(PrimitiveMesh.Plane), world));
    }

    /// <summary>
    /// The silhouette line: the mesh grown by <paramref name="width"/> world units on every side, drawn in one
    /// flat colour with its front faces culled, so only the rim behind the mesh itself shows.
    /// </summary>
    public void DrawOutline(PrimitiveMesh mesh, Engine.Color colour, float width, in Matrix4x4 world)
    {
        var grow = new Vector3(
            1f + 2f * width / MathF.Max(AxisLength(world.M11, world.M12, world.M13), 1e-4f),
            1f + 2f * width / MathF.Max(AxisLength(world.M21, world.M22, world.M23), 1e-4f),
            1f + 2f * width / MathF.Max(AxisLength(world.M31, world.M32, world.M33), 1e-4f));
        var grown = Matrix4x4.CreateScale(grow) * world;
        SetCull(DisplaySpace.IsMirrored(world) ? CullFront : CullBack);
        BindFlat(colour, unlit: true);
        Raylib.DrawMesh(meshes.Get(mesh), material, DisplaySpace.ToRaylib(meshes.LocalOf(mesh), grown));
    }

    private static float AxisLength(float x, float y, float z) => MathF.Sqrt(x * x + y * y + z * z);

    /// <summary>Culling is left to the next draw; call before drawing with raylib's own shapes.</summary>
    public void RestoreCull() => SetCull(CullBack);

    private void Bind(EngineMaterial m, Engine.Color colour, Engine.Color rim)
    {
        var map = material.Maps + (int)MaterialMapIndex.Albedo;
        map->Color = DisplaySpace.ToRaylib(colour);
        var tex = m.Texture != null ? textures.Get(m.Texture) : whiteTexture;
        map->Texture = tex.Id != 0 ? tex : whiteTexture;
        if (!lit) return;
        var edge = m.EdgeColor;
        bool edged = edge.A > 0f && m.EdgeWidth > 0f;
        bool patterned = ShowPatterns && m.Pattern != SurfacePattern.None;
        var program = programs[(int)(edged ? LitFeature.Edge : m.RadialFade ? LitFeature.Radial
            : patterned ? LitFeature.Pattern : rim.A > 0f ? LitFeature.Rim : LitFeature.None)];
        material.Shader = program.Shader;
        program.SetSurface(DisplaySpace.Rgb(m.Emission), m.Glossiness, m.Unlit, new Vector4(edge.R, edge.G, edge.B, edge.A), edged ? m.EdgeWidth : 0f);
        program.SetRim(new Vector4(rim.R, rim.G, rim.B, rim.A));
        program.SetPattern(m);
    }

    private void BindFlat(Engine.Color colour, bool unlit)
    {
        var map = material.Maps + (int)MaterialMapIndex.Albedo;
        map->Color = DisplaySpace.ToRaylib(colour);
        map->Texture = whiteTexture;
        if (!lit) return;
        var program = programs[(int)LitFeature.None];
        material.Shader = program.Shader;
        program.SetSurface(Vector3.Zero, 0.3f, unlit, Vector4.Zero, 0f);
    }

    private void SetCull(int face)
    {
        if (face == cullFace) return;
        Rlgl.SetCullFace(face);
        cullFace = face;
    }

    public void Dispose()
    {
        // The material only borrows the shader and cached textures: hand it raylib's defaults so that
        // unloading it frees just its own map array.
        var defaultShader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        seaMaterial.Shader = defaultShader;
        Raylib.UnloadMaterial(seaMaterial);
        seaMaterial = default;
        material.Shader = defaultShader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        Raylib.UnloadMaterial(material);
        material = default;
        sea.Dispose();
        for (int i = programs.Length - 1; i >= 0; i--) programs[i].Dispose();
        meshes.Dispose();
    }
}
