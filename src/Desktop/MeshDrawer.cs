using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;
using EngineMaterial = Huedasher.Engine.Material;
using RlMaterial = Raylib_cs.Material;

namespace Huedasher.Desktop;

/// <summary>
/// Draws primitive meshes with engine materials through the lit shader program their extras need (plain,
/// rim-lit, glowing edges, soft fade, patterned), or the sea through its own. Lit draws are queued as
/// instances (<see cref="MeshBatches"/>) and go to the GL one instanced call per mesh, program and surface
/// (<see cref="InstanceBuffer"/>) when <see cref="Flush"/> runs: before anything else draws, before the
/// light, fog or blending change, and at the end of each pass. Uniforms are sent only when they change.
/// </summary>
public sealed unsafe class MeshDrawer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly TextureCache textures;
    private readonly PrimitiveMeshes meshes = new();
    private const int FeatureCount = (int)LitFeature.Flat + 1;
    private const int ProgramCount = FeatureCount * 4;
    // Each extra without a texture (what every board and part has), then each with one; the same again
    // taking the normal flat, for faceted meshes.
    private readonly LitShader[] programs = BuildPrograms();
    // The frame's light, eye and fog, and which version of them each program last had (see Share).
    private (Vector3 LightDir, Vector3 Light, Vector3 Ambient, Vector3 Eye) frame;
    private (bool On, Vector3 Rgb, Vector2 StartEnd) fog;
    private int sharedVersion = 1;
    private readonly int[] sharedWith = new int[ProgramCount];
    private readonly SeaShader sea = new();
    private readonly bool lit;
    private readonly MeshBatches batches = new();
    private readonly InstanceBuffer? instances;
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
        if (lit) instances = new InstanceBuffer();
        material = Raylib.LoadMaterialDefault();
        whiteTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        seaMaterial = Raylib.LoadMaterialDefault();
        if (sea.IsValid) seaMaterial.Shader = sea.Shader;
    }

    private static LitShader[] BuildPrograms()
    {
        var all = new LitShader[ProgramCount];
        for (int i = 0; i < all.Length; i++)
            all[i] = new LitShader((LitFeature)(i % FeatureCount), textured: i / FeatureCount % 2 == 1, faceted: i >= 2 * FeatureCount);
        return all;
    }

    private static int ProgramOf(LitFeature feature, bool textured, bool faceted) =>
        (int)feature + (textured ? FeatureCount : 0) + (faceted ? 2 * FeatureCount : 0);

    /// <summary>Draws of one batch key join one batch wherever they come (opaque meshes); off, draws keep their order.</summary>
    public bool Grouping
    {
        get => batches.Grouping;
        set
        {
            if (value == batches.Grouping) return;
            Flush();
            batches.Grouping = value;
        }
    }

    /// <summary>Instanced GL draws of the frame so far (since <see cref="SetFrame"/>).</summary>
    public int BatchesDrawn { get; private set; }

    /// <summary>The frame's light and eye for every program, in display space.</summary>
    public void SetFrame(Vector3 displayLightDir, Vector3 light, Vector3 ambient, Vector3 displayEye, float seconds)
    {
        Flush();
        BatchesDrawn = 0;
        instances?.BeginFrame();
        frame = (displayLightDir, light, ambient, displayEye);
        sharedVersion++;
        if (sea.IsValid) sea.SetFrame(displayLightDir, light, ambient, displayEye, seconds);
    }

    public void SetFog(bool fog, Vector3 fogRgb, Vector2 fogStartEnd)
    {
        Flush();
        this.fog = (fog, fogRgb, fogStartEnd);
        sharedVersion++;
        if (sea.IsValid) sea.SetFog(fog, fogRgb, fogStartEnd);
    }

    /// <summary>
    /// Gives a program the frame's light, eye and fog when it is about to draw and has not had the latest:
    /// most of the programs draw nothing in a given frame, and the fog changes several times in one.
    /// </summary>
    private void Share(int index)
    {
        if (sharedWith[index] == sharedVersion) return;
        var p = programs[index];
        p.SetFrame(frame.LightDir, frame.Light, frame.Ambient, frame.Eye);
        p.SetFog(fog.On, fog.Rgb, fog.StartEnd);
        sharedWith[index] = sharedVersion;
    }

    public bool Has(PrimitiveMesh kind) => meshes.Has(kind);

    /// <summary>Pixels one world unit spans at distance 1 from the eye: the window's height over the view's height there.</summary>
    public float PixelsPerUnit { get; set; }

    /// <summary>The eye in display space, for how large a mesh shows.</summary>
    public Vector3 DisplayEye { get; set; }

    /// <summary>
    /// Mirror images are being drawn: softened into the water's colour and seen through the sea sheet, their
    /// round meshes may stray as far as an outline's hull does.
    /// </summary>
    public bool Reflecting { get; set; }

    /// <summary>Materials' patterns are drawn (the scene's <see cref="RenderSettings.ShowPatterns"/>); off, they draw plain.</summary>
    public bool ShowPatterns { get; set; }

    /// <summary>A mesh lit with its material and an optional rim light (alpha 0 for none).</summary>
    public void Draw(PrimitiveMesh mesh, EngineMaterial m, in Matrix4x4 world, Engine.Color rim)
    {
        if (!lit)
        {
            DrawPlain(mesh, m, m.Color, world, DisplaySpace.IsMirrored(world) ? CullBack : CullFront);
            return;
        }
        var key = KeyOf(mesh, m, rim, DisplaySpace.IsMirrored(world) ? CullBack : CullFront);
        Queue(key, mesh, m.Color, world, Reflecting ? PrimitiveMeshes.LooseSilhouetteError : PrimitiveMeshes.SilhouetteError);
    }

    /// <summary>The material's surface in another colour (particles tint each one); no material draws plain white.</summary>
    public void DrawTinted(PrimitiveMesh mesh, EngineMaterial? m, Engine.Color colour, in Matrix4x4 world)
    {
        if (!lit)
        {
            DrawPlain(mesh, m, colour, world, cullFace);
            return;
        }
        var key = m != null ? KeyOf(mesh, m, Engine.Color.Clear, cullFace) : FlatKey(mesh, unlit: false, cullFace);
        Queue(key, mesh, colour, world);
    }

    /// <summary>A water surface: rippled, glinting, and more see-through where the eye looks across it.</summary>
    public void DrawWater(EngineMaterial m, in Matrix4x4 world)
    {
        Flush();
        SetCull(DisplaySpace.IsMirrored(world) ? CullBack : CullFront);
        var map = seaMaterial.Maps + (int)MaterialMapIndex.Albedo;
        map->Color = DisplaySpace.ToRaylib(m.Color);
        if (sea.IsValid) sea.SetSurface(map->Color, DisplaySpace.Rgb(m.Emission));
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
        int face = DisplaySpace.IsMirrored(world) ? CullFront : CullBack;
        if (!lit)
        {
            DrawPlain(mesh, null, colour, grown, face);
            return;
        }
        Queue(FlatKey(mesh, unlit: true, face), mesh, colour, grown, PrimitiveMeshes.LooseSilhouetteError);
    }

    private static float AxisLength(float x, float y, float z) => MathF.Sqrt(x * x + y * y + z * z);

    /// <summary>Draws what is queued, then leaves culling as raylib's own shapes expect it.</summary>
    public void RestoreCull()
    {
        Flush();
        SetCull(CullBack);
    }

    /// <summary>Sends the queued batches to the GL, in order; call before anything else draws or the GL state changes.</summary>
    public void Flush()
    {
        if (batches.Count == 0 || instances == null) return;
        var viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        uint bound = 0;
        for (int b = 0; b < batches.Count; b++)
        {
            var key = batches.KeyOf(b);
            int index = ProgramOf(key.Program, key.Texture != whiteTexture.Id, PrimitiveMeshes.IsFaceted(key.Mesh));
            var program = programs[index];
            SetCull(key.CullFront ? CullFront : CullBack);
            if (program.Shader.Id != bound)
            {
                bound = program.Shader.Id;
                Rlgl.EnableShader(bound);
            }
            Share(index);
            var s = key.Surface;
            program.SetSurface(s.Emission, s.Glossiness, s.Unlit, s.Edge, s.EdgeWidth);
            program.SetRim(key.Rim);
            program.SetPattern(s.Pattern, s.PatternColour);
            program.SetViewProjection(viewProjection);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(key.Texture);
            instances.Draw(key.Detail >= 0 ? meshes.Get(key.Mesh, key.Detail) : meshes.Get(key.Mesh), batches.ItemsOf(b));
            BatchesDrawn++;
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        batches.Clear();
    }

    private void Queue(in BatchKey key, PrimitiveMesh mesh, Engine.Color colour, in Matrix4x4 world, float error = PrimitiveMeshes.SilhouetteError)
    {
        if (batches.MustDrawBefore(key)) Flush();
        var c = DisplaySpace.ToRaylib(colour);
        // Bytes, as raylib's colDiffuse held them, so the picture matches its draws to the last bit.
        var rgba = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        var placed = world * DisplaySpace.Mirror;
        var model = meshes.LocalOf(mesh) * placed;
        var at = new MeshInstance(model, rgba);
        if (PrimitiveMeshes.IsRound(mesh)) batches.Add(key with { Detail = DetailOf(mesh, placed, error) }, at);
        else batches.Add(key, at);
    }

    /// <summary>
    /// The detail a round mesh under <paramref name="placed"/> (its unit shape in display space) needs for
    /// its outline to stray at most <paramref name="error"/> pixels: its radius on screen, taken at its
    /// nearest point.
    /// </summary>
    private int DetailOf(PrimitiveMesh mesh, in Matrix4x4 placed, float error)
    {
        float x = placed.M11 * placed.M11 + placed.M12 * placed.M12 + placed.M13 * placed.M13;
        float y = placed.M21 * placed.M21 + placed.M22 * placed.M22 + placed.M23 * placed.M23;
        float z = placed.M31 * placed.M31 + placed.M32 * placed.M32 + placed.M33 * placed.M33;
        // A cylinder's or cone's sides go round its own up axis; a sphere's round every axis.
        float round = mesh == PrimitiveMesh.Sphere ? MathF.Max(x, MathF.Max(y, z)) : MathF.Max(x, z);
        float radius = 0.5f * MathF.Sqrt(round);
        float reach = 0.5f * MathF.Sqrt(x + y + z);
        float distance = Vector3.Distance(placed.Translation, DisplayEye) - reach;
        if (distance <= 0f) return PrimitiveMeshes.Details - 1;
        return PrimitiveMeshes.DetailFor(radius * PixelsPerUnit / distance * (PrimitiveMeshes.SilhouetteError / error));
    }

    private BatchKey KeyOf(PrimitiveMesh mesh, EngineMaterial m, Engine.Color rim, int face)
    {
        var edge = m.EdgeColor;
        bool edged = edge.A > 0f && m.EdgeWidth > 0f;
        bool patterned = ShowPatterns && m.Pattern != SurfacePattern.None;
        var feature = edged ? LitFeature.Edge : m.RadialFade ? LitFeature.Radial
            : patterned ? LitFeature.Pattern : rim.A > 0f ? LitFeature.Rim : m.Unlit ? LitFeature.Flat : LitFeature.None;
        var (pattern, patternColour) = feature == LitFeature.Pattern ? PatternShading.Uniforms.Of(m) : default;
        var surface = new SurfaceKey(DisplaySpace.Rgb(m.Emission), m.Glossiness, m.Unlit,
            edged ? new Vector4(edge.R, edge.G, edge.B, edge.A) : Vector4.Zero, edged ? m.EdgeWidth : 0f, pattern, patternColour);
        var tex = m.Texture != null ? textures.Get(m.Texture) : whiteTexture;
        var rimRgba = feature == LitFeature.Rim ? new Vector4(rim.R, rim.G, rim.B, rim.A) : Vector4.Zero;
        return new BatchKey(mesh, feature, surface, tex.Id != 0 ? tex.Id : whiteTexture.Id, rimRgba, face == CullFront);
    }

    private BatchKey FlatKey(PrimitiveMesh mesh, bool unlit, int face) =>
        new(mesh, unlit ? LitFeature.Flat : LitFeature.None, new SurfaceKey(Vector3.Zero, 0.3f, unlit, Vector4.Zero, 0f, Vector4.Zero, Vector4.Zero),
            whiteTexture.Id, Vector4.Zero, face == CullFront);

    /// <summary>One draw through raylib's default shader, when the lit programs are not there.</summary>
    private void DrawPlain(PrimitiveMesh mesh, EngineMaterial? m, Engine.Color colour, in Matrix4x4 world, int face)
    {
        SetCull(face);
        var map = material.Maps + (int)MaterialMapIndex.Albedo;
        map->Color = DisplaySpace.ToRaylib(colour);
        var tex = m?.Texture != null ? textures.Get(m.Texture) : whiteTexture;
        map->Texture = tex.Id != 0 ? tex : whiteTexture;
        Raylib.DrawMesh(meshes.Get(mesh), material, DisplaySpace.ToRaylib(meshes.LocalOf(mesh), world));
    }

    private void SetCull(int face)
    {
        if (face == cullFace) return;
        Rlgl.SetCullFace(face);
        cullFace = face;
    }

    public void Dispose()
    {
        batches.Clear();
        instances?.Dispose();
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
