using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;
using EngineMaterial = Huedasher.Engine.Material;

namespace Huedasher.Desktop;

/// <summary>
/// Draws a scene's <see cref="RenderWorld"/>: the sky, opaque meshes, their mirror images in the water and
/// the water over them, the outlines some meshes carry, transparent and additive meshes back to front, then
/// the world's particles (those under a canvas belong to the UI pass), and last the camera's overlay colour
/// over the whole 3D view. Meshes the camera cannot see are not drawn at all.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>What a renderer without a material is drawn with.</summary>
    internal static readonly EngineMaterial Fallback = new() { Name = "default" };

    /// <summary>Width of an outline's edge line, counted from the mesh, as a multiple of the outline's width.</summary>
    private const float OutlineEdgeScale = 1.45f;

    private readonly TextureCache textures;
    private readonly Log log;
    private readonly MeshDrawer drawer;
    private readonly WaterPass water = new();
    private readonly ParticlePass particles;
    private Texture2D particleTexture;
    private readonly List<TransparentDraw> transparent = new(64);
    private readonly List<MeshRenderer> outlined = new(32);
    private readonly List<PlacedDraw> submerged = new(16);
    private bool warnedAsset;

    public SceneRenderer(TextureCache textures, Log log)
    {
        this.textures = textures;
        this.log = log;
        drawer = new MeshDrawer(textures, log);
        particleTexture = ParticleDot.Load();
        particles = new ParticlePass(particleTexture);
    }

    /// <summary>The camera of the last drawn frame, in display space.</summary>
    public Camera3D LastCamera { get; private set; }

    public int LastDrawCount { get; private set; }

    /// <summary>The instanced GL draws that carried the last frame's lit meshes.</summary>
    public int LastBatchCount => drawer.BatchesDrawn;

    public void Draw(Scene scene, int width, int height)
    {
        var world = scene.Render;
        world.PrepareDraw();
        var settings = world.Settings;
        var cam = world.MainCamera;
        var pose = PoseOf(cam);
        SkyBackdrop.Draw(settings, cam, textures, pose, width, height);
        EarlyFlush.AfterBackdrop();

        var camera = ToRaylib(pose);
        LastCamera = camera;
        float farClip = cam?.FarClip ?? 500f;
        Rlgl.SetClipPlanes(cam?.NearClip ?? 0.1, farClip);
        Raylib.BeginMode3D(camera);

        float time = scene.Time.Time;
        var fog = new FogState(settings.Fog, DisplaySpace.Rgb(settings.FogColor), new Vector2(settings.FogStart, settings.FogEnd));
        drawer.SetFrame(DisplaySpace.MirrorPoint(Vector3.Normalize(settings.LightDirection)),
            DisplaySpace.Rgb(settings.LightColor), DisplaySpace.Rgb(settings.AmbientColor),
            DisplaySpace.MirrorPoint(pose.Eye), time);
        fog.Apply(drawer);
        drawer.ShowPatterns = settings.ShowPatterns;
        drawer.DisplayEye = DisplaySpace.MirrorPoint(pose.Eye);
        drawer.PixelsPerUnit = height * 0.5f / MathF.Tan(pose.FieldOfView * 0.5f * MathUtil.Deg2Rad);

        // Opaque meshes: the depth test settles what shows, so draws of one mesh and surface share a batch.
        drawer.Grouping = true;
        var view = new ViewVolume(pose, height > 0 ? (float)width / height : 1f, cam?.NearClip ?? 0.1f, farClip,
            settings.Fog && settings.FogEnd > settings.FogStart ? settings.FogEnd : float.PositiveInfinity);
        water.FindSheets(world, pose.Eye, farClip);
        int drawn = 0;
        transparent.Clear();
        outlined.Clear();
        submerged.Clear();
        float surface = water.SurfaceHeight;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!drawer.Has(r.Mesh)) { WarnAsset(); continue; }
            var at = PoseOf(r, time);
            if (!view.MayShow(at)) continue;
            var m = r.GetMaterial() ?? Fallback;
            if (m.Transparent || m.Additive || m.Color.A < 1f)
            {
                float d = Vector3.DistanceSquared(r.Transform.Position, pose.Eye);
                transparent.Add(new TransparentDraw(r, m, d));
                continue;
            }
            if (r.OutlineColor.A > 0f && r.OutlineWidth > 0f) outlined.Add(r);
            drawn++;
            // What reaches below the water goes after the sheet, which hides it as it always has.
            if (LowestPoint(at) < surface) submerged.Add(new PlacedDraw(r, m, at));
            else drawer.Draw(r.Mesh, m, at, r.RimColor);
        }
        drawer.Flush();
        drawn += water.DrawReflections(world, pose, view, drawer, fog, time);
        water.DrawSheets(drawer);
        for (int i = 0; i < submerged.Count; i++)
        {
            var d = submerged[i];
            drawer.Draw(d.Renderer.Mesh, d.Material, d.World, d.Renderer.RimColor);
        }
        drawer.Flush();
        // The depth test settles which hull shows where hulls meet, whatever their order, so a part's dark
        // edge and colour line go in one pass and the hulls of one mesh share a draw.
        for (int i = 0; i < outlined.Count; i++)
        {
            var r = outlined[i];
            var at = PoseOf(r, time);
            if (r.OutlineEdgeColor.A > 0f) drawer.DrawOutline(r.Mesh, r.OutlineEdgeColor, r.OutlineWidth * OutlineEdgeScale, at);
            drawer.DrawOutline(r.Mesh, r.OutlineColor, r.OutlineWidth, at);
        }

        // See-through meshes blend over each other: back to front, in order.
        drawer.Grouping = false;
        transparent.Sort(TransparentDraw.FarthestFirst);
        bool additive = false;
        for (int i = 0; i < transparent.Count; i++)
        {
            var t = transparent[i];
            if (t.Material.Additive != additive)
            {
                additive = t.Material.Additive;
                drawer.Flush();
                if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
                else Raylib.EndBlendMode();
            }
            drawer.Draw(t.Renderer.Mesh, t.Material, PoseOf(t.Renderer, time), t.Renderer.RimColor);
            drawn++;
        }
        drawer.Flush();
        if (additive) Raylib.EndBlendMode();
        drawer.RestoreCull();

        particles.Draw(scene, camera, pose, drawer);
        drawer.RestoreCull();
        Raylib.EndMode3D();

        var overlay = cam?.Overlay ?? Engine.Color.Clear;
        if (overlay.A > 0f) Raylib.DrawRectangle(0, 0, width, height, DisplaySpace.ToRaylib(overlay));
        LastDrawCount = drawn;
    }

    /// <summary>World height of the bottom of a primitive mesh (they all fit the unit cube) under <paramref name="world"/>.</summary>
    private static float LowestPoint(in Matrix4x4 world) =>
        world.M42 - 0.5f * (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32));

    /// <summary>The renderer's world matrix, turned about its own up axis by its spin for this moment of game time.</summary>
    internal static Matrix4x4 PoseOf(MeshRenderer r, float time)
    {
        if (r.SpinSpeed == 0f) return r.Transform.LocalToWorld;
        var at = r.Transform.Position;
        // Neighbours start at different angles, so a row of pickups does not turn in lockstep.
        float angle = (time * r.SpinSpeed + (at.X + at.Z) * 23f) * MathUtil.Deg2Rad;
        return Matrix4x4.CreateRotationY(angle) * r.Transform.LocalToWorld;
    }

    private static CameraPose PoseOf(Engine.Camera? cam)
    {
        if (cam == null)
        {
            var eye = new Vector3(0f, 5f, -10f);
            return new CameraPose(eye, Vector3.Normalize(-eye), Vector3.UnitY, 60f);
        }
        var t = cam.Transform;
        return new CameraPose(t.Position, t.Forward, t.Up, cam.FieldOfView);
    }

    private static Camera3D ToRaylib(in CameraPose pose) => new()
    {
        Position = DisplaySpace.MirrorPoint(pose.Eye),
        Target = DisplaySpace.MirrorPoint(pose.Eye + pose.Forward),
        Up = DisplaySpace.MirrorPoint(pose.Up),
        FovY = pose.FieldOfView,
        Projection = CameraProjection.Perspective,
    };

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
        drawer.Dispose();
    }

    /// <summary>An opaque draw held back until after the sea sheet, with the pose and material already worked out.</summary>
    private readonly record struct PlacedDraw(MeshRenderer Renderer, EngineMaterial Material, Matrix4x4 World);

    private readonly record struct TransparentDraw(MeshRenderer Renderer, EngineMaterial Material, float DistanceSquared)
    {
        public static readonly Comparison<TransparentDraw> FarthestFirst = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }
}
