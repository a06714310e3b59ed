using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;
using EngineMaterial = Huedasher.Engine.Material;
using RlMaterial = Raylib_cs.Material;

namespace Huedasher.Desktop;

/// <summary>
/// Draws a scene's <see cref="RenderWorld"/>: sky (gradient or picture), then opaque meshes, then transparent meshes back to
/// front, then the world's particles (those under a canvas belong to the UI pass). One raylib material carries the lit shader; per draw only its colour, texture
/// and the surface uniforms change.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly TextureCache textures;
    private readonly Log log;
    private readonly PrimitiveMeshes meshes;
    private readonly LitShader shader;
    private RlMaterial material;
    private readonly Texture2D whiteTexture;
    private Texture2D particleTexture;
    private readonly EngineMaterial fallback = new() { Name = "default" };
    private readonly EngineMaterial reflectionSheet = new() { Name = "water_sheet", Transparent = true, Glossiness = 0.9f };
    private readonly EngineMaterial reflectionFloor = new() { Name = "water_floor", Unlit = true };
    private readonly List<TransparentDraw> transparent = new(64);
    private readonly List<ParticleSystem> particleSystems = new(16);
    private int cullFace = CullBack;
    private bool warnedAsset;

    public SceneRenderer(TextureCache textures, Log log)
    {
        this.textures = textures;
        this.log = log;
        meshes = new PrimitiveMeshes();
        shader = new LitShader();
        if (!shader.IsValid) log.Warning("The lit shader did not compile; drawing with raylib's default shader");
        material = Raylib.LoadMaterialDefault();
        if (shader.IsValid) material.Shader = shader.Shader;
        whiteTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;

        particleTexture = ParticleDot.Load();
    }

    /// <summary>The camera of the last drawn frame, in display space.</summary>
    public Camera3D LastCamera { get; private set; }

    public int LastDrawCount { get; private set; }

    public void Draw(Scene scene, int width, int height)
    {
        var world = scene.Render;
        var settings = world.Settings;
        var cam = world.MainCamera;
        DrawBackground(settings, cam, width, height);

        var camera = BuildCamera(cam, out var eye);
        LastCamera = camera;
        Rlgl.SetClipPlanes(cam?.NearClip ?? 0.1, cam?.FarClip ?? 500.0);
        Raylib.BeginMode3D(camera);

        if (shader.IsValid)
        {
            shader.SetFrame(
                DisplaySpace.MirrorPoint(Vector3.Normalize(settings.LightDirection)),
                DisplaySpace.Rgb(settings.LightColor), DisplaySpace.Rgb(settings.AmbientColor),
                DisplaySpace.MirrorPoint(eye), settings.Fog, DisplaySpace.Rgb(settings.FogColor),
                new Vector2(settings.FogStart, settings.FogEnd));
        }

        int drawn = DrawReflections(world, eye);
        transparent.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!meshes.Has(r.Mesh)) { WarnAsset(); continue; }
            var m = MaterialOf(r);
            if (m.Transparent || m.Color.A < 1f)
            {
                float d = Vector3.DistanceSquared(r.Transform.Position, eye);
                transparent.Add(new TransparentDraw(r, m, d));
                continue;
            }
            DrawOne(r, m);
            drawn++;
        }

        transparent.Sort(TransparentDraw.FarthestFirst);
        for (int i = 0; i < transparent.Count; i++)
        {
            DrawOne(transparent[i].Renderer, transparent[i].Material);
            drawn++;
        }
        SetCull(CullBack);

        DrawParticles(scene, camera);
        Raylib.EndMode3D();
        LastDrawCount = drawn;
    }

    private void DrawBackground(RenderSettings settings, Engine.Camera? cam, int width, int height)
    {
        var sky = settings.Skybox;
        var skyTexture = sky?.Texture != null ? textures.Get(sky.Texture) : default;
        if (skyTexture.Id != 0)
        {
            // A sky picture is stretched over the window, tinted by the material colour.
            Raylib.ClearBackground(DisplaySpace.ToRaylib(sky!.Emission.WithAlpha(1f)));
            Raylib.DrawTexturePro(skyTexture, new Rectangle(0f, 0f, skyTexture.Width, skyTexture.Height),
                new Rectangle(0f, 0f, width, height), Vector2.Zero, 0f, DisplaySpace.ToRaylib(sky.Color.WithAlpha(1f)));
        }
        else if (sky != null)
        {
            Raylib.ClearBackground(DisplaySpace.ToRaylib(sky.Emission));
            Raylib.DrawRectangleGradientV(0, 0, width, height, DisplaySpace.ToRaylib(sky.Color.WithAlpha(1f)), DisplaySpace.ToRaylib(sky.Emission.WithAlpha(1f)));
        }
        else
        {
            var bg = cam?.BackgroundColor ?? new Engine.Color(0.19f, 0.3f, 0.47f);
            Raylib.ClearBackground(DisplaySpace.ToRaylib(bg.WithAlpha(1f)));
        }
    }

    private static Camera3D BuildCamera(Engine.Camera? cam, out Vector3 eye)
    {
        Vector3 forward, up;
        float fov;
        if (cam != null)
        {
            var t = cam.Transform;
            eye = t.Position;
            forward = t.Forward;
            up = t.Up;
            fov = cam.FieldOfView;
        }
        else
        {
            eye = new Vector3(0f, 5f, -10f);
            forward = Vector3.Normalize(-eye);
            up = Vector3.UnitY;
            fov = 60f;
        }
        return new Camera3D
        {
            Position = DisplaySpace.MirrorPoint(eye),
            Target = DisplaySpace.MirrorPoint(eye + forward),
            Up = DisplaySpace.MirrorPoint(up),
            FovY = fov,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>The renderer's material, its path resolved through the scene's resolver; none draws white.</summary>
    private EngineMaterial MaterialOf(MeshRenderer r) => r.GetMaterial() ?? fallback;

    /// <summary>How far from the eye mirrored objects are drawn; the water hides the rest in its tint.</summary>
    private const float ReflectionRange = 40f;

    /// <summary>Depth below the water of the floor that closes the reflection.</summary>
    private const float ReflectionDepth = 30f;

    /// <summary>
    /// Mirrored water: the opaque scene reflected in each water plane, then the plane itself as a tinted,
    /// see-through sheet. The eye is above the plane, so everything the normal pass draws later (above the
    /// plane) lies in front of the sheet and everything mirrored lies behind it: no extra depth work.
    /// </summary>
    private int DrawReflections(RenderWorld world, Vector3 eye)
    {
        int drawn = 0;
        var reflections = world.Reflections;
        for (int k = 0; k < reflections.Count; k++)
        {
            var water = reflections[k];
            if (!water.IsActiveAndEnabled || eye.Y <= water.Height) continue;
            var mirror = water.ReflectionMatrix;
            var size = water.Transform.LossyScale;
            // The deep floor the reflection sits on, so the sky never shows through the sheet.
            reflectionFloor.Color = (water.Tint * new Engine.Color(0.45f, 0.45f, 0.45f)).WithAlpha(1f);
            var floorAt = water.Transform.Position - new Vector3(0f, ReflectionDepth, 0f);
            DrawWithMatrix(PrimitiveMesh.Plane, reflectionFloor, Matrix4x4.CreateScale(size.X * 4f, 1f, size.Z * 4f) * Matrix4x4.CreateTranslation(floorAt));
            var renderers = world.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!meshes.Has(r.Mesh) || (water.ReflectLayers & (1 << r.GameObject.Layer)) == 0) continue;
                var pos = r.Transform.Position;
                if (pos.Y < water.Height || Vector3.DistanceSquared(pos, eye) > ReflectionRange * ReflectionRange) continue;
                var m = MaterialOf(r);
                if (m.Transparent || m.Color.A < 1f) continue;
                DrawWithMatrix(r.Mesh, m, r.Transform.LocalToWorld * mirror);
                drawn++;
            }
            var sheet = water.Tint.WithAlpha(1f - water.Strength * 0.85f);
            reflectionSheet.Color = sheet;
            var plane = Matrix4x4.CreateScale(size.X, 1f, size.Z) * Matrix4x4.CreateTranslation(water.Transform.Position);
            DrawWithMatrix(PrimitiveMesh.Plane, reflectionSheet, plane);
            Rlgl.DrawRenderBatchActive();
            water.MarkRendered();
        }
        return drawn;
    }

    private void DrawOne(MeshRenderer r, EngineMaterial m) => DrawWithMatrix(r.Mesh, m, r.Transform.LocalToWorld);

    private void DrawWithMatrix(PrimitiveMesh mesh, EngineMaterial m, Matrix4x4 worldMatrix)
    {
        SetCull(DisplaySpace.IsMirrored(worldMatrix) ? CullBack : CullFront);

        var map = material.Maps + (int)MaterialMapIndex.Albedo;
        map->Color = DisplaySpace.ToRaylib(m.Color);
        var tex = m.Texture != null ? textures.Get(m.Texture) : whiteTexture;
        map->Texture = tex.Id != 0 ? tex : whiteTexture;
        if (shader.IsValid) shader.SetSurface(DisplaySpace.Rgb(m.Emission), m.Glossiness, m.Unlit);

        Raylib.DrawMesh(meshes.Get(mesh), material, DisplaySpace.ToRaylib(meshes.LocalOf(mesh), worldMatrix));
    }

    private void SetCull(int face)
    {
        if (face == cullFace) return;
        Rlgl.SetCullFace(face);
        cullFace = face;
    }

    private void DrawParticles(Scene scene, Camera3D camera)
    {
        CollectParticleSystems(scene);
        if (particleSystems.Count == 0) return;
        // Soft dots blend over each other; writing depth would punch square holes around them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int s = 0; s < particleSystems.Count; s++)
        {
            var ps = particleSystems[s];
            var tint = ps.GetMaterial()?.Color ?? Engine.Color.White;
            var alive = ps.Alive;
            for (int i = 0; i < alive.Length; i++)
            {
                ref readonly var p = ref alive[i];
                Raylib.DrawBillboard(camera, particleTexture, DisplaySpace.MirrorPoint(p.Position), p.Size, DisplaySpace.ToRaylib(p.Color * tint));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void CollectParticleSystems(Scene scene)
    {
        particleSystems.Clear();
        var all = scene.Render.ParticleSystems;
        for (int i = 0; i < all.Count; i++)
        {
            // Effects under a canvas are screen sparkles: the UI pass draws them.
            var ps = all[i];
            if (ps.IsActiveAndEnabled && ps.Canvas == null && ps.Alive.Length > 0) particleSystems.Add(ps);
        }
    }

    private void WarnAsset()
    {
        if (warnedAsset) return;
        warnedAsset = true;
        log.Warning("Mesh assets cannot be drawn yet; renderers using one are skipped");
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(particleTexture);
        particleTexture = default;
        // The material only borrows the shader and cached textures: hand it raylib's defaults so that
        // unloading it frees just its own map array.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        Raylib.UnloadMaterial(material);
        material = default;
        shader.Dispose();
        meshes.Dispose();
    }

    private readonly record struct TransparentDraw(MeshRenderer Renderer, EngineMaterial Material, float DistanceSquared)
    {
        public static readonly Comparison<TransparentDraw> FarthestFirst = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }
}
